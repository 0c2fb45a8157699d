/*
 * Places a pile of images from one number, the inherited Factor that the animator clips drive.
 * Build creates the nodes, collects one PhotoGroup per image and draws a first arrangement. On
 * each accepted Show the base class calls OnShowStarting, which draws new places and pictures
 * before the cover begins. While Content is active, the base LateUpdate calls LayOut, which blends
 * each photo between its stored start and end. LayOut draws no random values, so the uncover runs
 * the same paths backwards as Factor falls.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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

    /// <summary>
    /// The order matters: the index decides which photo takes which mandatory point, and sorting by
    /// depth leaves the list nearest the middle first. The next draw therefore hands the points to
    /// other photos, but the same number of points is covered.
    /// </summary>
    private readonly List<PhotoGroup> polaroids = new();

    public RectTransform? Container { get; set; }

    public RectTransform? MandatoryPointsContainer { get; set; }

    /// <summary>
    /// The share of the animation kept for staggering. With 0.2, a photo that has no lead stays at
    /// its start until Factor passes 0.2 / 1.2, about 0.17.
    /// </summary>
    public float Falloff { get; set; } = 0.2f;

    public bool RotateClockwise { get; set; } = true;

    /// <summary>
    /// A fraction of the container size to either side of the centre, so 0.5 spreads the landing
    /// places over the whole container.
    /// </summary>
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
        // The clear image catches the taps, because the photos drawn over it have RaycastTarget
        // off.
        Ui.Image("Blocker", root, Color.Clear).Rect().Stretch();
        Content = root.GameObject;
        MandatoryPointsContainer = Ui.Node("MandatoryPoints", root);
        MandatoryPointsContainer.Stretch();
        // Seven points take the first seven photos, leaving nine of the default 16 to land at
        // random. With a smaller photoCount than points, the last points get no photo.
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
        // The order is fixed: the draws need the collected groups, and LayOut needs the drawn
        // places and tints.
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
        // New groups hold no places or tints until RandomisePolaroidRects runs, and they follow
        // child order again instead of depth order. With no container yet, the list just stays
        // empty.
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
                // The random draw shrinks to a small jitter around the point: in a container 1000
                // wide, ±500 becomes ±15.
                p = new Vector2(point.X, point.Y) + p * MandatoryPointDampen;
            }

            var rot = Uniform(PolaroidRotationMinMax.X, PolaroidRotationMinMax.Y);
            // The lead of a photo, from 0 at the middle to 1 at RunAheadDistance or beyond. LayOut
            // adds it to the progress, so photos landing far to the side arrive first and, on
            // uncover, leave last.
            var m = MathF.Min(MathF.Abs(p.X) / RunAheadDistance, 1f);
            // The extra starting tilt shrinks as the lead grows and changes sign on the left half.
            // Landing at x = -400 gives m = 0.5 and off = -45, so a final tilt of 10 starts at
            // -35, or at 55 when flipped.
            var off = (1f - m) * RotationOffset;
            if (p.X < 0) off = -off;
            var side = Uniform(PolaroidSizeMinMax.X, PolaroidSizeMinMax.Y);
            photo.rectTransform.SizeDelta = new Vector2(side, side);
            photo.photoIntervalModifier = m;
            var gap = BaseScreenPadding + side * SizeBasedPadding01;
            var length = p.Length();
            // A landing place practically at the centre has no direction, so zero avoids a
            // division by zero and the photo starts at the centre too.
            var dir = length > 0.00001f ? p / length : Vector2.Zero;
            photo.endPosition = p;
            photo.startRotation = rot + off;
            photo.startRotationFlipped = rot - off;
            photo.endRotation = rot;
            // The start lies in the direction of the landing place, on an ellipse wider than the
            // container by the gap. A side of 600 gives a gap of 80 + 480 = 560.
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
            // Each call pushes the earlier photos up by one, so the first in the list, nearest the
            // middle, ends as the last sibling and is drawn on top.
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
        // Runs from -Falloff at Factor 0 to 1 at Factor 1, so every photo has landed at full cover
        // whatever its lead. With a lead of 0.5 and Falloff 0.2, t is 0.3 at Factor 0 and reaches
        // 1 at about 0.58.
        var e = Math.Clamp(Factor, 0f, 1f) * (Falloff + 1f) - Falloff;
        for (var i = 0; i < polaroids.Count; i++)
        {
            var photo = polaroids[i];
            var t = Math.Clamp(photo.photoIntervalModifier + e, 0f, 1f);
            // The first lookup gives the time for the second, so the curve must map 1 to 1 for
            // photos to land at full size.
            var s = ScaleCurve.Evaluate(ScaleCurve.Evaluate(t));
            var r = RotationCurve.Evaluate(t);
            var a = RotateClockwise ? photo.startRotation : photo.startRotationFlipped;
            var tilt = a + (photo.endRotation - a) * r;
            photo.Set(new Vector3(s, s, s), photo.startPosition + (photo.endPosition - photo.startPosition) * t, new Vector3(0f, 0f, tilt));
            if (photo.image is { } image)
            {
                var fade = FadeInGradient.Evaluate(t);
                var c = new Color(photo.tint.R * fade.R, photo.tint.G * fade.G, photo.tint.B * fade.B, photo.tint.A * fade.A);
                // Writes the colour only when it changed, as for photos that have already landed.
                if (image.Color != c) image.Color = c;
            }
        }
    }

    private float Uniform(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
