using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Platform;
using HttpMethod = Harborlin.Network.HttpMethod;
using RequestMessage = Harborlin.Network.RequestMessage;
using SdkHttp = Harborlin.Network.WebRequestHttpClient;
using StatusCode = Harborlin.Network.StatusCode;

namespace Harborlin.LiveOps;

/// <summary>
/// The live-operations client's HTTP client: a request record becomes a JSON body sent below one base address, the
/// answer a typed record. It differs from the SDK's client in that an empty body is completed without data, redirects
/// are not followed (a 3xx body is parsed, and is not a success), and it logs through the live-operations logger. Each
/// call has a time-out (setting "liveops_timeout_seconds", 30 s) that ends it as a network error; answers are capped in
/// size. The exchange and the parse run off the main thread; the caller's await resumes on its own context.
/// </summary>
public sealed class WebRequestHttpClient : IHttpClient
{
    private static readonly JsonSerializerSettings ReplySettings = new() { DateParseHandling = DateParseHandling.None };

    private readonly Uri? baseUri;
    private readonly ILiveOpsLogger logger;
    private byte[]? signatureKeyBytes;

    public WebRequestHttpClient(Uri? baseUri, ILiveOpsLogger logger)
    {
        this.baseUri = baseUri;
        this.logger = logger;
    }

    public Uri? BaseUri => baseUri;

    /// <summary>Without a base address every call fails at once (Failed, HTTP status 0, no data).</summary>
    public bool CanSend => baseUri is not null;

    public TimeSpan RequestTimeout { get; set; } = LiveOpsSettings.RequestTimeout;

    public int MaxResponseBytes { get; set; } = SdkHttp.DefaultMaxResponseBytes;

    /// <summary>The key of the "Signature" header; only a non-empty text sets it.</summary>
    public string? SignatureKey
    {
        set
        {
            if (!string.IsNullOrEmpty(value)) signatureKeyBytes = Encoding.UTF8.GetBytes(value);
        }
    }

    /// <summary>Lower-case hexadecimal HMAC-SHA256 of <paramref name="body"/>; null (and an error line) without a key.</summary>
    public string? ComputeSignature(byte[] body)
    {
        if (signatureKeyBytes is null || signatureKeyBytes.Length == 0)
        {
            logger.LogError("[HRLLiveOps][Http] Please set non-empty signature key to compute signatures.");
            return null;
        }
        return Convert.ToHexStringLower(HMACSHA256.HashData(signatureKeyBytes, body));
    }

    public async Task<ResponseMessage<TSuccessData, TErrorData>> SendAsync<TRequest, TSuccessData, TErrorData>(string path, HttpMethod method, TRequest request)
        where TRequest : RequestMessage
    {
        var result = new ResponseMessage<TSuccessData, TErrorData> { StatusCode = StatusCode.Failed, RequestStartTime = Clock.UtcNow };
        if (baseUri is null) return result;

        var address = baseUri.OriginalString.Trim('/') + path;
        string json;
        try
        {
            json = JsonConvert.SerializeObject(request);
        }
        catch (Exception e)
        {
            logger.Log("[HRLLiveOps][Http] Exception during json serialization");
            logger.Log(e.ToString());
            return result;
        }

        var verb = SdkHttp.ToHttpVerb(method);
        // The texts of a large exchange take long to mask: they are made only when the debug lines are on.
        if (logger.Enabled) logger.Log(string.Format(CultureInfo.InvariantCulture, "[HRLLiveOps][Http] Request {0} \"{1}\"\n{2}\n", verb, address, SdkHttp.MaskForLog(json)));
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            logger.LogError("[HRLLiveOps][Http] The address \"" + address + "\" is not an http or https address");
            return result;
        }
        byte[]? body = null;
        string? signature = null;
        if (method is HttpMethod.Post or HttpMethod.Put)
        {
            body = Encoding.UTF8.GetBytes(json);
            if (request.Signed) signature = ComputeSignature(body);
        }

        var exchange = await Exchange<TSuccessData, TErrorData>(verb.Length == 0 ? "GET" : verb, uri, body, signature, RequestTimeout, MaxResponseBytes);
        var elapsed = (long)(Clock.UtcNow - result.RequestStartTime).TotalMilliseconds;
        if (logger.Enabled) logger.Log(string.Format(CultureInfo.InvariantCulture, "[HRLLiveOps][Http] Response {0} \"{1}\" {2} isDone: {3} isError: {4} time: {5} ms\n{6}\n",
            verb, address, exchange.Status, true, exchange.NetworkError is not null, elapsed, exchange.Text is null ? exchange.NetworkError : SdkHttp.MaskForLog(exchange.Text)));

        result.HttpStatusCode = exchange.Status;
        if (exchange.NetworkError is not null)
        {
            logger.Log("webRequest failed with error code: " + exchange.Status.ToString(CultureInfo.InvariantCulture));
            return result;
        }
        if (string.IsNullOrEmpty(exchange.Text) || exchange.Status >= 500)
        {
            result.StatusCode = StatusCode.Completed;
            return result;
        }
        if (exchange.ParseFailure is { } failure)
        {
            logger.LogError(string.Format(CultureInfo.InvariantCulture, "[HRLLiveOps][Http] Failed to deserialize response {0} \"{1}\" {2} isDone: {3} isError: {4}\n{5}\n",
                verb, address, exchange.Status, true, false, SdkHttp.MaskForLog(exchange.Text)));
            Log.Exception(failure, "[HRLLiveOps][Http] " + path);
            return result;
        }
        result.Data = exchange.Data;
        result.ErrorData = exchange.ErrorData;
        result.StatusCode = exchange.Status < 400 ? StatusCode.Completed : StatusCode.ServerError;
        return result;
    }

    private sealed record Outcome<TSuccessData, TErrorData>(int Status, string? Text, string? NetworkError, TSuccessData? Data, TErrorData? ErrorData, Exception? ParseFailure);

    /// <summary>Sends one request without following redirects, reads the bounded answer and parses it, all off the main thread.</summary>
    private static async Task<Outcome<TSuccessData, TErrorData>> Exchange<TSuccessData, TErrorData>(string verb, Uri uri, byte[]? body, string? signature,
        TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) cts.CancelAfter(timeout);
        var status = 0;
        try
        {
            using var request = new HttpRequestMessage(new System.Net.Http.HttpMethod(verb), uri);
            if (body is not null)
            {
                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Content = content;
                if (signature is not null) request.Headers.TryAddWithoutValidation("Signature", signature);
            }
            using var response = await SdkHttp.Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            var bytes = await SdkHttp.ReadBounded(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (bytes is null) return new(status, null, "answer larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", default, default, null);
            var text = Encoding.UTF8.GetString(bytes);
            if (text.Length == 0 || status >= 500) return new(status, text, null, default, default, null);
            try
            {
                return status < 400
                    ? new(status, text, null, JsonConvert.DeserializeObject<TSuccessData>(text, ReplySettings), default, null)
                    : new(status, text, null, default, JsonConvert.DeserializeObject<TErrorData>(text, ReplySettings), null);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                return new(status, text, null, default, default, e);
            }
        }
        catch (OperationCanceledException)
        {
            return new(status, null, "timed out after " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s", default, default, null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new(status, null, e.Message, default, default, null);
        }
    }
}
