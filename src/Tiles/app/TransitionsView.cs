using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The process-wide cover of a scene switch: it covers (mid point), may hold there, then uncovers (end point).</summary>
public interface ITransitionsView
{
    /// <summary>Starts covering the screen.</summary>
    void Show();

    /// <summary>True: hold the cover at the mid point; false: uncover from there.</summary>
    void StopOnIdle(bool stopOnIdle);

    /// <summary>Completes when the screen is fully covered.</summary>
    Task WaitForMidPoint();

    /// <summary>Completes when the cover has gone.</summary>
    Task WaitForEndPoint();
}

/// <summary>
/// What the cloud and the photo covers share: the animator contract (trigger "Show", bool "Stop On Idle", layer-0
/// states "Idle" = covered and "Off" = free), the number <see cref="Factor"/> the clips animate and the pieces are laid
/// out from every frame, a tap blocker while a cover runs, and the two waits. The waits look at the animator every
/// 100 ms; they also count a pass through their state between two looks, and they are bounded: a view that cannot
/// animate (no animator, or not active) completes them at once, and a cover stuck elsewhere ends them after
/// <see cref="MaxWaitSeconds"/> with a warning, so no scene switch hangs on a view.
/// </summary>
public abstract class TransitionViewBase : Component, ITransitionsView, IAnimatedPropertyTarget
{
    public const string ShowTrigger = "Show";
    public const string StopOnIdleBool = "Stop On Idle";
    public const string IdleStateName = "Idle";
    public const string OffStateName = "Off";
    public const string CoverStateName = "Cover";
    public const string UncoverStateName = "Uncover";
    public const string FactorProperty = "factor";

    /// <summary>How long a wait looks for its state before it gives up.</summary>
    public const double MaxWaitSeconds = 6;

    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    protected readonly int animatorStateIdle = Animator.StringToHash(IdleStateName);
    protected readonly int animatorStateOff = Animator.StringToHash(OffStateName);
    protected readonly int animatorTriggerShow = Animator.StringToHash(ShowTrigger);
    protected readonly int animatorBoolStopOnIdle = Animator.StringToHash(StopOnIdleBool);
    private readonly int animatorStateCover = Animator.StringToHash(CoverStateName);
    private readonly int animatorStateUncover = Animator.StringToHash(UncoverStateName);
    private int idleEntries;
    private int offEntries;

    /// <summary>The cover amount: 0 the screen is free, 1 fully covered. Only the clips set it.</summary>
    public float Factor { get; set; }

    public Animator? Animator { get; set; }

    /// <summary>The pieces and a tap blocker under them: shown only while a cover runs, so nothing under it is pressed.</summary>
    public GameObject? Content { get; set; }

    /// <summary>True from <see cref="Show"/> until the cover has gone.</summary>
    public bool IsShowing => Animator is { } a && (a.IsTriggerSet(animatorTriggerShow) || CurrentState(a) != animatorStateOff);

    public Action<float>? BindAnimatedFloat(string property) => property == FactorProperty ? v => Factor = v : null;

    public virtual void Show()
    {
        if (Animator is not { } animator) return;
        // A cover already on its way in or held needs no second start (a left-over trigger would cover twice).
        var state = CurrentState(animator);
        if (state == animatorStateCover || state == animatorStateIdle) return;
        OnShowStarting();
        animator.SetTrigger(animatorTriggerShow);
        Content?.SetActive(true);
    }

    public void StopOnIdle(bool stopOnIdle) => Animator?.SetBool(animatorBoolStopOnIdle, stopOnIdle);

    public Task WaitForMidPoint() => WaitFor(animatorStateIdle, () => idleEntries);

    public Task WaitForEndPoint() => WaitFor(animatorStateOff, () => offEntries);

    /// <summary>Lays the pieces out from <see cref="Factor"/>.</summary>
    public abstract void LayOut();

    /// <summary>Runs just before the cover starts (the photos draw their places again).</summary>
    protected virtual void OnShowStarting()
    {
    }

    /// <summary>Counts entries into the covered and the free state, also those left again within one step.</summary>
    internal void OnStateEntered(int stateHash)
    {
        if (stateHash == animatorStateIdle) idleEntries++;
        if (stateHash == animatorStateOff) offEntries++;
    }

