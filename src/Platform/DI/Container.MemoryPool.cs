namespace Platform.DI;

public sealed partial class Container
{
    /// <summary>Binds the pool class <typeparamref name="TPool"/> (one per binding) making <typeparamref name="TValue"/> items on demand.</summary>
    public PoolBindingBuilder<TValue> BindMemoryPool<TValue, TPool>() where TValue : class where TPool : MemoryPoolBase<TValue> =>
        new(Bind(typeof(TPool)).To(typeof(TPool)).AsCached());
}
