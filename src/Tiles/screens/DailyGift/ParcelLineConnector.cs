using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The cords between a parcel and its canopy, drawn with a line renderer every frame while both roots are set: from
/// the box's centre to each of its four top corners, then to a run of points along the canopy's rim and back to the
/// corner. The rim points run along the canopy's front rim from right to left, and the corners in the same order
/// (front right, back right, back left, front left), so each corner's cords fan up to the quarter of the rim above it
/// and no two cords cross on screen.
/// </summary>
public sealed class ParcelLineConnector : Component
{
    public static readonly Color CordColour = UiPalette.Text.WithAlpha(0.4f);

    private readonly Vector3[] corners = new Vector3[4];
    private Vector3[] canopy = [];
    private readonly List<Vector3> path = new();

    public LineRenderer? Line { get; set; }

    /// <summary>The box's root: the corners are in its space.</summary>
    public Transform? BoxRoot { get; set; }

    /// <summary>The canopy's root: the rim points are in its space.</summary>
    public Transform? ParachuteRoot { get; set; }

    /// <summary>The top front right corner of the box, from the box root's centre; the others mirror it.</summary>
    public Vector2 BoxCornerOffset { get; set; }

    /// <summary>The rim's centre from the parachute root.</summary>
    public Vector2 ParachuteOffset { get; set; }

    public int PointCount { get; set; } = 12;

    /// <summary>Where the run of rim points starts, in degrees right of the rim's front (it ends as far left).</summary>
    public int StartAngle { get; set; } = 82;

    public float Radius { get; set; } = 1f;

    public int LineStartOffset { get; set; }

    /// <summary>How much of the rim's depth shows: the rim is a circle seen from slightly above.</summary>
    public float Tilt { get; set; } = 0.22f;

    /// <summary>The path drawn last, in world space.</summary>
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>
    /// The four top corners of a box seen slightly from above, round the box like the rim points: front right,
    /// back right, back left, front left (the back ones a little higher and narrower).
    /// </summary>
    public static Vector2[] BoxCorners(Vector2 centre, Vector2 o) =>
        [centre + new Vector2(o.X, o.Y), centre + new Vector2(o.X * 0.8f, o.Y + 12f), centre + new Vector2(-o.X * 0.8f, o.Y + 12f), centre + new Vector2(-o.X, o.Y)];

    /// <summary>
    /// The canopy's rim points: along the front half of the rim (a circle about the vertical axis, seen slightly from
    /// above and flattened by <paramref name="tilt"/>), evenly from <paramref name="startAngle"/> on the right round to
    /// minus it on the left.
    /// </summary>
    public static Vector2[] CanopyPoints(Vector2 centre, float radius, int count, int startAngle, float tilt)
    {
        var points = new Vector2[Math.Max(0, count)];
        for (var k = 0; k < points.Length; k++) points[k] = CanopyPoint(centre, radius, count, k, startAngle, tilt);
        return points;
    }

    private static Vector2 CanopyPoint(Vector2 centre, float radius, int count, int k, int startAngle, float tilt)
    {
        var degrees = count <= 1 ? 0f : startAngle - 2f * startAngle * k / (count - 1);
        var a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius * tilt);
    }

    /// <summary>
    /// Per corner c: the box centre, corner c, then for each of point count / 4 canopy points
    /// ((c × per + j + offset) mod point count) that point and corner c again.
    /// </summary>
    public static List<T> CordPath<T>(T boxCentre, IReadOnlyList<T> corners, IReadOnlyList<T> canopy, int lineStartOffset)
    {
        var path = new List<T>();
        CordPath(boxCentre, corners, canopy, lineStartOffset, path);
        return path;
    }

    /// <summary>The same path into a list that is reused.</summary>
    public static void CordPath<T>(T boxCentre, IReadOnlyList<T> corners, IReadOnlyList<T> canopy, int lineStartOffset, List<T> into)
    {
        into.Clear();
        var count = canopy.Count;
        var per = count / 4;
        for (var c = 0; c < corners.Count; c++)
        {
            into.Add(boxCentre);
            into.Add(corners[c]);
            for (var j = 0; j < per; j++)
            {
                var index = ((c * per + j + lineStartOffset) % count + count) % count;
                into.Add(canopy[index]);
                into.Add(corners[c]);
            }
        }
    }

    public void SetAlpha(float alpha)
    {
        if (Line is null) return;
        Line.StartColor = Line.EndColor = CordColour.WithAlpha(CordColour.A * alpha);
    }

    protected override void LateUpdate() => Draw();

    /// <summary>Lays the cords out from where the two roots are now.</summary>
    public void Draw()
    {
        if (BoxRoot is null || ParachuteRoot is null || Line is null) return;
        var box = BoxRoot.LocalToWorld;
        var chute = ParachuteRoot.LocalToWorld;
        var o = BoxCornerOffset;
        corners[0] = Vector3.Transform(new Vector3(o.X, o.Y, 0f), box);
        corners[1] = Vector3.Transform(new Vector3(o.X * 0.8f, o.Y + 12f, 0f), box);
        corners[2] = Vector3.Transform(new Vector3(-o.X * 0.8f, o.Y + 12f, 0f), box);
        corners[3] = Vector3.Transform(new Vector3(-o.X, o.Y, 0f), box);
        var n = Math.Max(0, PointCount);
        if (canopy.Length != n) canopy = new Vector3[n];
        for (var k = 0; k < n; k++) canopy[k] = Vector3.Transform(new Vector3(CanopyPoint(ParachuteOffset, Radius, n, k, StartAngle, Tilt), 0f), chute);
        CordPath(Vector3.Transform(Vector3.Zero, box), corners, canopy, LineStartOffset, path);
        var positions = Line.Positions;
        if (positions.Count > path.Count) Line.SetPositions(path);
        for (var i = 0; i < path.Count; i++)
        {
            if (i < positions.Count) Line.SetPosition(i, path[i]);
            else Line.AddPosition(path[i]);
        }
    }
}
