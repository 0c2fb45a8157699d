using Platform.DI;

namespace Tiles;

/// <summary>Makes an object with its parameterless constructor and lets the scene's container fill its injected members.</summary>
public sealed class SimpleFactory(Container container)
{
    public T Create<T>() where T : new()
    {
        var made = new T();
        container.Inject(made);
        return made;
    }
}
