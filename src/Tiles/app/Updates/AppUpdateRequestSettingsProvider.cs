using Harborlin;
using Harborlin.Rewards;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>The update request of the last init call, kept as JSON under its preference key.</summary>
public sealed class AppUpdateRequestSettingsProvider
{
    private readonly string key;

    public AppUpdateRequestSettingsProvider(string key)
    {
        this.key = key;
        var text = PlayerPrefs.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(text)) return;
        try { Settings = JSON.Deserialize<AppUpdateRequest>(text); }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException)
        {
            Log.InvalidData($"The stored update request could not be read ({e.Message}); none is kept.");
        }
    }

    /// <summary>Two of each power-up, a new list on every read.</summary>
    public static List<Reward> ClientAppUpdateDefaultReward =>
    [
        new Reward { RewardType = "power_up_match", Quantity = 2 },
        new Reward { RewardType = "power_up_shuffle", Quantity = 2 },
        new Reward { RewardType = "power_up_undo", Quantity = 2 },
    ];

    public AppUpdateRequest? Settings { get; private set; }

    public string? Type => Settings?.Type;

    public List<Reward>? Rewards => Settings?.Rewards;

    /// <summary>Keeps a request with its rewards flattened and grouped by type (the default rewards when it lists none) and stores it.</summary>
    public void UpdateSettings(AppUpdateRequest? settings)
    {
        Settings = settings;
        if (settings is not null)
        {
            settings.Rewards = settings.Rewards is { Count: > 0 } rewards ? GroupByType(rewards) : ClientAppUpdateDefaultReward;
        }

        PlayerPrefs.SetString(key, JSON.Serialize(settings));
        PlayerPrefs.Save();
    }

    /// <summary>Forgets the request and stores the JSON null.</summary>
    public void Clear() => UpdateSettings(null);

    private static List<Reward> GroupByType(List<Reward> rewards)
    {
        var groups = new List<(string Type, List<Reward> Leaves)>();
        foreach (var reward in rewards)
        {
            foreach (var leaf in RewardExtensions.GetRecursiveRewards(reward, new List<Reward>()))
            {
                var type = leaf.RewardType ?? string.Empty;
                var index = groups.FindIndex(g => g.Type == type);
                if (index < 0) groups.Add((type, [leaf]));
                else groups[index].Leaves.Add(leaf);
            }
        }

        return groups.SelectMany(g => g.Leaves).ToList();
    }
}
