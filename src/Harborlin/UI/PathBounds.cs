using System.Numerics;

namespace Harborlin.TechArt;

/// <summary>An axis-aligned box of a path's baked points (always containing the origin).</summary>
public readonly record struct PathBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Size => Max - Min;

    public float Height => Max.Y - Min.Y;

    public PathBounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));
}
