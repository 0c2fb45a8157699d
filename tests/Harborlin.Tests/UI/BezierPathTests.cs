/*
 * Checks a Bezier path and the UI component that moves a target along it, in two groups. The path
 * tests build a path directly, from AddPoint calls or from parallel lists through SetPoints, and
 * compare its length, baked points and lookups with values worked out by hand or recomputed in the
 * test. The follower tests start a TestHost, place control-point components under a canvas and run
 * frames, because the follower picks up moved points when frames run. Baking is observed through
 * OnChanged, so those tests subscribe only after the setup whose bakes they don't want counted.
 */
using System.Numerics;
using Harborlin.TechArt;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

/// <summary>The baked Bezier path (even spacing, stretches, nearest place) and the follower over control-point objects.</summary>
public class BezierPathTests
{
    /// <summary>A straight path from the origin to (length, 0, 0) with handles on the line.</summary>
    private static BezierPath Straight(float length)
    {
        // The arguments are position, in handle and out handle, in the path's own coordinates and
        // not relative to the point. With the inner handles at one and two thirds of the length,
        // the cubic reduces to x = length × t, so equal steps of t are equal distances. The outer
        // handles don't shape the curve, since a segment uses only its start's out handle and its
        // end's in handle.
        var path = new BezierPath();
        path.AddPoint(Vector3.Zero, new Vector3(-length / 3f, 0f, 0f), new Vector3(length / 3f, 0f, 0f));
        path.AddPoint(new Vector3(length, 0f, 0f), new Vector3(2f * length / 3f, 0f, 0f), new Vector3(4f * length / 3f, 0f, 0f));
        return path;
    }

    [Fact]
    public void OnePointHasNoLengthAndInterpolatesToTheOrigin()
    {
        // One point makes no segment, so nothing is baked. Interpolate then falls back to the zero
        // vector and not to the lone point, which is why the point is put at (5, 5, 0): the two
        // results can be told apart.
        var path = new BezierPath();
        path.AddPoint(new Vector3(5f, 5f, 0f), Vector3.Zero, Vector3.Zero);
        Assert.Equal(0f, path.Length);
        Assert.Empty(path.BakedPoints);
        Assert.Equal(Vector3.Zero, path.Interpolate(0.5f));
    }

    [Fact]
    public void AStraightPathIsBakedAtEvenSpacingAndEndsAtItsLastPoint()
    {
        var path = Straight(1f);
        Assert.Equal(1f, path.Length, 3);
        // 0.16 path units with the defaults: ceil(1 / 0.16) = 7 intervals.
        Assert.Equal(8, path.BakedPoints.Count);
        // Seven intervals over a length of 1 put neighbours 1/7 ≈ 0.143 apart. The spacing is
        // stretched to fit a whole number of intervals, so no short piece is left over at the end.
        for (var i = 1; i < path.BakedPoints.Count; i++)
            Assert.Equal(1f / 7f, Vector3.Distance(path.BakedPoints[i - 1], path.BakedPoints[i]), 3);
        // An offset past 1 is held at the end of the path, so 1.5 gives exactly the last baked
        // point.
        Assert.Equal(path.BakedPoints[^1], path.Interpolate(1.5f));
        Assert.Equal(0.5f, path.Interpolate(0.5f).X, 3);
    }

    [Fact]
    public void ACurveIsLongerThanItsChordAndPassesThroughItsControlPoints()
    {
        // The bake interval is divided by PixelsPerUnit, so a value of 1 keeps the spacing in path
        // units for this larger curve.
        var path = new BezierPath { PixelsPerUnit = 1 };
        path.AddPoint(Vector3.Zero, new Vector3(0f, -100f, 0f), new Vector3(0f, 100f, 0f));
        path.AddPoint(new Vector3(200f, 0f, 0f), new Vector3(200f, 100f, 0f), new Vector3(200f, -100f, 0f));
        Assert.True(path.Length > 200f);
        Assert.Equal(Vector3.Zero, path.BakedPoints[0]);
        Assert.Equal(200f, path.BakedPoints[^1].X, 2);
        // Both inner handles are at height 100, so at t = 0.5 the height is 3/8 × 100 + 3/8 × 100
        // = 75. The curve is symmetric, so half its length falls there too; 50 leaves room for the
        // error of the baked polyline.
        Assert.True(path.Interpolate(0.5f).Y > 50f);
    }

