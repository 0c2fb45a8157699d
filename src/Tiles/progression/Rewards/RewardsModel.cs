using Harborlin;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The map's reward model: the levels that give rewards in the current chapter set, the queue of rewards earned and
/// not yet given ("tiles_rewards_pending") and the highest level whose rewards were queued ("tiles_max_level_rewarded").
/// </summary>
public sealed class RewardsModel
{
    public const string KeyPendingRewards = "tiles_rewards_pending";
    public const string KeyMaxLevelNumberRewarded = "tiles_max_level_rewarded";

    private readonly PlayerPrefsValueInt maxLevelNumberRewarded;

    public RewardsModel()
    {
        PendingRewards = ReadPendingRewards();
        maxLevelNumberRewarded = new PlayerPrefsValueInt(KeyMaxLevelNumberRewarded, 0, forceSave: false);
    }

    public List<LevelWithRewards> LevelsWithRewards { get; } = new();

    /// <summary>The queue, oldest first.</summary>
    public List<PendingRewardData> PendingRewards { get; }

    public int MaxLevelNumberRewarded { get => maxLevelNumberRewarded.Value; set => maxLevelNumberRewarded.Value = value; }

    /// <summary>True when something is queued and the level is one that gives rewards.</summary>
    public bool ShouldGiveRewards(int levelNumber) =>
        PendingRewards.Count > 0 && LevelsWithRewards.Exists(l => l.LevelNumber == levelNumber);

    /// <summary>Writes the queue to its preference; the caller saves the store.</summary>
    public void WritePendingRewards() => PlayerPrefsEx.SetObject(KeyPendingRewards, PendingRewards);

    private static List<PendingRewardData> ReadPendingRewards()
    {
        if (!PlayerPrefs.HasKey(KeyPendingRewards)) return new List<PendingRewardData>();
        var list = PlayerPrefsEx.GetObject<List<PendingRewardData?>>(KeyPendingRewards, null);
        if (list is null)
        {
            // Kept as it is: the next write replaces it, and a damaged queue must not be mistaken for an empty one silently.
            Log.InvalidData("The pending rewards could not be read: " + PlayerPrefs.GetString(KeyPendingRewards, string.Empty));
            return new List<PendingRewardData>();
        }

        return list.Where(e => e is not null).Select(e => e!).ToList();
    }
}
