using Newtonsoft.Json;
using Platform;
using Platform.Storage;

namespace Harborlin.Notifications;

/// <summary>
/// The ids of every notification this component scheduled, by category, in the preference
/// "AndroidNotificationStoragePushKey", so a later process can cancel a category. Every change writes the whole
/// storage and saves the preference store at once.
/// </summary>
public sealed class NotificationStorage
{
    public const string PrefsKey = "AndroidNotificationStoragePushKey";

    public List<StoredNotificationChannelData> storedChannelsData = new();

    /// <summary>The stored storage; empty when missing, and empty (logged) when the stored text cannot be read.</summary>
    public static NotificationStorage Load()
    {
        if (!PlayerPrefs.HasKey(PrefsKey)) return new NotificationStorage();
        var text = PlayerPrefs.GetString(PrefsKey, string.Empty);
        try
        {
            var storage = JsonConvert.DeserializeObject<NotificationStorage>(text, new JsonSerializerSettings { MaxDepth = 16 }) ?? new NotificationStorage();
            storage.storedChannelsData = (storage.storedChannelsData ?? []).Where(c => c is not null).ToList();
            foreach (var channel in storage.storedChannelsData)
                channel.notifications = (channel.notifications ?? []).Where(n => n is not null).ToList();
            return storage;
        }
        catch (JsonException e)
        {
            Log.InvalidData("[HRLSDK][Notifications] The stored notification ids could not be read (" + e.Message + "); starting with none.");
            return new NotificationStorage();
        }
    }

    public void AddNotification(int id, string? channel, string? data)
    {
        var entry = storedChannelsData.Find(c => string.Equals(c.channelId, channel, StringComparison.Ordinal));
        var stored = new StoredNotificationData { id = id, channelId = channel, data = data };
        if (entry is null) storedChannelsData.Add(new StoredNotificationChannelData { channelId = channel, notifications = [stored] });
        else entry.notifications.Add(stored);
        Save();
    }

    public void RemoveNotification(int id, string? channel)
    {
        var entry = storedChannelsData.Find(c => string.Equals(c.channelId, channel, StringComparison.Ordinal));
        if (entry is not null)
        {
            var index = entry.notifications.FindIndex(n => n.id == id);
            if (index >= 0) entry.notifications.RemoveAt(index);
            if (entry.notifications.Count == 0) storedChannelsData.Remove(entry);
        }
        Save();
    }

    public List<StoredNotificationData> GetChannelNotifications(string? channel) =>
        storedChannelsData.Find(c => string.Equals(c.channelId, channel, StringComparison.Ordinal))?.notifications ?? new List<StoredNotificationData>();

    /// <summary>Whether any category holds <paramref name="id"/>.</summary>
    public bool Contains(int id) => storedChannelsData.Exists(c => c.notifications.Exists(n => n.id == id));

    /// <summary>The category that holds <paramref name="id"/>; none when no category does.</summary>
    public string? FindChannel(int id) => storedChannelsData.Find(c => c.notifications.Exists(n => n.id == id))?.channelId;

    private void Save()
    {
        PlayerPrefs.SetString(PrefsKey, JsonConvert.SerializeObject(this));
        PlayerPrefs.Save();
    }
}
