using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The cords between a parcel and its canopy: from the box's centre to each of its four top corners, then to a run of
/// points along the canopy's rim and back to the corner. Drawn as thin segments on the canvas.
/// </summary>
public sealed class ParcelLineConnector : Component
{
    private readonly List<Image> segments = new();

    public int PointCount { get; set; } = 12;

    public int StartAngle { get; set; }

    public float Radius { get; set; } = 1f;

    public int LineStartOffset { get; set; }

    public Vector2 BoxCentre { get; set; }

    public Vector2 BoxCornerOffset { get; set; }

    public Vector2 ParachuteCentre { get; set; }

    public float Tilt { get; set; } = 0.22f;

    /// <summary>The last path drawn.</summary>
    public IReadOnlyList<Vector2> Path { get; private set; } = [];

    /// <summary>The four top corners of the box, seen slightly from above (front right, front left, back left, back right).</summary>
    public static Vector2[] BoxCorners(Vector2 centre, Vector2 o) =>
        [centre + new Vector2(o.X, o.Y), centre + new Vector2(-o.X, o.Y), centre + new Vector2(-o.X * 0.8f, o.Y + 12f), centre + new Vector2(o.X * 0.8f, o.Y + 12f)];

    /// <summary>The canopy's rim points: a circle about the vertical axis from <paramref name="startAngle"/>, projected (flattened by <paramref name="tilt"/>).</summary>
    public static Vector2[] CanopyPoints(Vector2 centre, float radius, int count, int startAngle, float tilt)
    {
        var points = new Vector2[Math.Max(0, count)];
        for (var k = 0; k < points.Length; k++)
        {
            var a = (360f / count * k + startAngle) * MathF.PI / 180f;
            points[k] = centre + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius * tilt);
        }

        return points;
    }

    /// <summary>
    /// Per corner c: the box centre, corner c, then for each of point count / 4 canopy points
    /// ((c × per + j + offset) mod point count) that point and corner c again.
    /// </summary>
    public static List<T> CordPath<T>(T boxCentre, IReadOnlyList<T> corners, IReadOnlyList<T> canopy, int lineStartOffset)
    {
        var path = new List<T>();
        var count = canopy.Count;
        var per = count / 4;
        for (var c = 0; c < corners.Count; c++)
        {
            path.Add(boxCentre);
            path.Add(corners[c]);
            for (var j = 0; j < per; j++)
            {
                var index = ((c * per + j + lineStartOffset) % count + count) % count;
                path.Add(canopy[index]);
                path.Add(corners[c]);
            }
        }

        return path;
    }

    /// <summary>Lays the path out as segments (reusing them) on this object's rectangle.</summary>
    public void Draw()
    {
        var corners = BoxCorners(BoxCentre, BoxCornerOffset);
        var canopy = CanopyPoints(ParachuteCentre, Radius, PointCount, StartAngle, Tilt);
        var path = CordPath(BoxCentre, corners, canopy, LineStartOffset);
        Path = path;
        var used = 0;
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var d = b - a;
            if (d.LengthSquared() < 1f) continue;
            if (used == segments.Count)
            {
                var img = Ui.Image("Cord", Transform, UiPalette.Text.WithAlpha(0.4f));
                img.RaycastTarget = false;
                segments.Add(img);
            }

            var seg = segments[used++];
            var rect = seg.Rect();
            rect.Place(new Vector2(0.5f, 0.5f), (a + b) / 2f, new Vector2(d.Length(), 3f));
            rect.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            seg.GameObject.SetActive(true);
        }

        for (var i = used; i < segments.Count; i++) segments[i].GameObject.SetActive(false);
    }
}
