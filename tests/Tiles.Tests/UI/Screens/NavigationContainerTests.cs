/*
 * Checks in a running game that input blocks are held per reason, and that the container's scene
 * navigation changes with the scene.
 */
using Harborlin.UI;
using Platform;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.UI;

[Collection("Global")]
public sealed class NavigationContainerTests
{
    [Fact]
    public void AllNavigationsStayBlockedUntilTheReasonThatBlockedThemIsGivenBackAndTheSceneStackFollowsTheScene()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var navigations = kit.Project.Resolve<NavigationContainer>();
        var scene = (NavigationScreen)kit.SceneContainer!.Resolve<INavigation>();
        var front = (NavigationScreen)navigations.ProjectNavigation;
        Assert.Same(scene, navigations.SceneNavigation);
        // Taken before blocking, because giving the block back must restore each stack's own
        // earlier state, which need not be enabled for both.
        var before = (scene.InputEnabled, front.InputEnabled);

        navigations.BlockAllNavigations(true, "reason_a");
        // Releasing a reason that never blocked must not lift the block held under another.
        navigations.BlockAllNavigations(false, "reason_b");
        Assert.Equal((false, false), (scene.InputEnabled, front.InputEnabled));
        navigations.BlockAllNavigations(false, "reason_a");
        Assert.Equal(before, (scene.InputEnabled, front.InputEnabled));
        Assert.True(scene.InputEnabled);

        kit.PlayFromHome();
        var gameStack = kit.SceneContainer!.Resolve<INavigation>();
        Assert.Same(gameStack, navigations.SceneNavigation);
        Assert.NotSame(scene, gameStack);
    }
}
