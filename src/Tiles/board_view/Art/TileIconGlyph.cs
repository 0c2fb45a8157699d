using Platform;

namespace Tiles;

/// <summary>One icon of a set: a glyph of an icon font (by code point) in its ink.</summary>
public readonly record struct TileIconGlyph(string Name, string Font, int Codepoint, Color Ink);
