/*
 * Copies notification data out of a list of category assets and finds entries by category id;
 * lookups see only what the last Initialize call gathered.
 */
using Platform;

namespace Harborlin.Notifications;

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

    /// <summary>
    /// The first match wins; an unknown id logs a warning and gives a new object, not null.
    /// </summary>
    public NotificationData GetNotificationData(string categoryId)
    {
        foreach (var info in LocalCategoriesInfo)
            if (info.CategoryIdentifier == categoryId) return info;
        Log.Warning("Trying to find category: " + categoryId + " that doesn't exist in config");
        return new NotificationData();
    }
}