    [Fact]
    public void StretchesRepeatVerticallyOutsideTheWholePath()
    {
        var path = new BezierPath { PixelsPerUnit = 1 };
        path.AddPoint(Vector3.Zero, new Vector3(0f, -100f, 0f), new Vector3(0f, 100f, 0f));
        path.AddPoint(new Vector3(0f, 1000f, 0f), new Vector3(0f, 900f, 0f), new Vector3(0f, 1100f, 0f));
        // The full range hands out the baked list itself and not a copy, while a range of no width
        // still yields one point.
        Assert.Same(path.BakedPoints, path.GetBakedPoints(0f, 1f));
        Assert.Single(path.GetBakedPoints(0.3f, 0.3f));
        var height = path.GetBounds().Height;
        Assert.Equal(1000f, height, 1);

        // Offsets beyond 1 wrap round and are lifted by the height of the bounds: 1.2 reads the
        // path at 0.2, about 200, and adds 1000 to give about 1200. The array copy is needed
        // because the next stretch asked for reuses the same list.
        var raised = path.GetBakedPoints(1.2f, 1.4f).ToArray();
        Assert.Equal(path.Interpolate(0.2f).Y + height, raised[0].Y, 1);
        Assert.Equal(path.Interpolate(0.4f).Y + height, raised[^1].Y, 1);
        // Below zero the path repeats downwards: -0.25 reads offset 0.75, about 750, and takes off
        // 1000 to give about -250.
        var lowered = path.GetBakedPoints(-0.25f, -0.05f).ToArray();
        Assert.Equal(path.Interpolate(0.75f).Y - height, lowered[0].Y, 1);
        Assert.Equal(path.Interpolate(0.95f).Y - height, lowered[^1].Y, 1);
        // Two different stretches come back as one list instance, so a caller must use or copy a
        // result before asking for the next.
        Assert.Same(path.GetBakedPoints(0.1f, 0.2f), path.GetBakedPoints(0.3f, 0.4f));
    }

    /// <summary>
    /// The baked points lie 1/7 apart, so 0.5 falls between 3/7 ≈ 0.43 and 4/7 ≈ 0.57. Snapping to
    /// the nearest baked point would miss it at two decimals; only projecting onto the segment
    /// gives 0.5. Places beyond either end are held at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 0.5f)]
    [InlineData(0.25f, -0.2f, 0.25f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(3f, 0f, 1f)]
    public void TheClosestOffsetProjectsOntoTheNearestStretch(float x, float y, float expected)
    {
        var path = Straight(1f);
        Assert.Equal(expected, path.GetClosestOffset(new Vector3(x, y, 0f)), 2);
    }

    [Fact]
    public void MismatchedListsLeaveThePathEmptyAndEveryBakeIsReported()
    {
        // The path starts with two valid points so that the test shows them being removed, not
        // merely the bad lists being ignored. The handler is attached afterwards, so the bakes of
        // building the path are not counted.
        var path = Straight(1f);
        var bakes = 0;
        path.OnChanged += () => bakes++;
        // Two positions come with only one in handle. The lists are rejected as a whole, and the
        // single bake reported is that of the emptied path.
        path.SetPoints([Vector3.Zero, Vector3.One], [Vector3.Zero], [Vector3.Zero, Vector3.One]);
        Assert.Equal(1, bakes);
        Assert.Empty(path.ControlPoints);
        Assert.Equal(0f, path.Length);
        // With nothing baked there is no index to return, so -1 stands for none, while the closest
        // offset falls back to 0. Callers must check the index before using it.
        Assert.Equal(-1, path.GetClosestBakedPointIndex(Vector3.Zero));
        Assert.Equal(0f, path.GetClosestOffset(Vector3.One));
    }

    [Fact]
    public void HandlesStayMirroredAndTheFollowerTracksMovedControlPoints()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Main");
        host.Frames(1); // the canvas takes the screen's size first
        var a = new GameObject("A", canvas.Transform).AddComponent<UIFollowPathControlPoint>();
        var b = new GameObject("B", canvas.Transform).AddComponent<UIFollowPathControlPoint>();
        a.Transform.Position = new Vector3(100f, 100f, 0f);
        b.Transform.Position = new Vector3(500f, 100f, 0f);
        // Handles are stored as offsets from their point, and setting one writes its negation to
        // the other: (-20, 5, 0) gives (20, -5, 0).
        a.SetInHandle(new Vector3(-20f, 5f, 0f));
        Assert.Equal(new Vector3(20f, -5f, 0f), a.OutHandle);

        var target = Ui.Node("Icon", canvas.Transform);
        var follower = new GameObject("Path", canvas.Transform).AddComponent<UIFollowPath>();
        follower.Target = target;
        follower.ControlPoints = [a, b];
        follower.Time = 1f;
        host.Frames(2);
        Assert.Equal(b.Transform.Position.X, target.Position.X, 1);

        // Only the control point is moved and the follower isn't told; the frames that follow let
        // it notice and carry the target along.
        b.Transform.Position = new Vector3(500f, 700f, 0f);
        host.Frames(2);
        Assert.Equal(700f, target.Position.Y, 1);
        // No frame runs between this assignment and the check, so setting Time has to place the
        // target at once.
        follower.Time = 0f;
        Assert.Equal(a.Transform.Position.X, target.Position.X, 1);
    }

