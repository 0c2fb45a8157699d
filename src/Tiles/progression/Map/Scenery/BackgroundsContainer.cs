using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// The chapter bands behind the nodes (under the map's object): a pooled band view for each band near the camera,
/// from its theme's own band template or the built-in one, and the two 512 by 1 colour ramps every band samples,
/// painted again whenever the bands shown change.
/// </summary>
public sealed class BackgroundsContainer : Component
{
    public const int GradientTextureSize = MapBands.GradientTextureSize;

    /// <summary>Added to each band's reach beyond its box when deciding whether it is near.</summary>
    public const float BackgroundRadiusError = 100f;

    private readonly Dictionary<int, ThemeBackground> themeBackgrounds = [];
    private readonly ColorRamp mainRamp = new();
    private readonly ColorRamp secondaryRamp = new();
    private readonly List<ThemeBackgroundModel> shownBandModels = [];
    private ProgressionMapView map = null!;
    private Func<Theme, (Color Main, Color Secondary)>? rampColors;
    private TaskCompletionSource shownTask = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Texture GradientTexture { get; } = new(GradientTextureSize, 1, "map-gradient") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };

    public Texture SecondaryGradientTexture { get; } = new(GradientTextureSize, 1, "map-gradient-secondary") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };

    public ThemeBackgroundPoolContainer PoolContainer { get; private set; } = null!;

    /// <summary>Completes when the first band came near the camera.</summary>
    public Task ShownTask => shownTask.Task;

    public int ShownCount => themeBackgrounds.Count;

    internal static BackgroundsContainer Create(ProgressionMapView map)
    {
        var go = new GameObject("Backgrounds", map.Transform);
        var container = go.AddComponent<BackgroundsContainer>();
        container.map = map;
        container.PoolContainer = new ThemeBackgroundPoolContainer(go.Transform);
        return container;
    }

    /// <summary>The band template of a theme: its own when it has one that makes a band, else the built-in band.</summary>
    public Template TemplateFor(Theme theme) =>
        map.ThemeAssets(theme)?.BackgroundPrefab is { RootComponentType: var type } own && type == typeof(ThemeBackground) ? own : ThemeBackground.DefaultTemplate;

    /// <summary>Shows the bands that reach between the two heights (with the blend beyond their edges) and hands the others back.</summary>
    public void Refresh(float low, float high)
    {
        var bands = map.Bands.Bands;
        var blend = map.Settings.blendingAreaSize;
        var changed = false;
        for (var i = 0; i < bands.Count; i++)
        {
            var b = bands[i];
            var near = b.Bounds.Bottom - b.MarginBottom - blend <= high && b.Bounds.Top + b.MarginTop + blend >= low;
            var shown = themeBackgrounds.TryGetValue(i, out var view);
            if (near && !shown)
            {
                view = PoolContainer.Spawn(TemplateFor(b.Theme));
                view.Initialize(b, map);
                themeBackgrounds[i] = view;
                shownTask.TrySetResult();
                changed = true;
            }
            else if (!near && shown)
            {
                PoolContainer.Despawn(view!);
                themeBackgrounds.Remove(i);
            }
        }
        if (changed) UpdateBackgroundGradientTexture();
    }

    /// <summary>Paints the two ramps from the bands shown: each solid up to the blend height below its top, then blending into the band above.</summary>
    public void UpdateBackgroundGradientTexture()
    {
        shownBandModels.Clear();
        foreach (var v in themeBackgrounds.Values)
            if (v.Model is { } m) shownBandModels.Add(m);
        map.Bands.FillRamps(shownBandModels, rampColors ??= t => { var c = map.ColorsOf(t); return (c.Main, c.Secondary); }, mainRamp, secondaryRamp);
        const int n = GradientTextureSize;
        for (var j = 0; j < n; j++)
        {
            GradientTexture.SetPixel(j, 0, Color32.From(mainRamp.Evaluate(j / (float)(n - 1))));
            SecondaryGradientTexture.SetPixel(j, 0, Color32.From(secondaryRamp.Evaluate(j / (float)(n - 1))));
        }
        GradientTexture.Apply();
        SecondaryGradientTexture.Apply();
    }

    /// <summary>Hands every band view back (the next refresh shows them again); the band models stay with the map.</summary>
    public void Clear(bool destroyExisting)
    {
        foreach (var v in themeBackgrounds.Values) PoolContainer.Despawn(v);
        themeBackgrounds.Clear();
        if (shownTask.Task.IsCompleted) shownTask = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    protected override void OnDestroy()
    {
        shownTask.TrySetResult();
        GradientTexture.Destroy();
        SecondaryGradientTexture.Destroy();
    }
}
