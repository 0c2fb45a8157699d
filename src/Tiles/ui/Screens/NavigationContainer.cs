using Harborlin.UI;

namespace Tiles;

/// <summary>
/// The project's screen stack and the current scene's: blocking all navigations holds a reason on both. The scene's
/// stack is set while that scene's container lives (none between scenes).
/// </summary>
public sealed class NavigationContainer(INavigationScreen projectNavigation)
{
    public INavigationScreen ProjectNavigation { get; } = projectNavigation;

    public INavigation? SceneNavigation { get; private set; }

    public void SetSceneNavigation(INavigation? navigation) => SceneNavigation = navigation;

    /// <summary>Holds (or gives back) <paramref name="blockReason"/> on the scene's stack, then on the project's.</summary>
    public void BlockAllNavigations(bool block, string blockReason)
    {
        var project = ProjectNavigation as INavigation;
        if (block)
        {
            SceneNavigation?.DisableInput(blockReason);
            project?.DisableInput(blockReason);
        }
        else
        {
            SceneNavigation?.EnableInput(blockReason);
            project?.EnableInput(blockReason);
        }
    }
}
