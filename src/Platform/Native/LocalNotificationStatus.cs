/*
 * Tells where a notification stands; GetStatus answers Unknown for unstored ids.
 */
namespace Platform.Native;

public enum LocalNotificationStatus
{
    Unavailable = -1,
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
}
