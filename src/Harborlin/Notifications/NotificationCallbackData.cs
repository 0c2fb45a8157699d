using System.Globalization;

namespace Harborlin.Notifications;

/// <summary>A tapped or delivered notification as the game receives it.</summary>
public sealed class NotificationCallbackData
{
    /// <summary>The notification id in decimal.</summary>
    public string? id;

    /// <summary>The category (channel) id.</summary>
    public string? categoryId;

    /// <summary>The intent data.</summary>
    public string? data;

    public Dictionary<string, string>? userInfo;

    public NotificationCallbackData()
    {
    }

    public NotificationCallbackData(string? categoryId, string? id, string? data)
    {
        this.categoryId = categoryId;
        this.id = id;
        this.data = data;
    }

    internal static NotificationCallbackData From(Platform.Native.LocalNotificationIntent intent) =>
        new(intent.Channel, intent.Id.ToString(CultureInfo.InvariantCulture), intent.Notification.IntentData);
}
