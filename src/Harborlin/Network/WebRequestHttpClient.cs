using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Platform;

namespace Harborlin.Network;

/// <summary>
/// The SDK's HTTP client: a request object becomes a JSON body sent below one base address, and the answer becomes a
/// typed success or error body. Failures never throw; each call returns a <see cref="ResponseMessage{TSuccessData,TErrorData}"/>.
/// Every request has a time-out (<see cref="RequestTimeout"/>); a request that runs over it is reported as a connection
/// error, so one hung connection cannot hold the callers that wait on it.
/// </summary>
public sealed partial class WebRequestHttpClient : IHttpClient
{
    /// <summary>The time-out of API calls unless a setting gives another.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Answers larger than this are dropped as a connection error rather than held in memory.</summary>
    public const int DefaultMaxResponseBytes = 16 * 1024 * 1024;

    private static readonly HttpClient SharedClient = CreateClient();

    private readonly JsonSerializerSettings settings = new()
    {
        Converters = { new StringEnumConverter() },
        NullValueHandling = NullValueHandling.Include,
        // Date-shaped texts in untyped values (remote settings) stay texts, as the SDK's JSON files keep them.
        DateParseHandling = DateParseHandling.None,
    };

    private Uri? baseUri;
    private byte[]? signatureKeyBytes;

    public WebRequestHttpClient(Uri? baseUri = null) => this.baseUri = baseUri;

    /// <summary>The server's base address; calls made while it is null fail at once.</summary>
    public Uri? BaseUri
    {
        get => baseUri;
        set => baseUri = value;
    }

    /// <summary>The key of the "Signature" header of signed requests; a null or empty value is ignored.</summary>
    public string? SignatureKey
    {
        set
        {
            if (!string.IsNullOrEmpty(value)) signatureKeyBytes = Encoding.UTF8.GetBytes(value);
        }
    }

    /// <summary>How long one request may take from sending to the last byte of its answer.</summary>
    public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public JsonSerializerSettings Settings => settings;

    public static string ToHttpVerb(HttpMethod method) => method switch
    {
        HttpMethod.Get => "GET",
        HttpMethod.Post => "POST",
        HttpMethod.Put => "PUT",
        HttpMethod.Delete => "DELETE",
        _ => string.Empty,
    };

    /// <summary>Lower-case hexadecimal HMAC-SHA256 of <paramref name="message"/>; null (and an error line) without a key.</summary>
    public string? ComputeSignature(byte[] message)
    {
        if (signatureKeyBytes is null || signatureKeyBytes.Length == 0)
        {
            Log.Error("[HRLSDK][Http] Please set non-empty signature key to compute signatures.");
            return null;
        }
        return Convert.ToHexStringLower(HMACSHA256.HashData(signatureKeyBytes, message));
    }

