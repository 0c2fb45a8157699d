/*
 * Configures how a bound factory makes its values and which objects may receive it. The
 * constructor hooks the binding's OnCreated to give each new factory a delegate, and that delegate
 * consults the fields set by To and FromFactory only when a value is requested. It then either
 * calls a custom factory through reflection or has the owner container construct the chosen type.
 */
namespace Platform.DI;

/// <summary>The fluent form of a factory binding: how the factory makes its values, and who receives the factory.</summary>
public sealed class FactoryBindingBuilder<TValue>
{
    private readonly BindingBuilder inner;
    private readonly Type factoryInterface;
    private Type? implementation;
    private Type? customFactory;

    internal FactoryBindingBuilder(BindingBuilder inner, Type factoryInterface)
    {
        this.inner = inner;
        this.factoryInterface = factoryInterface;
        if (!typeof(TValue).IsAbstract && !typeof(TValue).IsInterface) implementation = typeof(TValue);
        // Values are built by the container that owns the binding, whichever object calls Create.
        var owner = inner.Binding.Owner;
        object? custom = null;
        inner.Binding.OnCreated = created => ((FactoryBase<TValue>)created).Provider = arguments =>
        {
            if (customFactory is { } type)
            {
                // The instance is kept after the first call, so state inside a custom factory
                // carries over between values.
                custom ??= owner.Instantiate(type);
                return (TValue)Invoke(custom, arguments);
            }
            var built = implementation ?? throw new ResolveException($"The factory of {typeof(TValue).Name} has no implementation to build.");
            return (TValue)owner.ConstructTyped(built, arguments);
        };
    }

    /// <summary>Values are a new <typeparamref name="TImplementation"/> built with the arguments and the container's bindings.</summary>
    public FactoryBindingBuilder<TValue> To<TImplementation>() where TImplementation : TValue
    {
        if (typeof(TImplementation).IsAbstract || typeof(TImplementation).IsInterface)
            throw new ArgumentException($"{typeof(TImplementation).Name} cannot be built.");
        implementation = typeof(TImplementation);
        // Lets the last call win: FromFactory followed by To goes back to plain construction.
        customFactory = null;
        return this;
    }

    /// <summary>Values come from a <typeparamref name="TCustom"/> (built once by the container), which implements the matching <see cref="IFactory{TValue}"/> form.</summary>
    public FactoryBindingBuilder<TValue> FromFactory<TCustom>()
    {
        if (!factoryInterface.IsAssignableFrom(typeof(TCustom)))
            throw new ArgumentException($"{typeof(TCustom).Name} does not implement {Describe(factoryInterface)}.");
        // implementation may stay set, since the delegate looks at customFactory first.
        customFactory = typeof(TCustom);
        return this;
    }

    public FactoryBindingBuilder<TValue> WhenInjectedInto<TTarget>()
    {
        inner.WhenInjectedInto<TTarget>();
        return this;
    }

    public FactoryBindingBuilder<TValue> WhenInjectedInto(params Type[] targets)
    {
        inner.WhenInjectedInto(targets);
        return this;
    }

    public FactoryBindingBuilder<TValue> WhenNotInjectedInto(params Type[] targets)
    {
        inner.WhenNotInjectedInto(targets);
        return this;
    }

    private object Invoke(object custom, (Type, object?)[] arguments)
    {
        // Each IFactory form declares a single Create, so the lookup by name alone is unambiguous.
        var create = factoryInterface.GetMethod("Create")!;
        try
        {
            // Only the values are passed, by position; the paired types matter just for plain
            // construction.
            return create.Invoke(custom, arguments.Select(a => a.Item2).ToArray())!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // Callers see the custom factory's own exception, such as ArgumentException, instead
            // of the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static string Describe(Type type) =>
        type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";
}
