/*
 * Holds one category's texts, channel settings and icons as read from JSON, and GetInfo turns them
 * into a NotificationData value. Translation keys are resolved on each GetInfo call, so a value
 * obtained earlier keeps its old texts.
 */
namespace Harborlin.Notifications;

/// <summary>A category defined as a configuration asset.</summary>
public sealed class NotificationDataAsset
{
    public string? notificationId;
    public string? defaultTitle;
    public string? titleLocalizationKey;
    public string? defaultSubtitle;
    public string? subtitleLocalizationKey;
    public string? defaultBody;
    public string? bodyLocalizationKey;
    public string? categoryIdentifier;

    /// <summary>Stored earlier under the name "data".</summary>
    [Newtonsoft.Json.JsonProperty("intentData")]
    public string? intentData;

    /// <summary>
    /// With no getter, "data" is read but not written back. A non-null "intentData" wins in either
    /// order: coming first it blocks the ??=, coming later it overwrites.
    /// </summary>
    [Newtonsoft.Json.JsonProperty("data")]
    private string? LegacyData
    {
        set => intentData ??= value;
    }

    public bool showBadge;
    /// <summary>
    /// JSON that omits this keeps true, which gives a high-importance channel on Android.
    /// </summary>
    public bool showInForeground = true;
    public string? channelName;
    public string? channelDescription;
    public string? largeIconId;
    public string? smallIconId;

    public NotificationData GetInfo() => new()
    {
        NotificationId = notificationId,
        Title = Text(defaultTitle, titleLocalizationKey),
        Subtitle = Text(defaultSubtitle, subtitleLocalizationKey),
        Body = Text(defaultBody, bodyLocalizationKey),
        CategoryIdentifier = categoryIdentifier,
        IntentData = intentData,
        ShowBadge = showBadge,
        ShowInForeground = showInForeground,
        ChannelName = channelName,
        ChannelDescription = channelDescription,
        LargeIconId = largeIconId,
        SmallIconId = smallIconId,
        BigPicturePath = string.Empty,
    };

    /// <summary>
    /// A null, empty or whitespace key selects the default text; with any other key the lookup
    /// result is returned as it is, without consulting the default.
    /// </summary>
    private static string? Text(string? defaultText, string? key) =>
        string.IsNullOrWhiteSpace(key) ? defaultText : Platform.Localization.LocalizationManager.GetTranslation(key);
}
