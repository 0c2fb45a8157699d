using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A text label: a font at a size and colour, aligned and optionally wrapped inside its rectangle less its margins,
/// with the rich-text subset of <see cref="RichTextParser"/>, optional automatic sizing between a minimum and a
/// maximum, links ("the link under a screen point") and a text-changed event (per label and process-wide).
/// </summary>
public class Label : MaskableGraphic, ILayoutElement
{
    private readonly RichTextParser parser = new();
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private string text = string.Empty;
    private Font? font;
    private float fontSize = 36f;
    private HorizontalAlignment horizontal = HorizontalAlignment.Left;
    private VerticalAlignment vertical = VerticalAlignment.Top;
    private bool wrap = true;
    private bool richText = true;
    private bool autoSize;
    private float fontSizeMin = 18f;
    private float fontSizeMax = 72f;
    private float lineSpacing;
    private Vector4 margins;
    private IReadOnlyList<string>? sizingTexts;
    private RichTextParser? sizingParser;
    private bool parsed;
    private bool laidOut;
    private Vector2 laidOutArea;
    private DrawGlyph[] glyphBuffer = new DrawGlyph[32];

    /// <summary>Raised for every label whose text changed (the object that changed is passed).</summary>
    public static event Action<Label>? AnyTextChanged;

    /// <summary>Raised when this label's text changed.</summary>
    public event Action<Label>? TextChanged;

