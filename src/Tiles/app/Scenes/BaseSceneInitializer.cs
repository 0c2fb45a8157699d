/*
 * Listens to the loader's SceneChanging event from Initialize to Dispose, so a switch with a
 * transition clears the scene's screens once the cover is up; a switch without one does not raise
 * that event.
 */
using Harborlin.UI;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>Empties the scene's screen stack while the cover hides a switch away from it.</summary>
public abstract class BaseSceneInitializer(INavigation navigation, ISceneLoader sceneLoader) : IInitializable, IDisposable, ISceneInitializer
{
    protected INavigation Navigation { get; } = navigation;

    protected ISceneLoader SceneLoader { get; } = sceneLoader;

    public virtual void Initialize() => SceneLoader.SceneChanging += OnSceneChanging;

    public virtual void Dispose() => SceneLoader.SceneChanging -= OnSceneChanging;

    public virtual void ShowNextScreen(SceneActivationContext activationContext)
    {
    }

    private void OnSceneChanging()
    {
        Navigation.PopToRoot(animated: false);
        // PopToRoot leaves the root screen standing, so one more pop takes it.
        Navigation.Pop(animated: false).Forget("emptying the screen stack");
    }
}
