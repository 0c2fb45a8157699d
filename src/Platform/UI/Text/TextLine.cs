/*
 * Carries one line's extents, baseline and glyph range, compared by value.
 */
namespace Platform.UI;

public readonly record struct TextLine(float Top, float Bottom, float Baseline, float Left, float Width, int FirstGlyph, int GlyphCount);
