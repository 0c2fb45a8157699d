using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