    // Control points (position, in handle, out handle) of paths of several shapes, with the settings they are baked at.
    public static TheoryData<string, float[], int, float, int> Shapes => new()
    {
        { "straight", [0, 0, 0, -1, 0, 0, 1, 0, 0, 300, 0, 0, 299, 0, 0, 301, 0, 0], 64, 16f, 1 },
        { "arc", [10, 20, 0, -50, 80, 0, 70, -40, 0, 400, 380, 0, 300, 420, 0, 500, 340, 0], 64, 16f, 1 },
        { "three points, s-bend", [0, 0, 0, 0, -90, 0, 0, 90, 0, 120, 200, 0, 30, 200, 0, 210, 200, 0, 240, 0, 0, 240, 90, 0, 240, -90, 0], 64, 16f, 1 },
        { "a point repeated (a stretch of no length)", [5, 5, 0, 5, 5, 0, 5, 5, 0, 5, 5, 0, 5, 5, 0, 5, 5, 0, 90, -30, 0, 60, -30, 0, 120, -30, 0], 64, 16f, 1 },
        { "far from the origin, fine spacing", [10000.5f, -7000.25f, 3, 9990, -7010, 3, 10011, -6990, 3, 10800.75f, -6500.5f, -2, 10700, -6400, 0, 10900, -6600, -4], 7, 0.37f, 1 },
        { "in units of many pixels", [0, 0, 0, -0.3f, 0.2f, 0, 0.3f, -0.2f, 0, 4.5f, 2.25f, 0, 4, 3, 0, 5, 1.5f, 0], 64, 16f, 100 },
    };

    /// <summary>
    /// Guards the exact floating-point result of baking. The expected points come from a plain
    /// recomputation that looks up each share from the start of the polyline, so a faster bake must
    /// keep the same order of operations to pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_baked_points_are_bit_for_bit_those_found_one_by_one_along_the_detailed_polyline(string shape, float[] data, int detail, float interval, int pixelsPerUnit)
    {
        var points = new List<BezierPath.ControlPoint>();
        // Nine floats make one control point: position, in handle, out handle. The bound on i + 8
        // means a trailing incomplete group would be dropped and not read past the end.
        for (var i = 0; i + 8 < data.Length; i += 9)
            points.Add(new(new Vector3(data[i], data[i + 1], data[i + 2]), new Vector3(data[i + 3], data[i + 4], data[i + 5]), new Vector3(data[i + 6], data[i + 7], data[i + 8])));
        var path = new BezierPath { Detail = detail, BakeInterval = interval, PixelsPerUnit = pixelsPerUnit };
        path.SetPoints(points.Select(p => p.Position).ToList(), points.Select(p => p.InHandle).ToList(), points.Select(p => p.OutHandle).ToList());

        // The detailed polyline and its length as the curve gives them, then each even share looked up from the start.
        static Vector3 At(BezierPath.ControlPoint from, BezierPath.ControlPoint to, float t)
        {
            var u = 1f - t;
            return u * u * u * from.Position + 3f * u * u * t * from.OutHandle + 3f * u * t * t * to.InHandle + t * t * t * to.Position;
        }
        // Each segment adds only the starts of its pieces, since its end is the next segment's
        // start; the very last point is added once after the loops. Two control points at a detail
        // of 64 give 65 points.
        var line = new List<Vector3>();
        var length = 0f;
        var last = Vector3.Zero;
        for (var k = 0; k + 1 < points.Count; k++)
        {
            for (var i = 0; i < detail; i++)
            {
                var a = At(points[k], points[k + 1], i / (float)detail);
                last = At(points[k], points[k + 1], (i + 1) / (float)detail);
                length += Vector3.Distance(a, last);
                line.Add(a);
            }
        }
        line.Add(last);
        // Rounding up keeps the spacing at or below the one asked for. The straight shape is 300
        // long with an interval of 16, so 300 / 16 = 18.75 becomes 19 intervals and 20 points.
        var n = (int)MathF.Ceiling(length / (interval / pixelsPerUnit));
        // The share is i times the rounded reciprocal, not i divided by n. The two can differ in
        // the last bit of a float, which the comparison below would notice.
        var expected = Enumerable.Range(0, n + 1).Select(i => BezierPath.GetInterpolatedPoint(line, length, i * (1f / n))).ToList();

        Assert.Equal(length, path.Length);
        // Requires at least one point between the ends, so that a shape can't pass by comparing
        // its end points alone.
        Assert.True(expected.Count > 2, shape);
        Assert.Equal(expected.Count, path.BakedPoints.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            // Comparing bits is stricter than comparing floats: 0 and -0 are equal as floats but
            // differ here.
            Assert.True(BitConverter.SingleToInt32Bits(expected[i].X) == BitConverter.SingleToInt32Bits(path.BakedPoints[i].X)
                && BitConverter.SingleToInt32Bits(expected[i].Y) == BitConverter.SingleToInt32Bits(path.BakedPoints[i].Y)
                && BitConverter.SingleToInt32Bits(expected[i].Z) == BitConverter.SingleToInt32Bits(path.BakedPoints[i].Z),
                $"{shape}: point {i} is {path.BakedPoints[i]}, not {expected[i]}");
        }
    }

