namespace Platform.Rendering;

public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture? Texture;
    public int Start;
    public int Count;
    public DrawState State;
    public int Sequence;

    /// <summary>For text commands: the font and the plain text the glyphs show.</summary>
    public Font? Font;

    public string? Text;

    public readonly long SortKey => State.SortKey;

    public readonly bool HasClip => State.HasClip;

    public readonly Rect Clip => State.Clip;

    public readonly object? Owner => State.Owner;
}
