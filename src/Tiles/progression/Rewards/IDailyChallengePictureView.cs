namespace Tiles;

/// <summary>A picture of the scrapbook screen as the reward giver needs it.</summary>
public interface IDailyChallengePictureView
{
    /// <summary>Plays the reward effect of the segment at that place in the picture; completes when it has ended.</summary>
    Task TriggerSegmentRewardEffect(int segmentInPicture);

    void SetBackpackVisible(bool visible);

    /// <summary>The backpack holding the picture's reward, where the rewards screen's flight starts; none without one.</summary>
    Platform.UI.RectTransform? BackpackReward => null;
}
