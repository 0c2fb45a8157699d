using GameServerPeer;

namespace LiveOpsPeer;

/// <summary>
/// The scripted failures of the API calls, each a <see cref="Fault"/> for <see cref="LiveOpsPeerServer.Script"/>
/// (which limits it to one path and to a number of requests: "fail N then succeed"). Refused and stopped connections
/// are <see cref="LoopbackHttpServer.RefuseConnections"/> and <see cref="LoopbackHttpServer.AcceptConnections"/>.
/// </summary>
public static class ApiFaults
{
    public static Fault Hang() => new Fault.Hang();

    /// <summary>The route's answer after <paramref name="delay"/> of real time.</summary>
    public static Fault Delay(TimeSpan delay) => new Fault.Delay(delay);

    /// <summary>The route's answer held until <paramref name="gate"/> opens.</summary>
    public static Fault Hold(Gate gate) => new Fault.Hold(gate);

    /// <summary>The headers and the first <paramref name="sentBytes"/> of the route's answer, then a reset.</summary>
    public static Fault Truncated(int sentBytes = 5) => new Fault.ResetMidBody(sentBytes);

    /// <summary>The connection is reset once the request was read.</summary>
    public static Fault Reset() => new Fault.ResetBeforeHeaders();

    /// <summary>A fixed answer: <paramref name="status"/> with <paramref name="body"/> (none when null).</summary>
    public static Fault Status(int status, string? body = null, string contentType = "application/json") =>
        new Fault.Respond(body is null
            ? new PeerResponse { Status = status, ContentType = contentType }
            : PeerResponse.Text(status, body, contentType));

    /// <summary>200 with an empty body.</summary>
    public static Fault EmptyOk() => Status(200, string.Empty);

    /// <summary>200 with the JSON literal null.</summary>
    public static Fault NullOk() => Status(200, "null");

    /// <summary>200 with a body that is not JSON.</summary>
    public static Fault Malformed() => Status(200, "{\"creatives\": [");

    /// <summary>200 with JSON of the wrong shape (an array where an object is expected).</summary>
    public static Fault WrongShape() => Status(200, "[{\"creatives\": 5}]");

    /// <summary>A 3xx status with a JSON body and no location to follow.</summary>
    public static Fault RedirectWithBody(int status, string body) => Status(status, body);
}
