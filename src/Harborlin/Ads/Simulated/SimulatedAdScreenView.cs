using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// Draws the simulated ads: a full-screen interstitial whose close button appears after a short wait, a rewarded
/// video with a countdown and a progress bar (closing it early earns nothing), and banner strips at the top or the
/// bottom. The creative looks like an ad for a made-up game.
/// </summary>
public sealed class SimulatedAdScreenView : Component
{
    // The network's texts are the device's language, as a network targets its ads; the titles are brand names.
    private static readonly (string Title, string LineTerm, string Line, Color From, Color To)[] Creatives =
    [
        ("Kestrel Quest", "ads/line_kestrel_quest", "Build your sky kingdom!", Color.FromBytes(0x3A, 0x7B, 0xD5), Color.FromBytes(0x00, 0xD2, 0xFF)),
        ("Lumen Gardens", "ads/line_lumen_gardens", "Grow, merge, relax.", Color.FromBytes(0x11, 0x99, 0x8E), Color.FromBytes(0x38, 0xEF, 0x7D)),
        ("Harbor Heroes", "ads/line_harbor_heroes", "Sail. Trade. Conquer.", Color.FromBytes(0xFC, 0x4A, 0x1A), Color.FromBytes(0xF7, 0xB7, 0x33)),
        ("Pebble Pop", "ads/line_pebble_pop", "Over 500 juicy levels", Color.FromBytes(0x8E, 0x2D, 0xE2), Color.FromBytes(0xE9, 0x6B, 0xFF)),
    ];

    private readonly List<GameObject> built = new();
    private SimulatedShow? shownFor;
    private Label? countdown;
    private Image? progress;
    private Button? closeButton;
    private Label? closeLabel;
    private ShowTexts texts;
    private int shownSeconds = -1;
    private bool shownEarned;

