using Harborlin.LiveOps;
using Harborlin.Tests.Devices;
using Harborlin.Tests.Support;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;

namespace Harborlin.Tests.LiveOps;

/// <summary>
/// The live-operations client with its built-in bundle downloader on the engine's test host, against a loopback peer
/// serving creatives' bundles. The bundle cache and the preferences survive <see cref="Restart"/>.
/// </summary>
public sealed class CreativeRig : IDisposable
{
    public const string InstallId = "8f5d2c1e-0000-4000-8000-000000000040";
    public const string NoRuleTrigger = "level_end";

    private readonly string root = Path.Combine(Path.GetTempPath(), "liveops-creatives-" + Guid.NewGuid().ToString("N"));

    /// <param name="host">The host's store, product and video services the client is given (none, as in the game, by default).</param>
    public CreativeRig(double requestTimeoutSeconds = 2, ILiveOpsProcessDelegate? host = null)
    {
        RequestTimeout = TimeSpan.FromSeconds(requestTimeoutSeconds);
        ProcessDelegate = host;
        Directory.CreateDirectory(root);
        Peer = new LiveOpsPeerServer();
        Peer.Start();
        Peer.AddBundle(PeerCreatives.GenericBundle, GenericBundle());
        Peer.AddBundle(PeerCreatives.OffersBundle, OffersBundle());
        NewProcess();
    }

    public ILiveOpsProcessDelegate? ProcessDelegate { get; }

    public TimeSpan RequestTimeout { get; }
    public LiveOpsPeerServer Peer { get; }
    public TestHost Host { get; private set; } = null!;
    public Harborlin.LiveOps.LiveOps Client { get; private set; } = null!;
    public MemoryPreferenceStore Prefs { get; } = new();
    public List<string> Links { get; } = new();

    private int received;
    private int answered;

    public string CacheRoot => Path.Combine(root, "bundles");

    public IReadOnlyList<Creative> Creatives => Client.Creatives;

    public RuntimeCacheDownloader RuntimeCache => ((LiveOpsCompositeDownloader)Client.FileDownloader!).RuntimeCache;

    /// <summary>A bundle with the standard card "popup_generic" (art, no element list) and "popup_no_close" (no close button).</summary>
    public static byte[] GenericBundle()
    {
        var art = new Texture(4, 4, "art");
        art.Fill(new Color32(90, 160, 250, 255));
        return new AssetBundleBuilder()
            .AddTexture("art.png", art)
            .AddText("popup_generic.json", """{"template": "popup_generic", "type": "generic", "art": "art.png", "title_color": "#FFFFFFFF"}""")
            .AddText("popup_no_close.json", """{"type": "generic", "elements": [{"type": "text", "internal_name": "title"}, {"type": "app_link_button", "internal_name": "link"}]}""")
            .AddText("popup_offer.json", """{"type": "offer", "elements": [{"type": "text", "internal_name": "title"}, {"type": "offer_container", "internal_name": "offer"}, {"type": "close", "internal_name": "close"}]}""")
            .Build();
    }

    /// <summary>The offer campaign's bundle: its offer and piggy-bank templates, without art.</summary>
    public static byte[] OffersBundle() => new AssetBundleBuilder()
        .AddText(PeerCreatives.OfferPopup + ".json", PeerCreatives.OfferTemplateText)
        .AddText(PeerCreatives.PiggyPopup + ".json", PeerCreatives.PiggyTemplateText)
        .Build();

    private void NewProcess()
    {
        (received, answered) = (0, 0);
        StaticState.ResetAll();
        Host = new TestHost(new TestHostOptions { Preferences = _ => Prefs });
        AppInfo.Identifier = "com.example.tiles";
        AppInfo.Version = "1.4.0";
        DevicePlugins.Use(new ScriptedPlugins { Locale = "en-GB" });
        Resources.AddProvider(new ConfigResource(LiveOpsConfig.ResourceName,
            new LiveOpsConfig { productionSettings = new LiveOpsEnvironmentSettings { ServerUrl = Peer.Address + "/" } }));
        Client = new Harborlin.LiveOps.LiveOps { DebugLogsEnabled = true, LiveOpsProcessDelegate = ProcessDelegate };
        var logger = new EngineLiveOpsLogger(true);
        Client.BundleDownloader = new AssetBundleDownloader(logger, new AssetBundleCache(CacheRoot)) { RequestTimeout = RequestTimeout };
        Host.Start(() =>
        {
            Client.Init(InstallId);
            Client.AppLinkInvoked += (_, link) => Links.Add(link);
            Client.CreativeModelReceivedMediator!.CreativeModelReceived += (_, _) => received++;
            return Task.CompletedTask;
        });
        Host.Frames(1);
    }

    /// <summary>A new process on the same device (bundle cache and preferences).</summary>
    public void Restart()
    {
        Host.Dispose();
        NewProcess();
    }

    /// <summary>Answers <paramref name="models"/> to the next campaigns call, which a trigger without rules starts.</summary>
    public void Answer(params JObject[] models)
    {
        Peer.AnswerNextCampaigns(models);
        answered += models.Length;
        Host.Start(() =>
        {
            Client.Trigger(NoRuleTrigger, null);
            return Task.CompletedTask;
        });
    }

    /// <summary>Runs frames (each after a short real pause, so network answers arrive) until <paramref name="condition"/> holds.</summary>
    public void RunReal(Func<bool> condition, double realSecondsLimit = Support.TestLoop.GenerousSeconds)
    {
        var end = DateTime.UtcNow.AddSeconds(realSecondsLimit);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("The condition did not hold within " + realSecondsLimit + " s of real time." + Environment.NewLine + Host.DescribeState() + string.Join("\n", Host.Log.Entries.TakeLast(15).Select(e => e.Message)));
            Host.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until no model is waiting for its download.</summary>
    public void RunUntilSettled(double realSecondsLimit = Support.TestLoop.GenerousSeconds) =>
        RunReal(() => received >= answered && Client.CreativeProcessor!.CreativeModelsQueue.Count == 0, realSecondsLimit);

    public LiveOpsPopupComponent? Show(Creative creative)
    {
        var task = Host.Start(creative.ShowPopupAsync);
        RunReal(() => task.IsCompleted);
        return task.Result;
    }

    public void Dispose()
    {
        Host.Dispose();
        Peer.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
