using Platform.Scene;

namespace Platform.DI;

/// <summary>A pool of scene components: a new or returned item is inactive, a handed-out one active, a dropped one destroyed.</summary>
public class ComponentMemoryPool<TP1, TValue> : MemoryPool<TP1, TValue> where TValue : Component
{
    protected override void OnCreated(TValue item) => item.GameObject.SetActive(false);

    protected override void OnSpawned(TValue item) => item.GameObject.SetActive(true);

    protected override void OnDespawned(TValue item) => item.GameObject.SetActive(false);

    protected override void OnDestroyed(TValue item) => GameObject.Destroy(item.GameObject);
}

public class ComponentMemoryPool<TValue> : MemoryPool<TValue> where TValue : Component
{
    protected override void OnCreated(TValue item) => item.GameObject.SetActive(false);

    protected override void OnSpawned(TValue item) => item.GameObject.SetActive(true);

    protected override void OnDespawned(TValue item) => item.GameObject.SetActive(false);

    protected override void OnDestroyed(TValue item) => GameObject.Destroy(item.GameObject);
}
