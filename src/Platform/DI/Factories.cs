/*
 * Lets a container hand out factory objects whose Create builds values on demand from zero to four
 * typed arguments. BindFactory binds the factory class to itself and wraps that binding in a
 * builder, whose constructor stores a handler in the binding's OnCreated. That handler fills the
 * new factory's Provider, and Create then packs its arguments and calls it through CreateWith. The
 * delegate reads the builder's fields on each call, so To and FromFactory decide the outcome
 * through that shared state, while the container that owns the binding does the building.
 */
namespace Platform.DI;

public interface IFactory<out TValue>
{
    TValue Create();
}

public interface IFactory<in TP1, out TValue>
{
    TValue Create(TP1 p1);
}

public interface IFactory<in TP1, in TP2, out TValue>
{
    TValue Create(TP1 p1, TP2 p2);
}

public interface IFactory<in TP1, in TP2, in TP3, out TValue>
{
    TValue Create(TP1 p1, TP2 p2, TP3 p3);
}

public interface IFactory<in TP1, in TP2, in TP3, in TP4, out TValue>
{
    TValue Create(TP1 p1, TP2 p2, TP3 p3, TP4 p4);
}

/// <summary>
/// Base of the factory classes a container binds with <c>BindFactory</c>: <c>Create</c> builds the value the way the
/// binding says (plain construction with the arguments and the container's bindings, or a custom factory).
/// </summary>
public abstract class FactoryBase<TValue>
{
    /// <summary>
    /// Null until the binding's OnCreated handler sets it, so CreateWith throws on a factory made
    /// with new.
    /// </summary>
    internal Func<(Type, object?)[], TValue>? Provider { get; set; }

    /// <summary>
    /// Each argument travels with its declared type, so a null still carries a type and a derived
    /// object is listed under its declared base.
    /// </summary>
    protected TValue CreateWith(params (Type, object?)[] arguments) =>
        (Provider ?? throw new InvalidOperationException($"{GetType().Name} was not made by a container binding."))(arguments);
}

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
    /// For Factory&lt;int, string, Enemy&gt;, Create(3, null) sends (Int32, 3) and (String, null).
    /// Keep parameter order, because a custom factory receives the values by position.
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

/// <summary>The fluent form of a factory binding: how the factory makes its values, and who receives the factory.</summary>
public sealed class FactoryBindingBuilder<TValue>
{
    private readonly BindingBuilder inner;
    private readonly Type factoryInterface;
    private Type? implementation;
    /// <summary>
    /// Takes precedence over implementation whenever it is set.
    /// </summary>
    private Type? customFactory;

