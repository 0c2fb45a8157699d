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
