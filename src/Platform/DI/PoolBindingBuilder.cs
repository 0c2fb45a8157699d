namespace Platform.DI;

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
