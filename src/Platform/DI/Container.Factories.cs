/*
 * Registers factory classes and builds objects from explicitly typed arguments. The public
 * BindFactory overloads differ in their number of parameter types; each passes its factory class
 * and matching IFactory interface to the private one, which binds the class and wraps that binding
 * in a FactoryBindingBuilder. ConstructTyped turns its arguments into an ArgumentList for
 * RunConstruct.
 */
namespace Platform.DI;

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

    private FactoryBindingBuilder<TValue> BindFactory<TValue>(Type factory, Type factoryInterface)
    {
        // The class is bound to itself, so To throws ArgumentException for an abstract factory.
        // AsCached also marks the lifetime as set.
        var inner = Bind(factory).To(factory).AsCached();
        return new FactoryBindingBuilder<TValue>(inner, factoryInterface);
    }

    /// <summary>
    /// Each type travels beside its value, so a null argument can still be matched to a parameter.
    /// </summary>
    internal object ConstructTyped(Type type, (Type, object?)[] arguments) =>
        RunConstruct(type, ArgumentList.Typed(arguments));
}
