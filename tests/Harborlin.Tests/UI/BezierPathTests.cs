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
        var path = new BezierPath();
        path.AddPoint(Vector3.Zero, new Vector3(-length / 3f, 0f, 0f), new Vector3(length / 3f, 0f, 0f));
        path.AddPoint(new Vector3(length, 0f, 0f), new Vector3(2f * length / 3f, 0f, 0f), new Vector3(4f * length / 3f, 0f, 0f));
        return path;
    }

    [Fact]
    public void OnePointHasNoLengthAndInterpolatesToTheOrigin()
    {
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
        for (var i = 1; i < path.BakedPoints.Count; i++)
            Assert.Equal(1f / 7f, Vector3.Distance(path.BakedPoints[i - 1], path.BakedPoints[i]), 3);
        Assert.Equal(path.BakedPoints[^1], path.Interpolate(1.5f));
        Assert.Equal(0.5f, path.Interpolate(0.5f).X, 3);
    }

    [Fact]
    public void ACurveIsLongerThanItsChordAndPassesThroughItsControlPoints()
    {
        var path = new BezierPath { PixelsPerUnit = 1 };
        path.AddPoint(Vector3.Zero, new Vector3(0f, -100f, 0f), new Vector3(0f, 100f, 0f));
        path.AddPoint(new Vector3(200f, 0f, 0f), new Vector3(200f, 100f, 0f), new Vector3(200f, -100f, 0f));
        Assert.True(path.Length > 200f);
        Assert.Equal(Vector3.Zero, path.BakedPoints[0]);
        Assert.Equal(200f, path.BakedPoints[^1].X, 2);
        Assert.True(path.Interpolate(0.5f).Y > 50f);
    }

    [Fact]
    public void StretchesRepeatVerticallyOutsideTheWholePath()
    {
        var path = new BezierPath { PixelsPerUnit = 1 };
        path.AddPoint(Vector3.Zero, new Vector3(0f, -100f, 0f), new Vector3(0f, 100f, 0f));
        path.AddPoint(new Vector3(0f, 1000f, 0f), new Vector3(0f, 900f, 0f), new Vector3(0f, 1100f, 0f));
        Assert.Same(path.BakedPoints, path.GetBakedPoints(0f, 1f));
        Assert.Single(path.GetBakedPoints(0.3f, 0.3f));
        var height = path.GetBounds().Height;
        Assert.Equal(1000f, height, 1);

        var raised = path.GetBakedPoints(1.2f, 1.4f).ToArray();
        Assert.Equal(path.Interpolate(0.2f).Y + height, raised[0].Y, 1);
        Assert.Equal(path.Interpolate(0.4f).Y + height, raised[^1].Y, 1);
        var lowered = path.GetBakedPoints(-0.25f, -0.05f).ToArray();
        Assert.Equal(path.Interpolate(0.75f).Y - height, lowered[0].Y, 1);
        Assert.Equal(path.Interpolate(0.95f).Y - height, lowered[^1].Y, 1);
        Assert.Same(path.GetBakedPoints(0.1f, 0.2f), path.GetBakedPoints(0.3f, 0.4f));
    }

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
        var path = Straight(1f);
        var bakes = 0;
        path.OnChanged += () => bakes++;
        path.SetPoints([Vector3.Zero, Vector3.One], [Vector3.Zero], [Vector3.Zero, Vector3.One]);
        Assert.Equal(1, bakes);
        Assert.Empty(path.ControlPoints);
        Assert.Equal(0f, path.Length);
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
        a.SetInHandle(new Vector3(-20f, 5f, 0f));
        Assert.Equal(new Vector3(20f, -5f, 0f), a.OutHandle);

        var target = Ui.Node("Icon", canvas.Transform);
        var follower = new GameObject("Path", canvas.Transform).AddComponent<UIFollowPath>();
        follower.Target = target;
        follower.ControlPoints = [a, b];
        follower.Time = 1f;
        host.Frames(2);
        Assert.Equal(b.Transform.Position.X, target.Position.X, 1);

        b.Transform.Position = new Vector3(500f, 700f, 0f);
        host.Frames(2);
        Assert.Equal(700f, target.Position.Y, 1);
        follower.Time = 0f;
        Assert.Equal(a.Transform.Position.X, target.Position.X, 1);
    }
}
