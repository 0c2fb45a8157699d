using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keeps the symbols and texts of a tile in proportion to the tile: each listed child is centred at a share of the
/// tile's height and sized from the tile's smaller side, whatever the row layout makes of the tile.
/// </summary>
public sealed class TileContentFit : Component, IRectChangeListener
{
    public readonly List<(RectTransform Child, float Size, float Y, float Aspect)> Items = new();

    public void OnRectTransformDimensionsChange() => Fit();

    protected override void OnEnable() => Fit();

    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        var size = rt.Rect.Size;
        var side = MathF.Min(size.X, size.Y);
        foreach (var (child, share, y, aspect) in Items)
        {
            if (!child.Exists) continue;
            var h = side * share;
            child.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y * y), new Vector2(MathF.Min(size.X * 0.94f, h * aspect), h));
        }
    }
}
