namespace Platform.DI;

/// <summary>
/// Base of the factory classes a container binds with <c>BindFactory</c>: <c>Create</c> builds the value the way the
/// binding says (plain construction with the arguments and the container's bindings, or a custom factory).
/// </summary>
public abstract class FactoryBase<TValue>
{
    internal Func<(Type, object?)[], TValue>? Provider { get; set; }

    protected TValue CreateWith(params (Type, object?)[] arguments) =>
        (Provider ?? throw new InvalidOperationException($"{GetType().Name} was not made by a container binding."))(arguments);
}
