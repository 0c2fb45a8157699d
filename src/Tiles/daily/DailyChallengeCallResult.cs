namespace Tiles;

/// <summary>What became of a request to play or unlock a daily-challenge segment.</summary>
public enum DailyChallengeCallResult
{
    /// <summary>The game is on its way (pop-ups, creative, scene switch), or the segment was unlocked.</summary>
    Done = 0,

    /// <summary>No season is live (none today, or the model has none yet).</summary>
    NoCurrentSeason = 1,

    /// <summary>The model's season has ended or another season is live now: the caller's view is stale.</summary>
    SeasonChanged = 2,

    /// <summary>The screen shows a season other than the live one.</summary>
    NotTheDisplayedSeason = 3,

    /// <summary>The current segment is not in the state the request needs (Playable to play, Unlockable to unlock).</summary>
    WrongSegmentState = 4,

    /// <summary>The segment's level cannot be played by this version; the incompatible-level pop-up shows.</summary>
    InvalidLevel = 5,

    /// <summary>A launch is already on its way or a scene switch runs.</summary>
    Busy = 6,
}
