/*
 * Season availability, as DailyChallengeModel.GetStatus works it out.
 */
namespace Tiles;

public enum DailyChallengeStatus
{
    HasCurrentScrapbook = 0,
    NoCurrentHasUpcoming = 1,
    NoScrapbooksOnline = 2,
    NoScrapbooksOffline = 3,
    WaitingForAssets = 4,
    InvalidData = 5,
    /// <summary>
    /// Checked before NoCurrentHasUpcoming, so wins when both hold.
    /// </summary>
    NoCurrentHasPast = 6,
}
