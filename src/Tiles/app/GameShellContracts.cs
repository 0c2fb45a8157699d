using Harborlin;

namespace Tiles;

/// <summary>App-wide events: the first screen rendered (once per loaded scene) and a new scene loaded.</summary>
public sealed class AppEvents
{
    private bool firstScreenRendered;

    public event Action? FirstScreenRendered;

    public event Action? NewSceneLoaded;

    public void TryInvokeFirstScreenRendered()
    {
        if (firstScreenRendered) return;
        firstScreenRendered = true;
        FirstScreenRendered?.Invoke();
    }

    /// <summary>A scene finished loading; its first screen may be reported again.</summary>
    public void InvokeNewSceneLoaded()
    {
        firstScreenRendered = false;
        NewSceneLoaded?.Invoke();
    }
}

public enum SceneTransitionDirection
{
    None = 0,
    StartupToMeta = 1,
    MetaToGame = 2,
    GameToMeta = 3,
    GameToDailyChallenge = 4,
}

/// <summary>The hand-off between scenes.</summary>
public sealed class SceneActivationContext
{
    public SceneTransitionDirection TransitionDirection { get; set; }

    public string? LevelError { get; set; }

    /// <summary>What the game scene plays.</summary>
    public GameModelData? GameSceneData { get; set; }

    public string? GameType { get; set; }
}

/// <summary>Loads a scene, with or without the transition screen, and hands it the activation context.</summary>
public interface ISceneLoader
{
    Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext);
}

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
