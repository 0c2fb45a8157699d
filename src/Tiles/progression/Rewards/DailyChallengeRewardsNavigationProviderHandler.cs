namespace Tiles;

/// <summary>Hands the daily-challenge rewards the map scene's screen stack while the scene lives.</summary>
public sealed class DailyChallengeRewardsNavigationProviderHandler(DailyChallengeRewards rewards, Harborlin.UI.INavigation navigation) : Platform.DI.IInitializable, IDisposable
{
    public void Initialize() => rewards.SetNavigation(navigation);

    public void Dispose() => rewards.SetNavigation(null);
}
