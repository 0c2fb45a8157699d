using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Tasks.Sources;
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

    // Made when the first exchange has connected (see OpenFirstConnection), or at the first other use of Shared.
    private static HttpClient? sharedClient;
    private static readonly object SharedGate = new();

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
        string path, HttpMethod method, TRequest requestMessage) where TRequest : RequestMessage =>
        await SendIntoAsync(path, method, requestMessage, new ResponseMessage<TSuccessData, TErrorData>());

    /// <summary>
    /// <see cref="SendAsync{TRequest,TSuccessData,TErrorData}"/> writing its result into <paramref name="into"/> (every
    /// member set afresh) and returning it. The exchange runs on the pool; the send ends on the synchronization
    /// context it was started on, and the code awaiting it goes on there at once, without a post of its own. The
    /// send's own state is reused from one send to the next, so a caller that keeps its result object sends without
    /// allocating on its own thread. The value task is awaited once, on the context that started the send.
    /// </summary>
    public ValueTask<ResponseMessage<TSuccessData, TErrorData>> SendIntoAsync<TRequest, TSuccessData, TErrorData>(
        string path, HttpMethod method, TRequest requestMessage, ResponseMessage<TSuccessData, TErrorData> into) where TRequest : RequestMessage
    {
        into.StatusCode = StatusCode.Failed;
        into.HttpStatusCode = 0;
        into.Data = default;
        into.ErrorData = default;
        into.RequestStartTime = Clock.UtcNow;
        var root = baseUri;
        if (root is null) return new(into);

        var verb = ToHttpVerb(method);
        string json;
        byte[]? body;
        if (requestMessage.KeepsBody && requestMessage.KeptJson is { } kept)
        {
            json = kept;
            body = requestMessage.KeptBody;
        }
        else
        {
            try
            {
                json = JsonConvert.SerializeObject(requestMessage, settings);
            }
            catch (Exception e)
            {
                Log.Error("[HRLSDK][Http] Failed to serialize request");
                Log.Exception(e);
                return new(into);
            }
            body = null;
        }

        var target = TargetFor(root, path);
        if (SDK.Settings.DebugLogsEnabled)
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Http] Request {0} \"{1}\"\n{2}\n", verb, target.Address, MaskSecrets(json)));
        // An address that cannot form a URI is the one failure that reaches the caller.
        Uri uri;
        try
        {
            uri = target.Uri ?? new Uri(target.Address, UriKind.Absolute);
        }
        catch (UriFormatException e)
        {
            return ValueTask.FromException<ResponseMessage<TSuccessData, TErrorData>>(e);
        }

        string? signature = null;
        if (method is HttpMethod.Post or HttpMethod.Put)
        {
            body ??= Encoding.UTF8.GetBytes(json);
            if (requestMessage.Signed && signatureKeyBytes is not null) signature = ComputeSignature(body);
        }
        else body = null;
        if (requestMessage.KeepsBody && requestMessage.KeptJson is null)
        {
            requestMessage.KeptJson = json;
            requestMessage.KeptBody = body;
        }

        var outgoing = OutgoingFor(verb.Length == 0 ? "GET" : verb, uri, body, signature);
        return SendOperation<TSuccessData, TErrorData>.Rent().Start(this, path, verb, target.Address, outgoing, into);
    }

    /// <summary>What the answer of an exchange makes of the result: the status, the body parsed, the log lines.</summary>
    private static void Complete<TSuccessData, TErrorData>(ResponseMessage<TSuccessData, TErrorData> result, in Exchange<ParsedBody<TSuccessData, TErrorData>> exchange,
        string path, string verb, string address)
    {
        if (SDK.Settings.DebugLogsEnabled)
        {
            var elapsed = (long)(Clock.UtcNow - result.RequestStartTime).TotalMilliseconds;
            SDK.Log(string.Format(CultureInfo.InvariantCulture,
                "[HRLSDK][Http] Response {0} \"{1}\" {2} isDone: {3} result: {4} time: {5} ms\n{6}\n",
                verb, address, exchange.StatusCode, true, exchange.Result, elapsed, exchange.LogText ?? exchange.Error ?? string.Empty));
        }

        result.HttpStatusCode = exchange.StatusCode;
        if (exchange.RefusedRedirect is { } elsewhere)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[HRLSDK][Http] {0} \"{1}\" answered {2} with a redirect to \"{3}\", another origin: not followed, the call failed",
                verb, address, exchange.StatusCode, AddressForLog(elsewhere)));
            return;
        }
        if (exchange.Result == WebRequestResult.ConnectionError)
        {
            if (SDK.Settings.DebugLogsEnabled)
                SDK.Log("[HRLSDK][Http] webRequest failed with error code: " + exchange.StatusCode.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (exchange.StatusCode >= 500)
        {
            result.StatusCode = StatusCode.Completed;
            return;
        }

        var parsed = exchange.Parsed!;
        if (parsed.Failure is { } failure)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[HRLSDK][Http] Failed to deserialize response {0} \"{1}\" {2} isDone: {3} result: {4}\n{5}\n",
                verb, address, exchange.StatusCode, true, exchange.Result, exchange.LogText));
            Log.Exception(new ServerResponseDeserializationException(path, failure));
            return;
        }
        result.Data = parsed.Data;
        result.ErrorData = parsed.ErrorData;
        result.StatusCode = exchange.StatusCode < 400 ? StatusCode.Completed : StatusCode.ServerError;
    }

    /// <summary>
    /// One send between its start and its result, reused: it queues itself to the pool (no work item made), runs the
    /// exchange there, posts its end to the context the send started on (a delegate made once) and completes there. A
    /// spare one per pair of body types waits between sends; a send while it is out gets one of its own.
    /// </summary>
    private sealed class SendOperation<TSuccessData, TErrorData> : IValueTaskSource<ResponseMessage<TSuccessData, TErrorData>>, IThreadPoolWorkItem
    {
        private static SendOperation<TSuccessData, TErrorData>? spare;
        private static readonly SendOrPostCallback EndPosted = static s => ((SendOperation<TSuccessData, TErrorData>)s!).EndInContext();
        private static readonly ContextCallback ExchangeInContext = static s => ((SendOperation<TSuccessData, TErrorData>)s!).Exchange();
        private static readonly ContextCallback EndInContextCallback = static s => ((SendOperation<TSuccessData, TErrorData>)s!).End();

        private ManualResetValueTaskSourceCore<ResponseMessage<TSuccessData, TErrorData>> core;
        private readonly Action exchanged;
        private WebRequestHttpClient? client;
        private string path = string.Empty;
        private string verb = string.Empty;
        private string address = string.Empty;
        private Outgoing? outgoing;
        private ResponseMessage<TSuccessData, TErrorData>? into;
        private SynchronizationContext? context;
        private ExecutionContext? flow;
        private Task<Exchange<ParsedBody<TSuccessData, TErrorData>>>? pending;
        private Exchange<ParsedBody<TSuccessData, TErrorData>> exchange;
        private Exception? thrown;

        private SendOperation() => exchanged = Exchanged;

        public static SendOperation<TSuccessData, TErrorData> Rent() => Interlocked.Exchange(ref spare, null) ?? new SendOperation<TSuccessData, TErrorData>();

        public ValueTask<ResponseMessage<TSuccessData, TErrorData>> Start(WebRequestHttpClient client, string path, string verb, string address, Outgoing outgoing,
            ResponseMessage<TSuccessData, TErrorData> into)
        {
            this.client = client;
            this.path = path;
            this.verb = verb;
            this.address = address;
            this.outgoing = outgoing;
            this.into = into;
            context = SynchronizationContext.Current;
            flow = ExecutionContext.Capture();
            var task = new ValueTask<ResponseMessage<TSuccessData, TErrorData>>(this, core.Version);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return task;
        }

        // The exchange and the end run in the caller's execution context, as the rest of an async method would.
        void IThreadPoolWorkItem.Execute()
        {
            if (flow is { } f) ExecutionContext.Run(f, ExchangeInContext, this);
            else Exchange();
        }

        // On the pool: the exchange, the reading of the answer and its parse.
        private void Exchange()
        {
            try
            {
                var c = client!;
                pending = ExchangeAsync(outgoing!, c.RequestTimeout, c.MaxResponseBytes, SameOrigin, c.settings, Parsing<TSuccessData, TErrorData>.Body);
            }
            catch (Exception e)
            {
                thrown = e;
                Back();
                return;
            }
            pending.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(exchanged);
        }

        private void Exchanged()
        {
            try
            {
                exchange = pending!.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                thrown = e;
            }
            pending = null;
            Back();
        }

        private void Back()
        {
            if (context is { } c) c.Post(EndPosted, this);
            else EndInContext();
        }

        private void EndInContext()
        {
            if (flow is { } f) ExecutionContext.Run(f, EndInContextCallback, this);
            else End();
        }

        // On the caller's context.
        private void End()
        {
            if (thrown is { } e)
            {
                thrown = null;
                core.SetException(e);
                return;
            }
            var result = into!;
            Complete(result, exchange, path, verb, address);
            core.SetResult(result);
        }

        public ResponseMessage<TSuccessData, TErrorData> GetResult(short token)
        {
            try
            {
                return core.GetResult(token);
            }
            finally
            {
                client = null;
                outgoing = null;
                into = null;
                context = null;
                flow = null;
                exchange = default;
                core.Reset();
                Volatile.Write(ref spare, this);
            }
        }

        public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

        // The end already runs on the context the send started on (the awaiting code's): the continuation runs there
        // inline instead of being posted to it once more.
        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
    }

    /// <summary>Paths whose address is kept (the SDK calls a handful); past this, addresses are made per call.</summary>
    internal const int MaxKeptTargets = 32;

    private readonly Dictionary<string, Target> targets = new(StringComparer.Ordinal);
    private Outgoing? lastOutgoing;

    /// <summary>A request address: its text (for log lines) and its URI (null when the text forms none).</summary>
    private sealed record Target(Uri Root, string Address, Uri? Uri);

    /// <summary>The address of <paramref name="path"/> below <paramref name="root"/>, made once per path and base address.</summary>
    private Target TargetFor(Uri root, string path)
    {
        if (targets.TryGetValue(path, out var known) && ReferenceEquals(known.Root, root)) return known;
        var address = root.OriginalString.Trim('/') + path;
        var target = new Target(root, address, Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri : null);
        if (targets.Count < MaxKeptTargets || targets.ContainsKey(path)) targets[path] = target;
        return target;
    }

    /// <summary>The last request sent again when it is the same in every part; a new one otherwise.</summary>
    private Outgoing OutgoingFor(string verb, Uri uri, byte[]? body, string? signature)
    {
        if (lastOutgoing is { } last && ReferenceEquals(last.Uri, uri) && ReferenceEquals(last.Body, body)
            && string.Equals(last.Verb, verb, StringComparison.Ordinal) && string.Equals(last.Signature, signature, StringComparison.Ordinal))
            return last;
        return lastOutgoing = new Outgoing(verb, uri, body, signature);
    }

    /// <summary>The answer parser of one pair of body types, made once.</summary>
    private static class Parsing<TSuccessData, TErrorData>
    {
        public static readonly Func<int, string, JsonSerializerSettings, ParsedBody<TSuccessData, TErrorData>> Body = Parse<TSuccessData, TErrorData>;
    }

    /// <summary>Longest piece of an answer body a log line carries.</summary>
    public const int MaxLoggedBodyChars = 2048;

    /// <summary>Replaces the values of "token" and "signature" members in a JSON text, so debug lines never carry them.
    /// A value the text cuts off before its closing quote is masked to the end.</summary>
    public static string MaskSecrets(string text) => SecretMember().Replace(text, "$1\"***\"");

    /// <summary>The masked text, cut to <see cref="MaxLoggedBodyChars"/> characters.</summary>
    public static string MaskForLog(string text)
    {
        var masked = MaskSecrets(text);
        return masked.Length <= MaxLoggedBodyChars
            ? masked
            : string.Concat(masked.AsSpan(0, MaxLoggedBodyChars), string.Format(CultureInfo.InvariantCulture, "… ({0} more characters)", masked.Length - MaxLoggedBodyChars));
    }

    [GeneratedRegex("(\"(?:token|signature)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\[\\s\\S])*(?:\"|\\\\?\\z)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();

    /// <summary>True when both addresses have the same scheme, host and port.</summary>
    public static bool SameOrigin(Uri from, Uri to) =>
        string.Equals(from.Scheme, to.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && from.Port == to.Port;

    /// <summary>An address without its query and fragment, for log lines.</summary>
    public static string AddressForLog(Uri uri) => uri.IsAbsoluteUri ? uri.GetLeftPart(UriPartial.Path) : uri.OriginalString;

    internal interface IParseOutcome
    {
        bool HasFailure { get; }
    }

    internal sealed class ParsedBody<TSuccessData, TErrorData> : IParseOutcome
    {
        public TSuccessData? Data;
        public TErrorData? ErrorData;
        public Exception? Failure;

        public bool HasFailure => Failure is not null;
    }

    private static ParsedBody<TSuccessData, TErrorData> Parse<TSuccessData, TErrorData>(int status, string text, JsonSerializerSettings settings)
    {
        var parsed = new ParsedBody<TSuccessData, TErrorData>();
        if (status >= 500) return parsed;
        if (string.IsNullOrWhiteSpace(text)) text = "{}";
        try
        {
            if (status < 400) parsed.Data = JsonConvert.DeserializeObject<TSuccessData>(text, settings);
            else parsed.ErrorData = JsonConvert.DeserializeObject<TErrorData>(text, settings);
        }
        catch (Exception e)
        {
            parsed.Data = default;
            parsed.ErrorData = default;
            parsed.Failure = e;
        }
        return parsed;
    }

    /// <summary>The engine's result kinds of a finished web request.</summary>
    public enum WebRequestResult
    {
        Success,
        ConnectionError,
        ProtocolError,
    }

    /// <summary>What to send: the verb, the address, the JSON body (POST and PUT) and its signature header.</summary>
    internal sealed record Outgoing(string Verb, Uri Uri, byte[]? Body, string? Signature);

    internal readonly record struct Exchange<T>(int StatusCode, WebRequestResult Result, string? Error, T? Parsed, string? LogText, Uri? RefusedRedirect);

    /// <summary>Redirects followed at most for one request.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// Sends the request, reads the whole answer and parses it off the main thread; the caller's await resumes on its
    /// own context. Redirects are followed only where <paramref name="mayFollow"/> allows (from the first address to
    /// the target); any other is the answer <see cref="Exchange{T}.RefusedRedirect"/>. A request that cannot connect,
    /// is reset, runs over its time-out or sends too large an answer is a connection error.
    /// </summary>
    internal static Task<Exchange<T>> ExchangeAsync<T>(Outgoing outgoing, TimeSpan timeout, int maxBytes,
        Func<Uri, Uri, bool> mayFollow, Func<int, string, T> parse) =>
        ExchangeAsync(outgoing, timeout, maxBytes, mayFollow, parse, static (status, text, p) => p(status, text));

    /// <inheritdoc cref="ExchangeAsync{T}(Outgoing, TimeSpan, int, Func{Uri, Uri, bool}, Func{int, string, T})"/>
    internal static Task<Exchange<T>> ExchangeAsync<T, TState>(Outgoing outgoing, TimeSpan timeout, int maxBytes,
        Func<Uri, Uri, bool> mayFollow, TState state, Func<int, string, TState, T> parse) =>
        ExchangeAsync(outgoing, timeout, maxBytes, mayFollow, state, parse,
            connectFirst: !SharedClientMade && !ProxyInEnvironment(Environment.GetEnvironmentVariable));

    // The variables the runtime's handler reads its proxy from on this platform.
    private static readonly string[] ProxyVariables = ["http_proxy", "HTTP_PROXY", "https_proxy", "HTTPS_PROXY", "all_proxy", "ALL_PROXY"];

    /// <summary>
    /// Whether a proxy is named in the environment: the client then connects to the proxy, not to the request's host,
    /// so a send made before the client exists goes through the client's own connect (a direct connection opened first
    /// could fail where the proxy would carry the request).
    /// </summary>
    internal static bool ProxyInEnvironment(Func<string, string?> read)
    {
        foreach (var name in ProxyVariables)
        {
            if (!string.IsNullOrWhiteSpace(read(name))) return true;
        }
        return false;
    }

    /// <summary>
    /// The exchange; with <paramref name="connectFirst"/> (the shared client is not made yet) the connection is
    /// opened first, without the client (<see cref="OpenFirstConnection"/>), and then given to it.
    /// </summary>
    internal static async Task<Exchange<T>> ExchangeAsync<T, TState>(Outgoing outgoing, TimeSpan timeout, int maxBytes,
        Func<Uri, Uri, bool> mayFollow, TState state, Func<int, string, TState, T> parse, bool connectFirst)
    {
        using var cts = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) cts.CancelAfter(timeout);
        // This method names none of the HTTP stack's types, so nothing of it is loaded until a connection stands.
        Stream? opened = null;
        try
        {
            if (connectFirst) opened = await OpenFirstConnection(outgoing.Uri, cts.Token).ConfigureAwait(false);
            return await ExchangeOverClient(outgoing, timeout, maxBytes, mayFollow, state, parse, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return TimedOut<T>(0, timeout);
        }
        catch (IOException e)
        {
            return new Exchange<T>(0, WebRequestResult.ConnectionError, e.Message, default, null, null);
        }
        finally
        {
            if (opened is not null) DropIfUnused(opened);
        }
    }

    private static Exchange<T> TimedOut<T>(int status, TimeSpan timeout) =>
        new(status, WebRequestResult.ConnectionError, "timed out after " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s", default, null, null);

    private static async Task<Exchange<T>> ExchangeOverClient<T, TState>(Outgoing outgoing, TimeSpan timeout, int maxBytes,
        Func<Uri, Uri, bool> mayFollow, TState state, Func<int, string, TState, T> parse, CancellationToken token)
    {
        var status = 0;
        try
        {
            var (response, refused) = await SendFollowingRedirects(outgoing, mayFollow, token).ConfigureAwait(false);
            using var _ = response;
            status = (int)response.StatusCode;
            if (refused is not null) return new Exchange<T>(status, WebRequestResult.ConnectionError, "redirect refused", default, null, refused);
            var bytes = await ReadBounded(response.Content, maxBytes, token).ConfigureAwait(false);
            if (bytes is null) return new Exchange<T>(status, WebRequestResult.ConnectionError, "answer larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", default, null, null);
            var text = Encoding.UTF8.GetString(bytes);
            var parsed = parse(status, text, state);
            var failed = parsed is IParseOutcome { HasFailure: true };
            var logText = SDK.Settings.DebugLogsEnabled || failed ? MaskForLog(text) : null;
            return new Exchange<T>(status, status >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success, null, parsed, logText, null);
        }
        catch (OperationCanceledException)
        {
            return TimedOut<T>(status, timeout);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new Exchange<T>(status, WebRequestResult.ConnectionError, e.Message, default, null, null);
        }
    }

    /// <summary>
    /// Sends <paramref name="outgoing"/> and follows redirects the rule allows, up to <see cref="MaxRedirects"/>: 307 and
    /// 308 repeat the request, 301, 302 and 303 of a POST or PUT become a GET without body. Gives the last answer
    /// (the caller disposes it) and, when a redirect was not followed, its target.
    /// </summary>
    internal static async Task<(HttpResponseMessage Response, Uri? Refused)> SendFollowingRedirects(Outgoing outgoing, Func<Uri, Uri, bool> mayFollow, CancellationToken token)
    {
        var current = outgoing;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(new System.Net.Http.HttpMethod(current.Verb), current.Uri);
            if (current.Body is { } body)
            {
                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Content = content;
                if (current.Signature is { } signature) request.Headers.TryAddWithoutValidation("Signature", signature);
            }
            var response = await Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return (response, null);
            var target = location.IsAbsoluteUri ? location : new Uri(current.Uri, location);
            if (hop >= MaxRedirects || target.Scheme is not ("http" or "https") || !mayFollow(outgoing.Uri, target)) return (response, target);
            response.Dispose();
            current = status is 307 or 308 || current.Body is null
                ? current with { Uri = target }
                : new Outgoing("GET", target, null, null);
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

    /// <summary>How long the client's connect may take before the request fails as timed out.</summary>
    internal static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(30);

    // Connections opened by a send before the client was made, each taken by the client's first connect to its host
    // and port. Locked by SharedGate.
    private static readonly List<(string Host, int Port, Stream Stream)> OpenedFirst = new();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            // Redirects are followed by hand, only where the caller's rule allows (never the token to another host).
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = ConnectTimeout,
            // The handler's own connect, with a failure reported as an error code rather than a traced throw; a
            // connection a send opened before the client was made is taken first.
            ConnectCallback = static (context, token) => TakeOpened(context.DnsEndPoint) is { } stream ? new ValueTask<Stream>(stream) : SocketConnect.OpenAsync(context, token),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The client every transfer of the SDK goes through, made at its first use.</summary>
    internal static HttpClient Shared
    {
        get
        {
            if (Volatile.Read(ref sharedClient) is { } client) return client;
            lock (SharedGate)
            {
                if (sharedClient is null) Volatile.Write(ref sharedClient, CreateClient());
                return sharedClient!;
            }
        }
    }

    /// <summary>Whether the shared client was made (a send connected, or a transfer used it).</summary>
    internal static bool SharedClientMade => Volatile.Read(ref sharedClient) is not null;

    /// <summary>
    /// Opens the TCP connection of a send made before the shared client exists, as the client's own connect would
    /// (the same connect step, host and port, time-out), and leaves it for the client's first connect to that host
    /// and port. The client and the runtime's HTTP stack (several MiB of code and data) are only loaded once a
    /// connection stands: a start without the server, whose init calls are refused, never loads them. A failure is
    /// what the client's connect makes of it: a time-out cancels, any other error fails with the error's text and
    /// the host and port.
    /// </summary>
    private static async Task<Stream> OpenFirstConnection(Uri uri, CancellationToken token)
    {
        // The host as the client names it for its connect (and in its error texts).
        var host = uri.IdnHost;
        var port = uri.Port;
        using var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        connectTimeout.CancelAfter(ConnectTimeout);
        Stream stream;
        try
        {
            stream = await SocketConnect.OpenAsync(new System.Net.DnsEndPoint(host, port), connectTimeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new IOException(e.Message + " (" + host + ":" + port.ToString(CultureInfo.InvariantCulture) + ")", e);
        }
        lock (SharedGate) OpenedFirst.Add((host, port, stream));
        return stream;
    }

    private static Stream? TakeOpened(System.Net.DnsEndPoint endPoint)
    {
        // An IPv6 address may come with or without its brackets.
        var wanted = endPoint.Host.AsSpan().Trim("[]");
        lock (SharedGate)
        {
            for (var i = 0; i < OpenedFirst.Count; i++)
            {
                var (host, port, stream) = OpenedFirst[i];
                if (port != endPoint.Port || !host.AsSpan().Trim("[]").Equals(wanted, StringComparison.OrdinalIgnoreCase)) continue;
                OpenedFirst.RemoveAt(i);
                return stream;
            }
        }
        return null;
    }

    /// <summary>
    /// After the send that opened <paramref name="stream"/>: closes it when the client did not take it (two first
    /// sends at once, one served by the other's connection; or a send that failed before connecting).
    /// </summary>
    private static void DropIfUnused(Stream stream)
    {
        lock (SharedGate)
        {
            var i = OpenedFirst.FindIndex(o => ReferenceEquals(o.Stream, stream));
            if (i < 0) return;
            OpenedFirst.RemoveAt(i);
        }
        stream.Dispose();
    }
}
