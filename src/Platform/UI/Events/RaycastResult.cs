using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>What the pointer hit: a UI graphic or a world collider.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic? Graphic, BoxCollider? Collider, float Distance,
    Vector2 ScreenPosition, Vector3 WorldPosition, int Depth)
{
    public bool IsValid => GameObject is not null;

    public bool IsUi => Graphic is not null;
}
