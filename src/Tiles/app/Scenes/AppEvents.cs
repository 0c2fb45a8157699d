namespace Tiles;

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
