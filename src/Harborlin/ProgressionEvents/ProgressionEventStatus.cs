/*
 * Names the outcomes of the manager's status check, with explicitly numbered values.
 */
namespace Harborlin.ProgressionEvents;

public enum ProgressionEventStatus
{
    NoneOnline = 0,
    Active = 1,
    Countdown = 2,
    NoAssetsOnline = 3,
    NoAssetsOffline = 4,
    NoneOffline = 5,
    UpdateVersion = 6,
    Locked = 7,
}
