using System.Globalization;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The journal of the map levels played in order: packs of twenty levels in the lifetime storage, cached after the
/// first read and written after every change. Level L is slot (L - 1) mod 20 of pack (L - 1) / 20; levels below 1
/// have no slot.
/// </summary>
public sealed class LevelUsageJournal : ILevelUsageJournal
{
    public const string PastLevelsUsageKeyTemplate = "hrl_past_levels_usages_{0}";
    public const string MaxPackEverRequestedKey = "hrl_max_level_usage_pack_ever_requested";
    public const int UsagesInPack = 20;
    public const string UndoPowerUpId = "powerup_undo";
    public const string MagicMatchPowerUpId = "powerup_magicmatch";
    public const string ShufflePowerUpId = "powerup_shuffle";

    private readonly ILifetimeStorage storage;
    private readonly Dictionary<int, LevelUsagePack> cache = new();
    // Read once; each raise is written through and the store saved at once.
    private int maxPackEverRequested = PlayerPrefs.GetInt(MaxPackEverRequestedKey, 0);

    public LevelUsageJournal(ILifetimeStorage storage) => this.storage = storage;

    public string GameTypeFlow => DdaHelper.SagaSequentialFlow;

    public string GetStoragePathTemplate() => PastLevelsUsageKeyTemplate;

    public LevelUsageData? GetLevelUsageData(int levelNumber, bool createIfMissing)
    {
        if (!TryGetSlot(levelNumber, out var packId, out var slot)) return null;
        var usages = GetPack(packId).LevelUsages!;
        if (slot >= usages.Length) return null;
        var data = usages[slot];
        if (data is null && createIfMissing) usages[slot] = data = new LevelUsageData();
        return data;
    }

    public void AddLevelUsagesFromGameState(GameStateData gameStateData)
    {
        var data = GetLevelUsageData(gameStateData.LevelNumber, true);
        if (data is null) return;
        data.AddUsage(gameStateData);
        SavePack(gameStateData.LevelNumber);
    }

    public void AddRetry(int levelNumber, int amount)
    {
        var data = GetLevelUsageData(levelNumber, true);
        if (data is null) return;
        data.RetryUsage += amount;
        SavePack(levelNumber);
    }

    public void SetLevelUsageData(int levelNumber, LevelUsageData? levelUsageData)
    {
        if (!TryGetSlot(levelNumber, out var packId, out var slot)) return;
        GetPack(packId).LevelUsages![slot] = levelUsageData;
        SavePack(levelNumber);
    }

    /// <summary>Deletes every pack ever computed and empties the cache; the highest pack id keeps its value.</summary>
    public void ClearJournal()
    {
        var highest = maxPackEverRequested;
        for (var id = 0; id <= highest; id++) storage.Delete(Key(id));
        cache.Clear();
    }

    private static string Key(int packId) => string.Format(CultureInfo.InvariantCulture, PastLevelsUsageKeyTemplate, packId);

    private bool TryGetSlot(int levelNumber, out int packId, out int slot)
    {
        if (levelNumber < 1)
        {
            packId = slot = -1;
            return false;
        }

        packId = (levelNumber - 1) / UsagesInPack;
        slot = (levelNumber - 1) % UsagesInPack;
        if (packId > maxPackEverRequested)
        {
            maxPackEverRequested = packId;
            PlayerPrefs.SetInt(MaxPackEverRequestedKey, packId);
            PlayerPrefs.Save();
        }
        return true;
    }

    private LevelUsagePack GetPack(int packId)
    {
        if (cache.TryGetValue(packId, out var pack)) return pack;
        pack = storage.Load<LevelUsagePack>(Key(packId), null) ?? new LevelUsagePack();
        if (pack.LevelUsages is null || pack.LevelUsages.Length < UsagesInPack)
        {
            // A stored pack with fewer slots keeps what it has and gets the missing slots empty.
            var usages = new LevelUsageData?[UsagesInPack];
            pack.LevelUsages?.CopyTo(usages, 0);
            pack.LevelUsages = usages;
        }

        cache[packId] = pack;
        return pack;
    }

    private void SavePack(int levelNumber)
    {
        var packId = (levelNumber - 1) / UsagesInPack;
        if (levelNumber < 1 || !cache.TryGetValue(packId, out var pack))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't save level usage pack for level {0}: it must be loaded first.", levelNumber));
            return;
        }

        storage.Save(Key(packId), pack);
    }
}
