using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>A background band: one per visible chapter.</summary>
public sealed class ThemeBackgroundModel
{
    public ThemeBackgroundModel(Theme theme, Bounds2 bounds, Vector2 mapSize)
    {
        Theme = theme;
        Bounds = bounds;
        MapSize = mapSize;
    }

    public Theme Theme { get; }

    public Vector2 MapSize { get; }

    public Bounds2 Bounds { get; }

    public Vector2 Position => Bounds.Center;

    public Vector2 SizeDelta => Bounds.Size;

    public float MarginTop { get; set; }

    public float MarginBottom { get; set; }

    /// <summary>Which of the theme's landmarks were not used yet; shared by every segment on the band.</summary>
    public List<int> AvailableIndexes { get; } = [];
}
