using System.Globalization;
using GameServerPeer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace LiveOpsPeer;

/// <summary>One trigger as the peer received it.</summary>
public sealed record PeerTrigger(string Key, JObject Arguments, int RequestNumber);

/// <summary>One installation the peer knows: its last account id, its attributes and every trigger it sent.</summary>
public sealed class LiveOpsInstall
{
    public required string InstallId { get; init; }
    public string AccountId { get; set; } = string.Empty;
    public string LanguageCode { get; set; } = string.Empty;

    /// <summary>The attributes received so far, in the order they first arrived; later values replace earlier ones.</summary>
    public List<KeyValuePair<string, JToken>> Attributes { get; } = new();

    public List<PeerTrigger> Triggers { get; } = new();

    /// <summary>Names of the creatives the once-per-install rules have already answered.</summary>
    public HashSet<string> CreativesSent { get; } = new(StringComparer.Ordinal);

    public int InitCalls { get; set; }

    public JToken? Attribute(string key) => Attributes.FirstOrDefault(a => a.Key == key).Value;
}

/// <summary>
/// A campaign rule: a trigger named <see cref="Trigger"/> (with, when <see cref="Argument"/> is set, that integer
/// argument at least <see cref="From"/>) answers the creative <see cref="Creative"/>; with <see cref="Once"/> only the
/// first time for an installation.
/// </summary>
public sealed record CampaignRule(string Trigger, string Creative)
{
    public string? Argument { get; init; }
    public long From { get; init; }
    public bool Once { get; init; } = true;
}

/// <summary>
/// The loopback stand-in for the live-operations server. POST "/api/v1/init", "/api/v1/campaigns" and
/// "/api/v1/catalog" take the client's request record (every member checked; a violation is answered 400
/// {"error": "..."} and kept in <see cref="Violations"/>); the peer keeps each installation's attributes and trigger
/// log, answers campaigns by its <see cref="Rules"/>, and serves creatives' bundles below "/content/&lt;b&gt;/"
/// ("manifest" and "bundle") with scripted misbehaviour per bundle. Every request is recorded by the base server, whose
/// fault queue scripts the API's failures (see <see cref="ApiFaults"/>).
/// </summary>
public sealed partial class LiveOpsPeerServer : LoopbackHttpServer
{
    public const string ApiPrefix = "/api/v1";
    public const string InitPath = ApiPrefix + "/init";
    public const string CampaignsPath = ApiPrefix + "/campaigns";
    public const string CatalogPath = ApiPrefix + "/catalog";

    private readonly object state = new();
    private readonly Dictionary<string, LiveOpsInstall> installs = new(StringComparer.Ordinal);
    private readonly List<string> violations = new();
    private readonly Queue<JToken> scriptedCreatives = new();

    public LiveOpsPeerServer(int port = 0) : base(port)
    {
        Map("POST", InitPath, request => Call(request, CallKind.Init));
        Map("POST", CampaignsPath, request => Call(request, CallKind.Campaigns));
        Map("POST", CatalogPath, request => Call(request, CallKind.Catalog));
        MapPrefix("/content/", ServeContent);
        MapPrefix("/files/", ServeFile);
        Catalog = DefaultCatalog();
        foreach (var (name, model) in PeerCreatives.Defaults()) Creatives[name] = model;
        Rules.AddRange(DefaultRules);
    }

    /// <summary>"app_open" answers the welcome creative once; "saga_view" from the second map view another, once.</summary>
    public static readonly IReadOnlyList<CampaignRule> DefaultRules =
    [
        new("app_open", PeerCreatives.WelcomeName),
        new("saga_view", PeerCreatives.SecondName) { Argument = "map_views_counter", From = 2 },
    ];

    /// <summary>The rules in order; a request's triggers are matched in their order, each against every rule.</summary>
    public List<CampaignRule> Rules { get; } = new();

    /// <summary>Creative models by name; "{base}" in any text becomes the peer's address without the final '/'.</summary>
    public Dictionary<string, JObject> Creatives { get; } = new(StringComparer.Ordinal);

    /// <summary>The "catalog" of init and catalog answers.</summary>
    public JObject Catalog { get; set; }

    /// <summary>Folder served below "/files/" (events files, category sets and other static content of the demo).</summary>
    public string? FilesRoot { get; set; }

    public string Address => BaseUri.ToString().TrimEnd('/');

    public Uri Url(string path) => new(BaseUri, path.TrimStart('/'));

    public IReadOnlyList<string> Violations
    {
        get { lock (state) return violations.ToArray(); }
    }

    public IReadOnlyCollection<LiveOpsInstall> Installs
    {
        get { lock (state) return installs.Values.ToArray(); }
    }

    public LiveOpsInstall? Install(string installId)
    {
        lock (state) return installs.GetValueOrDefault(installId);
    }

    /// <summary>Every trigger of every installation in arrival order.</summary>
    public IReadOnlyList<PeerTrigger> AllTriggers
    {
        get { lock (state) return installs.Values.SelectMany(i => i.Triggers).OrderBy(t => t.RequestNumber).ToArray(); }
    }

    /// <summary>The next campaigns answer carries these models too, after what the rules answer.</summary>
    public void AnswerNextCampaigns(params JObject[] models)
    {
        lock (state)
            foreach (var model in models) scriptedCreatives.Enqueue(model);
    }

