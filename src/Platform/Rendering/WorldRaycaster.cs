using Platform.Scene;

namespace Platform.Rendering;

/// <summary>On a camera's object: lets the event system hit the world's colliders through this camera.</summary>
public sealed class WorldRaycaster : Component
{
}
