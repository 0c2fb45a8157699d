using Platform.DI;
using Platform.Rendering;

namespace Tiles;

/// <summary>Why a scene switch happens.</summary>
public enum SceneTransitionDirection
{
    None = 0,
    StartupToMeta = 1,
    MetaToGame = 2,
    GameToMeta = 3,
    GameToDailyChallenge = 4,
}

/// <summary>A level error the map reports after a switch.</summary>
public enum MapLevelProviderError
{
    None = 0,
    LevelDoesntExist = 1,
    InvalidLevel = 2,
}

/// <summary>What the game scene is to play.</summary>
public sealed class GameSceneActivationContextData
{
    /// <summary>"Classic" or "Daily_Challenge".</summary>
    public string? gameType;

    public GameModelData? gameModelData;
}

/// <summary>The hand-off from one scene to the next: a new one per switch, filled by the caller.</summary>
public sealed class SceneActivationContext
{
    public SceneTransitionDirection transitionDirection = SceneTransitionDirection.None;

    public MapLevelProviderError error = MapLevelProviderError.None;

    public GameSceneActivationContextData? gameSceneActivationContextData;
}

/// <summary>The context of the latest switch (null until the first); the next scene's initializer reads it.</summary>
public sealed class SceneActivationContextContainer
{
    public SceneActivationContext? sceneActivationContext;
}

/// <summary>The scene loader's state: whether a switch runs and the last scene it finished loading.</summary>
public sealed class SceneLoaderState
{
    public bool IsDuringTransition { get; set; }

    /// <summary>Null until the first load completes; never "EmptyScene".</summary>
    public string? ActiveScene { get; set; }
}

/// <summary>Loads "MetaScene" or "GameScene", with or without the transition, and hands the next scene its context.</summary>
public interface ISceneLoader
{
    /// <summary>Raised on the transition path once the screen is covered, before the old scene goes.</summary>
    event Action? SceneChanging;

    bool IsDuringTransition { get; }

    /// <summary>The last scene this loader finished loading (the previous one during a switch).</summary>
    string? ActiveScene { get; }

    /// <summary>Completes when the target has loaded (and, with a transition, rendered its first screen).</summary>
    Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext);
}

/// <summary>The main camera of the living scene; null while no scene container is alive.</summary>
public sealed class SceneCameraProvider
{
    public Camera? Camera { get; private set; }

    public void SetCamera(Camera? camera) => Camera = camera;
}

/// <summary>Hands a scene's main camera to the project-wide provider while that scene's container lives.</summary>
public sealed class SceneCameraProviderHandler(Camera? sceneCamera, SceneCameraProvider provider) : IInitializable, IDisposable
{
    public void Initialize() => provider.SetCamera(sceneCamera);

    public void Dispose() => provider.SetCamera(null);
}

/// <summary>
/// App-wide events: a scene load completed, and the current scene showed its first screen (raised at most once per
/// loaded scene, re-armed by every load).
/// </summary>
public sealed class AppEvents
{
    private bool hasFirstScreenBeenRendered;

    // The hub's own reset is the first handler of the load event.
    public AppEvents() => NewSceneLoaded += _ => hasFirstScreenBeenRendered = false;

    public event Action? FirstScreenRendered;

    /// <summary>A scene load completed; the argument is the scene's name.</summary>
    public event Action<string>? NewSceneLoaded;

    /// <summary>Called by the scene loader after every completed load.</summary>
    public void InvokeNewSceneLoaded(string sceneName) => NewSceneLoaded?.Invoke(sceneName);

    /// <summary>Raises <see cref="FirstScreenRendered"/> unless it was raised already in this scene; the flag is set even with no listener.</summary>
    public void TryInvokeFirstScreenRendered()
    {
        if (hasFirstScreenBeenRendered) return;
        // Marked first, so a listener that reports again (or throws) cannot raise it twice in one scene.
        hasFirstScreenBeenRendered = true;
        FirstScreenRendered?.Invoke();
    }
}
