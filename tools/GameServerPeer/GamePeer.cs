using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace GameServerPeer;

/// <summary>One installation the peer knows: its ids and the token it was given.</summary>
public sealed class PeerInstall
{
    public required string InstallId { get; init; }
    public required string ExternalId { get; init; }
    public required string PublicId { get; init; }
    public string Token { get; set; } = string.Empty;
}

/// <summary>
/// The loopback stand-in for the maker's game server. It speaks the game-server protocol: POST "/api/v4/install_init"
/// and "/api/v4/init" with JSON bodies, a "token" on every call but the install call, and 422 answers
/// {"code","message"} with the codes 2000 (no token), 2020 (unknown token), 3001 (update required) and 3002 (banned).
/// Later calls register through <see cref="MapCall"/>, which checks the token first; "/events/log" is built in
/// (idempotent on installation and event id, see <see cref="PeerEventLog"/>). Static files (chapter sets,
/// level packs, gzip files) are served by GET. Every request is recorded; in strict mode the init bodies are checked
/// against the protocol's member names and types and violations are kept in <see cref="SchemaViolations"/>.
/// </summary>
public sealed partial class GamePeer : LoopbackHttpServer
{
    public const string ApiPrefix = "/api/v4";

    public const long TokenIsEmpty = 2000;
    public const long InvalidToken = 2020;
    public const long UpdateRequired = 3001;
    public const long UserBanned = 3002;

