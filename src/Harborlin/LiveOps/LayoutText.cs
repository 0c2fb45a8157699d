using System.Text.RegularExpressions;

namespace Harborlin.LiveOps;

/// <summary>
/// Texts from layouts: only the colour, bold and size tags are kept (any other tag is removed, its text stays), and
/// the text is cut to <see cref="MaxLength"/> characters.
/// </summary>
public static partial class LayoutText
{
    public const int MaxLength = 500;

    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var kept = Tag().Replace(text, m => Allowed().IsMatch(m.Value) ? m.Value : string.Empty);
        if (kept.Length <= MaxLength) return kept;
        // Never cut inside a tag.
        var cut = kept[..MaxLength];
        var open = cut.LastIndexOf('<');
        if (open >= 0 && cut.IndexOf('>', open) < 0) cut = cut[..open];
        return cut;
    }

    [GeneratedRegex("</?[A-Za-z][^<>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex("^<(/?b|/color|color=(#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?|[a-z]{3,10})|/size|size=[0-9]{1,3}(\\.[0-9]{1,2})?(%|em)?)>$")]
    private static partial Regex Allowed();
}
