namespace Platform.DI;

/// <summary>Marks a method the container calls with resolved arguments when it injects an object (components, objects made outside it).</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}
