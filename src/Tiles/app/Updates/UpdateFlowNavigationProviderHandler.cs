using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>Gives the map scene's screen stack to the update flows while the scene lives.</summary>
public sealed class UpdateFlowNavigationProviderHandler(INavigation navigation, ShowUpdatePopupFlow popupFlow, RewardsAfterUpdateFlow rewardsFlow)
    : IInitializable, IDisposable
{
    public void Initialize()
    {
        popupFlow.SetNavigation(navigation);
        rewardsFlow.SetNavigation(navigation);
    }

    public void Dispose()
    {
        popupFlow.SetNavigation(null);
        rewardsFlow.SetNavigation(null);
    }
}
