/*
 * Lists segment states; Scrapbook.GetCurrentSegmentState picks the current one's from progress and
 * time.
 */
namespace Tiles;

public enum DailyChallengeSegmentState
{
    Locked = 0,
    LockedWithTimer = 1,
    Unlockable = 2,
    Playable = 3,
    Completed = 4,
    Clear = 5,
}
