namespace Platform.DI;

/// <summary>
/// A pool that hands out items and takes them back for reuse; new items are made (by the pool's binding) only when no
/// returned one waits. Subclasses shape the hand-out and take-back through the virtual steps.
/// </summary>
public abstract class MemoryPoolBase<TValue> where TValue : class
{
    private readonly Stack<TValue> inactive = new();
    private readonly HashSet<TValue> inactiveSet = new(ReferenceEqualityComparer.Instance);

    internal Func<TValue>? Creator { get; set; }

    public int NumActive { get; private set; }

    public int NumInactive => inactive.Count;

    public int NumTotal => NumActive + NumInactive;

    /// <summary>A new item was made (before its first hand-out).</summary>
    protected virtual void OnCreated(TValue item) { }

    /// <summary>An item leaves the pool (before the re-initialisation with the spawn arguments).</summary>
    protected virtual void OnSpawned(TValue item) { }

    /// <summary>An item came back.</summary>
    protected virtual void OnDespawned(TValue item) { }

    /// <summary>An inactive item is dropped by <see cref="Clear"/>.</summary>
    protected virtual void OnDestroyed(TValue item) { }

    protected TValue Take()
    {
        TValue item;
        if (inactive.Count > 0)
        {
            item = inactive.Pop();
            inactiveSet.Remove(item);
        }
        else
        {
            var create = Creator ?? throw new InvalidOperationException($"{GetType().Name} was not made by a container binding, so it cannot make items.");
            item = create() ?? throw new InvalidOperationException($"{GetType().Name} made no item.");
            // Room for every item made to come back, taken while items are made rather than when they return.
            if (inactiveSet.EnsureCapacity(0) < NumTotal + 1)
            {
                inactive.EnsureCapacity(2 * (NumTotal + 1));
                inactiveSet.EnsureCapacity(2 * (NumTotal + 1));
            }
            OnCreated(item);
        }
        NumActive++;
        OnSpawned(item);
        return item;
    }

    /// <summary>Returns <paramref name="item"/> to the pool. Returning an item twice is an error.</summary>
    public void Despawn(TValue item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (inactiveSet.Contains(item)) throw new InvalidOperationException($"{GetType().Name}: the item was already returned to the pool.");
        OnDespawned(item);
        inactive.Push(item);
        inactiveSet.Add(item);
        if (NumActive > 0) NumActive--;
    }

    /// <summary>Drops every inactive item.</summary>
    public void Clear()
    {
        while (inactive.Count > 0)
        {
            var item = inactive.Pop();
            inactiveSet.Remove(item);
            OnDestroyed(item);
        }
    }
}
