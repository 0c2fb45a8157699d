using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The level's background picture, scaled to cover the whole view, with a short zoom when the game opens. A picture
/// painted by code is shown at the size it is painted at: larger than its pixels it is painted larger.
/// </summary>
public sealed class GameBackgroundView : Component
{
    private readonly Func<float> getFactor;
    private readonly Action<float> setFactor;
    private readonly Action applyFit;
    private CameraController? gameCamera;
    private Tween zoom;
    private int lastWidth, lastHeight;
    private Sprite? picture;
    private PictureInSlices? larger;

    /// <summary>A larger copy of the picture is still being painted.</summary>
    public bool IsPaintingLarger => larger is { IsDone: false };

    public GameBackgroundView()
    {
        getFactor = () => ScaleInFactor;
        setFactor = v =>
        {
            ScaleInFactor = v;
            ApplyFit();
        };
        applyFit = ApplyFit;
    }

    public SpriteRenderer? SpriteRenderer { get; set; }

    public float ScaleToValue { get; set; } = 1.05f;

    public float ScaleInLength { get; set; } = 1f;

    public AnimationCurve ScaleInCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float ScaleInFactor { get; private set; } = 1f;

    public CameraController? GameCamera
    {
        get => gameCamera;
        set
        {
            if (gameCamera is not null) gameCamera.OrthographicSizeChanged -= applyFit;
            gameCamera = value;
            if (value is not null) value.OrthographicSizeChanged += applyFit;
        }
    }

    public void SetSprite(Sprite? sprite)
    {
        picture = sprite;
        larger = null;
        if (SpriteRenderer is { } r) r.Sprite = sprite;
        ApplyFit();
    }

    /// <summary>How many times larger than its pixels a picture is shown on a screen (1 or less: not larger).</summary>
    public static float ShownEnlargement(float screenWidth, float screenHeight, float pictureWidth, float pictureHeight)
    {
        if (screenHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return 1f;
        return screenWidth / screenHeight > pictureWidth / pictureHeight ? screenWidth / pictureWidth : screenHeight / pictureHeight;
    }

    public void DoIntroScale()
    {
        zoom.Kill();
        ScaleInFactor = 1f;
        ApplyFit();
        zoom = Tweens.To(getFactor, setFactor, ScaleToValue, ScaleInLength).SetEase(ScaleInCurve);
    }

    public void ResetScale()
    {
        zoom.Kill();
        zoom = default;
        ScaleInFactor = 1f;
        ApplyFit();
    }

    protected override void Start() => ApplyFit();

    // The window may change shape without the camera's size changing (a wider window fits the same height).
    protected override void LateUpdate()
    {
        if (larger is { IsDone: false } painting && painting.Step()) ApplyFit();
        var ui = UiRuntime.Current;
        if (ui is null || (ui.ScreenWidth == lastWidth && ui.ScreenHeight == lastHeight)) return;
        ApplyFit();
    }

    /// <summary>Uniform scale that makes the picture cover the view: by width when the screen is wider than the picture, else by height.</summary>
    public static float CoverScale(float screenWidth, float screenHeight, float orthographicSize, float pictureWidth, float pictureHeight, float pixelsPerUnit, float factor)
    {
        if (screenHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return factor;
        var screenAspect = screenWidth / screenHeight;
        var pictureAspect = pictureWidth / pictureHeight;
        var (world, picture) = screenAspect > pictureAspect
            ? (2f * orthographicSize * screenAspect, pictureWidth)
            : (2f * orthographicSize, pictureHeight);
        return world / picture * pixelsPerUnit * factor;
    }

    public void ApplyFit()
    {
        if (SpriteRenderer?.Sprite is not { } sprite || gameCamera?.Camera is not { } camera) return;
        var ui = UiRuntime.Current;
        lastWidth = ui?.ScreenWidth ?? camera.PixelWidth;
        lastHeight = ui?.ScreenHeight ?? camera.PixelHeight;
        if (picture?.PaintedLarger is { } paintLarger && picture.Rect.Width > 0)
        {
            // Painted at the size it is shown (and the zoom reaches), in whole steps; a band a frame until it is done,
            // the picture at hand meanwhile.
            var k = (int)MathF.Ceiling(ShownEnlargement(lastWidth, lastHeight, picture.Rect.Width, picture.Rect.Height) * ScaleToValue - 0.15f);
            larger = k > 1 ? paintLarger(k) : null;
            if (larger is null) sprite = picture;
            else if (larger.Result is { } done) sprite = done;
            SpriteRenderer.Sprite = sprite;
        }
        var s = CoverScale(lastWidth, lastHeight, camera.OrthographicSize, sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit, ScaleInFactor);
        Transform.LocalScale = new Vector3(s, s, 1f);
        var full = CoverScale(lastWidth, lastHeight, camera.OrthographicSize, sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit, 1f);
        var p = Transform.Position;
        var y = camera.Transform.Position.Y + GroundShift(camera.OrthographicSize, sprite.Rect.Height / sprite.PixelsPerUnit * full, sprite.Pivot.Y);
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Where the picture's pivot goes above the view's centre so its foot (the ground and hills) stands on the view's
    /// foot: a window wider than the picture, which crops the picture's top and bottom, crops only its sky. A picture
    /// as tall as the view stays centred, and the intro zoom grows it about that place.
    /// </summary>
    public static float GroundShift(float orthographicSize, float pictureWorldHeight, float pivotY) =>
        -orthographicSize + pivotY * MathF.Max(pictureWorldHeight, 2f * orthographicSize);

    protected override void OnDestroy()
    {
        GameCamera = null;
        zoom.Kill();
    }
}
