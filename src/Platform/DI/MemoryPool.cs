/*
 * Hands out pooled items with zero, one or two spawn arguments: each Spawn takes an item from the
 * base pool, then passes it to an overridable Reinitialize.
 */
namespace Platform.DI;

public class MemoryPool<TValue> : MemoryPoolBase<TValue> where TValue : class
{
    public TValue Spawn()
    {
        var item = Take();
        // Take has already run OnSpawned, so a component pool's item is active here.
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
