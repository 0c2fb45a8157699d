using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The two colours of a parachute's stripes.</summary>
public readonly record struct ParachuteColourBlock(Color Stripe1, Color Stripe2);

/// <summary>Paints a parachute's canopy in one of its colour options ("_Color1" and "_Color2" are the stripes).</summary>
public sealed class ParachuteColourSetter : Component
{
    private static readonly Dictionary<(Color, Color), Sprite> Canopies = new();

    public Image? Canopy { get; set; }

    public List<ParachuteColourBlock> ColourOptions { get; } = new();

    public int ColourOptionCount => ColourOptions.Count;

    /// <summary>The stripe colours in use, by their shader names.</summary>
    public Dictionary<string, Color> Properties { get; } = new(StringComparer.Ordinal);

    public void SetColourToUse(int option)
    {
        if (option < 0 || option >= ColourOptions.Count) return;
        var block = ColourOptions[option];
        Properties["_Color1"] = block.Stripe1;
        Properties["_Color2"] = block.Stripe2;
        if (Canopy is not null) Canopy.Sprite = CanopySprite(block.Stripe1, block.Stripe2);
    }

    /// <summary>The option parachute <paramref name="index"/> takes: options shift by one from a random start, option 0 for all with a single option.</summary>
    public static int OptionFor(int index, int start, int optionCount) => optionCount <= 1 ? 0 : (start + index) % (optionCount - 1);

    /// <summary>A dome of seven gores, alternating the two colours, with a soft shade at its rim.</summary>
    public static Sprite CanopySprite(Color stripe1, Color stripe2)
    {
        lock (Canopies)
        {
            if (Canopies.TryGetValue((stripe1, stripe2), out var cached)) return cached;
            const int w = 320, h = 170;
            var painter = TexturePainter.Create(w, h, "parachute-canopy");
            painter.Paint(new Rect(0, 0, w, h), (x, y) =>
            {
                // y grows upwards from the rim; the dome is half an ellipse with a scalloped rim.
                var nx = (x - w / 2f) / (w / 2f);
                var scallop = 10f * MathF.Abs(MathF.Sin((nx + 1f) * 3.5f * MathF.PI));
                var top = (h - 6f) * MathF.Sqrt(MathF.Max(0f, 1f - nx * nx));
                if (y < scallop || y > top) return new Color(0f, 0f, 0f, 0f);
                var angle = MathF.Atan2(y, x - w / 2f);
                var gore = (int)(angle / MathF.PI * 7f);
                var c = gore % 2 == 0 ? stripe1 : stripe2;
                var shade = 0.78f + 0.22f * (y / h);
                return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
            });
            return Canopies[(stripe1, stripe2)] = new Sprite(painter.Done(), name: "parachute-canopy");
        }
    }
}

/// <summary>
/// The cords between a parcel and its canopy: from the box's centre to each of its four top corners, then to a run of
/// points along the canopy's rim and back to the corner. Drawn as thin segments on the canvas.
/// </summary>
public sealed class ParcelLineConnector : Component
{
    private readonly List<Image> segments = new();

    public int PointCount { get; set; } = 12;

    public int StartAngle { get; set; }

    public float Radius { get; set; } = 1f;

    public int LineStartOffset { get; set; }

    public Vector2 BoxCentre { get; set; }

    public Vector2 BoxCornerOffset { get; set; }

    public Vector2 ParachuteCentre { get; set; }

    public float Tilt { get; set; } = 0.22f;

    /// <summary>The last path drawn.</summary>
    public IReadOnlyList<Vector2> Path { get; private set; } = [];

    /// <summary>The four top corners of the box, seen slightly from above (front right, front left, back left, back right).</summary>
    public static Vector2[] BoxCorners(Vector2 centre, Vector2 o) =>
        [centre + new Vector2(o.X, o.Y), centre + new Vector2(-o.X, o.Y), centre + new Vector2(-o.X * 0.8f, o.Y + 12f), centre + new Vector2(o.X * 0.8f, o.Y + 12f)];

    /// <summary>The canopy's rim points: a circle about the vertical axis from <paramref name="startAngle"/>, projected (flattened by <paramref name="tilt"/>).</summary>
    public static Vector2[] CanopyPoints(Vector2 centre, float radius, int count, int startAngle, float tilt)
    {
        var points = new Vector2[Math.Max(0, count)];
        for (var k = 0; k < points.Length; k++)
        {
            var a = (360f / count * k + startAngle) * MathF.PI / 180f;
            points[k] = centre + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius * tilt);
        }