    static Label() => StaticState.Register(() => AnyTextChanged = null);

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text == value) return;
            text = value;
            parsed = false;
            Invalidate();
            try
            {
                TextChanged?.Invoke(this);
                AnyTextChanged?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Text change handler of '{Name}' failed");
            }
        }
    }

    /// <summary>The font; the engine's default face when none is set.</summary>
    public Font Font
    {
        get => font ?? Fonts.Default;
        set
        {
            font = value;
            Invalidate();
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value) return;
            fontSize = Math.Max(0.1f, value);
            Invalidate();
        }
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => horizontal;
        set { horizontal = value; Invalidate(); }
    }

    public VerticalAlignment VerticalAlignment
    {
        get => vertical;
        set { vertical = value; Invalidate(); }
    }

    public void SetAlignment(HorizontalAlignment h, VerticalAlignment v)
    {
        horizontal = h;
        vertical = v;
        Invalidate();
    }

    public bool WordWrapping
    {
        get => wrap;
        set { wrap = value; Invalidate(); }
    }

    public bool RichText
    {
        get => richText;
        set { richText = value; parsed = false; Invalidate(); }
    }

    /// <summary>Shrinks or grows the size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> so the text fits.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set { autoSize = value; Invalidate(); }
    }

    public float FontSizeMin
    {
        get => fontSizeMin;
        set { fontSizeMin = value; Invalidate(); }
    }

    public float FontSizeMax
    {
        get => fontSizeMax;
        set { fontSizeMax = value; Invalidate(); }
    }

    /// <summary>
    /// The other texts this label may show (its text in the other languages): with <see cref="AutoSize"/> it takes the
    /// largest size at which its own text and every one of these fit, so it keeps one size whatever it shows.
    /// </summary>
    public IReadOnlyList<string>? SizingTexts
    {
        get => sizingTexts;
        set { sizingTexts = value; Invalidate(); }
    }

    /// <summary>Extra space between lines in em.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { lineSpacing = value; Invalidate(); }
    }

    /// <summary>Insets of the text area: left, top, right, bottom.</summary>
    public Vector4 Margins
    {
        get => margins;
        set
        {
            if (margins == value) return;
            margins = value;
            Invalidate();
        }
    }

    /// <summary>The visible text without tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return parser.PlainText;
        }
    }

    public IReadOnlyList<TextLink> Links
    {
        get
        {
            EnsureParsed();
            return parser.Links;
        }
    }

    public int LinkCount => Links.Count;

    /// <summary>The size the text is drawn at (differs from <see cref="FontSize"/> with auto-size).</summary>
    public float RenderedFontSize
    {
        get
        {
            EnsureLayout();
            return layout.Size;
        }
    }

    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>Lays the text out again at once (after margins or text were changed in a handler).</summary>
    public void ForceMeshUpdate()
    {
        laidOut = false;
        EnsureLayout();
        SetVerticesDirty();
    }

    /// <summary>
    /// The index of the link under a screen point (pixels, y up), or -1. The camera is accepted for symmetry with
    /// world-space text; screen-space canvases ignore it.
    /// </summary>
    public int FindLinkAt(Vector2 screenPoint, Camera? camera = null)
    {
        EnsureLayout();
        if (Transform is not RectTransform rt) return -1;
        var local = rt.WorldToLocal2D(screenPoint);
        var area = ContentArea();
        var g = layout.GlyphAt(local - area.Min);
        if (g < 0) return -1;
        var source = layout.Glyphs[g].Source;
        return source < parser.Chars.Count ? parser.Chars[source].Link : -1;
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? FindLinkIdAt(Vector2 screenPoint)
    {
        var i = FindLinkAt(screenPoint);
        return i >= 0 && i < Links.Count ? Links[i].Id : null;
    }

    public override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        laidOut = false;
    }

    private void Invalidate()
    {
        laidOut = false;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parser.Parse(text, richText);
        parsed = true;
    }

    private Rect ContentArea()
    {
        var r = Transform is RectTransform rt ? rt.Rect : default;
        return new Rect(r.X + margins.X, r.Y + margins.W, MathF.Max(0, r.Width - margins.X - margins.Z), MathF.Max(0, r.Height - margins.Y - margins.W));
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var area = ContentArea().Size;
        if (laidOut && area == laidOutArea) return;
        var max = fontSizeMax;
        if (autoSize && sizingTexts is { Count: > 0 })
        {
            sizingParser ??= new RichTextParser();
            foreach (var other in sizingTexts)
            {
                sizingParser.Parse(other ?? string.Empty, richText);
                measure.Layout(sizingParser.Chars, Font, fontSize, area, wrap, horizontal, vertical, lineSpacing, true, fontSizeMin, max);
                max = MathF.Max(fontSizeMin, MathF.Min(max, measure.Size));
            }
        }
        layout.Layout(parser.Chars, Font, fontSize, area, wrap, horizontal, vertical, lineSpacing, autoSize, fontSizeMin, max);
        // The buffer the glyphs are drawn through grows with the layout: a text laid out ahead of its first drawing
        // (a label prepared while hidden) is then drawn without allocating.
        var count = layout.Glyphs.Count;
        if (glyphBuffer.Length < count) glyphBuffer = new DrawGlyph[Math.Max(count, glyphBuffer.Length * 2)];
        laidOut = true;
        laidOutArea = area;
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override bool Raycast(Vector2 screenPoint) => base.Raycast(screenPoint);

    // Glyphs are drawn from the font at their own sizes: the mesh's box does not bound them.
    internal override bool LiesOutside(Rect clip) => false;

    internal override void Emit(DrawList list, in DrawState state, float alpha, List<DrawVertex> scratchVertices, List<int> scratchIndices)
    {
        EnsureLayout();
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        var m = Transform.LocalToWorld;
        var scale = Transform.LossyScale.Y;
        var origin = ContentArea().Min;
        var f = Font;
        var n = 0;
        var baseColor = Color;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.Visible) continue;
            var sc = parser.Chars[g.Source];
            var c = sc.Color ?? baseColor;
            c = new Color(c.R, c.G, c.B, c.A * (sc.Color is null ? 1 : baseColor.A) * alpha) * TintColor;
            var top = g.Baseline + f.Ascent * g.Size;
            var p = Vector3.Transform(new Vector3(origin.X + g.X + g.GlyphOffset, origin.Y + top, 0), m);
            glyphBuffer[n++] = new DrawGlyph
            {
                Codepoint = g.Char,
                Position = new Vector2(p.X, p.Y),
                Size = g.Size * scale,
                Color = Color32.From(c),
                Bold = sc.Bold,
            };
        }
        if (n > 0) list.AddText(f, glyphBuffer.AsSpan(0, n), PlainText, state);
    }

    // ---- layout element -------------------------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            measure.Layout(parser.Chars, Font, fontSize, new Vector2(float.PositiveInfinity, float.PositiveInfinity), false,
                HorizontalAlignment.Left, VerticalAlignment.Top, lineSpacing);
            return measure.PreferredSize.X + margins.X + margins.Z;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            var width = ContentArea().Width;
            measure.Layout(parser.Chars, Font, fontSize, new Vector2(wrap && width > 0 ? width : float.PositiveInfinity, float.PositiveInfinity), wrap && width > 0,
                HorizontalAlignment.Left, VerticalAlignment.Top, lineSpacing);
            return measure.PreferredSize.Y + margins.Y + margins.W;
        }
    }

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public override string ToString() => $"Label '{PlainText}' on '{GameObject?.Name}'";
}
