namespace Harborlin.Notifications;

/// <summary>One category template or one notification request.</summary>
public struct NotificationData
{
    /// <summary>Not used: ids are generated at sending.</summary>
    public string? NotificationId;
    public string? Title;
    public string? Subtitle;
    public string? Body;

    /// <summary>The category id, which is also the channel id and the key of the stored ids.</summary>
    public string? CategoryIdentifier;
    public string? IntentData;
    public bool ShowBadge;
    public string? ChannelName;
    public string? ChannelDescription;
    public string? LargeIconId;
    public string? SmallIconId;

    /// <summary>Channel importance: high when true, low when false.</summary>
    public bool ShowInForeground;
    public string? BigPicturePath;
}
