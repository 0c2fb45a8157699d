using HttpMethod = Harborlin.Network.HttpMethod;
using RequestMessage = Harborlin.Network.RequestMessage;

namespace Harborlin.LiveOps;

public interface IHttpClient
{
    /// <summary>
    /// False when every call would fail at once without anything being sent (a client without a server address): the
    /// outcome is then the failed result, and a caller need not build the request it would have sent.
    /// </summary>
    bool CanSend => true;

    Task<ResponseMessage<TSuccessData, TErrorData>> SendAsync<TRequest, TSuccessData, TErrorData>(string path, HttpMethod method, TRequest request)
        where TRequest : RequestMessage;
}
