#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.Ads.Simulated;
using Harborlin.UI;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug-only scene to see the ads in the window before the game's screens exist: it starts the SDK with the
/// game's ad manager over the simulated network and offers an interstitial, a rewarded video, the banner and the
/// debug ad, with the ad manager's state, the game pause and the mute shown live. Started with
/// "--scene AdsDebugScene"; "--ads-demo interstitial|rewarded|banner" shows that ad by itself once it is loaded.
/// </summary>
internal static class AdsDebugScene
{
    public const string Name = "AdsDebugScene";

    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Accent = new(0.2f, 0.55f, 0.95f);
    private static readonly Color Warm = new(0.98f, 0.55f, 0.2f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(LoadedScene scene)
    {
        var config = new DebugConfig();
        var manager = StartAds(config);
        var pause = new GamePause();
        var mixer = AudioMixer.CreateStandard();
        var links = new IDisposable[] { new AdGamePause(manager, pause), new SoundManagerPause(manager, mixer) };
        if (AdBlocker.Instance is null) AdBlocker.CreatePersistent();

        var canvas = Ui.Canvas("AdsDebug", 0);
        var root = canvas.Transform;
        var background = Ui.Image("Background", root, Color.White);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        background.RaycastTarget = false;
        background.Sprite = new Sprite(TexturePainter.Create(4, 256, "ads-debug-background")
            .LinearGradient(new Rect(0, 0, 4, 256), new Color(0.96f, 0.93f, 0.86f), new Color(0.86f, 0.9f, 0.97f)).Done());

        var title = Ui.Label("Title", root, "<b>Ads</b>", 72, Ink);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(900, 110));
        title.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);

        var status = Ui.Label("Status", root, string.Empty, 40, Ink);
        status.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(940, 420));
        status.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Top);

        var result = "-";
        var y = -180f;
        void Button(string text, Color color, Action onClick)
        {
            var button = Ui.Button(text, root, text, onClick, color, PaintedSprites.RoundedRect(28));
            button.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 130));
            if (button.GetComponentInChildren<Label>(true) is { } label)
            {
                label.Color = Color.White;
                label.FontSize = 46;
            }
            y -= 160f;
        }
        Button("Show interstitial", Accent, () =>
            manager.ShowInterstitial(AdPlacements.DebugAlwaysShow, () => result = "interstitial ended"));
        Button("Show rewarded video", Warm, () =>
            manager.ShowRewardedVideo("power_up_for_ad_no_confirmation", rewarded => result = rewarded ? "reward earned" : "no reward"));
        Button("Toggle banner", Accent, () =>
        {
            if (manager.BannerShouldBeShown) manager.HideBanner();
            else manager.ShowBanner(TileGameAdManager.GameScreenName);
        });
        Button("Toggle debug ads", Warm, () => config.DebugAds = !config.DebugAds);

        var driver = canvas.GameObject.AddComponent<AdsDebugDriver>();
        driver.Demo = ArgumentAfter(Environment.GetCommandLineArgs(), "--ads-demo");
        driver.Manager = manager;
        // The text is made again only when something it shows changed: formatting it every frame allocates.
        StatusFigures? shown = null;
        driver.Refresh = () =>
        {
            var now = new StatusFigures(manager.Provider?.Name ?? "-", manager.Initialized, manager.HasCachedInterstitial,
                manager.HasCachedRewardedVideo, manager.BannerShouldBeShown, manager.IsShowingAd, pause.IsPaused,
                mixer.IsOverridden(SoundManagerPause.MasterVolumeParameter), config.DebugAds, result);
            if (shown == now) return;
            shown = now;
            status.Text = string.Format(CultureInfo.InvariantCulture,
                "provider: {0} ({1})\ninterstitial loaded: {2}\nrewarded loaded: {3}\nbanner: {4}\nshowing an ad: {5}\ngame paused: {6}, muted: {7}\ndebug ads: {8}\nlast result: {9}",
                now.Provider, now.Initialized ? "ready" : "starting", now.Interstitial, now.Rewarded, now.Banner ? "on" : "off", now.Showing,
                now.Paused, now.Muted, now.DebugAds ? "on" : "off", now.Result);
        };
        driver.Disposables = links;
    }

    /// <summary>
    /// Readies a headless host for the scene (tests and measurements): not a first start, so no wait for remote
    /// values; the push question answered; a simulated network that always fills; the game's built-in ad units.
    /// </summary>
    public static void PrepareHeadless()
    {
        Platform.Storage.PlayerPrefs.SetInt(SDKStats.AppStartCountPrefsKey, 1);
        Platform.Storage.PlayerPrefs.SetInt(Harborlin.PushNotifications.DesktopPushClient.PermissionPrefsKey, (int)Harborlin.PushNotifications.PermissionStatus.Denied);
        SimulatedMaxSdk.Use(new SimulatedMaxSdk(new SimulatedAdNetwork("max", new SimulatedAdNetworkSettings { FillRate = 1f, FailureRate = 0f }, new SeededRandom(1))));
        Platform.Assets.Resources.AddAssembly(typeof(TileGameAdManager).Assembly);
    }

    private static TileGameAdManager StartAds(DebugConfig config)
    {
        if (TileGameAdManager.Instance is { } running) return running;
        var manager = new TileGameAdManager();
        manager.Inject(new OverlayScreenStack());
        manager.InjectConfig(config);
        SDK.Ads = manager;
        OfflineSdk.InitIfNeeded();
        return manager;
    }

    private static string? ArgumentAfter(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i + 1 < args.Count; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }

    /// <summary>What the status text shows.</summary>
    private readonly record struct StatusFigures(string Provider, bool Initialized, bool Interstitial, bool Rewarded, bool Banner,
        bool Showing, bool Paused, bool Muted, bool DebugAds, string Result);

    /// <summary>The game's configuration as far as the ads read it, with debug ads switchable.</summary>
    private sealed class DebugConfig : ITileGameConfig
    {
        public bool DebugAds { get; set; }
        public bool ShouldIncreaseTileSizeSmallGrids => true;
        public Tutorial2Config Tutorial2Config { get; } = new();
        public bool EnablePlayEveryLevel => false;
        public int MinLevelNeeded => 30;
        public bool EnableDebugAds => DebugAds;
        public TileAdConfig TileAdConfig => new();
    }

    /// <summary>Puts a screen on its own object (the scene has no screen stack).</summary>
    private sealed class OverlayScreenStack : INavigationScreen
    {
        public TScreen Push<TScreen, TIntent>(TIntent? intent, bool animated = true) where TScreen : UIScreen<TIntent> where TIntent : class
        {
            var go = new GameObject(typeof(TScreen).Name, null, typeof(RectTransform));
            var screen = (TScreen)go.AddComponent(typeof(TScreen));
            screen.SetIntent(intent);
            return screen;
        }
    }
}
#endif
