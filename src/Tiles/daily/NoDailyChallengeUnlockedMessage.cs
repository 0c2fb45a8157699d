namespace Tiles;

/// <summary>Until the daily-challenge pop-ups exist the unlock shows no message.</summary>
public sealed class NoDailyChallengeUnlockedMessage : IDailyChallengeUnlockedMessage
{
    public Task<bool> ShowDcUnlockedPopup() => Task.FromResult(false);
}
