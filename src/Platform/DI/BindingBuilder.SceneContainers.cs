using Platform.Scene;

namespace Platform.DI;

public partial class BindingBuilder
{
    /// <summary>The object is a new <see cref="Component"/> of the implementation type on a new scene object, injected before it wakes.</summary>
    public BindingBuilder FromNewComponentOnNewGameObject(string? name = null)
    {
        var type = Binding.Implementation ?? (Binding.Contracts.Count == 1 ? Binding.Contracts[0] : null);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("A new component needs a concrete component type: call To<T>() first.");
        FromMethod(c => c.Container.NewComponentOnNewObject(type, name));
        if (!Binding.LifetimeSet) Binding.Lifetime = Lifetime.Cached;
        return this;
    }

    /// <summary>The object is the first component on <paramref name="gameObject"/> that serves the binding's contracts.</summary>
    public BindingBuilder FromComponentOn(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var contracts = Binding.Contracts.ToArray();
        FromMethod(c => gameObject.Components.FirstOrDefault(x => contracts.All(t => t.IsInstanceOfType(x)))
            ?? throw new ResolveException($"'{gameObject.Name}' has no component serving {string.Join(", ", contracts.Select(t => t.Name))}."));
        return this;
    }
}
