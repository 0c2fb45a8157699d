using System.Numerics;
using Platform.Animation;

namespace Tiles.ProgressionMap;

/// <summary>
/// Scrolls the map: drags with elastic edges, a fling that decays, the wheel, and jumps or slides to a level. The
/// top edge is a snap point just above the current chapter's last level, so the player cannot scroll far past it.
/// The controller moves the model's focus; the camera origin follows the focus.
/// </summary>
public sealed class MapCameraController
{
    public const string BlockReasonMapAnimation = "block_reason_map_animation";

    private readonly ProgressionMapModel model;
    private readonly IMapProjection projection;
    private readonly HashSet<string> blocks = new(StringComparer.Ordinal);
    private float snapPoint;
    private bool isDragging;
    private Vector2 lastPointer;
    private Vector3 originPosition;
    private Vector3 inputDirection;
    private Vector3 velocity;
    private Slide? activeTween;

    public float marginBottom = 200f;
    public float elasticMargin = 300f;
    public float elasticBounceSpeed = 0.15f;
    public float snapPointOffset = 150f;
    public float inputSmoothingSpeed = 0.35f;
    public float decelerationSpeed = 0.06f;
    public float inertia = 1f;
    public float wheelStep = 120f;
    public int targetFrameRate = 60;

    public MapCameraController(ProgressionMapModel model, IMapProjection projection)
    {
        this.model = model;
        this.projection = projection;
        originPosition = model.FocusPosition;
    }

    /// <summary>The map point under the screen centre, y kept on the map.</summary>
    public event Action<Vector3>? OnCameraPositionChanged;

    public bool IsPopulated { get; set; }

    public bool IsDragging => isDragging;

    public bool IsSliding => activeTween is not null;

    public Vector3 Velocity => velocity;

    public float SnapPoint => snapPoint;

    public Vector3 LookAtPosition
    {
        get => originPosition;
        set => ApplyPosition(value);
    }

    public ProgressionMapModel MapModel => model;

    public bool IsBlocked => blocks.Count > 0;

    public void Block(string reason) => blocks.Add(reason);

    public void Unblock(string reason) => blocks.Remove(reason);

    /// <summary>Follows the current chapter's last node: the snap point sits <see cref="snapPointOffset"/> above it.</summary>
    public void SetLastLevelOfCurrentChapterPosition(Vector3 position) => snapPoint = position.Y + snapPointOffset;

    public (float Top, float Bottom) GetEdges()
    {
        var screen = projection.ScreenSize;
        var focus = model.FocusPosition;
        var bottomOfScreen = projection.Project(new Vector2(screen.X / 2f, screen.Y), focus);
        var bottom = focus.Y - bottomOfScreen.Y + model.Bounds.Bottom - marginBottom;
        return (snapPoint, bottom);
    }

    private Vector3 ScreenCentre() => projection.Project(projection.ScreenSize / 2f, model.FocusPosition);

    private void ApplyPosition(Vector3 position)
    {
        var (top, bottom) = GetEdges();
        position.Y = ClampY(position.Y, bottom - elasticMargin, top + elasticMargin);
        originPosition = position;
        if (Vector3.DistanceSquared(position, model.FocusPosition) < 1e-10f) return;
        model.FocusPosition = position;
        var look = ScreenCentre();
        look.Y = ClampY(look.Y, model.Bounds.Bottom, model.Bounds.Top);
        OnCameraPositionChanged?.Invoke(look);
    }

    // The top edge may fall below the bottom one on a map shorter than the screen: the bottom wins.
    private static float ClampY(float y, float low, float high) => high < low ? low : Math.Clamp(y, low, high);

    /// <summary>One frame: the slide, the decay of the drag direction and, while not dragging, the fling and the spring back.</summary>
    public void Step(float deltaTime)
    {
        if (!IsPopulated || deltaTime < float.Epsilon) return;
        var framesPerSecondRatio = deltaTime * targetFrameRate;
        inputDirection = Vector3.Lerp(inputDirection, Vector3.Zero, Math.Clamp(inputSmoothingSpeed, 0f, 1f));
        activeTween?.Advance(this, deltaTime);
        if (!isDragging) ApplyInertia(framesPerSecondRatio);
    }

