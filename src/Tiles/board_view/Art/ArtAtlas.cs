using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// One texture that many painted pictures share, handed out in rows of regions with a gap between them. The tiles'
/// bodies, icons and shine all come from one atlas, so a full board draws from one texture without switching.
/// </summary>
public sealed class ArtAtlas
{
    public const int Padding = 2;

    private int x;
    private int y;
    private int rowHeight;

    public ArtAtlas(int width, int height, string name) => Texture = new Texture(width, height, name);

    public Texture Texture { get; }

    /// <summary>
    /// The height an atlas of <paramref name="width"/> needs for regions reserved in this order (at least one row).
    /// </summary>
    public static int HeightFor(int width, IReadOnlyList<(int Width, int Height)> regions)
    {
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (w, h) in regions)
        {
            if (w > width) throw new ArgumentOutOfRangeException(nameof(regions), $"{w} px does not fit an atlas {width} px wide.");
            Place(width, w, h, ref x, ref y, ref rowHeight);
        }

        return Math.Max(1, y + rowHeight);
    }

    /// <summary>A free region of the given size; fails when the atlas is full.</summary>
    public Rect Reserve(int width, int height)
    {
        if (width > Texture.Width) throw new ArgumentOutOfRangeException(nameof(width), $"{width} px does not fit the atlas '{Texture.Name}'.");
        int px = x, py = y, row = rowHeight;
        var (left, top) = Place(Texture.Width, width, height, ref px, ref py, ref row);
        if (top + height > Texture.Height) throw new InvalidOperationException($"The atlas '{Texture.Name}' is full.");
        (x, y, rowHeight) = (px, py, row);
        return new Rect(left, top, width, height);
    }

    /// <summary>Where the next region of <paramref name="w"/> by <paramref name="h"/> goes in rows <paramref name="atlasWidth"/> wide (a new row when it does not fit the current one), moving the cursor past it.</summary>
    private static (int X, int Y) Place(int atlasWidth, int w, int h, ref int x, ref int y, ref int rowHeight)
    {
        if (x + w > atlasWidth)
        {
            x = 0;
            y += rowHeight + Padding;
            rowHeight = 0;
        }

        var at = (x, y);
        x += w + Padding;
        rowHeight = Math.Max(rowHeight, h);
        return at;
    }
}
