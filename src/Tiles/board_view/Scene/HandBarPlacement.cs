using System.Numerics;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Keeps the hand bar just above the game screen's power-up row whatever the window's shape. A window taller than the
/// game's content shows more world: the camera rises by half the extra height, so the board stands midway between
/// the top bar and the hand bar, and the bar follows the view's foot (where the row is) instead of standing where a
/// phone-shaped window has it. Never higher than <see cref="HighestY"/>.
/// </summary>
public sealed class HandBarPlacement : Component
{
    /// <summary>The bar's height in a window of the game's content shape (a phone's), world units.</summary>
    public const float PhoneBarY = -550f;

    /// <summary>The bar's centre above the power-up row's centre there, canvas units.</summary>
    public const float DefaultGapAboveRow = 167f;

    private CameraController? cameraController;

    /// <summary>The bar's height in a window of the content's shape, the highest it goes.</summary>
    public float HighestY { get; set; } = PhoneBarY;

    /// <summary>The distance from the power-up row's centre up to the bar's centre, in canvas units.</summary>
    public float GapAboveRow { get; set; } = DefaultGapAboveRow;

    public CameraController? CameraController
    {
        get => cameraController;
        set
        {
            if (cameraController is not null) cameraController.OrthographicSizeChanged -= Place;
            cameraController = value;
            if (value is not null) value.OrthographicSizeChanged += Place;
            Place();
        }
    }

    /// <summary>How far the camera rises: half of the view's height beyond the content's.</summary>
    public static float CameraRise(float orthographicSize, float contentHeight) => MathF.Max(0f, orthographicSize - contentHeight * 0.5f) * 0.5f;

    /// <summary>Where the bar stands for a view of the given half height and centre, and a canvas of the given height.</summary>
    public static float BarY(float orthographicSize, float cameraY, float canvasHeight, float highestY, float gapAboveRow)
    {
        if (orthographicSize <= 0 || canvasHeight <= 0) return highestY;
        var worldPerCanvas = orthographicSize / (canvasHeight * 0.5f);
        return MathF.Min(highestY, cameraY - orthographicSize + (GameScreen.PowerUpRowCentre + gapAboveRow) * worldPerCanvas);
    }

    // The canvas may lay out after the camera has its size: both are watched.
    protected override void LateUpdate()
    {
        if (cameraController is not { Camera: { } camera, CanvasTransform: { } canvas }) return;
        if (camera.OrthographicSize != placedFor.X || canvas.Rect.Height != placedFor.Y) Place();
    }

    private Vector2 placedFor;

    public void Place()
    {
        if (cameraController is not { Camera: { } camera, CanvasTransform: { } canvas }) return;
        placedFor = new Vector2(camera.OrthographicSize, canvas.Rect.Height);
        var c = camera.Transform.Position;
        var rise = CameraRise(camera.OrthographicSize, cameraController.ContentSize.Y);
        camera.Transform.Position = new Vector3(c.X, rise, c.Z);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, BarY(camera.OrthographicSize, rise, canvas.Rect.Height, HighestY, GapAboveRow), p.Z);
    }

    protected override void OnDestroy() => CameraController = null;
}
