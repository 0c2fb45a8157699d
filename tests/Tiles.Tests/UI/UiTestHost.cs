using Platform.Testing;

namespace Tiles.Tests.UI;

/// <summary>
/// A headless host for screens: a 540 × 960 window, flows continuing on the engine's main thread as in the game, and
/// the game's built-in resources. Restores the caller's synchronisation context when disposed.
/// </summary>
public sealed class UiTestHost : IDisposable
{
    private readonly SynchronizationContext? previous = SynchronizationContext.Current;

    public UiTestHost()
    {
        Host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThread);
        Host.Resize(540, 960);
        Platform.Assets.Resources.AddAssembly(typeof(UiScreenTemplates).Assembly);
    }

    public TestHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previous);
    }
}
