using System.Numerics;
using Harborlin.UI;
using Platform.DI;
using Camera = Platform.Rendering.Camera;

namespace Tiles;

/// <summary>Pushes the rewards screen and completes when its close animation has ended (or the screen is gone).</summary>
public sealed class RewardsScreenOpener : IRewardsScreenOpener
{
    public async Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent)
    {
        var screen = navigation.Push<RewardsScreen, RewardsScreenIntent>(intent, animated: true);
        await Task.WhenAny(screen.CloseAnimationTask, screen.CloseTask);
    }
}

/// <summary>On the game screen the chest comes in from the left edge, low on the screen; the level does not matter.</summary>
public sealed class GameRewardsAnimationParamsProvider(Camera camera) : IRewardsAnimationParamsProvider
{
    public RewardScreenAnimationParams GetRewardScreenAnimationParams(int level) => new()
    {
        ReferenceCamera = camera,
        BackpackStartScreenPosition = new Vector2(-camera.PixelWidth / 3f, camera.PixelHeight * 0.125f),
    };
}

/// <summary>Hands the map's rewards the scene's animation parameters while the scene lives.</summary>
public sealed class RewardsAnimationParamsProviderHandler(Rewards rewards, IRewardsAnimationParamsProvider provider) : IInitializable, IDisposable
{
    public void Initialize() => rewards.RegisterRewardsAnimationParamsProvider(provider);

    public void Dispose() => rewards.UnregisterRewardsAnimationParamsProvider();
}

/// <summary>Hands the map's rewards the scene's screen stack while the scene lives.</summary>
public sealed class RewardsNavigationProviderHandler(Rewards rewards, INavigation navigation) : IInitializable, IDisposable
{
    public void Initialize() => rewards.SetNavigation(navigation);

    public void Dispose() => rewards.SetNavigation(null);
}
