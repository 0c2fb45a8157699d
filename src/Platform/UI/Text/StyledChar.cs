namespace Platform.UI;

/// <summary>One visible character of parsed rich text with its style.</summary>
public struct StyledChar
{
    public char Char;
    public bool Bold;

    /// <summary>The colour from a colour tag; null takes the label's colour.</summary>
    public Color? Color;

    /// <summary>Font size multiplier of the surrounding size tags (1 = the label's size) or an absolute size when <see cref="AbsoluteSize"/> &gt; 0.</summary>
    public float SizeScale;

    public float AbsoluteSize;

    /// <summary>Monospace cell width in em of the current size, or 0 for proportional spacing.</summary>
    public float MonospaceEm;

    /// <summary>Index of the link this character belongs to, or -1.</summary>
    public int Link;
}
