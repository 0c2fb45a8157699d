using Harborlin;

namespace Tiles;

/// <summary>The start-up pop-up manager's queue as the game flows await it.</summary>
public interface IPopupManagerHelper
{
    /// <summary>Optionally counts a game start, then awaits the queued pop-ups for the screen.</summary>
    Task ShowPopups(string sourceScreen, bool incrementGameStartCount);
}

/// <summary>A flow shown over the game (the tutorials after the deal).</summary>
public interface IGameOverlayFlow
{
    Task DisplayFlow();
}

/// <summary>A game overlay flow with its place among the after-deal steps.</summary>
public sealed class OrderedGameOverlayFlow(int order, IGameOverlayFlow? flow) : IGameOverlayFlow
{
    public int Order { get; } = order;

    public Task DisplayFlow() => flow?.DisplayFlow() ?? Task.CompletedTask;
}

/// <summary>The application's focus changes.</summary>
public interface IAppFocusEvents
{
    event Action<bool>? FocusChanged;
}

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
