namespace Platform.Rendering;

/// <summary>
/// A picture painted by code a band of rows at a time, so a large copy is painted over several frames on the main
/// thread without holding up any one of them. The drawing is run again for each band with the painter limited to
/// that band's rows, so it must draw the same way every time (a seeded random, no state of its own).
/// </summary>
public sealed class PictureInSlices
{
    private readonly TexturePainter painter;
    private readonly Action<TexturePainter> draw;
    private readonly Func<Texture, Sprite> toSprite;
    private readonly int rowsPerBand;
    private int nextRow;

    /// <param name="width">The drawing's width in drawing units.</param>
    /// <param name="height">The drawing's height in drawing units.</param>
    /// <param name="scale">Texture pixels per drawing unit.</param>
    /// <param name="draw">Draws the whole picture on the painter.</param>
    /// <param name="toSprite">The sprite of the finished texture.</param>
    /// <param name="rowsPerBand">Texture rows painted per <see cref="Step"/>.</param>
    public PictureInSlices(int width, int height, float scale, string? name, Action<TexturePainter> draw, Func<Texture, Sprite> toSprite, int rowsPerBand = 48)
    {
        painter = TexturePainter.CreateScaled(width, height, scale, name);
        Scale = scale;
        this.draw = draw;
        this.toSprite = toSprite;
        this.rowsPerBand = Math.Max(1, rowsPerBand);
    }

    /// <summary>Texture pixels per drawing unit.</summary>
    public float Scale { get; }

    /// <summary>The finished picture; none while bands are left.</summary>
    public Sprite? Result { get; private set; }

    public bool IsDone => Result is not null;

    /// <summary>Paints the next band; on the last one the texture is applied and <see cref="Result"/> set. True when done.</summary>
    public bool Step()
    {
        if (Result is not null) return true;
        var height = painter.Texture.Height;
        painter.RowsFrom = nextRow;
        painter.RowsTo = Math.Min(height, nextRow + rowsPerBand);
        draw(painter);
        nextRow = painter.RowsTo;
        if (nextRow < height) return false;
        painter.RowsFrom = 0;
        painter.RowsTo = height;
        Result = toSprite(painter.Done());
        return true;
    }

    /// <summary>Paints every band left at once.</summary>
    public Sprite Finish()
    {
        while (!Step()) { }
        return Result!;
    }
}
