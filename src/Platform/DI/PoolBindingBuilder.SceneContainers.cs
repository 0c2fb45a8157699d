using Platform.Scene;

namespace Platform.DI;

public sealed partial class PoolBindingBuilder<TValue>
{
    /// <summary>Items are new instances of <paramref name="template"/> under the parent <paramref name="parent"/> gives, injected before they wake.</summary>
    public PoolBindingBuilder<TValue> FromTemplate(Template template, Func<Transform?>? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        create = c => c.InstantiatePrefabForComponent<TValue>(template, parent?.Invoke());
        return this;
    }
}
