using StatusCode = Harborlin.Network.StatusCode;

namespace Harborlin.LiveOps;

/// <summary>The outcome of one call (with the SDK's status codes); nothing throws, the caller reads the state.</summary>
public sealed class ResponseMessage<TSuccessData, TErrorData>
{
    public StatusCode StatusCode { get; set; } = StatusCode.Failed;

    /// <summary>The HTTP status; 0 until an answer brought one.</summary>
    public int HttpStatusCode { get; set; }

    public TSuccessData? Data { get; set; }

    public TErrorData? ErrorData { get; set; }

    /// <summary>When the call began (UTC).</summary>
    public DateTime RequestStartTime { get; set; }

    /// <summary>A status below 300, completed, with a parsed body.</summary>
    public bool IsSuccessful => HttpStatusCode < 300 && StatusCode == StatusCode.Completed && Data is not null;
}