    [Fact]
    public void The_follower_bakes_again_for_every_change_of_its_points_handles_or_settings_and_once_when_both_ends_move_together()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Main");
        host.Frames(1);
        // Both control points hang under this node, so one change of its position moves both in
        // the same frame. That must cost one rebuild, not one for each point.
        var moving = Ui.Node("Moving", canvas.Transform);
        var a = new GameObject("A", moving).AddComponent<UIFollowPathControlPoint>();
        var b = new GameObject("B", moving).AddComponent<UIFollowPathControlPoint>();
        a.Transform.Position = new Vector3(100f, 100f, 0f);
        b.Transform.Position = new Vector3(500f, 300f, 0f);
        var target = Ui.Node("Icon", canvas.Transform);
        var follower = new GameObject("Path", canvas.Transform).AddComponent<UIFollowPath>();
        follower.Target = target;
        follower.ControlPoints = [a, b];
        follower.Time = 0.5f;
        host.Frames(2);
        var rebuilt = 0;
        follower.Path.OnChanged += () => rebuilt++;

        // What a fresh path of the points as they are now gives.
        void AssertFresh(string step)
        {
            // The settings are copied from the follower's path because the steps change them and
            // the changes last: an interval of 4 and a detail of 9 still hold in the later steps.
            var fresh = new BezierPath { Detail = follower.Path.Detail, BakeInterval = follower.Path.BakeInterval, PixelsPerUnit = follower.Path.PixelsPerUnit };
            fresh.SetPoints([a.Transform.Position, b.Transform.Position], [a.GlobalInHandlePosition, b.GlobalInHandlePosition],
                [a.GloablOutHandlePosition, b.GloablOutHandlePosition]);
            Assert.True(fresh.BakedPoints.SequenceEqual(follower.Path.BakedPoints), step);
            Assert.Equal(fresh.Interpolate(0.5f).X, target.Position.X, 2);
            Assert.Equal(fresh.Interpolate(0.5f).Y, target.Position.Y, 2);
        }

        // Each rebuild bakes once per point added and once for the clear: 3 bakes for two points.
        var steps = new (string Name, Action Change, int Bakes)[]
        {
            ("nothing moved", () => { }, 0),
            ("both ends moved together", () => moving.LocalPosition += new Vector3(0f, 40f, 0f), 3),
            ("one end moved", () => b.Transform.Position += new Vector3(25f, 0f, 0f), 3),
            ("a handle turned", () => a.SetInHandle(new Vector3(-60f, 30f, 0f)), 3),
            ("the spacing changed", () => { follower.Path.BakeInterval = 4f; follower.UpdatePath(); }, 3),
            ("the detail changed", () => { follower.Path.Detail = 9; follower.UpdatePath(); }, 3),
            ("the units changed", () => { follower.PixelsPerUnit = 2; follower.UpdatePath(); }, 3),
            ("asked again with nothing changed", () => follower.UpdatePath(), 0),
        };
        foreach (var (name, change, bakes) in steps)
        {
            // The count restarts for each step. The frame after the change lets the follower
            // notice moved points; where the step has already called UpdatePath, that same frame
            // must not bake again, or the count would go past 3.
            rebuilt = 0;
            change();
            host.Frames(1);
            Assert.True(bakes == rebuilt, $"{name}: {rebuilt} bakes, not {bakes}");
            AssertFresh(name);
        }
    }
}
