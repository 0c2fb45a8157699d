namespace Platform.Rendering;

/// <summary>A place in a draw list: its command, vertex and glyph counts at that point.</summary>
internal readonly record struct DrawListMark(int Commands, int Vertices, int Glyphs);
