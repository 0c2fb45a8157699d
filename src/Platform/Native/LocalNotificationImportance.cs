/*
 * Grades a channel's importance; a channel that sets none gets Default.
 */
namespace Platform.Native;

public enum LocalNotificationImportance
{
    Low = 2,
    Default = 3,
    High = 4,
}
