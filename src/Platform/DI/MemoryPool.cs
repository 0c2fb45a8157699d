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

public class MemoryPool<TValue> : MemoryPoolBase<TValue> where TValue : class
{
    public TValue Spawn()
    {
        var item = Take();
        Reinitialize(item);
        return item;
    }

    protected virtual void Reinitialize(TValue item) { }
}

public class MemoryPool<TP1, TValue> : MemoryPoolBase<TValue> where TValue : class
{
    public TValue Spawn(TP1 p1)
    {
        var item = Take();
        Reinitialize(p1, item);
        return item;
    }

    protected virtual void Reinitialize(TP1 p1, TValue item) { }
}

public class MemoryPool<TP1, TP2, TValue> : MemoryPoolBase<TValue> where TValue : class
{
    public TValue Spawn(TP1 p1, TP2 p2)
    {
        var item = Take();
        Reinitialize(p1, p2, item);
        return item;
    }

    protected virtual void Reinitialize(TP1 p1, TP2 p2, TValue item) { }
}

/// <summary>The fluent form of a pool binding: how the pool makes items, its constructor arguments and who receives it.</summary>
public sealed partial class PoolBindingBuilder<TValue> where TValue : class
{
    private readonly BindingBuilder inner;
    private Func<Container, TValue>? create;

    internal PoolBindingBuilder(BindingBuilder inner)
    {
        this.inner = inner;
        var owner = inner.Binding.Owner;
        if (!typeof(TValue).IsAbstract && !typeof(TValue).IsInterface) create = c => (TValue)c.Instantiate(typeof(TValue));
        inner.Binding.OnCreated = pool => ((MemoryPoolBase<TValue>)pool).Creator = () =>
            (create ?? throw new ResolveException($"The pool of {typeof(TValue).Name} has no way to make items."))(owner);
    }

    /// <summary>Items are a new <typeparamref name="TImplementation"/> built (and injected) by the container.</summary>
    public PoolBindingBuilder<TValue> To<TImplementation>() where TImplementation : TValue
    {
        create = c => c.Instantiate<TImplementation>();
        return this;
    }

    /// <summary>Items come from <paramref name="method"/>, given the pool's container.</summary>
    public PoolBindingBuilder<TValue> FromMethod(Func<Container, TValue> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        create = method;
        return this;
    }

    /// <summary>Arguments of the pool class's constructor.</summary>
    public PoolBindingBuilder<TValue> WithArguments(params object[] arguments)
    {
        inner.WithArguments(arguments);
        return this;
    }

    public PoolBindingBuilder<TValue> WhenInjectedInto(params Type[] targets)
    {
        inner.WhenInjectedInto(targets);
        return this;
    }

    public PoolBindingBuilder<TValue> NonLazy()
    {
        inner.NonLazy();
        return this;
    }
}

public sealed partial class Container
{
    /// <summary>Binds the pool class <typeparamref name="TPool"/> (one per binding) making <typeparamref name="TValue"/> items on demand.</summary>
    public PoolBindingBuilder<TValue> BindMemoryPool<TValue, TPool>() where TValue : class where TPool : MemoryPoolBase<TValue> =>
        new(Bind(typeof(TPool)).To(typeof(TPool)).AsCached());
}