        return points;
    }

    /// <summary>
    /// Per corner c: the box centre, corner c, then for each of point count / 4 canopy points
    /// ((c × per + j + offset) mod point count) that point and corner c again.
    /// </summary>
    public static List<T> CordPath<T>(T boxCentre, IReadOnlyList<T> corners, IReadOnlyList<T> canopy, int lineStartOffset)
    {
        var path = new List<T>();
        var count = canopy.Count;
        var per = count / 4;
        for (var c = 0; c < corners.Count; c++)
        {
            path.Add(boxCentre);
            path.Add(corners[c]);
            for (var j = 0; j < per; j++)
            {
                var index = ((c * per + j + lineStartOffset) % count + count) % count;
                path.Add(canopy[index]);
                path.Add(corners[c]);
            }
        }

        return path;
    }

    /// <summary>Lays the path out as segments (reusing them) on this object's rectangle.</summary>
    public void Draw()
    {
        var corners = BoxCorners(BoxCentre, BoxCornerOffset);
        var canopy = CanopyPoints(ParachuteCentre, Radius, PointCount, StartAngle, Tilt);
        var path = CordPath(BoxCentre, corners, canopy, LineStartOffset);
        Path = path;
        var used = 0;
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var d = b - a;
            if (d.LengthSquared() < 1f) continue;
            if (used == segments.Count)
            {
                var img = Ui.Image("Cord", Transform, UiPalette.Text.WithAlpha(0.4f));
                img.RaycastTarget = false;
                segments.Add(img);
            }

            var seg = segments[used++];
            var rect = seg.Rect();
            rect.Place(new Vector2(0.5f, 0.5f), (a + b) / 2f, new Vector2(d.Length(), 3f));
            rect.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            seg.GameObject.SetActive(true);
        }

        for (var i = used; i < segments.Count; i++) segments[i].GameObject.SetActive(false);
    }
}

/// <summary>One parcel hanging from its parachute; tapping it chooses it.</summary>
public sealed class ParcelView : Component
{
    public RectTransform? Box { get; set; }

    public ParachuteColourSetter? Parachute { get; set; }

    public CanvasGroup? Group { get; set; }

    public Button? Button { get; set; }
}

/// <summary>
/// The daily gift's screen: a cloud cover parts, three parcels drift down on striped parachutes, the player picks one,
/// it opens on the gift's power-ups, and the claim flies them into the game screen's power-up buttons (when a game is
/// open), gives them and closes the screen.
/// </summary>
public sealed class DailyGiftScreen : UIScreen<DailyGiftScreenIntent>
{
    public static readonly TimeSpan CloudsToParcelsDelay = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan ChoiceLock = TimeSpan.FromMilliseconds(2500);
    public const float FallSeconds = 1.6f;
    public const float FallOffsetSeconds = 0.5f;

    /// <summary>How long after the clouds begin to part the first parcel drops in.</summary>
    public const float ParcelsDelaySeconds = 0.5f;
    public const float CloudsPartSeconds = 1f;
    public const float CloudsBreathSeconds = 2.4f;
    public const float CloudsExitSeconds = 0.4f;

    /// <summary>The top band's top edge below the screen's top: covering (its fluffy edge past the middle), parted.</summary>
    public static readonly Vector2 CloudsTopCover = new(0f, DailyGiftScreenTemplate.CloudBandHeight - 1010f);
    public static readonly Vector2 CloudsTopParted = new(0f, DailyGiftScreenTemplate.CloudBandHeight - 230f);

    /// <summary>The bottom band's bottom edge above the screen's bottom: covering, parted (it also fades away).</summary>
    public static readonly Vector2 CloudsBottomCover = new(0f, 1010f - DailyGiftScreenTemplate.CloudBandHeight);
    public static readonly Vector2 CloudsBottomParted = new(0f, 200f - DailyGiftScreenTemplate.CloudBandHeight);

    private DailyGiftFlow? flow;
    private Inventory? inventory;
    private SoundsContainer? sounds;
    private Func<GameScreen?> gameScreen = FindGameScreen;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool showing;
    private float sunburstAngle;

    /// <summary>Done once the claimed screen has left (or it was destroyed).</summary>
    public Task Finished => finished.Task;

    public List<ParcelView> Parcels { get; } = new();

    public PowerUpRewardContainerView? RewardContainerView { get; set; }

    public RectTransform? CloudsTop { get; set; }

    public RectTransform? CloudsBottom { get; set; }

    public CanvasGroup? CloudsBottomGroup { get; set; }

    /// <summary>Everything above the sky, faded out as the screen leaves.</summary>
    public CanvasGroup? Group { get; set; }

    public RectTransform? Sunburst { get; set; }

    public RectTransform? Ribbon { get; set; }

    public Label? Hint { get; set; }

    public Button? ClaimButton { get; set; }

    public bool ParcelsLocked { get; private set; } = true;

    public int SelectedParcel { get; private set; } = -1;