    /// <summary>The texts a full-screen show needs, read in the device's language when it is built.</summary>
    private readonly record struct ShowTexts(string RewardIn, string RewardEarned, string Skip, string Close, string CloseIn)
    {
        public static ShowTexts Read() => new(
            LanguageCode.DeviceText("ads/reward_in", "Reward in {[SECONDS]} s"),
            LanguageCode.DeviceText("ads/reward_earned", "Reward earned!"),
            LanguageCode.DeviceText("ads/skip", "Skip ×"),
            LanguageCode.DeviceText("ads/close", "Close ×"),
            LanguageCode.DeviceText("ads/close_in", "Close in {[SECONDS]}"));

        public static string WithSeconds(string text, int seconds) =>
            text.Replace("{[SECONDS]}", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    internal void Rebuild()
    {
        foreach (var go in built) GameObject.Destroy(go);
        built.Clear();
        countdown = null;
        progress = null;
        closeButton = null;
        closeLabel = null;
        shownFor = SimulatedAdScreen.Current;
        shownSeconds = -1;
        shownEarned = false;
        ShowBanners();
        if (shownFor is { } show) BuildFullScreen(show);
        // A full-screen ad holds the keyboard while it shows, as its touch-blocking backdrop holds the pointer.
        if (shownFor is not null) keys ??= UiRuntime.Current?.Input.CaptureKeys();
        else ReleaseKeys();
    }

    private IDisposable? keys;

    private void ReleaseKeys()
    {
        keys?.Dispose();
        keys = null;
    }

    protected override void Update()
    {
        foreach (var strip in strips) strip.Settle();
        if (!ReferenceEquals(shownFor, SimulatedAdScreen.Current)) Rebuild();
        if (shownFor is not { } show) return;
        if (closeButton is not null) closeButton.GameObject.SetActive(show.CloseAvailable);
        if (show.IsRewarded)
        {
            var total = Math.Max(0.001f, SettingsOf(show).RewardedDurationSeconds);
            var remaining = show.RemainingSeconds;
            if (progress is not null) progress.FillAmount = show.RewardEarned ? 1f : 1f - remaining / total;
            // The texts change when the shown second or the reward does, not every frame.
            var seconds = (int)Math.Ceiling(remaining);
            if (seconds == shownSeconds && show.RewardEarned == shownEarned) return;
            shownSeconds = seconds;
            shownEarned = show.RewardEarned;
            if (countdown is not null) countdown.Text = show.RewardEarned ? texts.RewardEarned : ShowTexts.WithSeconds(texts.RewardIn, seconds);
            if (closeLabel is not null) closeLabel.Text = show.RewardEarned ? texts.Close : texts.Skip;
        }
        else if (countdown is not null)
        {
            var left = SettingsOf(show).InterstitialCloseDelaySeconds - (float)(Clock.UtcNow - show.StartedAt).TotalSeconds;
            var seconds = show.CloseAvailable ? 0 : (int)Math.Max(1, Math.Ceiling(left));
            if (seconds == shownSeconds) return;
            shownSeconds = seconds;
            countdown.Text = seconds == 0 ? string.Empty : ShowTexts.WithSeconds(texts.CloseIn, seconds);
        }
    }

    protected override void OnDestroy()
    {
        // Whatever is on screen ends with the screen, so its caller is not left waiting.
        ReleaseKeys();
        SimulatedAdScreen.Current?.Abort();
    }

    private static SimulatedAdNetworkSettings SettingsOf(SimulatedShow show) => show.Network.Settings;

    private static Sprite Rounded() => PaintedSprites.RoundedRect(28);

    private static string LineOf((string Title, string LineTerm, string Line, Color From, Color To) creative) =>
        LanguageCode.DeviceText(creative.LineTerm, creative.Line);

    private static (string Title, string LineTerm, string Line, Color From, Color To) CreativeOf(SimulatedAd ad) =>
        CreativeOf(ad.CreativeId.GetHashCode(StringComparison.Ordinal));

    // A creative's look follows its id (the ordinal hash of it).
    private static (string Title, string LineTerm, string Line, Color From, Color To) CreativeOf(int creativeIdHash) =>
        Creatives[CreativeIndexOf(creativeIdHash)];

    private static int CreativeIndexOf(int creativeIdHash) => (int)((uint)creativeIdHash % Creatives.Length);

    private RectTransform Add(RectTransform node)
    {
        built.Add(node.GameObject);
        return node;
    }

    private void BuildFullScreen(SimulatedShow show)
    {
        var creative = CreativeOf(show.Ad);
        texts = ShowTexts.Read();
        var root = Add(Ui.Node(show.IsRewarded ? "RewardedAd" : "InterstitialAd", Transform));
        root.Stretch();

        var backdrop = Ui.Image("Backdrop", root, new Color(0.04f, 0.05f, 0.08f));
        backdrop.Rect().Stretch();
        backdrop.GameObject.AddComponent<ScreenFill>();

        var art = Ui.Image("Creative", root, Color.White, CreativeTexture(creative.From, creative.To));
        art.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 1300));
        var artButton = art.GameObject.AddComponent<Button>();
        artButton.TargetGraphic = art;
        artButton.OnClick.AddListener(show.Click);

        var title = Ui.Label("Title", art.Transform, creative.Title, 96f, Color.White);
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(820, 140));
        title.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        var line = Ui.Label("Line", art.Transform, LineOf(creative), 54f, new Color(1f, 1f, 1f, 0.92f));
        line.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(820, 90));
        line.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);

        var install = Ui.Button("Install", art.Transform, LanguageCode.DeviceText("ads/play_now", "Play now"), show.Click, Color.White, Rounded());
        install.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(560, 150));
        if (install.GetComponentInChildren<Label>() is { } installLabel)
        {
            installLabel.FontSize = 60f;
            installLabel.Color = creative.From;
        }

        var badge = Ui.Label("AdBadge", root, LanguageCode.DeviceText("ads/badge", "Ad") + " · " + show.Ad.Network, 40f, new Color(1f, 1f, 1f, 0.75f));
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(600, 70));
        badge.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        badge.Rect().Pivot = new Vector2(0f, 1f);

        if (show.IsRewarded)
        {
            var track = Ui.Image("ProgressTrack", root, new Color(1f, 1f, 1f, 0.18f));
            track.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(900, 24));
            progress = Ui.Image("Progress", track.Transform, new Color(1f, 0.84f, 0.2f));
            progress.Rect().Stretch();
            progress.Type = ImageType.Filled;
            progress.FillMethod = FillMethod.Horizontal;
            progress.FillAmount = 0f;
            countdown = Ui.Label("Countdown", root, string.Empty, 52f, Color.White);
            countdown.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(900, 90));
            countdown.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        }
        else
        {
            countdown = Ui.Label("Countdown", root, string.Empty, 44f, new Color(1f, 1f, 1f, 0.8f));
            countdown.Rect().Place(new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(300, 80));
            countdown.SetAlignment(HorizontalAlignment.Right, VerticalAlignment.Middle);
        }

        closeButton = Ui.Button("Close", root, show.IsRewarded ? texts.Skip : "×", () => show.Close(), new Color(1f, 1f, 1f, 0.92f), Rounded());
        closeButton.Rect().Place(new Vector2(1f, 1f), new Vector2(-40, -40), show.IsRewarded ? new Vector2(340, 110) : new Vector2(110, 110));
        closeButton.Rect().Pivot = new Vector2(1f, 1f);
        if (show.IsRewarded) closeButton.GameObject.AddComponent<SkipPress>().Show = show;
        closeLabel = closeButton.GetComponentInChildren<Label>();
        if (closeLabel is not null)
        {
            closeLabel.FontSize = 56f;
            closeLabel.WordWrapping = false;
            if (show.IsRewarded)
            {
                // Its skip and close texts keep to one line inside the button, at the one size the longer of them fits.
                closeLabel.AutoSize = true;
                closeLabel.FontSizeMin = 32f;
                closeLabel.FontSizeMax = 56f;
                closeLabel.SizingTexts = [texts.Skip, texts.Close];
            }
        }
        closeButton.GameObject.SetActive(show.CloseAvailable);
    }

    // The banner strips, made once and kept (hidden while no banner shows in them); the i-th visible banner shows in
    // the i-th, so a banner arriving builds nothing.
    private readonly List<BannerStrip> strips = new(2);

    // The strips' texts in the device's language (each creative's line and the badge), read again only when the
    // device's language reads otherwise.
    private readonly string[] stripTexts = new string[Creatives.Length];
    private string? stripBadge;
    private string? stripLanguage;

    /// <summary>
    /// Makes the strips <paramref name="count"/> banners need, hidden, before the full-screen ad's objects (which draw
    /// above them), their text laid out once for each creative's line: the frame a banner arrives on then only sets
    /// what its strip shows.
    /// </summary>
    internal void PrepareStrips(int count)
    {
        MakeStripSprites();
        ReadStripTexts();
        while (strips.Count < count)
        {
            var strip = new BannerStrip(Transform, strips.Count);
            // The longest line last: the strip's one drawing below the screen makes room for any of them.
            foreach (var text in stripTexts) if (text != LongestStripText) strip.LayOut(text, stripBadge!);
            strip.LayOut(LongestStripText, stripBadge!);
            strips.Add(strip);
        }
    }

    private string LongestStripText
    {
        get
        {
            var longest = stripTexts[0];
            foreach (var text in stripTexts) if (text.Length > longest.Length) longest = text;
            return longest;
        }
    }

    private void ReadStripTexts()
    {
        var language = LanguageCode.Get();
        if (language == stripLanguage) return;
        stripLanguage = language;
        for (var i = 0; i < Creatives.Length; i++) stripTexts[i] = Creatives[i].Title + " — " + LineOf(Creatives[i]);
        stripBadge = LanguageCode.DeviceText("ads/badge", "Ad");
    }

    private void ShowBanners()
    {
        var shown = 0;
        ReadStripTexts();
        var banners = SimulatedAdScreen.Tracked;
        for (var i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!banner.Visible || banner.Ad is not { } ad) continue;
            PrepareStrips(shown + 1);
            var look = CreativeIndexOf(ad.CreativeIdHash);
            strips[shown++].Show(banner, StripSprite(look, banner.TakePaintedAhead()), stripTexts[look], stripBadge!);
        }
        for (var i = shown; i < strips.Count; i++) strips[i].Hide();
    }

    private static readonly Dictionary<(Color, Color, bool), Sprite> Gradients = new();

    // The banner strips' sprites, one a look, made without their pixels with the first strip: a banner showing a look
    // for the first time makes no object. A look's pixels are made when it first shows (those painted ahead for its
    // banner when they are of its look and finished, else painted then) and taken by the texture's first upload.
    private static readonly Sprite?[] StripSprites = new Sprite?[Creatives.Length];
    private static readonly byte[]?[] StripPixels = new byte[]?[Creatives.Length];
    private static readonly bool[] StripPainted = new bool[Creatives.Length];

    static SimulatedAdScreenView() => StaticState.Register(() =>
    {
        Gradients.Clear();
        Array.Clear(StripSprites);
        Array.Clear(StripPixels);
        Array.Clear(StripPainted);
    });

    private const int CreativeWidth = 256;
    private const int CreativeHeight = 384;

    // A rounded card for full-screen creatives (sliced, so the corners stay round at any size), made once per look.
    private static Sprite CreativeTexture(Color from, Color to)
    {
        if (Gradients.TryGetValue((from, to, true), out var sprite)) return sprite;
        var texture = Texture.FromImage(new RgbaImage(CreativeWidth, CreativeHeight, PaintCreative(from, to, rounded: true)), "ad-creative");
        return Gradients[(from, to, true)] = Sprite.Create(texture, new Vector4(52, 52, 52, 52));
    }

    private static void MakeStripSprites()
    {
        for (var look = 0; look < Creatives.Length; look++) StripSprites[look] ??= MakeStripSprite(look);
    }

    // Its own method: the closure over the look is made only for a sprite made.
    private static Sprite MakeStripSprite(int look) =>
        new(Texture.Deferred(CreativeWidth, CreativeHeight, "ad-creative", () => TakeStripPixels(look)));

    // The strip's pixels made when it first showed (painted now when something asks for them before).
    private static byte[] TakeStripPixels(int look)
    {
        var creative = Creatives[look];
        var pixels = StripPixels[look] ?? PaintCreative(creative.From, creative.To, rounded: false);
        StripPixels[look] = null;
        return pixels;
    }

    // A plain strip for banners; its pixels, the first time its look shows, are those painted ahead when they are of its
    // look and made by now, else painted now.
    private static Sprite StripSprite(int look, CreativePaintedAhead? ahead)
    {
        MakeStripSprites();
        if (!StripPainted[look])
        {
            var creative = Creatives[look];
            StripPixels[look] = ahead?.PixelsFor(creative.From, creative.To, rounded: false) ?? PaintCreative(creative.From, creative.To, rounded: false);
            StripPainted[look] = true;
        }
        ahead?.Drop();
        return StripSprites[look]!;
    }

    /// <summary>The pixels of a creative's drawing: a gradient card or strip. Pure, so it may be painted as background work.</summary>
    internal static byte[] PaintCreative(Color from, Color to, bool rounded) =>
        TexturePainter.Create(CreativeWidth, CreativeHeight, "ad-creative")
            .LinearGradient(new Rect(0, 0, CreativeWidth, CreativeHeight), from, to, 60f, rounded ? 44f : 0f)
            .Done()
            .Pixels;

    /// <summary>
    /// Starts painting a banner strip of the look a creative id's hash gives as background work, for a load whose fill
    /// is expected to carry that id; null when that strip is made already or no engine runs (nothing is drawn then).
    /// </summary>
    internal static CreativePaintedAhead? PaintStripAhead(int creativeIdHash)
    {
        if (Engine.Current is not { IsStopped: false }) return null;
        var look = CreativeIndexOf(creativeIdHash);
        return StripPainted[look] ? null : CreativePaintedAhead.Start(Creatives[look].From, Creatives[look].To, rounded: false);
    }

    /// <summary>The colours of the creative an id shows (tests).</summary>
    internal static (Color From, Color To) LookOf(string creativeId)
    {
        var creative = CreativeOf(creativeId.GetHashCode(StringComparison.Ordinal));
        return (creative.From, creative.To);
    }
}