    private void ApplyInertia(float framesPerSecondRatio)
    {
        originPosition = model.FocusPosition;
        var (top, bottom) = GetEdges();
        var y = originPosition.Y;
        var bounce = Math.Clamp(elasticBounceSpeed, 0f, 1f);
        var outside = false;
        if (y > top) { y += (top - y) * bounce; outside = y > top; }
        else if (y < bottom) { y += (bottom - y) * bounce; outside = y < bottom; }
        var k = Math.Clamp((outside ? 3f : 1f) * decelerationSpeed * framesPerSecondRatio, 0f, 1f);
        velocity = Vector3.Lerp(velocity, Vector3.Zero, k);
        y -= inertia * velocity.Y;
        ApplyPosition(originPosition with { Y = y });
    }

    public void BeginDrag(Vector2 screenPoint)
    {
        if (activeTween is not null) return;
        isDragging = true;
        lastPointer = screenPoint;
        originPosition = model.FocusPosition;
    }

    public void Drag(Vector2 screenPoint)
    {
        if (IsBlocked || !isDragging) return;
        var focus = model.FocusPosition;
        var a = projection.Project(screenPoint, focus).Y;
        var b = projection.Project(lastPointer, focus).Y;
        var (top, bottom) = GetEdges();
        var y = originPosition.Y;
        var c = 1f;
        if (a < b && y > top) c = elasticMargin <= 0f ? 0f : Math.Clamp((top + elasticMargin - y) / elasticMargin, 0f, 1f);
        else if (a > b && y < bottom) c = elasticMargin <= 0f ? 0f : Math.Clamp((y - (bottom - elasticMargin)) / elasticMargin, 0f, 1f);
        var delta = (a - b) * c;
        y -= delta;
        inputDirection.Y += delta;
        lastPointer = screenPoint;
        ApplyPosition(originPosition with { Y = y });
    }

    public void EndDrag()
    {
        if (!isDragging) return;
        isDragging = false;
        velocity = inputDirection;
    }

    /// <summary>A wheel notch (positive scrolls up the map) becomes a short fling.</summary>
    public void Scroll(float notches)
    {
        if (IsBlocked || activeTween is not null || isDragging) return;
        velocity.Y -= notches * wheelStep * decelerationSpeed;
    }

    public Vector3 GetCameraTargetFromWorldPosition(Vector3 p)
    {
        var (top, bottom) = GetEdges();
        var y = p.Y - ScreenCentre().Y + model.FocusPosition.Y;
        return originPosition with { Y = ClampY(y, bottom, top) };
    }

    public void SetCameraToPosition(Vector3 worldPosition)
    {
        Stop();
        ApplyPosition(GetCameraTargetFromWorldPosition(worldPosition));
    }

    /// <summary>Slides to the point; the task completes when the slide ends or another move replaces it.</summary>
    public Task SlideCameraToPosition(Vector3 worldPosition, Ease ease, float duration)
    {
        Stop();
        var slide = new Slide(originPosition, GetCameraTargetFromWorldPosition(worldPosition), ease, duration);
        activeTween = slide;
        if (duration <= 0f) slide.Advance(this, 0f);
        return slide.Done.Task;
    }

    private void Stop()
    {
        activeTween?.Done.TrySetResult();
        activeTween = null;
        isDragging = false;
        velocity = Vector3.Zero;
        inputDirection = Vector3.Zero;
    }

    private sealed class Slide(Vector3 from, Vector3 to, Ease ease, float duration)
    {
        private float elapsed;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Advance(MapCameraController owner, float deltaTime)
        {
            elapsed += deltaTime;
            var t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
            owner.ApplyPosition(Vector3.Lerp(from, to, Easing.Evaluate(ease, t)));
            if (t < 1f) return;
            if (owner.activeTween == this) owner.activeTween = null;
            Done.TrySetResult();
        }
    }
}
