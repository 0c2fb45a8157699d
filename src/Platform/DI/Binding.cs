namespace Platform.DI;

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
