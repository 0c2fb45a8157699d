using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>Hands the map's rewards the scene's screen stack while the scene lives.</summary>
public sealed class RewardsNavigationProviderHandler(Rewards rewards, INavigation navigation) : IInitializable, IDisposable
{
    public void Initialize() => rewards.SetNavigation(navigation);

    public void Dispose() => rewards.SetNavigation(null);
}
