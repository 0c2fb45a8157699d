/*
 * Turns closed outlines into an anti-aliased mask by scanline sampling. FitAndFill scales and
 * flips the contours into pixel-space edges and passes them to Fill. Fill sorts each sample line's
 * edge crossings, tracks their winding and hands each filled stretch to AddSpan, which adds its
 * share to the pixels it covers.
 */
using System.Numerics;

namespace Tiles;

/// <summary>Fills closed polylines with the non-zero rule into a coverage mask (0 to 1 per pixel), anti-aliased.</summary>
public static class PolygonRasterizer
{
    private const int SubRows = 5;

    /// <summary>
    /// Fits the contours' bounds into a <paramref name="size"/> square with <paramref name="padding"/> pixels each side
    /// (keeping their proportions, centred) and returns the coverage, row 0 at the top.
    /// </summary>
    public static float[] FitAndFill(IReadOnlyList<Vector2[]> contours, int size, float padding)
    {
        var coverage = new float[size * size];
        if (contours.Count == 0) return coverage;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var contour in contours)
        {
            foreach (var p in contour)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        var extent = max - min;
        var box = size - 2 * padding;
        // Contours without points leave min above max, so they too return the blank mask here, as
        // flat outlines do.
        if (extent.X <= 0 || extent.Y <= 0 || box <= 0) return coverage;
        // The longer side sets the scale: with size 128 and padding 10, a 1000 by 500 outline
        // scales by 0.108 and gets offsets 10 and 37.
        var scale = box / MathF.Max(extent.X, extent.Y);
        var offset = new Vector2((size - extent.X * scale) / 2, (size - extent.Y * scale) / 2);
        var edges = new List<(Vector2 A, Vector2 B)>();
        foreach (var contour in contours)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var p = contour[i];
                // The modulo joins the last point to the first, closing the contour.
                var q = contour[(i + 1) % contour.Length];
                // Font units have y up; the mask has row 0 at the top.
                edges.Add((new Vector2((p.X - min.X) * scale + offset.X, (max.Y - p.Y) * scale + offset.Y),
                    new Vector2((q.X - min.X) * scale + offset.X, (max.Y - q.Y) * scale + offset.Y)));
            }
        }

        Fill(edges, size, size, coverage);
        return coverage;
    }

    /// <summary>
    /// Adds to what coverage already holds; it needs at least width * height entries, row by row.
    /// </summary>
    public static void Fill(List<(Vector2 A, Vector2 B)> edges, int width, int height, float[] coverage)
    {
        var crossings = new List<(float X, int Winding)>();
        for (var py = 0; py < height; py++)
        {
            for (var s = 0; s < SubRows; s++)
            {
                // Samples sit mid-strip, at 0.1, 0.3, 0.5, 0.7 and 0.9 of the pixel row.
                var y = py + (s + 0.5f) / SubRows;
                crossings.Clear();
                foreach (var (a, b) in edges)
                {
                    // The half-open test counts a vertex shared by two edges going the same way
                    // once, and skips horizontal edges, which would divide by zero.
                    if ((a.Y <= y && b.Y > y) || (b.Y <= y && a.Y > y))
                        crossings.Add((a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y), b.Y > a.Y ? 1 : -1));
                }

                if (crossings.Count < 2) continue;
                crossings.Sort(static (l, r) => l.X.CompareTo(r.X));
                var winding = 0;
                var spanStart = 0f;
                foreach (var (x, w) in crossings)
                {
                    var before = winding;
                    winding += w;
                    // A span runs from winding zero to the next zero, so an inner contour running
                    // the opposite way cuts a hole.
                    if (before == 0 && winding != 0) spanStart = x;
                    else if (before != 0 && winding == 0) AddSpan(coverage, py * width, width, spanStart, x, 1f / SubRows);
                }
            }
        }

        for (var i = 0; i < coverage.Length; i++) coverage[i] = Math.Clamp(coverage[i], 0f, 1f);
    }

    private static void AddSpan(float[] coverage, int row, int width, float x0, float x1, float weight)
    {
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, 0, width);
        if (x1 <= x0) return;
        var first = (int)x0;
        // A span ending at the right border would otherwise index one pixel past the row.
        var last = Math.Min((int)x1, width - 1);
        if (first == last)
        {
            coverage[row + first] += (x1 - x0) * weight;
            return;
        }

        // From 2.25 to 4.5, pixels 2, 3 and 4 get 0.75, 1 and 0.5 of the weight.
        coverage[row + first] += (first + 1 - x0) * weight;
        for (var x = first + 1; x < last; x++) coverage[row + x] += weight;
        if (last < width) coverage[row + last] += (x1 - last) * weight;
    }
}
