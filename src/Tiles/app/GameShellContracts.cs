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

/// <summary>Focus changes from the SDK's lifecycle component (a window close counts as a focus loss).</summary>
public sealed class SdkAppFocusEvents : IAppFocusEvents, IDisposable
{
    private readonly AppLifecycleHelper? helper = SDK.LifecycleHelper;

    public SdkAppFocusEvents()
    {
        if (helper is not null) helper.OnApplicationFocusEvent += Raise;
    }

    public event Action<bool>? FocusChanged;

    public void Dispose()
    {
        if (helper is not null) helper.OnApplicationFocusEvent -= Raise;
    }

    private void Raise(bool hasFocus) => FocusChanged?.Invoke(hasFocus);
}
