/*
 * Derives a box's edges from its centre and size, with y growing upwards: centre 10 and height 4
 * give top 12, bottom 8.
 */
using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>An axis-aligned box in the map plane.</summary>
public readonly record struct Bounds2(Vector2 Center, Vector2 Size)
{
    public float Top => Center.Y + Size.Y / 2f;

    public float Bottom => Center.Y - Size.Y / 2f;

    public float Left => Center.X - Size.X / 2f;

    public float Right => Center.X + Size.X / 2f;

    /// <summary>
    /// Points exactly on an edge count as inside.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}
