namespace Platform.DI;

/// <summary>The request a binding is asked to serve: which container resolves, which contract, and into which type (none for a direct resolve).</summary>
public readonly record struct InjectContext(Container Container, Type Contract, Type? Target);