    private readonly object state = new();
    private readonly Dictionary<string, PeerInstall> byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PeerInstall> byInstallId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] Body, string ContentType)> files = new(StringComparer.Ordinal);
    private readonly List<string> violations = new();
    private int tokenCounter;
    private int? expireTokensAtRequest;

    public GamePeer(int port = 0) : base(port)
    {
        Map("POST", ApiPrefix + "/install_init", InstallInit);
        Map("POST", ApiPrefix + "/init", Init);
        MapSaveAndRewardRoutes();
        MapEventsLog();
        MapPrefix("/", ServeFile);
    }

    /// <summary>Check init bodies against the protocol (on by default).</summary>
    public bool Strict { get; set; } = true;

    /// <summary>The "settings" object every init answer carries.</summary>
    public JObject Settings { get; set; } = new();

    /// <summary>The "configs" entries (name to address) every init answer carries.</summary>
    public Dictionary<string, string> Configs { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the demo sections into every init answer: "configs" (name to address), "asset_bundle_config" and the
    /// remote "settings" merged over the current ones. Addresses must be https, loopback http or "resources://".
    /// </summary>
    public void ApplyDemo(JObject demo)
    {
        foreach (var address in demo.Descendants().OfType<JProperty>().Where(p => p.Name is "url" || p.Parent?.Parent is JProperty { Name: "configs" })
                     .Select(p => p.Value).OfType<JValue>().Select(v => (string?)v))
        {
            if (address is null || !(address.StartsWith("https://", StringComparison.Ordinal) || address.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)
                    || address.StartsWith("resources://", StringComparison.Ordinal)))
                throw new ArgumentException("\"" + address + "\" is not an https, loopback or built-in address");
        }
        if (demo["configs"] is JObject configs)
            foreach (var (name, url) in configs) Configs[name] = (string?)url ?? throw new ArgumentException("config \"" + name + "\" has no address");
        if (demo["asset_bundle_config"] is JObject bundles) AssetBundleConfig = (JObject)bundles.DeepClone();
        if (demo["settings"] is JObject settings)
            foreach (var (key, value) in settings) Settings[key] = value?.DeepClone();
    }

    /// <summary>"debug"."enabled" of init answers.</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>When set, "/init" answers carry this "token" (a client must not store it).</summary>
    public string? InitAnswerToken { get; set; }

    /// <summary>Optional folder served below "/files/" (for running the peer by hand).</summary>
    public string? FilesRoot { get; set; }

    public IReadOnlyList<string> SchemaViolations
    {
        get { lock (state) return violations.ToArray(); }
    }

    public IReadOnlyCollection<PeerInstall> Installs
    {
        get { lock (state) return byInstallId.Values.ToArray(); }
    }

    public Uri Url(string path) => new(BaseUri, path.TrimStart('/'));

    /// <summary>Every token issued so far becomes unknown once the peer has received request number <paramref name="requestNumber"/>.</summary>
    public void ExpireTokensAtRequest(int requestNumber)
    {
        lock (state) expireTokensAtRequest = requestNumber;
    }

    /// <summary>Forgets every token now: the next call carrying one gets 422 2020.</summary>
    public void ExpireTokens()
    {
        lock (state)
        {
            foreach (var install in byToken.Values) install.Token = string.Empty;
            byToken.Clear();
        }
    }

    /// <summary>Queues a 422 answer {"code","message"} for the next request to <paramref name="path"/> (any path when null).</summary>
    public void EnqueueError(long code, string message = "error", string? path = null) =>
        Enqueue(new Fault.Respond(PeerResponse.Json(422, new JObject { ["code"] = code, ["message"] = message }.ToString(Formatting.None))) { PathFilter = path });

    public void AddFile(string path, byte[] body, string contentType = "application/octet-stream")
    {
        lock (state) files[path] = (body, contentType);
    }

    public void AddFile(string path, string text, string contentType = "application/json") =>
        AddFile(path, System.Text.Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>
    /// Registers a later call (for example "/events/log") under the API prefix: the body must carry a known "token",
    /// else the answer is 422 2000 (empty or missing) or 2020 (unknown). The handler gets the parsed body and the install.
    /// </summary>
    public void MapCall(string path, Func<JObject, PeerInstall, PeerRequest, PeerResponse> handler) =>
        Map("POST", ApiPrefix + path, request =>
        {
            var body = ParseBody(request, out var error);
            if (body is null) return error!;
            var install = Authenticate(request, body, out var refusal);
            return install is null ? refusal! : handler(body, install, request);
        });

    protected override PeerResponse Route(PeerRequest request)
    {
        lock (state)
        {
            if (expireTokensAtRequest is int at && request.Number >= at)
            {
                expireTokensAtRequest = null;
                foreach (var install in byToken.Values) install.Token = string.Empty;
                byToken.Clear();
            }
        }
        return base.Route(request);
    }

    private PeerResponse InstallInit(PeerRequest request)
    {
        var body = ParseBody(request, out var error);
        if (body is null) return error!;
        if (Strict && !CheckInitBody(body, install: true, out var violation)) return SchemaError(violation);
        var installId = (string?)body["install_id"] ?? Guid.NewGuid().ToString();
        PeerInstall install;
        lock (state)
        {
            if (!byInstallId.TryGetValue(installId, out install!))
            {
                install = new PeerInstall { InstallId = installId, ExternalId = (string?)body["external_id"] ?? string.Empty, PublicId = "p-" + Guid.NewGuid().ToString("N")[..12] };
                byInstallId[installId] = install;
            }
            if (install.Token.Length > 0) byToken.Remove(install.Token);
            install.Token = "tok-" + (++tokenCounter).ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
            byToken[install.Token] = install;
        }
        return PeerResponse.Json(200, InitAnswer(install, install.Token).ToString(Formatting.None));
    }

    private PeerResponse Init(PeerRequest request)
    {
        var body = ParseBody(request, out var error);
        if (body is null) return error!;
        if (Strict && !CheckInitBody(body, install: false, out var violation)) return SchemaError(violation);
        var install = Authenticate(request, body, out var refusal);
        if (install is null) return refusal!;
        return PeerResponse.Json(200, InitAnswer(install, InitAnswerToken).ToString(Formatting.None));
    }

    private JObject InitAnswer(PeerInstall install, string? token)
    {
        var configs = new JObject();
        foreach (var (name, url) in Configs) configs[name] = new JObject { ["url"] = url };
        var answer = new JObject
        {
            ["account"] = new JObject { ["public_id"] = install.PublicId },
            ["settings"] = Settings.DeepClone(),
            ["data_regulations"] = new JObject { ["gdpr"] = false },
            ["debug"] = new JObject { ["enabled"] = DebugEnabled },
            ["configs"] = configs,
        };
        if (token is not null) answer["token"] = token;
        AddSaveAndBundleSections(answer, install);
        return answer;
    }

    private PeerInstall? Authenticate(PeerRequest request, JObject body, out PeerResponse? refusal)
    {
        var token = body["token"]?.Type == JTokenType.String ? (string?)body["token"] : null;
        refusal = null;
        if (string.IsNullOrEmpty(token))
        {
            refusal = Error(TokenIsEmpty, "Token is empty");
            return null;
        }
        lock (state)
            if (byToken.TryGetValue(token, out var install)) return install;
        refusal = Error(InvalidToken, "Invalid token");
        return null;
    }

    private static PeerResponse Error(long code, string message) =>
        PeerResponse.Json(422, new JObject { ["code"] = code, ["message"] = message }.ToString(Formatting.None));

    private PeerResponse SchemaError(string violation)
    {
        lock (state) violations.Add(violation);
        return PeerResponse.Json(400, new JObject { ["code"] = 1000, ["message"] = "schema: " + violation }.ToString(Formatting.None));
    }

    private JObject? ParseBody(PeerRequest request, out PeerResponse? error)
    {
        error = null;
        if (Strict && !(request.Header("Content-Type") ?? string.Empty).StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            error = SchemaError(request.Path + ": Content-Type is not application/json");
            return null;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(request.BodyText)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is JObject body) return body;
        }
        catch (JsonException) { }
        error = SchemaError(request.Path + ": body is not a JSON object");
        return null;
    }

    private static readonly (string Name, JTokenType[] Types)[] CommonMembers =
    [
        ("os", [JTokenType.String]),
        ("language_code", [JTokenType.String]),
        ("idfa", [JTokenType.String]),
        ("idfv", [JTokenType.String]),
        ("device_model", [JTokenType.String]),
        ("app_version", [JTokenType.String]),
        ("screen", [JTokenType.Object]),
        ("utc_offset", [JTokenType.String]),
        ("session_id", [JTokenType.Integer]),
        ("attribution", [JTokenType.Object]),
        ("installed_applications", [JTokenType.Array]),
        ("custom_attributes", [JTokenType.Object]),
        ("install_mode", [JTokenType.String, JTokenType.Null]),
        ("set_app_id", [JTokenType.String, JTokenType.Null]),
        ("build_variant", [JTokenType.String]),
        ("ram_capacity", [JTokenType.Integer]),
    ];

    /// <summary>Checks an init body's member names and types as the protocol gives them.</summary>
    public static bool CheckInitBody(JObject body, bool install, out string violation)
    {
        var members = install
            ? CommonMembers.Concat([("app_id", [JTokenType.String]), ("install_id", [JTokenType.String]), ("external_id", [JTokenType.String]), ("installed_at", new[] { JTokenType.String })])
            : CommonMembers.Append(("token", [JTokenType.String]));
        foreach (var (name, types) in members)
        {
            var value = body[name];
            if (value is null) { violation = "missing \"" + name + "\""; return false; }
            if (!types.Contains(value.Type)) { violation = "\"" + name + "\" is " + value.Type; return false; }
        }
        if (!UtcOffsetForm().IsMatch((string)body["utc_offset"]!)) { violation = "\"utc_offset\" is not [-]hh:mm:ss"; return false; }
        var screen = (JObject)body["screen"]!;
        if (screen["width"]?.Type != JTokenType.Integer || screen["height"]?.Type != JTokenType.Integer
            || screen["dpi"]?.Type is not (JTokenType.Float or JTokenType.Integer))
        {
            violation = "\"screen\" needs integer width and height and a number dpi";
            return false;
        }
        if (((JArray)body["installed_applications"]!).Any(a => a.Type != JTokenType.String)) { violation = "\"installed_applications\" holds a non-text"; return false; }
        if (((JObject)body["custom_attributes"]!).Properties().Any(p => p.Value.Type != JTokenType.String)) { violation = "\"custom_attributes\" holds a non-text"; return false; }
        if (install)
        {
            foreach (var id in new[] { "install_id", "external_id" })
                if (!Guid.TryParseExact((string)body[id]!, "D", out _)) { violation = "\"" + id + "\" is not a GUID"; return false; }
            if (!DateTime.TryParseExact((string)body["installed_at"]!, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
            {
                violation = "\"installed_at\" is not a round-trip date";
                return false;
            }
        }
        violation = string.Empty;
        return true;
    }

    [GeneratedRegex("^-?\\d{2}:\\d{2}:\\d{2}$")]
    private static partial Regex UtcOffsetForm();

    private PeerResponse? ServeFile(PeerRequest request)
    {
        if (request.Method != "GET") return null;
        lock (state)
            if (files.TryGetValue(request.Path, out var file)) return PeerResponse.Bytes(file.Body, file.ContentType);
        if (FilesRoot is null || !request.Path.StartsWith("/files/", StringComparison.Ordinal)) return null;
        var root = Path.GetFullPath(FilesRoot);
        var full = Path.GetFullPath(Path.Combine(root, Uri.UnescapeDataString(request.Path["/files/".Length..])));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return PeerResponse.Bytes(File.ReadAllBytes(full));
    }
}
