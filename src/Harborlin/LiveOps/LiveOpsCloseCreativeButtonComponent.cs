using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>The close button; <see cref="CloseCreativeUI"/> is bound to it.</summary>
public sealed class LiveOpsCloseCreativeButtonComponent : Component
{
    public event Action? Closed;

    public void CloseCreativeUI() => Closed?.Invoke();
}
