using Platform;
using Platform.Scene;

namespace Harborlin.UI;

/// <summary>
/// The base of the components that follow the screen monitor: on their first frame they subscribe to
/// <see cref="ScreenManager.ScreenChanged"/> and run their handler once; they unsubscribe when destroyed.
/// </summary>
public abstract class ScreenChangeAdjuster : Component
{
    private ScreenManager? monitor;

    /// <summary>Adapts the object to the screen as it is now.</summary>
    protected abstract void OnScreenChanged();

    protected override void Start()
    {
        monitor = ScreenManager.Instance;
        if (monitor is null)
        {
            Log.Error($"[{GetType().Name}] '{Name}' needs a screen monitor (ScreenManager) in the scene when it starts.");
            return;
        }
        monitor.ScreenChanged += OnScreenChanged;
        OnScreenChanged();
    }

    protected override void OnDestroy()
    {
        if (monitor is not null) monitor.ScreenChanged -= OnScreenChanged;
        monitor = null;
    }
}
