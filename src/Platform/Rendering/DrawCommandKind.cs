namespace Platform.Rendering;

public enum DrawCommandKind : byte
{
    /// <summary>A textured triangle list: <see cref="DrawCommand.Count"/> vertices from <see cref="DrawCommand.Start"/>, three per triangle.</summary>
    Triangles,

    /// <summary>A run of glyphs: <see cref="DrawCommand.Count"/> glyphs from <see cref="DrawCommand.Start"/>, drawn with <see cref="DrawCommand.Font"/>.</summary>
    Text,
}
