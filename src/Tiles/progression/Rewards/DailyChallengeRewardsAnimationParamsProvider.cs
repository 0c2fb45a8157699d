using System.Numerics;
using Platform.UI;
using Camera = Platform.Rendering.Camera;

namespace Tiles;

/// <summary>
/// On the scrapbook screen the rewards screen's chest starts at the picture's backpack, on the screen; a picture whose
/// reward goes with each segment opens the rewards screen as from the photo.
/// </summary>
public sealed class DailyChallengeRewardsAnimationParamsProvider(Camera camera) : IDailyChallengeRewardsAnimationParamsProvider
{
    public RewardScreenAnimationParams GetRewardScreenAnimationParams(IDailyChallengePictureView picture, PendingDcRewardData rewardData) => new()
    {
        ReferenceCamera = camera,
        BackpackStartScreenPosition = picture.BackpackReward is { } backpack ? ScreenPoint(backpack) : Vector2.Zero,
        IsFromDcPhoto = rewardData.IsForSingleSegment,
    };

    /// <summary>The middle of a rectangle on the screen: an overlay canvas draws in screen pixels; another through the camera.</summary>
    private Vector2 ScreenPoint(RectTransform rect)
    {
        // The scene may have come this very frame: its canvas is sized and its layout settled before the place is read.
        UiRuntime.Current?.RunLayout();
        var centre = rect.WorldRect.Center;
        if (rect.GetComponentInParent<Canvas>() is not { RootCanvas.RenderMode: not RenderMode.ScreenSpaceOverlay }) return centre;
        var screen = camera.WorldToScreenPoint(new Vector3(centre, rect.Position.Z));
        return new Vector2(screen.X, screen.Y);
    }
}
