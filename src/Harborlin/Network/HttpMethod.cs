namespace Harborlin.Network;

/// <summary>The HTTP methods the client sends.</summary>
public enum HttpMethod
{
    Get,
    Post,
    Put,
    Delete,
}
