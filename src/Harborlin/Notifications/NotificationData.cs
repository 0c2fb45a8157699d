using System.Globalization;
using System.Text;
using Platform;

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

/// <summary>
/// When a request shows: the first showing, the interval and how many showings (0: one notification repeating every
/// interval until cancelled). Fire dates are instants.
/// </summary>
public readonly struct NotificationTimeData
{
    public NotificationTimeData(DateTimeOffset fireDate, int timesToShow, TimeSpan repeatInterval)
    {
        FireDate = fireDate;
        RepeatInterval = repeatInterval;
        TimesToShowCount = timesToShow > 1 ? timesToShow : 1;
    }

    public NotificationTimeData(DateTimeOffset fireDate, TimeSpan repeatInterval)
    {
        FireDate = fireDate;
        RepeatInterval = repeatInterval;
        TimesToShowCount = 0;
    }

    private NotificationTimeData(DateTimeOffset fireDate, TimeSpan repeatInterval, int count)
    {
        FireDate = fireDate;
        RepeatInterval = repeatInterval;
        TimesToShowCount = count;
    }

    public DateTimeOffset FireDate { get; }

    public TimeSpan RepeatInterval { get; }

    public int TimesToShowCount { get; }

    /// <summary>A copy with the count as given (0 included), for callers that advance a series.</summary>
    public NotificationTimeData With(DateTimeOffset fireDate, int count) => new(fireDate, RepeatInterval, count);
}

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

/// <summary>One rule a request must pass.</summary>
public interface INotificationDataValidator
{
    bool IsValid(NotificationData data, NotificationTimeData timeData);
}

/// <summary>The category id is not empty.</summary>
public sealed class CategoryNotificationDataValidator : INotificationDataValidator
{
    public bool IsValid(NotificationData data, NotificationTimeData timeData) => !string.IsNullOrEmpty(data.CategoryIdentifier);
}

/// <summary>The fire date is not earlier than now.</summary>
public sealed class FireTimeNotificationDataValidator : INotificationDataValidator
{
    public bool IsValid(NotificationData data, NotificationTimeData timeData) => timeData.FireDate >= Clock.Provider.GetUtcNow();
}

/// <summary>The rules in order; a request is valid when every rule accepts it (checked up to the first refusal).</summary>
public sealed class NotificationDataValidator
{
    private readonly List<INotificationDataValidator> rules = new();

    public void AddRule(INotificationDataValidator rule) => rules.Add(rule);

    public bool IsValid(NotificationData data, NotificationTimeData timeData)
    {
        foreach (var rule in rules)
            if (!rule.IsValid(data, timeData)) return false;
        return true;
    }
}

/// <summary>Notification ids: a hash of the current local time with a random part.</summary>
public static class NotificationUtils
{
    private static Random? random;

    static NotificationUtils() => StaticState.Register(() => random = null);

    /// <summary>Makes the random part come from <paramref name="source"/> (tests); null: a new generator on next use.</summary>
    public static void UseRandom(Random? source) => random = source;

    public static int GetRandomNotificationId()
    {
        random ??= new Random();
        var text = TimeZoneInfo.ConvertTime(Clock.Provider.GetUtcNow(), Clock.LocalZone).ToString("yyMMddHHmmssffffff", CultureInfo.InvariantCulture);
        var hash = StableHash(text);
        if (hash != int.MinValue) hash = Math.Abs(hash);
        return unchecked(hash + random.Next(0, 10000));
    }

    // A hash that is the same in every process (31-polynomial over the UTF-16 code units).
    private static int StableHash(string text)
    {
        var hash = 0;
        foreach (var c in text) hash = unchecked(hash * 31 + c);
        return hash;
    }
}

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

    [Newtonsoft.Json.JsonProperty("data")]
    private string? LegacyData
    {
        set => intentData ??= value;
    }

    public bool showBadge;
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

    private static string? Text(string? defaultText, string? key) =>
        string.IsNullOrWhiteSpace(key) ? defaultText : Platform.Localization.LocalizationManager.GetTranslation(key);
}

/// <summary>The categories of a list of assets.</summary>
public sealed class NotificationDataAssetProvider
{
    public List<NotificationDataAsset> localCategories = new();

    public List<NotificationData> LocalCategoriesInfo { get; } = new();

    public void Initialize()
    {
        LocalCategoriesInfo.Clear();
        foreach (var asset in localCategories) LocalCategoriesInfo.Add(asset.GetInfo());
    }

    public NotificationData GetNotificationData(string categoryId)
    {
        foreach (var info in LocalCategoriesInfo)
            if (info.CategoryIdentifier == categoryId) return info;
        Log.Warning("Trying to find category: " + categoryId + " that doesn't exist in config");
        return new NotificationData();
    }
}
