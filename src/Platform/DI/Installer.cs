namespace Platform.DI;

/// <summary>A module of bindings. The container calls <see cref="InstallBindings"/> with <see cref="Container"/> set to itself.</summary>
public abstract class Installer
{
    private Container? container;

    /// <summary>The container being installed into (only during <see cref="InstallBindings"/>).</summary>
    protected Container Container => container ?? throw new InvalidOperationException($"{GetType().Name} is only usable while it installs.");

    /// <summary>The scene whose container is being installed (none for the project container), to find its objects.</summary>
    protected Platform.Scene.LoadedScene? Scene => Container.Scene;

    public abstract void InstallBindings();

    internal void InstallInto(Container target)
    {
        var previous = container;
        container = target;
        try { InstallBindings(); }
        finally { container = previous; }
    }
}
