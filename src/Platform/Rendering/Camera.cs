using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// An orthographic camera looking along its forward axis (+z unrotated), showing <see cref="OrthographicSize"/> world
/// units above and below its centre. Screen points are pixels with y up and (0, 0) the bottom-left corner; their z
/// is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component, IDecidesHits
{
    private float orthographicSize = 5f;

    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            orthographicSize = value > 0 && float.IsFinite(value) ? value : orthographicSize;
            HitChanges.Mark(GameObject);
        }
    }

    public Color BackgroundColor { get; set; } = new(0.12f, 0.12f, 0.14f);

    // Every registered renderer, those this camera drew last in the order it drew them first, and the version of the
    // renderer list that order is of: the next frame lists them in that order and sorts only when it is no longer right.
    internal Renderer[] drawOrder = [];
    internal int drawOrderCount;
    internal int drawOrderVersion = -1;

    // The view the frame last drew the world with and a count that moves each time a frame's view differs from it in
    // any bit: a renderer's kept drawing compares the count instead of the whole view.
    internal CameraView drawnView;
    internal int drawnViewStamp;
    private bool viewDrawn;

    /// <summary>The count of views this camera drew the world with, moved when <paramref name="view"/> is not the last one.</summary>
    internal int StampView(in CameraView view)
    {
        if (!viewDrawn || !SameBits.Of(drawnView, view))
        {
            drawnView = view;
            viewDrawn = true;
            drawnViewStamp++;
        }
        return drawnViewStamp;
    }

    /// <summary>The camera the world is drawn with and taps are cast from.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>The culling mask of a camera that draws every layer but the exclusive ones (the default).</summary>
    public const int Everything = -1;

    /// <summary>
    /// The layers (bits of <see cref="GameObject.Layer"/>) whose renderers this camera draws. <see cref="Everything"/>
    /// leaves out the layers in <see cref="ExclusiveLayers"/>, which only cameras naming them draw.
    /// </summary>
    public int CullingMask { get; set; } = Everything;

    /// <summary>Layers drawn only by cameras whose mask names them (the layers of a camera stack over the screen, say).</summary>
    public static int ExclusiveLayers { get; set; }

    static Camera() => StaticState.Register(() => ExclusiveLayers = 0);

    /// <summary>Whether this camera draws renderers on <paramref name="layer"/>.</summary>
    public bool Sees(int layer)
    {
        var mask = CullingMask == Everything ? ~ExclusiveLayers : CullingMask;
        return (mask & (1 << layer)) != 0;
    }

    /// <summary>
    /// A camera that draws over the screen: after the main camera's world and every screen-overlay canvas, its layers
    /// and its camera-mode canvases (sorted among its renderers) come on top, cameras of higher <see cref="Depth"/>
    /// over lower ones. Such a camera is never the main camera.
    /// </summary>
    public bool DrawsOverScreen { get; set; }

    private int depth;

    /// <summary>The order of cameras that draw over the screen, 0 to 13: higher draws over lower.</summary>
    public int Depth
    {
        get => depth;
        set => depth = Math.Clamp(value, 0, MaxDepth);
    }

    public const int MaxDepth = 13;

    /// <summary>The draw-list group of what this camera draws: 0 for the world, 2 and above over the screen.</summary>
    public int DrawGroup => DrawsOverScreen ? 2 + depth : 0;

    public static Camera? Main => UiRuntime.Current?.MainCamera;

    // An object stays with its engine, so the UI runtime is looked up once.
    private UiRuntime? runtime;

    private UiRuntime? Runtime => runtime ??= UiRuntime.ForObject(GameObject);

    public int PixelWidth => Runtime?.ScreenWidth ?? 1;

    public int PixelHeight => Runtime?.ScreenHeight ?? 1;

    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * orthographicSize);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    protected internal override void OnEnable() => Runtime?.Register(this);

    protected internal override void OnDisable() => Runtime?.Unregister(this);

    /// <summary>The camera's view as it is now (position, rotation, screen size), read once for many points.</summary>
    internal CameraView View()
    {
        var ui = Runtime;
        var width = ui?.ScreenWidth ?? 1;
        var height = ui?.ScreenHeight ?? 1;
        var rotation = Transform.Rotation;
        return new CameraView(Transform.Position, rotation, Quaternion.Inverse(rotation), height / (2f * orthographicSize), width / 2f, height / 2f);
    }

    /// <summary>A world point to a screen point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => View().WorldToScreen(world);

    /// <summary>A screen point (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View().ScreenToWorld(screen);

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>The ray from the camera plane through a screen point, along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(new Vector3(screen, 0)), Forward);

    /// <summary>The world point under a screen point on the plane z = <paramref name="planeZ"/> (for an unrotated camera).</summary>
    public Vector3 ScreenToWorldOnPlane(Vector2 screen, float planeZ = 0f)
    {
        var ray = ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return ray.Origin;
        return ray.GetPoint((planeZ - ray.Origin.Z) / ray.Direction.Z);
    }
}
