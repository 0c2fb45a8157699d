using System.Globalization;
using System.Runtime.Serialization;
using Platform;

namespace Tiles;

/// <summary>
/// The lifetime key-value store as the game core uses it (the SDK's simple storage): values kept across sessions.
/// </summary>
public interface ILifetimeStorage
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when nothing usable is stored. Never throws.</summary>
    T? Load<T>(string key, T? defaultValue);

    void Save<T>(string key, T? value);

    void Delete(string key);
}

/// <summary>How much help the player needed on one level.</summary>
[DataContract]
public sealed class LevelUsageData
{
    [DataMember(Name = "u", Order = 1)]
    public int UndoUsage { get; set; }

    [DataMember(Name = "m", Order = 2)]
    public int MagicMatchUsage { get; set; }

    [DataMember(Name = "s", Order = 3)]
    public int ShuffleUsage { get; set; }

    /// <summary>Revives received through rewarded ads.</summary>
    [DataMember(Name = "rv", Order = 4)]
    public int RevivesUsage { get; set; }

    /// <summary>Attempts that did not end in a win.</summary>
    [DataMember(Name = "rt", Order = 5)]
    public int RetryUsage { get; set; }

    /// <summary>Adds the power-up uses and rewarded revives of one finished attempt.</summary>
    public void AddUsage(GameStateData gameStateData)
    {
        var usage = gameStateData.PowerUpsUsage;
        if (usage is not null)
        {
            if (usage.TryGetValue(LevelUsageJournal.UndoPowerUpId, out var undo)) UndoUsage += undo;
            if (usage.TryGetValue(LevelUsageJournal.MagicMatchPowerUpId, out var magic)) MagicMatchUsage += magic;
            if (usage.TryGetValue(LevelUsageJournal.ShufflePowerUpId, out var shuffle)) ShuffleUsage += shuffle;
        }

        RevivesUsage += gameStateData.RewardedRevivesReceived;
    }
}

/// <summary>The usage of twenty consecutive levels; an empty slot is a level without data.</summary>
[DataContract]
public sealed class LevelUsagePack
{
    [DataMember(Name = "lu", Order = 1)]
    public LevelUsageData?[]? LevelUsages { get; set; } = new LevelUsageData?[LevelUsageJournal.UsagesInPack];
}

/// <summary>A journal of level usage for one game flow.</summary>
public interface ILevelUsageJournal
{
    string GameTypeFlow { get; }

    void AddLevelUsagesFromGameState(GameStateData gameStateData);

    void AddRetry(int levelNumber, int amount);

    LevelUsageData? GetLevelUsageData(int levelNumber, bool createIfMissing);
}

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
    private readonly PlayerPrefsValueInt maxPackEverRequested = new(MaxPackEverRequestedKey, 0, false);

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
        var highest = maxPackEverRequested.Value;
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
        if (packId > maxPackEverRequested.Value) maxPackEverRequested.Value = packId;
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

/// <summary>
/// The journal of random levels, in memory only: a level accumulates usage only while the same level number is
/// asked for in a row.
/// </summary>
public sealed class LevelUsageJournalRandom : ILevelUsageJournal
{
    private int lastLevelNumber;
    private LevelUsageData? lastUsage;

    public string GameTypeFlow => DdaHelper.SagaRandomFlow;

    public LevelUsageData? GetLevelUsageData(int levelNumber, bool createIfMissing)
    {
        if (levelNumber != lastLevelNumber || lastUsage is null) lastUsage = new LevelUsageData();
        lastLevelNumber = levelNumber;
        return lastUsage;
    }

    public void AddLevelUsagesFromGameState(GameStateData gameStateData) =>
        GetLevelUsageData(gameStateData.LevelNumber, true)!.AddUsage(gameStateData);

    public void AddRetry(int levelNumber, int amount) => GetLevelUsageData(levelNumber, true)!.RetryUsage += amount;
}

/// <summary>The level usage journals by game flow.</summary>
public sealed class LevelUsageJournalProvider
{
    private readonly List<ILevelUsageJournal> journals;

    public LevelUsageJournalProvider(IEnumerable<ILevelUsageJournal> journals) => this.journals = journals.ToList();

    public ILevelUsageJournal? GetJournal(string? gameFlowType)
    {
        foreach (var journal in journals)
        {
            if (string.Equals(journal.GameTypeFlow, gameFlowType, StringComparison.Ordinal)) return journal;
        }

        var message = "No level usage journal for game flow type " + gameFlowType;
        Log.Write(LogLevel.Exception, message, new ArgumentException(message, nameof(gameFlowType)));
        return null;
    }
}

/// <summary>Fills the journals when a map game ends.</summary>
public interface ILevelUsageLogger
{
    void HandleGameFinished(bool justWon, GameStateData gameStateData);
}

/// <summary>Records one attempt: its usage, and a retry when it was not won. Only the map's frontier level collects usage.</summary>
public sealed class LevelUsageLogger : ILevelUsageLogger
{
    private readonly LevelUsageJournalProvider journalProvider;
    private readonly IRecords records;

    public LevelUsageLogger(LevelUsageJournalProvider journalProvider, IRecords records)
    {
        this.journalProvider = journalProvider;
        this.records = records;
    }

    public void HandleGameFinished(bool justWon, GameStateData gameStateData)
    {
        var flow = gameStateData.GameTypeFlow;
        if (flow is not (DdaHelper.SagaSequentialFlow or DdaHelper.SagaRandomFlow)) return;
        if (flow == DdaHelper.SagaSequentialFlow)
        {
            var frontier = justWon ? records.MaxLevelNumberWon : records.MaxLevelNumberWon + 1L;
            if (gameStateData.LevelNumber != frontier) return;
        }

        var journal = journalProvider.GetJournal(flow);
        if (journal is null) return;
        journal.AddLevelUsagesFromGameState(gameStateData);
        if (!justWon) journal.AddRetry(gameStateData.LevelNumber, 1);
    }
}

/// <summary>The SDK's lifetime simple storage; a failing write is logged, never thrown at the game.</summary>
public sealed class SimpleStorageLifetimeStorage : ILifetimeStorage
{
    private readonly Harborlin.SimpleStorage storage;

    public SimpleStorageLifetimeStorage(Harborlin.SimpleStorage storage) => this.storage = storage;

    public T? Load<T>(string key, T? defaultValue) => storage.Load(key, defaultValue);

    public void Save<T>(string key, T? value)
    {
        try
        {
            storage.Save(key, value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Could not store " + key);
        }
    }

    public void Delete(string key)
    {
        try
        {
            storage.Delete(key);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Could not delete " + key);
        }
    }
}
