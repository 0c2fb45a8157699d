namespace Platform.Rendering;

/// <summary>
/// Font metrics for laying out text, in em units (1 = the font size). The window draws each glyph where the layout
/// put it, so the headless host and the window place text identically.
/// </summary>
public abstract class Font
{
    protected Font(string name) => Name = name;

    public string Name { get; }

    /// <summary>The font file the window loads glyph images from; null for the built-in fallback.</summary>
    public virtual string? FilePath => null;

    /// <summary>Height above the baseline, in em.</summary>
    public abstract float Ascent { get; }

    /// <summary>Depth below the baseline (positive), in em.</summary>
    public abstract float Descent { get; }

    public abstract float LineGap { get; }

    /// <summary>The face used for bold runs; null draws bold by overprinting this face.</summary>
    public Font? BoldFace { get; set; }

    /// <summary>Distance between baselines at size 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    public abstract bool HasGlyph(int codepoint);

    /// <summary>Horizontal advance of a character in em; missing characters advance like the replacement glyph.</summary>
    public abstract float Advance(int codepoint);

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var ch in text) w += Advance(ch);
        return w * size;
    }

    public override string ToString() => Name;
}
