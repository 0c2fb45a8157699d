namespace Harborlin.Network;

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
