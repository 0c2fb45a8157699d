namespace Harborlin.Network;

/// <summary>Base of every request body the SDK sends.</summary>
public class RequestMessage
{
    /// <summary>When true the client adds a "Signature" header to a POST or PUT (none of the SDK's requests sets it).</summary>
    [Newtonsoft.Json.JsonIgnore]
    public virtual bool Signed => false;

    /// <summary>
    /// True for a request that is never edited once sent (its owner makes a new one whenever anything it carries
    /// changes): the client serialises it once and sends the same body each time it is sent again.
    /// </summary>
    [Newtonsoft.Json.JsonIgnore]
    public virtual bool KeepsBody => false;

    /// <summary>The body text of a request that keeps its body, once it was first sent.</summary>
    internal string? KeptJson { get; set; }

    /// <summary>Its bytes (null for a request sent without a body).</summary>
    internal byte[]? KeptBody { get; set; }
}

public enum StatusCode
{
    Completed = 0,
    Failed = 1,
    ServerError = 2,
}

/// <summary>The HTTP methods the client sends.</summary>
public enum HttpMethod
{
    Get,
    Post,
    Put,
    Delete,
}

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

/// <summary>An answer body the client could not parse, with the endpoint it came from.</summary>
public sealed class ServerResponseDeserializationException : Exception
{
    private readonly string message;
    private readonly string stackTrace;

    public ServerResponseDeserializationException(string endpoint, Exception inner) : base(inner.Message, inner)
    {
        message = inner.Message;
        stackTrace = endpoint + "\n" + inner.GetType().Name + "\n" + inner.StackTrace;
    }

    public override string Message => message;

    public override string StackTrace => stackTrace;
}

public interface IHttpClient
{
    Task<ResponseMessage<TSuccessData, TErrorData>> SendAsync<TRequest, TSuccessData, TErrorData>(string path, HttpMethod method, TRequest requestMessage)
        where TRequest : RequestMessage;

    /// <summary>
    /// The same send with its result written into <paramref name="into"/> (every member set afresh), which it returns:
    /// for a caller that reads each result before its next send and keeps none. A client may end it on the caller's
    /// synchronization context without posting the caller's continuation (see <see cref="WebRequestHttpClient"/>).
    /// </summary>
    async ValueTask<ResponseMessage<TSuccessData, TErrorData>> SendIntoAsync<TRequest, TSuccessData, TErrorData>(string path, HttpMethod method,
        TRequest requestMessage, ResponseMessage<TSuccessData, TErrorData> into) where TRequest : RequestMessage
    {
        var result = await SendAsync<TRequest, TSuccessData, TErrorData>(path, method, requestMessage);
        into.StatusCode = result.StatusCode;
        into.HttpStatusCode = result.HttpStatusCode;
        into.Data = result.Data;
        into.ErrorData = result.ErrorData;
        into.RequestStartTime = result.RequestStartTime;
        return into;
    }
}
