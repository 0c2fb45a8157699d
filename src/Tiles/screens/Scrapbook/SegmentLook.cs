namespace Tiles;

/// <summary>The six looks of a segment tile and the names of its animator's states.</summary>
public static class SegmentLook
{
    public const string Locked = "Locked";
    public const string LockedWithTimer = "LockedWithTimer";
    public const string Unlockable = "Unlockable";
    public const string Playable = "Playable";
    public const string Completing = "Completing";
    public const string Completed = "Completed";
    public const string Clearing = "Clearing";
    public const string Clear = "Clear";

    /// <summary>The resting state of a segment state.</summary>
    public static string StateName(DailyChallengeSegmentState state) => state switch
    {
        DailyChallengeSegmentState.Locked => Locked,
        DailyChallengeSegmentState.LockedWithTimer => LockedWithTimer,
        DailyChallengeSegmentState.Unlockable => Unlockable,
        DailyChallengeSegmentState.Playable => Playable,
        DailyChallengeSegmentState.Completed => Completed,
        DailyChallengeSegmentState.Clear => Clear,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };
}
