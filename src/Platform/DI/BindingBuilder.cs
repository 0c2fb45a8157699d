namespace Platform.DI;

/// <summary>The fluent form of one binding: the source, the lifetime and the conditions.</summary>
public partial class BindingBuilder
{
    internal BindingBuilder(Binding binding) => Binding = binding;

    internal Binding Binding { get; }

    /// <summary>Builds <typeparamref name="TImplementation"/> with constructor injection.</summary>
    public BindingBuilder To<TImplementation>() => To(typeof(TImplementation));

    public BindingBuilder To(Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        if (implementation.IsAbstract || implementation.IsInterface || implementation.ContainsGenericParameters)
            throw new ArgumentException($"{implementation.Name} cannot be built: it is abstract, an interface or an open generic.");
        foreach (var contract in Binding.Contracts)
        {
            if (!contract.IsAssignableFrom(implementation))
                throw new ArgumentException($"{implementation.Name} does not implement {contract.Name}.");
        }
        Binding.Source = SourceKind.Type;
        Binding.Implementation = implementation;
        return this;
    }

    /// <summary>Hands out an existing object (which may be null). The container neither builds nor injects it; see <see cref="Container.QueueForInject"/>.</summary>
    public BindingBuilder FromInstance(object? instance)
    {
        foreach (var contract in Binding.Contracts)
        {
            if (instance is not null && !contract.IsInstanceOfType(instance))
                throw new ArgumentException($"The instance of {instance.GetType().Name} is not a {contract.Name}.");
            if (instance is null && contract.IsValueType && Nullable.GetUnderlyingType(contract) is null)
                throw new ArgumentException($"A null instance cannot serve {contract.Name}.");
        }
        Binding.Source = SourceKind.Instance;
        Binding.Instance = instance;
        Binding.Implementation = null;
        if (!Binding.LifetimeSet) Binding.Lifetime = Lifetime.Cached;
        return this;
    }

    /// <summary>Calls <paramref name="method"/> for the object (once for single and cached bindings).</summary>
    public BindingBuilder FromMethod(Func<InjectContext, object?> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        Binding.Source = SourceKind.Method;
        Binding.Method = method;
        Binding.Implementation = null;
        return this;
    }

    /// <summary>
    /// Serves the contracts from a sub-container that <paramref name="install"/> fills, built the first time one of
    /// them is resolved. Bindings with the same <paramref name="id"/> share one sub-container. The sub-container sees
    /// the bindings of this container; its own come first for the objects built inside it.
    /// </summary>
    public BindingBuilder FromSubContainerResolve(string id, Action<Container> install)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(install);
        Binding.Source = SourceKind.SubContainer;
        Binding.SubContainerId = id;
        Binding.SubContainerInstall = install;
        Binding.Implementation = null;
        if (!Binding.LifetimeSet) Binding.Lifetime = Lifetime.Cached;
        return this;
    }

    /// <summary>As <see cref="FromSubContainerResolve(string, Action{Container})"/>, with a sub-container of its own.</summary>
    public BindingBuilder FromSubContainerResolve(Action<Container> install) =>
        FromSubContainerResolve("#" + Binding.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), install);

    public BindingBuilder AsSingle() => As(Lifetime.Single);

    public BindingBuilder AsCached() => As(Lifetime.Cached);

    public BindingBuilder AsTransient() => As(Lifetime.Transient);

    private BindingBuilder As(Lifetime lifetime)
    {
        Binding.Lifetime = lifetime;
        Binding.LifetimeSet = true;
        return this;
    }

    /// <summary>Creates the object when the container is built, even if nobody asks for it.</summary>
    public BindingBuilder NonLazy()
    {
        Binding.IsNonLazy = true;
        return this;
    }

    /// <summary>Constructor arguments, each given to the first parameter of its type.</summary>
    public BindingBuilder WithArguments(params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        Binding.Arguments = ArgumentList.Of(arguments);
        return this;
    }

    /// <summary>The binding serves only requests made while building one of <paramref name="targets"/> (or a type derived from one).</summary>
    public BindingBuilder WhenInjectedInto(params Type[] targets)
    {
        var list = targets.ToArray();
        return When(c => c.Target is { } t && list.Any(x => x.IsAssignableFrom(t)), "only into " + string.Join(" or ", list.Select(t => t.Name)));
    }

    public BindingBuilder WhenInjectedInto<TTarget>() => WhenInjectedInto(typeof(TTarget));

    /// <summary>The binding serves every request except those made while building one of <paramref name="targets"/>.</summary>
    public BindingBuilder WhenNotInjectedInto(params Type[] targets)
    {
        var list = targets.ToArray();
        return When(c => c.Target is not { } t || !list.Any(x => x.IsAssignableFrom(t)), "not into " + string.Join(" or ", list.Select(t => t.Name)));
    }

    public BindingBuilder WhenNotInjectedInto<TTarget>() => WhenNotInjectedInto(typeof(TTarget));

    public BindingBuilder When(Func<InjectContext, bool> condition, string? description = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var previous = Binding.Condition;
        Binding.Condition = previous is null ? condition : c => previous(c) && condition(c);
        Binding.ConditionText = Binding.ConditionText is null ? description ?? "conditional" : Binding.ConditionText + ", " + (description ?? "conditional");
        return this;
    }
}