    internal FactoryBindingBuilder(BindingBuilder inner, Type factoryInterface)
    {
        this.inner = inner;
        this.factoryInterface = factoryInterface;
        // An abstract or interface TValue has no default, so Create throws ResolveException until
        // To or FromFactory names a type.
        if (!typeof(TValue).IsAbstract && !typeof(TValue).IsInterface) implementation = typeof(TValue);
        var owner = inner.Binding.Owner;
        // Captured outside the handler, so one custom instance serves each factory this binding
        // creates.
        object? custom = null;
        // The cast to FactoryBase holds because BindFactory constrains TFactory to a Factory form
        // with this TValue.
        inner.Binding.OnCreated = created => ((FactoryBase<TValue>)created).Provider = arguments =>
        {
            if (customFactory is { } type)
            {
                // Built on the first Create, so its dependencies need not be bound yet when
                // FromFactory is called.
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
        // The generic constraint admits abstract classes and interfaces, so they are refused here,
        // while binding, rather than on a later Create.
        if (typeof(TImplementation).IsAbstract || typeof(TImplementation).IsInterface)
            throw new ArgumentException($"{typeof(TImplementation).Name} cannot be built.");
        implementation = typeof(TImplementation);
        // The delegate checks customFactory first, so without this reset a To after FromFactory
        // would have no effect.
        customFactory = null;
        return this;
    }

    /// <summary>Values come from a <typeparamref name="TCustom"/> (built once by the container), which implements the matching <see cref="IFactory{TValue}"/> form.</summary>
    public FactoryBindingBuilder<TValue> FromFactory<TCustom>()
    {
        // The argument count must match, but variance applies to reference types: a custom
        // IFactory<object, Dog> fits a binding of IFactory<string, Animal>.
        if (!factoryInterface.IsAssignableFrom(typeof(TCustom)))
            throw new ArgumentException($"{typeof(TCustom).Name} does not implement {Describe(factoryInterface)}.");
        customFactory = typeof(TCustom);
        return this;
    }

    /// <summary>
    /// The condition goes to the underlying binding, so it limits who receives the factory, not
    /// what the factory builds.
    /// </summary>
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
        // Looked up on the interface, so explicit implementations work and extra Create overloads
        // on the custom class cause no ambiguity.
        var create = factoryInterface.GetMethod("Create")!;
        try
        {
            return create.Invoke(custom, arguments.Select(a => a.Item2).ToArray())!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what Create throws; rethrowing the inner exception keeps its type
            // and stack trace for the caller.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            // Never reached, but the compiler cannot tell that Throw does not return.
            throw;
        }
    }

    /// <summary>
    /// A generic Type.Name ends in a backtick and its arity, so IFactory`2 is cut to IFactory and
    /// the result reads like IFactory&lt;Int32, Enemy&gt;. The type must be generic, or the slice
    /// fails.
    /// </summary>
    private static string Describe(Type type) =>
        type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";
}

public sealed partial class Container
{
    /// <summary>Binds the factory class <typeparamref name="TFactory"/> (one per binding); by default it builds a new <typeparamref name="TValue"/>.</summary>
    public FactoryBindingBuilder<TValue> BindFactory<TValue, TFactory>() where TFactory : Factory<TValue> =>
        BindFactory<TValue>(typeof(TFactory), typeof(IFactory<TValue>));

    public FactoryBindingBuilder<TValue> BindFactory<TP1, TValue, TFactory>() where TFactory : Factory<TP1, TValue> =>
        BindFactory<TValue>(typeof(TFactory), typeof(IFactory<TP1, TValue>));

    public FactoryBindingBuilder<TValue> BindFactory<TP1, TP2, TValue, TFactory>() where TFactory : Factory<TP1, TP2, TValue> =>
        BindFactory<TValue>(typeof(TFactory), typeof(IFactory<TP1, TP2, TValue>));

    public FactoryBindingBuilder<TValue> BindFactory<TP1, TP2, TP3, TValue, TFactory>() where TFactory : Factory<TP1, TP2, TP3, TValue> =>
        BindFactory<TValue>(typeof(TFactory), typeof(IFactory<TP1, TP2, TP3, TValue>));

    public FactoryBindingBuilder<TValue> BindFactory<TP1, TP2, TP3, TP4, TValue, TFactory>() where TFactory : Factory<TP1, TP2, TP3, TP4, TValue> =>
        BindFactory<TValue>(typeof(TFactory), typeof(IFactory<TP1, TP2, TP3, TP4, TValue>));

    /// <summary>
    /// Each public overload passes the IFactory form with the same type arguments as its TFactory
    /// constraint, so what FromFactory checks agrees with what Create sends.
    /// </summary>
    private FactoryBindingBuilder<TValue> BindFactory<TValue>(Type factory, Type factoryInterface)
    {
        var inner = Bind(factory).To(factory).AsCached();
        return new FactoryBindingBuilder<TValue>(inner, factoryInterface);
    }

    /// <summary>
    /// Keeps the declared types beside the values, which the bare objects taken by Instantiate
    /// cannot do.
    /// </summary>
    internal object ConstructTyped(Type type, (Type, object?)[] arguments) =>
        RunConstruct(type, ArgumentList.Typed(arguments));
}
