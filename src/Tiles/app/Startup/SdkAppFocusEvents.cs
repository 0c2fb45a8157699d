using Harborlin;

namespace Tiles;

/// <summary>
/// Focus changes from the SDK's lifecycle component (a window close counts as a focus loss). Made before the SDK has
/// started (the project container is built first), it takes the engine's own focus changes, which that component
/// passes on, so no change is missed.
/// </summary>
public sealed class SdkAppFocusEvents : IAppFocusEvents, IDisposable
{
    private readonly AppLifecycleHelper? helper = SDK.LifecycleHelper;
    private readonly Platform.Runtime.Engine? engine;

    public SdkAppFocusEvents()
    {
        if (helper is not null)
        {
            helper.OnApplicationFocusEvent += Raise;
            return;
        }
        engine = Platform.Runtime.Engine.Current;
        if (engine is not null) engine.FocusChanged += Raise;
    }

    public event Action<bool>? FocusChanged;

    public void Dispose()
    {
        if (helper is not null) helper.OnApplicationFocusEvent -= Raise;
        if (engine is not null) engine.FocusChanged -= Raise;
    }

    private void Raise(bool hasFocus) => FocusChanged?.Invoke(hasFocus);
}
