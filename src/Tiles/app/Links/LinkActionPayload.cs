namespace Tiles;

/// <summary>What an app link asks for, with its parameters.</summary>
public sealed class LinkActionPayload(LinkAction action, Dictionary<string, string>? payload)
{
    public LinkAction Action { get; } = action;

    public Dictionary<string, string>? Payload { get; } = payload;
}