    /// <summary>The opening sequence (clouds, then parcels falling); done when the parcels hang still.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;

    /// <summary>The claim's sequence; done once the gift is given and the screen closes.</summary>
    public Task Claiming { get; private set; } = Task.CompletedTask;

    [Inject]
    public void Inject(DailyGiftFlow dailyGiftFlow, Inventory playerInventory)
    {
        flow = dailyGiftFlow;
        inventory = playerInventory;
    }

    /// <summary>The game's sound effects: a tap on a parcel, its opening on the gift, the claim.</summary>
    [Inject]
    public void InjectSounds(SoundsContainer gameSounds) => sounds = gameSounds;

    /// <summary>Where the claim looks for an open game screen (tests point it elsewhere).</summary>
    public void SetGameScreenSource(Func<GameScreen?> source) => gameScreen = source;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        RewardContainerView?.SetReward(Intent?.RewardResultData);
        DailyGiftAnalytics.LogDailyGiftScreenShown();
        Opening = OpenSequence();
        Opening.Forget("the daily gift's parcels");
    }

    private async Task OpenSequence()
    {
        var start = Random.Shared.Next(Math.Max(1, Parcels.FirstOrDefault()?.Parachute?.ColourOptionCount ?? 1));
        for (var i = 0; i < Parcels.Count; i++)
        {
            var parcel = Parcels[i];
            if (parcel.Parachute is { } chute) chute.SetColourToUse(ParachuteColourSetter.OptionFor(i, start, chute.ColourOptionCount));
            parcel.GameObject.SetActive(false);
        }

        if (Ribbon is not null) Ribbon.LocalScale = Vector3.Zero;
        if (Hint is not null) Hint.Color = Hint.Color.WithAlpha(0f);
        await Wait.RealDelay(CloudsToParcelsDelay);
        if (!Exists) return;
        if (CloudsTop is { } top)
        {
            // The top band parts, then breathes gently while the parcels show.
            top.AnchoredPosition = CloudsTopCover;
            _ = top.TweenAnchorPos(CloudsTopParted, CloudsPartSeconds).SetEase(Ease.InOutCubic).SetUpdate(true).SetId(this);
            _ = top.TweenAnchorPos(CloudsTopParted + new Vector2(0f, -18f), CloudsBreathSeconds).SetDelay(CloudsPartSeconds + 0.05f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetId(this);
        }

        _ = CloudsBottom?.TweenAnchorPos(CloudsBottomParted, CloudsPartSeconds).SetEase(Ease.InOutCubic).SetUpdate(true).SetId(this);
        _ = CloudsBottomGroup?.TweenFade(0f, CloudsPartSeconds).SetEase(Ease.InQuad).SetUpdate(true).SetId(this);
        _ = Ribbon?.TweenScale(1f, UiMotion.PopIn).SetDelay(CloudsPartSeconds * 0.5f).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        _ = Hint?.TweenFade(1f, UiMotion.Fade).SetDelay(CloudsPartSeconds * 0.7f).SetUpdate(true).SetId(this);
        for (var i = 0; i < Parcels.Count; i++)
        {
            var t = Parcels[i].Transform;
            var rest = t.LocalPosition;
            t.LocalPosition = rest + new Vector3(0f, 1500f, 0f);
            Parcels[i].GameObject.SetActive(true);
            _ = t.TweenLocalMove(rest, FallSeconds).SetDelay(ParcelsDelaySeconds + FallOffsetSeconds * i).SetEase(Ease.OutCubic).SetUpdate(true).SetId(this);
            t.LocalEulerAngles = new Vector3(0f, 0f, -6f);
            _ = t.TweenLocalRotate(new Vector3(0f, 0f, 6f), 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true).SetId(this);
        }

        await Wait.RealDelay(TimeSpan.FromSeconds(ParcelsDelaySeconds + FallSeconds + FallOffsetSeconds * Math.Max(0, Parcels.Count - 1)));
        if (Exists) ParcelsLocked = false;
    }

    /// <summary>Chooses parcel <paramref name="boxNumber"/>: the others drift away, it opens on the gift; a claim waits for the opening.</summary>
    public void OpenBox(int boxNumber)
    {
        if (showing || ParcelsLocked || boxNumber < 0 || boxNumber >= Parcels.Count) return;
        showing = true;
        sounds?.SoundTileTap.Play();
        DailyGiftAnalytics.LogBoxClicked(Parcels.Count - boxNumber);
        SelectedParcel = boxNumber;
        ChooseSequence(boxNumber).Forget("choosing a daily-gift parcel");
    }

    private async Task ChooseSequence(int chosen)
    {
        ParcelsLocked = true;
        for (var i = 0; i < Parcels.Count; i++)
        {
            var parcel = Parcels[i];
            if (i == chosen) continue;
            _ = parcel.Transform.TweenLocalMoveY(parcel.Transform.LocalPosition.Y + 1500f, 1f).SetEase(Ease.InCubic).SetUpdate(true).SetId(this);
            _ = parcel.Group?.TweenFade(0f, 0.8f).SetUpdate(true).SetId(this);
        }

        var box = Parcels[chosen];
        Tweens.Kill(box.Transform);
        _ = box.Transform.TweenLocalMove(new Vector3(0f, 120f, 0f), 0.6f).SetEase(Ease.OutCubic).SetUpdate(true).SetId(this);
        _ = box.Transform.TweenLocalRotate(Vector3.Zero, 0.3f).SetUpdate(true).SetId(this);
        await Wait.RealDelay(TimeSpan.FromSeconds(0.7));
        if (!Exists) return;
        _ = box.Group?.TweenFade(0f, 0.35f).SetUpdate(true).SetId(this);
        _ = box.Transform.TweenScale(1.3f, 0.35f).SetUpdate(true).SetId(this);
        _ = Hint?.TweenFade(0f, UiMotion.Fade).SetUpdate(true).SetId(this);
        ShowSunburst();
        sounds?.SoundSMagicMatch.Play();
        RewardContainerView?.PlayShowAnimation();
        await Wait.RealDelay(ChoiceLock - TimeSpan.FromSeconds(0.7));
        if (!Exists) return;
        if (ClaimButton is not null)
        {
            ClaimButton.GameObject.SetActive(true);
            ClaimButton.Transform.LocalScale = new Vector3(0.2f);
            _ = ClaimButton.Transform.TweenScale(1f, UiMotion.PopIn).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        }

        ParcelsLocked = false;
    }

    /// <summary>The claim: ignored while locked; flies the icons into an open game's buttons, gives the gift and closes.</summary>
    public void ClaimButtonPressed()
    {
        if (ParcelsLocked || SelectedParcel < 0) return;
        ParcelsLocked = true;
        Claiming = ClaimSequence();
        Claiming.Forget("claiming the daily gift");
    }

    private async Task ClaimSequence()
    {
        try
        {
            ClaimButton?.GameObject.SetActive(false);
            if (gameScreen()?.PowerUpViewsContainer is IPowerUpSlots slots && RewardContainerView is { } view)
                await view.MovePowerupsToSlots(slots, inventory, Intent?.RewardResultData, waitForBadgeAnimation: false);
            else
                RewardContainerView?.PlayHideAnimation();
        }
        finally
        {
            sounds?.SoundTilesMatch.Play();
            flow?.GiveRewards();
            DailyGiftAnalytics.LogClaimRewardsButtonClicked();
        }

        if (!Exists) return;
        if (CloudsTop is { } top)
        {
            Tweens.Kill(this);
            _ = top.TweenAnchorPos(CloudsTopParted + new Vector2(0f, 700f), CloudsExitSeconds).SetEase(Ease.InCubic).SetUpdate(true).SetId(this);
        }

        _ = Sunburst?.TweenScale(0f, UiMotion.PopOut).SetEase(UiMotion.PopOutEase).SetUpdate(true).SetId(this);
        _ = Group?.TweenFade(0f, 0.5f).SetDelay(0.4f).SetUpdate(true).SetId(this);
        await Wait.RealDelay(TimeSpan.FromSeconds(1));
        // The gift's stack holds only this screen: it leaves as the stack's root.
        if (Exists) Navigation?.PopEverything(false);
        finished.TrySetResult();
    }

    // The sunburst pops up behind the gift and turns slowly until the screen leaves.
    private void ShowSunburst()
    {
        if (Sunburst is not { } glow) return;
        glow.GameObject.SetActive(true);
        glow.LocalScale = Vector3.Zero;
        _ = glow.TweenScale(1f, UiMotion.PopIn * 1.5f).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        _ = Tweens.To(() => sunburstAngle, a =>
        {
            sunburstAngle = a;
            glow.LocalEulerAngles = new Vector3(0f, 0f, a);
        }, -360f, 24f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true).SetId(this);
    }

    /// <summary>The game screen of the running scene's stack, none on the map.</summary>
    public static GameScreen? FindGameScreen() =>
        Platform.Runtime.Engine.Current?.Scenes.ActiveScene.Container is Container c && c.TryResolve<INavigation>(out var nav)
            ? nav.Stack.OfType<GameScreen>().FirstOrDefault()
            : null;

    protected override void OnDestroy()
    {
        finished.TrySetResult();
        Tweens.Kill(this);
        foreach (var parcel in Parcels) Tweens.Kill(parcel.Transform);
        base.OnDestroy();
    }
}
