/*
 * Turns a tagged string into a flat list of styled characters, a list of links and the plain text.
 * Parse walks the string once and offers each bracketed run to TryTag, which either changes the
 * current style and swallows the tag or refuses it, so that it stays as text. The current style
 * lives in locals of Parse passed by ref, while the stacks hold the enclosing values that closing
 * tags restore. An instance is reusable, but each Parse overwrites the lists handed out before.
 */
using System.Globalization;

namespace Platform.UI;

/// <summary>
/// Parses the rich-text subset labels understand: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; (or a colour name),
/// &lt;size=N&gt; / &lt;size=N%&gt; / &lt;size=Nem&gt;, &lt;mspace=Nem&gt; and &lt;link="id"&gt;, each with its closing tag.
/// Anything that is not one of these tags is kept as text.
/// </summary>
public sealed class RichTextParser
{
    private readonly List<StyledChar> chars = new();
    private readonly List<TextLink> links = new();
    private readonly System.Text.StringBuilder plain = new();
    /// <summary>
    /// Holds the enclosing colour, where null means the label's own, so a closing tag can restore
    /// it.
    /// </summary>
    private readonly Stack<Color?> colors = new();
    private readonly Stack<(float Scale, float Absolute)> sizes = new();
    private readonly Stack<float> mspaces = new();

    public IReadOnlyList<StyledChar> Chars => chars;

    public IReadOnlyList<TextLink> Links => links;

    /// <summary>The visible text, tags removed.</summary>
    public string PlainText { get; private set; } = string.Empty;

    /// <summary>
    /// Characters and plain text grow together, one entry each, so an index into one is valid in
    /// the other; link starts and lengths rely on this. Null text parses as empty.
    /// </summary>
    public void Parse(string? text, bool richText = true)
    {
        chars.Clear();
        links.Clear();
        plain.Clear();
        colors.Clear();
        sizes.Clear();
        mspaces.Clear();
        text ??= string.Empty;
        var bold = 0;
        Color? color = null;
        (float Scale, float Absolute) size = (1f, 0f);
        var mspace = 0f;
        var link = -1;
        var linkStart = 0;
        string? linkId = null;

        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (richText && ch == '<')
            {
                // With "1 < 2 <b>x" the first '<' pairs with the '>' of the bold tag; TryTag
                // refuses that run, only the '<' is kept, and the scan reaches the real tag later.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, ref bold, ref color, ref size, ref mspace, ref link, ref linkStart, ref linkId))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            // Dropping carriage returns makes "\r\n" a single line break.
            if (ch == '\r') continue;
            chars.Add(new StyledChar
            {
                Char = ch,
                Bold = bold > 0,
                Color = color,
                SizeScale = size.Scale,
                AbsoluteSize = size.Absolute,
                MonospaceEm = mspace,
                Link = link,
            });
            plain.Append(ch);
        }
        // A link still open at the end of the text runs up to the last character.
        if (link >= 0 && linkId is not null) links[link] = new TextLink(linkId, plain.ToString(linkStart, plain.Length - linkStart), linkStart, plain.Length - linkStart);
        // A text that lost nothing to tags is its own plain text: a label given a new text does not copy it again.
        PlainText = plain.Length == text.Length ? text : plain.ToString();
    }

    /// <summary>
    /// Returns false before changing any state, because the caller then shows the tag as text. A
    /// closing tag with nothing open still returns true and disappears.
    /// </summary>
    private bool TryTag(ReadOnlySpan<char> tag, ref int bold, ref Color? color, ref (float Scale, float Absolute) size,
        ref float mspace, ref int link, ref int linkStart, ref string? linkId)
    {
        var closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        var eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        var value = eq >= 0 ? Unquote(body[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            if (eq >= 0) return false;
            // A depth count rather than a flag, so nested bold ends only at the outermost closing
            // tag; the floor of 0 stops a stray closing tag from cancelling a later opening one.
            bold = closing ? Math.Max(0, bold - 1) : bold + 1;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                color = colors.Count > 0 ? colors.Pop() : null;
                return true;
            }
            if (!TryColor(value, out var c)) return false;
            colors.Push(color);
            color = c;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                size = sizes.Count > 0 ? sizes.Pop() : (1f, 0f);
                return true;
            }
            if (!TryLength(value, out var amount, out var unit)) return false;
            sizes.Push(size);
            // Percent and em multiply the enclosing size: 50% inside 50% gives scale 0.25, and 50%
            // inside an absolute 40 gives 20. A plain number replaces the enclosing size and
            // resets the scale to 1.
            size = unit switch
            {
                '%' => (size.Scale * amount / 100f, size.Absolute * amount / 100f),
                'e' => (size.Scale * amount, size.Absolute * amount),
                _ => (1f, amount),
            };
            return true;
        }
        if (name.Equals("mspace", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                mspace = mspaces.Count > 0 ? mspaces.Pop() : 0f;
                return true;
            }
            // A percentage is refused here, so such a tag remains visible as text.
            if (!TryLength(value, out var amount, out var unit) || unit == '%') return false;
            mspaces.Push(mspace);
            mspace = unit == 'e' ? amount : -amount; // negative: an absolute width in pixels
            return true;
        }
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (link >= 0 && linkId is not null)
                    links[link] = new TextLink(linkId, plain.ToString(linkStart, plain.Length - linkStart), linkStart, plain.Length - linkStart);
                link = -1;
                linkId = null;
                return true;
            }
            // Links do not nest: opening one inside another ends the first at this point, which is
            // why no stack is kept for them.
            if (link >= 0 && linkId is not null)
                links[link] = new TextLink(linkId, plain.ToString(linkStart, plain.Length - linkStart), linkStart, plain.Length - linkStart);
            linkId = value.ToString();
            // The entry is added before its text is known because the characters that follow carry
            // its index; the closing tag, the next link or the end of Parse fills in the text and
            // length.
            links.Add(new TextLink(linkId, string.Empty, plain.Length, 0));
            link = links.Count - 1;
            linkStart = plain.Length;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays part of the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Splits the unit from the number: "1.5em" gives 1.5 and 'e', "50%" gives 50 and '%', while
    /// "24" and "24px" give 24 and 'p'.
    /// </summary>
    private static bool TryLength(ReadOnlySpan<char> v, out float amount, out char unit)
    {
        unit = 'p';
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            unit = 'e';
            v = v[..^2];
        }
        else if (v.EndsWith("%"))
        {
            unit = '%';
            v = v[..^1];
        }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            v = v[..^2];
        }
        // The invariant culture keeps '.' as the decimal point under any system language.
        // Negative, NaN and infinite amounts fail, so they cannot reach the layout.
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out amount) && amount >= 0 && float.IsFinite(amount);
    }

    /// <summary>
    /// Accepts '#' hex values or one of the names below in any letter case; an unknown name returns
    /// false and its tag is shown as text.
    /// </summary>
    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "orange": c = new Color(1f, 0.5f, 0f); return true;
            case "purple": c = new Color(0.63f, 0.125f, 0.94f); return true;
            default: return false;
        }
    }
}