    public async Task<ResponseMessage<TSuccessData, TErrorData>> SendAsync<TRequest, TSuccessData, TErrorData>(
        string path, HttpMethod method, TRequest requestMessage) where TRequest : RequestMessage
    {
        var result = new ResponseMessage<TSuccessData, TErrorData> { StatusCode = StatusCode.Failed, RequestStartTime = Clock.UtcNow };
        var root = baseUri;
        if (root is null) return result;

        var address = root.OriginalString.Trim('/') + path;
        var verb = ToHttpVerb(method);

        string json;
        try
        {
            json = JsonConvert.SerializeObject(requestMessage, settings);
        }
        catch (Exception e)
        {
            Log.Error("[HRLSDK][Http] Failed to serialize request");
            Log.Exception(e);
            return result;
        }

        if (SDK.Settings.DebugLogsEnabled)
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Http] Request {0} \"{1}\"\n{2}\n", verb, address, MaskSecrets(json)));

        // An address that cannot form a URI is the one failure that reaches the caller.
        var uri = new Uri(address, UriKind.Absolute);
        using var request = new HttpRequestMessage(new System.Net.Http.HttpMethod(verb.Length == 0 ? "GET" : verb), uri);
        if (method is HttpMethod.Post or HttpMethod.Put)
        {
            var body = Encoding.UTF8.GetBytes(json);
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Content = content;
            if (requestMessage.Signed && signatureKeyBytes is not null)
            {
                var signature = ComputeSignature(body);
                if (signature is not null) request.Headers.TryAddWithoutValidation("Signature", signature);
            }
        }

        var exchange = await ExchangeAsync(request, RequestTimeout, MaxResponseBytes);
        var text = exchange.Text;
        if (SDK.Settings.DebugLogsEnabled)
        {
            var elapsed = (long)(Clock.UtcNow - result.RequestStartTime).TotalMilliseconds;
            SDK.Log(string.Format(CultureInfo.InvariantCulture,
                "[HRLSDK][Http] Response {0} \"{1}\" {2} isDone: {3} result: {4} time: {5} ms\n{6}\n",
                verb, address, exchange.StatusCode, true, exchange.Result, elapsed, MaskSecrets(text ?? exchange.Error ?? string.Empty)));
        }

        result.HttpStatusCode = exchange.StatusCode;
        if (exchange.Result == WebRequestResult.ConnectionError)
        {
            SDK.Log("[HRLSDK][Http] webRequest failed with error code: " + exchange.StatusCode.ToString(CultureInfo.InvariantCulture));
            return result;
        }

        if (string.IsNullOrWhiteSpace(text)) text = "{}";
        if (exchange.StatusCode >= 500)
        {
            result.StatusCode = StatusCode.Completed;
            return result;
        }

        try
        {
            await YieldFrame();
            if (exchange.StatusCode < 400)
            {
                result.Data = JsonConvert.DeserializeObject<TSuccessData>(text, settings);
                result.StatusCode = StatusCode.Completed;
            }
            else
            {
                result.ErrorData = JsonConvert.DeserializeObject<TErrorData>(text, settings);
                result.StatusCode = StatusCode.ServerError;
            }
            await YieldFrame();
        }
        catch (Exception e)
        {
            result.Data = default;
            result.ErrorData = default;
            result.StatusCode = StatusCode.Failed;
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[HRLSDK][Http] Failed to deserialize response {0} \"{1}\" {2} isDone: {3} result: {4}\n{5}\n",
                verb, address, exchange.StatusCode, true, exchange.Result, MaskSecrets(text)));
            Log.Exception(new ServerResponseDeserializationException(path, e));
        }
        return result;
    }

    /// <summary>Replaces the values of "token" and "signature" members in a JSON text, so debug lines never carry them.</summary>
    public static string MaskSecrets(string text) => SecretMember().Replace(text, "$1\"***\"");

    [GeneratedRegex("(\"(?:token|signature)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();

    /// <summary>The engine's result kinds of a finished web request.</summary>
    public enum WebRequestResult
    {
        Success,
        ConnectionError,
        ProtocolError,
    }

    internal readonly record struct Exchange(int StatusCode, WebRequestResult Result, string? Text, string? Error);

    /// <summary>
    /// Sends the request and reads the whole answer off the main thread; the caller's await resumes on the main thread.
    /// A request that cannot connect, is reset, runs over its time-out or sends too large an answer is a connection error.
    /// </summary>
    internal static async Task<Exchange> ExchangeAsync(HttpRequestMessage request, TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) cts.CancelAfter(timeout);
        var status = 0;
        try
        {
            using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            var bytes = await ReadBounded(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (bytes is null) return new Exchange(status, WebRequestResult.ConnectionError, null, "answer larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            var text = Encoding.UTF8.GetString(bytes);
            return new Exchange(status, status >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success, text, null);
        }
        catch (OperationCanceledException)
        {
            return new Exchange(status, WebRequestResult.ConnectionError, null, "timed out after " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new Exchange(status, WebRequestResult.ConnectionError, null, e.Message);
        }
    }

    /// <summary>Reads a body up to <paramref name="maxBytes"/>; null when it is longer.</summary>
    internal static async Task<byte[]?> ReadBounded(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The short pauses around parsing give the frame a turn; without a running engine there is nothing to yield to.</summary>
    private static Task YieldFrame() => Wait.HasScheduler ? Wait.NextFrame() : Task.CompletedTask;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            AllowAutoRedirect = true,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>A shared client for the SDK's other transfers (files), with the same handler settings.</summary>
    internal static HttpClient Shared => SharedClient;
}