    /// <summary>
    /// The next campaigns answer carries these entries as they are, after what the rules answer: any JSON (a bare
    /// number, an entry with a bad "id"), for answers a hostile server gives.
    /// </summary>
    public void AnswerNextCampaignsRaw(params JToken[] entries)
    {
        lock (state)
            foreach (var entry in entries) scriptedCreatives.Enqueue(entry);
    }

    /// <summary>Queues <paramref name="fault"/> for the next <paramref name="times"/> requests to <paramref name="path"/>.</summary>
    public void Script(string path, Fault fault, int times = 1) => Enqueue(fault with { PathFilter = path }, times);

    private enum CallKind { Init, Campaigns, Catalog }

    private PeerResponse Call(PeerRequest request, CallKind kind)
    {
        if (!(request.Header("Content-Type") ?? string.Empty).StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return Refuse(request, "Content-Type is not application/json");
        JObject body;
        try
        {
            using var reader = new JsonTextReader(new StringReader(request.BodyText)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject parsed || reader.Read()) return Refuse(request, "the body is not one JSON object");
            body = parsed;
        }
        catch (JsonException)
        {
            return Refuse(request, "the body is not JSON");
        }
        if (RequestChecks.Check(body, kind == CallKind.Campaigns) is { } violation) return Refuse(request, violation);

        var installId = (string)body["install_id"]!;
        JObject answer;
        lock (state)
        {
            if (!installs.TryGetValue(installId, out var install))
                installs[installId] = install = new LiveOpsInstall { InstallId = installId };
            install.AccountId = (string)body["account_id"]!;
            install.LanguageCode = (string)body["language_code"]!;
            foreach (var attribute in (JArray)body["attributes"]!)
            {
                var key = (string)attribute["key"]!;
                var value = attribute["arguments"]!["value"]!.DeepClone();
                var index = install.Attributes.FindIndex(a => a.Key == key);
                if (index >= 0) install.Attributes[index] = new(key, value);
                else install.Attributes.Add(new(key, value));
            }
            switch (kind)
            {
                case CallKind.Init:
                    install.InitCalls++;
                    answer = new JObject { ["catalog"] = Catalog.DeepClone() };
                    break;
                case CallKind.Catalog:
                    answer = new JObject { ["catalog"] = Catalog.DeepClone() };
                    break;
                default:
                    answer = new JObject { ["creatives"] = Campaigns(install, (JArray)body["triggers"]!, request.Number) };
                    break;
            }
        }
        return PeerResponse.Json(200, answer.ToString(Formatting.None));
    }

    private JArray Campaigns(LiveOpsInstall install, JArray triggers, int requestNumber)
    {
        var creatives = new JArray();
        foreach (var trigger in triggers)
        {
            var key = (string)trigger["key"]!;
            var arguments = (JObject)trigger["arguments"]!;
            install.Triggers.Add(new PeerTrigger(key, (JObject)arguments.DeepClone(), requestNumber));
            foreach (var rule in Rules)
            {
                if (rule.Trigger != key) continue;
                if (rule.Argument is { } name && (arguments[name]?.Type != JTokenType.Integer || (long)arguments[name]! < rule.From)) continue;
                if (rule.Once && install.CreativesSent.Contains(rule.Creative)) continue;
                if (!Creatives.TryGetValue(rule.Creative, out var model)) continue;
                install.CreativesSent.Add(rule.Creative);
                creatives.Add(Materialise(model));
            }
        }
        while (scriptedCreatives.TryDequeue(out var scripted)) creatives.Add(scripted is JObject model ? Materialise(model) : scripted.DeepClone());
        return creatives;
    }

    /// <summary>A copy of <paramref name="model"/> with "{base}" in its texts replaced by the peer's address.</summary>
    public JObject Materialise(JObject model)
    {
        var copy = (JObject)model.DeepClone();
        foreach (var value in copy.Descendants().OfType<JValue>().Where(v => v.Type == JTokenType.String).ToArray())
            value.Value = ((string)value.Value!).Replace("{base}", Address, StringComparison.Ordinal);
        return copy;
    }

    private PeerResponse Refuse(PeerRequest request, string violation)
    {
        var text = request.Path + ": " + violation;
        lock (state) violations.Add(text);
        return PeerResponse.Json(400, new JObject { ["error"] = text }.ToString(Formatting.None));
    }

    /// <summary>A small catalog with one section of one in-game offer.</summary>
    public static JObject DefaultCatalog() => JObject.Parse("""
        {"id":1,"config_ref":"catalog_default","sections":{"main":{"items":[
          {"product_type":"game_product","product_id":"powerups_small","label":"Starter pack","position":{"row":0,"column":0},
           "price_type":"in_game_currency","price":{"store_product_id":null,"value":100},"intent_jwt":"","sale_type":"none","sale":null}
        ]}}}
        """);

    private PeerResponse? ServeFile(PeerRequest request)
    {
        if (request.Method != "GET" || FilesRoot is null) return null;
        var root = Path.GetFullPath(FilesRoot);
        var full = Path.GetFullPath(Path.Combine(root, Uri.UnescapeDataString(request.Path["/files/".Length..])));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return PeerResponse.Bytes(File.ReadAllBytes(full), full.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json" : "application/octet-stream");
    }

    internal static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
