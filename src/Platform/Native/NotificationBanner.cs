/*
 * Reuses one canvas for one notification at a time. Show presents at once when Showing is null and
 * queues otherwise; Step then runs in the animation phase, places the panel from elapsed time and
 * finally calls Hide. Hide clears Showing, turns the canvas off and presents the next queued
 * notification. A click goes through the same Hide, then hands the notification to the callback
 * given at construction.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Platform.Native;

/// <summary>
/// The desktop's notification banner: a delivered notification slides in at the top of the window, above every
/// screen of the game, shows its title and text for a few seconds of real time and slides out. Several wait their turn.
/// A click on it opens the notification (the tap that brings the app up) and removes it.
/// </summary>
public sealed class NotificationBanner
{
    /// <summary>Above every game canvas, below the system dialogs.</summary>
    public const int SortingOrder = NativeDialogs.OverlaySortingOrder - 100;
    /// <summary>
    /// Counted from the start of the slide in: with a 0.3 second slide the banner rests for about
    /// 4.7 seconds, then takes another 0.3 to leave, 5.3 in all.
    /// </summary>
    public const double ShowSeconds = 5.0;
    public const double SlideSeconds = 0.3;
    public const float Height = 270f;
    public const float TopMargin = 28f;

    private static readonly Color PanelColor = new(0.15f, 0.16f, 0.19f, 0.97f);
    private static readonly Color TitleColor = new(0.97f, 0.97f, 0.98f);
    private static readonly Color BodyColor = new(0.80f, 0.81f, 0.84f);
    private static readonly Color CaptionColor = new(0.62f, 0.64f, 0.68f);
    private static readonly Color IconColor = new(0.30f, 0.62f, 0.96f);

    private readonly Engine engine;
    private readonly Action<LocalNotificationIntent> open;
    private readonly Queue<LocalNotificationIntent> waiting = new();
    private Canvas? canvas;
    private RectTransform? panel;
    private Label? title;
    private Label? body;
    private double shownAt;
    private bool closing;
    private double closingAt;

    internal NotificationBanner(Engine engine, Action<LocalNotificationIntent> open)
    {
        this.engine = engine;
        this.open = open;
        engine.AddSystem(FramePhase.Animation, "notification banner", _ => Step());
    }

    /// <summary>The notification on screen; none when the banner is hidden.</summary>
    public LocalNotificationIntent? Showing { get; private set; }

    /// <summary>Every notification shown, in order.</summary>
    public List<LocalNotificationIntent> History { get; } = new();

    /// <summary>The banner's clickable panel while one shows (tests tap it).</summary>
    public RectTransform? Panel => Showing is null ? null : panel;

    public void Show(LocalNotificationIntent intent)
    {
        // Once the engine has quit or stopped, the notification is dropped: it is neither queued
        // nor added to History.
        if (engine.HasQuit || engine.IsStopped) return;
        if (Showing is null) Present(intent);
        else waiting.Enqueue(intent);
    }

    /// <summary>Clicks the banner (as the mouse does).</summary>
    public void Click()
    {
        if (Showing is not { } intent) return;
        // Hiding comes before the callback and may already present the next notification, so the
        // clicked one is held in a local rather than read from Showing afterwards.
        Hide();
        open(intent);
    }

    private double Now => engine.Time.RealtimeSinceStartupAsDouble;

    private void Present(LocalNotificationIntent intent)
    {
        try
        {
            Build();
            Showing = intent;
            History.Add(intent);
            title!.Text = intent.Notification.Title ?? "";
            body!.Text = intent.Notification.Text ?? "";
            shownAt = Now;
            // These fields still hold the previous banner's state. If closing stayed true, Step
            // would measure from the old closingAt and could hide the new banner at once.
            closing = false;
            canvas!.GameObject.SetActive(true);
            // Starts at y = -28 + 338 = 310. The panel hangs from its top edge and is 270 tall, so
            // its bottom begins 40 units above the canvas and the slide starts out of sight.
            Place(0f);
        }
        catch (Exception e)
        {
            // A failed drawing is logged, not thrown to the caller; clearing Showing lets the next
            // Show present instead of queueing behind a banner that never appeared.
            Showing = null;
            Log.Exception(e, "Drawing the notification banner failed");
        }
    }

    private void Hide()
    {
        Showing = null;
        // The canvas may never have been built or may have been destroyed, so it is touched only
        // while it exists.
        if (canvas is { Exists: true }) canvas.GameObject.SetActive(false);
        // Runs last because Present sets Showing and turns the canvas on again, which the lines
        // above would undo.
        if (waiting.Count > 0) Present(waiting.Dequeue());
    }

    private void Step()
    {
        if (Showing is null || panel is null) return;
        var now = Now;
        if (!closing && now - shownAt >= ShowSeconds)
        {
            // The slide out is timed from this frame rather than from shownAt + ShowSeconds, so a
            // long frame cannot skip part of it.
            closing = true;
            closingAt = now;
        }
        if (closing)
        {
            var t = (now - closingAt) / SlideSeconds;
            if (t >= 1)
            {
                Hide();
                return;
            }
            // Here t is below 1. The value falls from 1 to 0, quickly at first and slower near the
            // end.
            Place((float)(1 - EaseOut(t)));
        }
        else
        {
            // The clamp holds the panel in place after the slide in; unclamped, the cubic would go
            // on past 1 and push the panel too far down.
            Place((float)EaseOut(Math.Min(1, (now - shownAt) / SlideSeconds)));
        }
    }

    /// <summary>
    /// Cubic ease-out for t from 0 to 1: halfway through, it gives 1 - 0.125 = 0.875, so most of
    /// the movement comes early.
    /// </summary>
    private static double EaseOut(double t) => 1 - (1 - t) * (1 - t) * (1 - t);

    // 0: above the top edge, 1: in place.
    private void Place(float shown) => panel!.AnchoredPosition = new Vector2(0f, -TopMargin + (1f - shown) * (Height + TopMargin + 40f));

    private void Build()
    {
        // Everything is built once and kept between banners. If the canvas was destroyed, all of
        // it is built anew, so panel, title and body never stay tied to the old one.
        if (canvas is { Exists: true }) return;
        canvas = Ui.Canvas("NotificationBanner", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        panel = Ui.Node("Banner", canvas.Transform);
        panel.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        panel.SizeDelta = new Vector2(1010f, Height);
        var shadow = Ui.Image("Shadow", panel, new Color(0f, 0f, 0f, 0.35f), PaintedSprites.Shadow(36, 18));
        shadow.Type = ImageType.Sliced;
        // The shadow reaches beyond the panel, so as a raycast target it would catch clicks
        // outside the visible banner.
        shadow.RaycastTarget = false;
        shadow.Rect().Stretch(-18f, -28f, -18f, -12f);
        var image = Ui.Image("Panel", panel, PanelColor, PaintedSprites.RoundedRect(36));
        image.Type = ImageType.Sliced;
        image.Rect().Stretch();
        var button = image.GameObject.AddComponent<Button>();
        button.Transition = Transition.None;
        button.OnClick.AddListener(Click);

        var icon = Ui.Image("AppIcon", panel, IconColor, PaintedSprites.RoundedRect(20));
        icon.Type = ImageType.Sliced;
        icon.RaycastTarget = false;
        icon.Rect().Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(64f, 64f));
        var letter = Ui.Label("Letter", icon.Transform, "T", 46f, Color.White);
        letter.Rect().Stretch();
        letter.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        var caption = Ui.Label("App", panel, "Tiles  ·  now", 32f, CaptionColor);
        caption.Rect().Place(new Vector2(0f, 1f), new Vector2(124f, -30f), new Vector2(600f, 64f));
        caption.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);

        title = Ui.Label("Title", panel, "", 44f, TitleColor);
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        title.Rect().AnchoredPosition = new Vector2(0f, -104f);
        title.Rect().SizeDelta = new Vector2(-80f, 60f);
        title.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        title.AutoSize = true;
        title.FontSizeMin = 30f;
        title.FontSizeMax = 44f;
        body = Ui.Label("Body", panel, "", 36f, BodyColor);
        // The top inset of 170 clears the title, which ends 104 + 60 = 164 below the panel's top.
        // That leaves 270 - 170 - 18 = 82 units for the text, which shrinks to as little as 26 to
        // fit.
        body.Rect().Stretch(40f, 18f, 40f, 170f);
        body.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Top);
        body.WordWrapping = true;
        body.AutoSize = true;
        body.FontSizeMin = 26f;
        body.FontSizeMax = 36f;
        canvas.GameObject.SetActive(false);
    }
}
