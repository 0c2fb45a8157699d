namespace Platform.Rendering;

/// <summary>Fixed metrics used when no font file exists: every glyph 0.6 em wide.</summary>
public sealed class BuiltinFont : Font
{
    public static readonly BuiltinFont Instance = new();

    private BuiltinFont() : base("builtin")
    {
    }

    public override float Ascent => 0.8f;

    public override float Descent => 0.2f;

    public override float LineGap => 0.1f;

    public override bool HasGlyph(int codepoint) => codepoint is >= 32 and < 127;

    public override float Advance(int codepoint) => codepoint switch
    {
        '\n' or '\r' => 0,
        _ => 0.6f,
    };
}
