using Platform.Scene;
using Platform.UI;

namespace Harborlin.TechArt;

/// <summary>Moves a UI rectangle along the path of its control-point objects by <see cref="Time"/> (0 to 1).</summary>
public sealed class UIFollowPath : Component
{
    private int pixelsPerUnit = 1;
    private float time;
    private UIFollowPathControlPoint[] controlPoints = [];

    public UIFollowPath() => Path = new BezierPath { PixelsPerUnit = pixelsPerUnit };

    public int PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            pixelsPerUnit = Math.Clamp(value, 1, 100);
            Path.PixelsPerUnit = pixelsPerUnit;
        }
    }

    public RectTransform? Target { get; set; }

    public float Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0f, 1f);
            PlaceTarget();
        }
    }

    public BezierPath Path { get; }

    public UIFollowPathControlPoint[] ControlPoints
    {
        get => controlPoints;
        set
        {
            Unsubscribe();
            controlPoints = value ?? [];
            if (IsActiveAndEnabled)
            {
                Subscribe();
                UpdatePath();
            }
        }
    }

    /// <summary>
    /// Builds the path again from the control points and places the target. A path already baked from the points as
    /// they are is kept: when both ends move together each reports it, and the first report already read both.
    /// </summary>
    public void UpdatePath()
    {
        var n = controlPoints.Length;
        Span<BezierPath.ControlPoint> points = n <= 16 ? stackalloc BezierPath.ControlPoint[n] : new BezierPath.ControlPoint[n];
        for (var i = 0; i < n; i++)
        {
            var point = controlPoints[i];
            points[i] = new BezierPath.ControlPoint(point.Transform.Position, point.GlobalInHandlePosition, point.GloablOutHandlePosition);
        }
        if (!Path.IsBakedFrom(points))
        {
            Path.Clear();
            foreach (var point in points) Path.AddPoint(point.Position, point.InHandle, point.OutHandle);
        }
        PlaceTarget();
    }

    protected override void OnEnable()
    {
        Subscribe();
        UpdatePath();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Update() => PlaceTarget();

    private void PlaceTarget()
    {
        if (Target is { } target && Path.BakedPoints.Count > 0) target.Position = Path.Interpolate(time);
    }

    private void Subscribe()
    {
        foreach (var point in controlPoints) point.OnChanged += UpdatePath;
    }

    private void Unsubscribe()
    {
        foreach (var point in controlPoints) point.OnChanged -= UpdatePath;
    }
}
