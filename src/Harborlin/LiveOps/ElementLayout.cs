/*
 * Pairs a layout entry's type and internal name with a typed value, which LayoutReader leaves null
 * when its shape is wrong.
 */
namespace Harborlin.LiveOps;

/// <summary>An entry with a value.</summary>
public sealed class ElementLayout<T> : IElementLayout where T : class
{
    public T? Value { get; set; }

    public string Type { get; set; } = string.Empty;

    public string InternalName { get; set; } = string.Empty;
}
