using Platform.Storage;

namespace Tiles.Tests.Progression;

/// <summary>
/// A preference store that keeps what each save put on disk, so a test can "kill" the game after any save and
/// start again from exactly what was written by then; unsaved writes are lost as they would be.
/// </summary>
internal sealed class CrashablePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values;

    public CrashablePreferenceStore(Dictionary<string, object>? saved = null) =>
        values = saved is null ? new Dictionary<string, object>(StringComparer.Ordinal) : new Dictionary<string, object>(saved, StringComparer.Ordinal);

    /// <summary>The store's contents at each save, oldest first.</summary>
    public List<Dictionary<string, object>> Saves { get; } = new();

    /// <summary>A store holding what the save of that index had written, as a new run reads it.</summary>
    public CrashablePreferenceStore RestartAfterSave(int index) => new(Saves[index]);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => values[key] = value;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => values[key] = value ?? string.Empty;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() => Saves.Add(new Dictionary<string, object>(values, StringComparer.Ordinal));
}

/// <summary>A chapter manager over a numbered chapter set whose level records carry the given rewards.</summary>
internal sealed class RewardChapterManager : ITileGameChapterLevelManager
{
    public Dictionary<int, List<Harborlin.Rewards.Reward>> LevelRewards { get; } = new();

    public TileGameChaptersConfig? ChaptersConfig { get; set; }

    public event Action? ChaptersConfigLoaded;

    public void RaiseLoaded() => ChaptersConfigLoaded?.Invoke();

    public string? ChaptersConfigUrl { get; set; }

    public int DownloadTillLevelNumber { get; set; }

    public int ChaptersConfigId => ChaptersConfig?.Id ?? -1;

    public Task Update() => Task.CompletedTask;

    public LevelConfig? GetLevelConfig(int levelNumber) =>
        ChaptersConfig?.GetChapter(levelNumber) is null ? null
            : new LevelConfig { Rewards = LevelRewards.TryGetValue(levelNumber, out var r) ? r : new() };

    public bool DoesLevelExist(int levelNumber) => ChaptersConfig?.GetChapter(levelNumber) is not null;

    public List<LevelWithRewards> GetLevelsWithRewards() =>
        LevelRewards.Where(p => p.Value.Count > 0).Select(p => new LevelWithRewards { LevelNumber = p.Key }).ToList();

    public void ResolveCurrentConfig()
    {
    }
}

/// <summary>Counts the rewards screens opened and what they showed; each closes at once unless a close is held.</summary>
internal sealed class FakeRewardsScreenOpener : IRewardsScreenOpener
{
    public List<RewardsScreenIntent> Shown { get; } = new();

    public TaskCompletionSource? HeldClose { get; set; }

    public Task ShowRewardsScreen(Harborlin.UI.INavigation navigation, RewardsScreenIntent intent)
    {
        Shown.Add(intent);
        return HeldClose?.Task ?? Task.CompletedTask;
    }
}
