using System.Globalization;
using System.Numerics;
using Platform;

namespace Tiles.ProgressionMap;

/// <summary>
/// The chapter bands behind the nodes and the segments over them: one band per visible chapter, from the top of the
/// map down, the two colour ramps that blend neighbouring bands, and the segment models with their decoration trims.
/// </summary>
public sealed class MapBands
{
    public const int GradientTextureSize = 512;

    private readonly ProgressionMapModel model;
    private readonly ProgressionMapSettings settings;
    private readonly List<ThemeBackgroundModel> bands = [];
    private readonly List<MapSegmentModel> segments = [];

    public MapBands(ProgressionMapModel model, ProgressionMapSettings settings)
    {
        this.model = model;
        this.settings = settings;
    }

    /// <summary>From the top band to the bottom one.</summary>
    public IReadOnlyList<ThemeBackgroundModel> Bands => bands;

    /// <summary>From the bottom segment up.</summary>
    public IReadOnlyList<MapSegmentModel> Segments => segments;

    /// <summary>The last chapter starting at or below the lowest node, then each following one that starts within the nodes.</summary>
    public List<Theme> GetVisibleThemes(int minLevel, int maxLevel)
    {
        var result = new List<Theme>();
        var themes = model.Themes;
        var first = -1;
        for (var i = 0; i < themes.Count; i++)
            if (themes[i].StartLevel <= minLevel) first = i;
        if (first < 0) first = 0;
        for (var i = first; i < themes.Count; i++)
        {
            if (i > first && themes[i].StartLevel > maxLevel) break;
            result.Add(themes[i]);
        }
        return result;
    }

    public void CreateThemeBackgrounds(LevelNodeModels nodes)
    {
        bands.Clear();
        var minLevel = nodes.MinLevel;
        var visible = GetVisibleThemes(minLevel, minLevel + nodes.LevelNodes.Count);
        var size = model.Bounds.Size;
        var top = size.Y / 2f;
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var theme = visible[i];
            var bottom = -size.Y / 2f;
            if (theme.StartLevel > minLevel)
            {
                LevelNodeModel? first = null;
                foreach (var n in nodes.LevelNodes)
                {
                    if (n.Level < theme.StartLevel) continue;
                    first = n;
                    break;
                }
                if (first is null)
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no LevelNodeModel for level {0}. It's impossible to set the bottom value.", theme.StartLevel));
                else
                    bottom = first.Position.Y;
            }
            bands.Add(new ThemeBackgroundModel(theme, new Bounds2(new Vector2(0, (top + bottom) / 2f), new Vector2(size.X, MathF.Abs(top - bottom))), size));
            top = bottom;
        }
        if (bands.Count >= 2)
        {
            bands[0].MarginTop = settings.expandMarginTop;
            bands[^1].MarginBottom = settings.expandMarginBottom;
        }
    }

    /// <summary>The first band whose box holds the point; the top band when none does; null without bands.</summary>
    public ThemeBackgroundModel? GetThemeBackgroundAtPosition(Vector2 position)
    {
        foreach (var b in bands)
            if (b.Bounds.Contains(position)) return b;
        return bands.Count > 0 ? bands[0] : null;
    }

    /// <summary>Adds the stops of the shown bands: each solid up to the blend height below its top, then blending into the band above.</summary>
    public void FillRamps(IReadOnlyList<ThemeBackgroundModel> shown, Func<Theme, (Color Main, Color Secondary)> colors, ColorRamp main, ColorRamp secondary)
    {
        main.Clear();
        secondary.Clear();
        var e = model.Bounds.Size.Y / 2f;
        var t = model.Bounds.Size.Y <= 0f ? 0f : settings.blendingAreaSize / model.Bounds.Size.Y;
        for (var i = 0; i < shown.Count; i++)
        {
            var band = shown[i];
            var topN = e == 0f ? 0f : Math.Clamp((band.Bounds.Top + e) / (2f * e), 0f, 1f);
            var bottomN = e == 0f ? 0f : Math.Clamp((band.Bounds.Bottom + e) / (2f * e), 0f, 1f);
            var (m, s) = colors(band.Theme);
            main.AddPoint(m, topN - t);
            main.AddPoint(m, bottomN);
            secondary.AddPoint(s, topN - t);
            secondary.AddPoint(s, bottomN);
        }
    }

    /// <summary>Segment models from the bottom up, their decoration kept half a blend below each band boundary.</summary>
    public void CreateSegments(int segmentCount, int firstVisibleSegmentIndex)
    {
        segments.Clear();
        var e = model.Bounds.Size.Y / 2f;
        var h = settings.segmentSize.Y;
        var blend = settings.blendingAreaSize;
        var previous = GetThemeBackgroundAtPosition(new Vector2(0, h / 2f - e));
        for (var i = 0; i < segmentCount; i++)
        {
            var y = h / 2f - e + h * i;
            var band = GetThemeBackgroundAtPosition(new Vector2(0, y));
            var above = GetThemeBackgroundAtPosition(new Vector2(0, y + h));
            if (band is null) break;
            var topTrim = MathF.Min(y + h / 2f, band.Bounds.Top);
            if (above is not null && !ReferenceEquals(above, band)) topTrim = above.Bounds.Bottom - blend / 2f;
            var bottomTrim = ReferenceEquals(previous, band) || previous is null
                ? MathF.Max(band.Bounds.Bottom, y - h / 2f)
                : previous.Bounds.Top - blend / 2f;
            segments.Add(new MapSegmentModel
            {
                Position = new Vector3(0, y, 0),
                RandomSeed = firstVisibleSegmentIndex + i,
                TopTrimAmount = topTrim,
                BottomTrimAmount = bottomTrim,
                ThemeBackgroundModel = band,
            });
            previous = band;
        }
    }
}
