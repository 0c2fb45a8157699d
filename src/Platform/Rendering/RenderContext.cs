using System.Numerics;

namespace Platform.Rendering;

/// <summary>What a world renderer draws into: the frame's draw list, seen through a camera.</summary>
public sealed class RenderContext
{
    internal RenderContext(DrawList list) => DrawList = list;

    public DrawList DrawList { get; }

    public Camera Camera
    {
        get => camera;
        internal set
        {
            camera = value;
            View = value.View();
            Group = value.DrawGroup;
        }
    }

    /// <summary>The draw-list group of the camera drawing (0 the world, 2 and above over the screen).</summary>
    public int Group { get; private set; }

    private Camera camera = null!;

    /// <summary>The camera's view, read once per frame.</summary>
    internal CameraView View { get; private set; }

    /// <summary>A world point to screen pixels (y up).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var s = View.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The draw state of a renderer: its sorting layer and order among the world's renderers.</summary>
    public DrawState StateFor(Renderer renderer) =>
        new(DrawState.Key(Group, renderer.SortingLayerValue, renderer.SortingOrder), renderer);
}
