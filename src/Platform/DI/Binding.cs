namespace Platform.DI;

/// <summary>How many objects a binding makes.</summary>
public enum Lifetime
{
    /// <summary>A new object on every request.</summary>
    Transient,

    /// <summary>One object per binding.</summary>
    Cached,

    /// <summary>One object per implementation type in the container (bindings of the same type share it).</summary>
    Single,
}

internal enum SourceKind
{
    Type,
    Instance,
    Method,
    SubContainer,
}

/// <summary>One binding: contracts served by one source with one lifetime, possibly limited to some consumers.</summary>
public sealed class Binding
{
    private object? cached;
    private bool hasCached;

    internal Binding(Container owner, int index, Type[] contracts)
    {
        Owner = owner;
        Index = index;
        Contracts = contracts;
    }

    public Container Owner { get; }

    /// <summary>Position of the binding in its container, in installation order.</summary>
    public int Index { get; }

    public IReadOnlyList<Type> Contracts { get; internal set; }

    public Lifetime Lifetime { get; internal set; } = Lifetime.Transient;

    internal bool LifetimeSet { get; set; }

    internal SourceKind Source { get; set; } = SourceKind.Type;

    /// <summary>The type the container builds (type sources only).</summary>
    public Type? Implementation { get; internal set; }

    internal object? Instance { get; set; }

    internal Func<InjectContext, object?>? Method { get; set; }

    internal string? SubContainerId { get; set; }

    internal Action<Container>? SubContainerInstall { get; set; }

    internal ArgumentList? Arguments { get; set; }

    internal Func<InjectContext, bool>? Condition { get; set; }

    internal string? ConditionText { get; set; }

    public bool IsNonLazy { get; internal set; }

    /// <summary>Runs on every object the binding's type source creates, before anything else sees it (no resolving here).</summary>
    internal Action<object>? OnCreated { get; set; }

    /// <summary>The key of the binding's registration in the underlying container.</summary>
    internal object? RegistrationKey { get; set; }

    internal bool Lists(Type contract) => Contracts.Contains(contract);

    internal bool Applies(Type contract, Type? target) =>
        Condition is null || Condition(new InjectContext(Owner, contract, target));

    internal bool TryGetCached(out object? value)
    {
        value = cached;
        return hasCached;
    }

    internal void SetCached(object? value)
    {
        cached = value;
        hasCached = true;
    }

    public override string ToString()
    {
        var source = Source switch
        {
            SourceKind.Type => Implementation?.Name ?? "?",
            SourceKind.Instance => "instance " + (Instance?.GetType().Name ?? "null"),
            SourceKind.Method => "method",
            _ => "sub-container " + (SubContainerId ?? "#" + Index),
        };
        var text = $"{string.Join(", ", Contracts.Select(c => c.Name))} -> {source} ({Lifetime}";
        if (IsNonLazy) text += ", non-lazy";
        if (ConditionText is not null) text += ", " + ConditionText;
        return text + $") #{Index} in {Owner.Name}";
    }
}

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

/// <summary>Extra constructor arguments with their types; each parameter takes the first unused argument assignable to it.</summary>
internal sealed class ArgumentList
{
    private readonly (Type Type, object? Value)[] items;
    private readonly Dictionary<System.Reflection.MethodBase, int[]> assignments = new();

    private ArgumentList((Type, object?)[] items) => this.items = items;

    public int Count => items.Length;

    public static ArgumentList? Of(object[] values)
    {
        if (values.Length == 0) return null;
        foreach (var v in values)
        {
            if (v is null) throw new ArgumentException("A constructor argument given by value cannot be null: its type is unknown.");
        }
        return new ArgumentList(values.Select(v => (v.GetType(), (object?)v)).ToArray());
    }

    public static ArgumentList? Typed((Type, object?)[] values) => values.Length == 0 ? null : new ArgumentList(values);

    /// <summary>Argument index per parameter position of <paramref name="method"/> (-1: none).</summary>
    private int[] Assign(System.Reflection.MethodBase method)
    {
        lock (assignments)
        {
            if (assignments.TryGetValue(method, out var known)) return known;
            var parameters = method.GetParameters();
            var used = new bool[items.Length];
            var map = new int[parameters.Length];
            for (var p = 0; p < parameters.Length; p++)
            {
                map[p] = -1;
                for (var a = 0; a < items.Length; a++)
                {
                    if (used[a] || !parameters[p].ParameterType.IsAssignableFrom(items[a].Type)) continue;
                    used[a] = true;
                    map[p] = a;
                    break;
                }
            }
            assignments[method] = map;
            return map;
        }
    }

    public bool TryTake(System.Reflection.ParameterInfo parameter, out object? value)
    {
        var map = Assign((System.Reflection.MethodBase)parameter.Member);
        var index = map[parameter.Position];
        value = index >= 0 ? items[index].Value : null;
        return index >= 0;
    }

    public bool AllUsedBy(System.Reflection.MethodBase method) => Assign(method).Count(i => i >= 0) == items.Length;

    public override string ToString() => string.Join(", ", items.Select(i => i.Type.Name));
}