    protected override void LateUpdate()
    {
        if (Animator is { } animator)
        {
            var showing = IsShowing;
            if (Content is { } content && content.ActiveSelf != showing) content.SetActive(showing);
        }

        if (Content is not { ActiveSelf: false }) LayOut();
    }

    /// <summary>The animator contract both views play: Off → Cover → Idle (held while "Stop On Idle") → Uncover → Off.</summary>
    public static AnimatorController BuildController(string name, float coverSeconds, float uncoverSeconds, AnimationCurve? coverCurve = null, AnimationCurve? uncoverCurve = null)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(ShowTrigger).AddBool(StopOnIdleBool);
        var layer = c.BaseLayer;
        var off = layer.AddState(OffStateName, 1f, loop: true, clip: new AnimationClip("TransitionOff").Float(FactorProperty, AnimationCurve.Constant(0f, 1f, 0f)));
        var cover = layer.AddState(CoverStateName, coverSeconds,
            clip: new AnimationClip("TransitionCover").Float(FactorProperty, coverCurve ?? AnimationCurve.EaseInOut(0f, 0f, coverSeconds, 1f)));
        var idle = layer.AddState(IdleStateName, 1f, loop: true, clip: new AnimationClip("TransitionIdle").Float(FactorProperty, AnimationCurve.Constant(0f, 1f, 1f)));
        var uncover = layer.AddState(UncoverStateName, uncoverSeconds,
            clip: new AnimationClip("TransitionUncover").Float(FactorProperty, uncoverCurve ?? AnimationCurve.EaseInOut(0f, 1f, uncoverSeconds, 0f)));
        layer.DefaultState = off;
        off.AddBehaviour<TransitionStateCounter>();
        idle.AddBehaviour<TransitionStateCounter>();
        off.AddTransition(cover).OnTrigger(ShowTrigger);
        uncover.AddTransition(cover).OnTrigger(ShowTrigger);
        cover.AddTransition(idle).AfterExitTime();
        idle.AddTransition(uncover).WhenBool(StopOnIdleBool, false);
        uncover.AddTransition(off).AfterExitTime();
        return c;
    }

    private static int CurrentState(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    private async Task WaitFor(int stateHash, Func<int> entries)
    {
        if (Animator is not { } animator || !Exists || !GameObject.ActiveInHierarchy || !animator.Enabled || animator.Controller is null) return;
        var seen = entries();
        var limit = Time.RealtimeSinceStartupAsDouble + MaxWaitSeconds;
        var token = DestroyToken;
        while (true)
        {
            try
            {
                await Wait.RealDelay(PollInterval, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (!Exists || !animator.Exists || !GameObject.ActiveInHierarchy) return;
            if (CurrentState(animator) == stateHash || entries() != seen) return;
            if (Time.RealtimeSinceStartupAsDouble >= limit)
            {
                Log.Warning($"{GetType().Name}: the transition did not reach its state {stateHash} within {MaxWaitSeconds:0} s; the wait ends.");
                return;
            }
        }
    }
}

/// <summary>Tells the transition view on the animator's object each time its state is entered.</summary>
public sealed class TransitionStateCounter : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<TransitionViewBase>()?.OnStateEntered(stateInfo.ShortNameHash);
}

/// <summary>
/// The cloud cover: two banks of clouds, one hanging from the top edge and one rising from the bottom edge, slide
/// towards the middle and grow until they meet, over a sky that fills in as they close. Every frame the clouds are
/// laid out from the cover amount alone (see <see cref="LayOutBank"/>).
/// </summary>
public sealed class CloudTransitionView : TransitionViewBase
{
    public const int SortingOrder = 20000;
    public const float CoverSeconds = 0.55f;
    public const float UncoverSeconds = 0.5f;

    private readonly List<RectTransform> topClouds = new();
    private readonly List<RectTransform> bottomClouds = new();

    public RectTransform? TopContainer { get; set; }

    public RectTransform? BottomContainer { get; set; }

    /// <summary>The sky behind the clouds: it fades in over the last part of the cover, so a covered screen is whole.</summary>
    public Image? Sky { get; set; }

    /// <summary>Width of the band in which a cloud grows from nothing to full size.</summary>
    public float Falloff { get; set; }

    /// <summary>The cover amount is mapped linearly onto [x, y].</summary>
    public Vector2 FactorRemap { get; set; } = new(0f, 1f);

    /// <summary>Strength of the top (x) and bottom (y) banks.</summary>
    public Vector2 TopBotFactor { get; set; } = new(1f, 1f);

    /// <summary>Maps a cloud's distance from its edge, and its appear value, to movement and scale.</summary>
    public AnimationCurve InfluenceCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Movement amount for the clouds that are closer to the screen edges.</summary>
    public float MinPos { get; set; }

    /// <summary>Movement amount for the clouds that are closer to the screen center.</summary>
    public float MaxPos { get; set; }

    public IReadOnlyList<RectTransform> TopClouds => topClouds;

    public IReadOnlyList<RectTransform> BottomClouds => bottomClouds;

    /// <summary>The remapped cover amount F.</summary>
    public float GetFactorWithRemap => FactorRemap.X + (FactorRemap.Y - FactorRemap.X) * Math.Clamp(Factor, 0f, 1f);

    public void SetRemap(float x, float y) => FactorRemap = new Vector2(x, y);

    public void SetTopBotFactors(float x, float y) => TopBotFactor = new Vector2(x, y);

    public void SetTrigger(string name) => Animator?.SetTrigger(name);

    /// <summary>Builds the view on a new persistent canvas above every screen (below system dialogs and ads).</summary>
    public static CloudTransitionView Create()
    {
        var canvas = Ui.Canvas("TransitionCanvas", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var view = canvas.GameObject.AddComponent<CloudTransitionView>();
        view.Build(canvas.Transform);
        return view;
    }

    /// <summary>Builds the clouds, the sky, the blocker and the animator under <paramref name="parent"/>.</summary>
    public void Build(Transform parent)
    {
        var root = Ui.Node("Clouds", parent);
        root.GameObject.AddComponent<ScreenFill>();
        Ui.Image("Blocker", root, Color.Clear).Rect().Stretch();
        Content = root.GameObject;
        Sky = Ui.Image("Sky", root, ThemePalette.Meadow.SkyBottom);
        Sky.Rect().Stretch();
        Sky.RaycastTarget = false;
        TopContainer = Ui.Node("Top", root);
        TopContainer.Set(new Vector2(0f, 0.45f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        BottomContainer = Ui.Node("Bottom", root);
        BottomContainer.Set(Vector2.Zero, new Vector2(1f, 0.55f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        Falloff = 0.35f;
        MinPos = 0.75f;
        MaxPos = 1.25f;
        InfluenceCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var sprite = CloudArt.Cloud;
        foreach (var (container, rows) in new[] { (TopContainer, CloudRows(top: true)), (BottomContainer, CloudRows(top: false)) })
        {
            foreach (var (x, anchorY, size, shade) in rows)
            {
                var cloud = Ui.Image("Cloud", container, Color.Lerp(Color.White, ThemePalette.Meadow.SkyBottom, shade), sprite);
                cloud.RaycastTarget = false;
                cloud.Rect().Place(new Vector2(x, anchorY), Vector2.Zero, new Vector2(size, size * 0.62f));
                cloud.Rect().Pivot = new Vector2(0.5f, 0.5f);
            }
        }

        Animator = GameObject.AddComponent<Animator>();
        Animator.UnscaledTime = true;
        Animator.Controller = BuildController("CloudTransition", CoverSeconds, UncoverSeconds);
        CollectClouds();
        LayOut();
        root.GameObject.SetActive(false);
    }

    // Clouds of each bank, nearest the edge first: (x, upper anchor, width, shade). Rows alternate their offset and
    // each cloud is nudged, sized and shaded a little differently (a fixed draw), so the banks look piled, not tiled.
    private static IEnumerable<(float X, float AnchorY, float Size, float Shade)> CloudRows(bool top)
    {
        var random = new Random(top ? 11 : 23);
        float[] depths = [0.06f, 0.27f, 0.5f, 0.74f, 0.95f];
        for (var row = 0; row < depths.Length; row++)
        {
            var count = 4 + (row % 2);
            for (var i = 0; i < count; i++)
            {
                var x = (i + (row % 2 == 0 ? 0.5f : 0.1f)) / (count - (row % 2 == 0 ? 0f : 0.8f)) + ((float)random.NextDouble() - 0.5f) * 0.1f;
                var d = depths[row] + ((float)random.NextDouble() - 0.5f) * 0.06f;
                var anchorY = top ? 1f - d : d;
                var size = (560f - row * 30f) * (0.85f + 0.3f * (float)random.NextDouble());
                yield return (Math.Clamp(x, 0f, 1f), Math.Clamp(anchorY, 0f, 1f), size, Math.Max(0f, 0.4f - row * 0.08f + ((float)random.NextDouble() - 0.5f) * 0.1f));
            }
        }
    }

    protected override void OnEnable() => CollectClouds();

    /// <summary>The clouds are the children of the two containers, in child order.</summary>
    public void CollectClouds()
    {
        topClouds.Clear();
        bottomClouds.Clear();
        if (TopContainer is { } top)
        {
            for (var i = 0; i < top.ChildCount; i++)
                if (top.GetChild(i) is RectTransform rt) topClouds.Add(rt);
        }

        if (BottomContainer is { } bottom)
        {
            for (var i = 0; i < bottom.ChildCount; i++)
                if (bottom.GetChild(i) is RectTransform rt) bottomClouds.Add(rt);
        }
    }

    public override void LayOut()
    {
        var f = GetFactorWithRemap;
        var front = (Falloff + 1f) * Math.Clamp(f, 0f, 1f) - Falloff;
        if (TopContainer is { } top) LayOutBank(topClouds, isTop: true, top.Rect.Height, TopBotFactor.X, f, front, Falloff, InfluenceCurve, MinPos, MaxPos);
        if (BottomContainer is { } bottom) LayOutBank(bottomClouds, isTop: false, bottom.Rect.Height, TopBotFactor.Y, f, front, Falloff, InfluenceCurve, MinPos, MaxPos);
        if (Sky is { } sky)
        {
            var alpha = Math.Clamp((Math.Clamp(Factor, 0f, 1f) - 0.55f) / 0.4f, 0f, 1f);
            sky.Color = sky.Color.WithAlpha(alpha);
            sky.Enabled = alpha > 0f;
        }
    }

    /// <summary>
    /// Lays one bank out: each cloud's distance d from its own edge is its upper anchor (one minus it for the top bank);
    /// it grows from nothing while the front passes the band [d − w, d] (w = falloff × strength) and sits
    /// reach × (minPos + influence(d) × (maxPos − minPos)) away from its place, reach = ±H × (1 − strength × F).
    /// </summary>
    public static void LayOutBank(IReadOnlyList<RectTransform> clouds, bool isTop, float height, float strength, float f, float front, float falloff,
        AnimationCurve influence, float minPos, float maxPos)
    {
        var w = falloff * strength;
        var reach = (isTop ? height : -height) * (1f - strength * f);
        for (var i = 0; i < clouds.Count; i++)
        {
            var cloud = clouds[i];
            var anchor = cloud.AnchorMax.Y;
            var d = isTop ? 1f - anchor : anchor;
            var appear = d - w == d ? 0f : Math.Clamp((front - (d - w)) / w, 0f, 1f);
            var s = influence.Evaluate(appear);
            cloud.LocalScale = new Vector3(s, s, s);
            var y = reach * (minPos + Math.Clamp(influence.Evaluate(d), 0f, 1f) * (maxPos - minPos));
            cloud.AnchoredPosition = new Vector2(cloud.AnchoredPosition.X, y);
        }
    }
}

/// <summary>One photo of the photo cover: its rectangle and image, where it starts and lands, its tilts and depth tint.</summary>
public sealed class PhotoGroup
{
    public PhotoGroup(RectTransform t)
    {
        rectTransform = t;
        image = t.GameObject.GetComponent<Image>();
    }

    public RectTransform rectTransform;
    public Image? image;
    public float photoIntervalModifier;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public float startRotation;
    public float startRotationFlipped;
    public float endRotation;
    public Color tint;

    public void Set(Vector3 scale, Vector2 position, Vector3 angles)
    {
        rectTransform.LocalScale = scale;
        rectTransform.AnchoredPosition = position;
        rectTransform.LocalEulerAngles = angles;
    }
}

/// <summary>
/// The photo cover: a pile of photos flies in from outside the screen, each with a random picture, size, tilt and
/// depth tint, until the screen is covered; the places are drawn again on every <see cref="TransitionViewBase.Show"/>.
/// The first photos cover the marked points, so the middle and the corners are never left open.
/// </summary>
public sealed class PolaroidTransitionView : TransitionViewBase
{
    public const int SortingOrder = 20000;
    public const float CoverSeconds = 0.9f;
    public const float UncoverSeconds = 0.6f;

    /// <summary>The horizontal distance at which a photo no longer runs ahead of the others.</summary>
    public const float RunAheadDistance = 800f;

    private readonly List<PhotoGroup> polaroids = new();

    public RectTransform? Container { get; set; }

    public RectTransform? MandatoryPointsContainer { get; set; }

    public float Falloff { get; set; } = 0.2f;

    public bool RotateClockwise { get; set; } = true;

    public float InitialRandomPosRange { get; set; } = 0.5f;

    public float BaseScreenPadding { get; set; } = 80f;

    public float SizeBasedPadding01 { get; set; } = 0.8f;

    public float MandatoryPointDampen { get; set; } = 0.03f;

    public AnimationCurve ScaleCurve { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    public AnimationCurve RotationCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float RotationOffset { get; set; } = 90f;

    public Vector2 PolaroidSizeMinMax { get; set; } = new(512f, 800f);

    public Vector2 PolaroidRotationMinMax { get; set; } = new(0f, 30f);

    public Sprite[] PolaroidSprites { get; set; } = [];

    public Gradient PolaroidDepthTintGradient { get; set; } = Gradient.Of(Color.White, Color.White);

    public Gradient FadeInGradient { get; set; } = Gradient.Of(Color.White, Color.White);

    /// <summary>The draws of places, sizes, tilts and pictures.</summary>
    public Random Random { get; set; } = new(0x7031);

    /// <summary>False where the pile is arranged by hand: the order stays and every tint is opaque white.</summary>
    public bool SortByDepth { get; set; } = true;

    public IReadOnlyList<PhotoGroup> Polaroids => polaroids;

    public static PolaroidTransitionView Create()
    {
        var canvas = Ui.Canvas("PolaroidTransitionCanvas", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var view = canvas.GameObject.AddComponent<PolaroidTransitionView>();
        view.Build(canvas.Transform);
        return view;
    }

    public void Build(Transform parent, int photoCount = 16)
    {
        var root = Ui.Node("Polaroids", parent);
        root.GameObject.AddComponent<ScreenFill>();
        Ui.Image("Blocker", root, Color.Clear).Rect().Stretch();
        Content = root.GameObject;
        MandatoryPointsContainer = Ui.Node("MandatoryPoints", root);
        MandatoryPointsContainer.Stretch();
        foreach (var p in new Vector2[] { new(0, 0), new(-330, 620), new(330, -620), new(330, 620), new(-330, -620), new(-330, 0), new(330, 0) })
            Ui.Node("Point", MandatoryPointsContainer).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f)).LocalPosition = new Vector3(p, 0f);
        Container = Ui.Node("Photos", root);
        Container.Stretch();
        for (var i = 0; i < photoCount; i++)
        {
            var photo = Ui.Image("Photo", Container, Color.White);
            photo.RaycastTarget = false;
            photo.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
            photo.Rect().Pivot = new Vector2(0.5f, 0.5f);
        }

        PolaroidSprites = CloudArt.Photos;
        ScaleCurve = AnimationCurve.Polyline((0f, 0.55f), (0.75f, 1.06f), (1f, 1f));
        RotationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        PolaroidDepthTintGradient = Gradient.Of(Color.White, new Color(0.78f, 0.76f, 0.74f, 1f));
        FadeInGradient = new Gradient(new GradientColorKey(Color.White.WithAlpha(0f), 0f), new GradientColorKey(Color.White, 0.12f), new GradientColorKey(Color.White, 1f));
        Animator = GameObject.AddComponent<Animator>();
        Animator.UnscaledTime = true;
        Animator.Controller = BuildController("PolaroidTransition", CoverSeconds, UncoverSeconds);
        GetPolaroidChildren();
        RandomisePolaroidRects();
        RandomisePolaroidImages();
        LayOut();
        root.GameObject.SetActive(false);
    }

    protected override void OnEnable() => GetPolaroidChildren();

    /// <summary>One photo per child of the container, in child order.</summary>
    public void GetPolaroidChildren()
    {
        polaroids.Clear();
        if (Container is not { } container) return;
        for (var i = 0; i < container.ChildCount; i++)
            if (container.GetChild(i) is RectTransform rt) polaroids.Add(new PhotoGroup(rt));
    }

    protected override void OnShowStarting()
    {
        RandomisePolaroidRects();
        RandomisePolaroidImages();
    }

    /// <summary>Draws each photo's landing place, size, tilts and start outside the screen; then orders the pile by depth.</summary>
    public void RandomisePolaroidRects()
    {
        if (Container is not { } container) return;
        var size = container.Rect.Size;
        var half = size / 2f;
        var rx = size.X * InitialRandomPosRange;
        var ry = size.Y * InitialRandomPosRange;
        var points = MandatoryPointsContainer?.ChildCount ?? 0;
        for (var i = 0; i < polaroids.Count; i++)
        {
            var photo = polaroids[i];
            var p = new Vector2(Uniform(-rx, rx), Uniform(-ry, ry));
            if (i < points)
            {
                var point = MandatoryPointsContainer!.GetChild(i).LocalPosition;
                p = new Vector2(point.X, point.Y) + p * MandatoryPointDampen;
            }

            var rot = Uniform(PolaroidRotationMinMax.X, PolaroidRotationMinMax.Y);
            var m = MathF.Min(MathF.Abs(p.X) / RunAheadDistance, 1f);
            var off = (1f - m) * RotationOffset;
            if (p.X < 0) off = -off;
            var side = Uniform(PolaroidSizeMinMax.X, PolaroidSizeMinMax.Y);
            photo.rectTransform.SizeDelta = new Vector2(side, side);
            photo.photoIntervalModifier = m;
            var gap = BaseScreenPadding + side * SizeBasedPadding01;
            var length = p.Length();
            var dir = length > 0.00001f ? p / length : Vector2.Zero;
            photo.endPosition = p;
            photo.startRotation = rot + off;
            photo.startRotationFlipped = rot - off;
            photo.endRotation = rot;
            photo.startPosition = new Vector2((half.X + gap) * dir.X, (half.Y + gap) * dir.Y);
        }

        if (!SortByDepth)
        {
            foreach (var photo in polaroids) photo.tint = Color.White;
            return;
        }

        // Nearest the middle on top, tinted with the gradient's start; farther photos lie deeper and darker.
        polaroids.Sort((a, b) => a.endPosition.LengthSquared().CompareTo(b.endPosition.LengthSquared()));
        for (var i = 0; i < polaroids.Count; i++)
        {
            polaroids[i].rectTransform.SetAsFirstSibling();
            polaroids[i].tint = PolaroidDepthTintGradient.Evaluate((float)i / polaroids.Count);
        }
    }

    /// <summary>Each photo gets one of the pictures at random.</summary>
    public void RandomisePolaroidImages()
    {
        if (PolaroidSprites.Length == 0) return;
        foreach (var photo in polaroids)
        {
            var k = Random.Next(PolaroidSprites.Length);
            if (photo.image is { } image) image.Sprite = PolaroidSprites[k];
        }
    }

    public override void LayOut()
    {
        var e = Math.Clamp(Factor, 0f, 1f) * (Falloff + 1f) - Falloff;
        for (var i = 0; i < polaroids.Count; i++)
        {
            var photo = polaroids[i];
            var t = Math.Clamp(photo.photoIntervalModifier + e, 0f, 1f);
            var s = ScaleCurve.Evaluate(ScaleCurve.Evaluate(t));
            var r = RotationCurve.Evaluate(t);
            var a = RotateClockwise ? photo.startRotation : photo.startRotationFlipped;
            var tilt = a + (photo.endRotation - a) * r;
            photo.Set(new Vector3(s, s, s), photo.startPosition + (photo.endPosition - photo.startPosition) * t, new Vector3(0f, 0f, tilt));
            if (photo.image is { } image)
            {
                var fade = FadeInGradient.Evaluate(t);
                var c = new Color(photo.tint.R * fade.R, photo.tint.G * fade.G, photo.tint.B * fade.B, photo.tint.A * fade.A);
                if (image.Color != c) image.Color = c;
            }
        }
    }

    private float Uniform(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
