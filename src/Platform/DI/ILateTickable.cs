namespace Platform.DI;

/// <summary>Late per-frame hook: a binding that lists this contract has <see cref="LateTick"/> called every frame after the components' LateUpdate.</summary>
public interface ILateTickable
{
    void LateTick();
}
