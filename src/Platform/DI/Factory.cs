/*
 * Gives factory classes a ready Create for zero to four arguments, each handing its typed
 * arguments to the inherited CreateWith, which needs a Provider set by a container binding.
 */
namespace Platform.DI;

public class Factory<TValue> : FactoryBase<TValue>, IFactory<TValue>
{
    public virtual TValue Create() => CreateWith();
}

public class Factory<TP1, TValue> : FactoryBase<TValue>, IFactory<TP1, TValue>
{
    public virtual TValue Create(TP1 p1) => CreateWith((typeof(TP1), p1));
}

public class Factory<TP1, TP2, TValue> : FactoryBase<TValue>, IFactory<TP1, TP2, TValue>
{
    /// <summary>
    /// Types come from the type parameters, not from the values, so Create(null, 5) on &lt;string,
    /// int&gt; still sends String and Int32.
    /// </summary>
    public virtual TValue Create(TP1 p1, TP2 p2) => CreateWith((typeof(TP1), p1), (typeof(TP2), p2));
}

public class Factory<TP1, TP2, TP3, TValue> : FactoryBase<TValue>, IFactory<TP1, TP2, TP3, TValue>
{
    public virtual TValue Create(TP1 p1, TP2 p2, TP3 p3) => CreateWith((typeof(TP1), p1), (typeof(TP2), p2), (typeof(TP3), p3));
}

public class Factory<TP1, TP2, TP3, TP4, TValue> : FactoryBase<TValue>, IFactory<TP1, TP2, TP3, TP4, TValue>
{
    public virtual TValue Create(TP1 p1, TP2 p2, TP3 p3, TP4 p4) =>
        CreateWith((typeof(TP1), p1), (typeof(TP2), p2), (typeof(TP3), p3), (typeof(TP4), p4));
}
