namespace Platform.UI;

/// <summary>Where one character ended up: its box (local, y up) and what it draws.</summary>
public struct LaidOutGlyph
{
    public char Char;

    /// <summary>Left edge of its advance box.</summary>
    public float X;

    /// <summary>Baseline of its line.</summary>
    public float Baseline;

    public float Advance;

    /// <summary>Em size in pixels.</summary>
    public float Size;

    /// <summary>Horizontal offset of the glyph inside its box (monospace cells centre their glyph).</summary>
    public float GlyphOffset;

    public int Line;
    public int Source;
    public bool Visible;
}
