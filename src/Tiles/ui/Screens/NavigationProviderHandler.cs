using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>Hands the scene's screen stack to the <see cref="NavigationContainer"/> while the scene lives.</summary>
public sealed class NavigationProviderHandler(NavigationContainer navigations, INavigation navigation) : IInitializable, IDisposable
{
    public void Initialize() => navigations.SetSceneNavigation(navigation);

    public void Dispose()
    {
        if (ReferenceEquals(navigations.SceneNavigation, navigation)) navigations.SetSceneNavigation(null);
    }
}
