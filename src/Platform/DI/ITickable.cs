namespace Platform.DI;

/// <summary>Per-frame hook: a binding that lists this contract has <see cref="Tick"/> called every frame while its container lives.</summary>
public interface ITickable
{
    void Tick();
}
