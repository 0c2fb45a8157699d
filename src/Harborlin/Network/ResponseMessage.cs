namespace Harborlin.Network;

/// <summary>The result of one server call. Network and server failures never throw; the caller inspects the state.</summary>
public sealed class ResponseMessage<TSuccessData, TErrorData>
{
    public StatusCode StatusCode { get; set; } = StatusCode.Failed;

    /// <summary>The HTTP status of the answer; 0 until an answer is obtained.</summary>
    public int HttpStatusCode { get; set; }

    /// <summary>The parsed body of an answer below 400.</summary>
    public TSuccessData? Data { get; set; }

    /// <summary>The parsed body of an answer from 400 to 499.</summary>
    public TErrorData? ErrorData { get; set; }

    public DateTime RequestStartTime { get; set; }

    /// <summary>Exactly 200, completed, with a body.</summary>
    public bool IsSuccessful => HttpStatusCode == (int)System.Net.HttpStatusCode.OK && StatusCode == StatusCode.Completed && Data is not null;
}
