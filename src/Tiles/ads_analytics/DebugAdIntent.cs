namespace Tiles;

/// <summary>What the debug ad screen shows: the placement the game asked an ad for.</summary>
public sealed class DebugAdIntent
{
    public string? Placement { get; set; }
}
