namespace Platform.Scene;

/// <summary>A container that does nothing: used when no container factory is configured.</summary>
public sealed class NullSceneContainer : ISceneContainer
{
    public static readonly NullSceneContainer Instance = new();

    public void Inject(Component component) { }
    public void InjectGameObject(GameObject gameObject) { }
    public void CreateNonLazy() { }
    public void Initialize() { }
    public void Tick() { }
    public void LateTick() { }
    public void Dispose() { }
}
