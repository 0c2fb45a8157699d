namespace Tiles;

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
