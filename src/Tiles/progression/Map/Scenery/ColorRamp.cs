/*
 * Keeps colour stops in offset order and blends linearly between the two around a requested
 * offset; BackgroundsContainer samples two filled ramps pixel by pixel into its textures.
 */
using Platform;

namespace Tiles.ProgressionMap;

/// <summary>Colour stops along 0..1, kept sorted; evaluates linearly between its neighbours.</summary>
public sealed class ColorRamp
{
    private readonly List<ColorStop> stops = [];

    public IReadOnlyList<ColorStop> Stops => stops;

    public void AddPoint(Color color, float offset)
    {
        stops.Add(new ColorStop(color, offset));
        // Stable: stops at one offset keep the order they were added in.
        for (var i = stops.Count - 1; i > 0 && stops[i - 1].Offset > stops[i].Offset; i--) (stops[i - 1], stops[i]) = (stops[i], stops[i - 1]);
    }

    public void Clear() => stops.Clear();

    public Color Evaluate(float offset)
    {
        if (stops.Count == 0) return Color.Clear;
        var lower = stops[0];
        foreach (var s in stops)
            if (s.Offset <= offset) lower = s;
        var upper = stops[^1];
        for (var i = 0; i < stops.Count; i++)
        {
            if (stops[i].Offset >= offset)
            {
                upper = stops[i];
                break;
            }
        }
        // Before the first stop, after the last or exactly on one, both neighbours share an
        // offset, so the zero span returns the lower colour instead of dividing by zero. Stops at
        // 0.2 and 0.6 give f = 0.25 at offset 0.3.
        var span = upper.Offset - lower.Offset;
        var f = span == 0f ? 0f : Math.Clamp((offset - lower.Offset) / span, 0f, 1f);
        var a = lower.Color;
        var b = upper.Color;
        return new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
    }
}
