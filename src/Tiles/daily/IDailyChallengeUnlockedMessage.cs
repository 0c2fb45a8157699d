namespace Tiles;

/// <summary>Shows the message that the daily challenge has been unlocked; completes with its close result.</summary>
public interface IDailyChallengeUnlockedMessage
{
    Task<bool> ShowDcUnlockedPopup();
}
