using System.Numerics;
using Platform.Scene;

namespace Harborlin.TechArt;

/// <summary>A control point of a <see cref="UIFollowPath"/>: its object's position with mirrored handles; reports when it moves.</summary>
public sealed class UIFollowPathControlPoint : Component
{
    private Vector3 inHandle = new(-1f, 0f, 0f);
    private Vector3 outHandle = new(1f, 0f, 0f);
    private Vector3? cachedPosition;

    public event Action? OnChanged;

    public Vector3 InHandle => inHandle;

    public Vector3 OutHandle => outHandle;

    public Vector3 GlobalInHandlePosition => Transform.Position + inHandle;

    /// <summary>The object's world position plus the out handle.</summary>
    public Vector3 GloablOutHandlePosition => Transform.Position + outHandle;

    public void SetInHandle(Vector3 h)
    {
        inHandle = h;
        outHandle = -h;
        OnChanged?.Invoke();
    }

    public void SetOutHandle(Vector3 h)
    {
        outHandle = h;
        inHandle = -h;
        OnChanged?.Invoke();
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        if (cachedPosition is { } cached && Vector3.DistanceSquared(cached, position) < 1e-10f) return;
        var first = cachedPosition is null;
        cachedPosition = position;
        if (!first) OnChanged?.Invoke();
    }
}
