using System.Numerics;
using Camera = Platform.Rendering.Camera;

namespace Tiles;

/// <summary>On the game screen the chest comes in from the left edge, low on the screen; the level does not matter.</summary>
public sealed class GameRewardsAnimationParamsProvider(Camera camera) : IRewardsAnimationParamsProvider
{
    public RewardScreenAnimationParams GetRewardScreenAnimationParams(int level) => new()
    {
        ReferenceCamera = camera,
        BackpackStartScreenPosition = new Vector2(-camera.PixelWidth / 3f, camera.PixelHeight * 0.125f),
    };
}
