namespace Platform.DI;

/// <summary>A binding or an injection that cannot be satisfied.</summary>
public sealed class ResolveException : Exception
{
    public ResolveException(string message) : base(message) { }

    public ResolveException(string message, Exception inner) : base(message, inner) { }
}
