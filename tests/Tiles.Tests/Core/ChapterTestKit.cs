/*
 * Supplies hand-driven replacements for the services around chapters, so a test sets a property or
 * completes a task where the program would wait for a server, a file or a player. ChapterSet and
 * FromJson build configs, and the fakes hold their state in plain settable properties. Two of them
 * control timing: FakeVariantSelector stays pending until the test completes its task, and
 * FakeInitCallHandlers replays a finished response to handlers that register late.
 */
using Harborlin.GameServer;
using Newtonsoft.Json;
using Tiles.ChapterManagement;

namespace Tiles.Tests.Core;

/// <summary>Fakes of the progression, shell and SDK pieces the chapter model, journal and difficulty adjustment use.</summary>
internal static class ChapterTestKit
{
    public static T FromJson<T>(string json) => JsonConvert.DeserializeObject<T>(json, LevelJsonConverter.Settings)!;

    /// <summary>A numbered chapter set of the given chapter sizes and packs (from, to).</summary>
    public static TileGameChaptersConfig ChapterSet(int[] chapterSizes, (int From, int To)[] packs, int id = 7)
    {
        var set = new TileGameChaptersConfig
        {
            Id = id,
            Chapters = chapterSizes.Select((n, i) => (TileGameChapterConfig?)new TileGameChapterConfig { Id = i, LevelsCount = n }).ToList(),
            LevelPackConfigs = packs.Select(p => (LevelPackConfig?)new LevelPackConfig { From = p.From, To = p.To }).ToList(),
        };
        set.Initialize();
        return set;
    }
}

internal sealed class FakeRecords : IRecords
{
    public float WinRatePercent { get; set; }

    public int GameResultsCount { get; set; }

    public int MaxLevelNumberWon { get; set; }

    public int LastLevelUnlockShown { get; set; }

    public int MaxLevelNumberRewarded { get; set; }

    public int LastLevelChapterCompleteShown { get; set; }

    public int MaxMapLevelUnlocked => MaxLevelNumberWon + 1;

    /// <summary>
    /// A win can only raise the maximum, and a loss leaves it alone. GameResultsCount is not
    /// touched, so a test that needs it sets it directly.
    /// </summary>
    public void AddRecord(int levelNumber, bool isVictory) => MaxLevelNumberWon = isVictory ? Math.Max(MaxLevelNumberWon, levelNumber) : MaxLevelNumberWon;

    /// <summary>
    /// Derived from the maximum alone: after a win on level 5, levels 1 to 5 all count as won.
    /// </summary>
    public bool HasWinRecord(int levelNumber) => MaxLevelNumberWon >= levelNumber;
}

internal sealed class FakeChapterLevelManager : ITileGameChapterLevelManager
{
    public TileGameChaptersConfig? ChaptersConfig { get; set; }

    public string? Url { get; private set; }

    /// <summary>
    /// Null means that no limit was set, which the int property below reports as 0.
    /// </summary>
    public int? DownloadLimit { get; private set; }

    public int Resolves { get; private set; }

    /// <summary>
    /// Replace this with an unfinished task to hold callers of Update in their waiting state.
    /// </summary>
    public Task UpdateTask { get; set; } = Task.CompletedTask;

    /// <summary>
    /// The empty accessors drop subscribers, so code under test gets no load notification from this
    /// fake.
    /// </summary>
    public event Action? ChaptersConfigLoaded { add { } remove { } }

    public string? ChaptersConfigUrl { get => Url; set => Url = value; }

    public int DownloadTillLevelNumber { get => DownloadLimit ?? 0; set => DownloadLimit = value; }

    public int ChaptersConfigId => ChaptersConfig?.Id ?? -1;

    public List<LevelWithRewards> GetLevelsWithRewards() => new();

    public Task Update() => UpdateTask;

    public bool DoesLevelExist(int levelNumber) => ChaptersConfig?.GetChapter(levelNumber) is not null;

    public void ResolveCurrentConfig() => Resolves++;

    public LevelConfig? GetLevelConfig(int levelNumber) => null;
}

internal sealed class FakeDdaContext : IDdaGameContext
{
    public string? GameTypeFlow { get; set; } = DdaHelper.SagaSequentialFlow;

    public string? LevelType { get; set; } = Tiles.LevelType.Classic;

    public bool IsTutorial { get; set; }

    public int AvailableTileIconsCount { get; set; } = 30;
}

/// <summary>A lifetime store that keeps JSON text, so every load is a fresh copy like the real files.</summary>
internal sealed class JsonLifetimeStorage : ILifetimeStorage
{
    public Dictionary<string, string> Entries { get; } = new();

    /// <summary>
    /// A missing key returns the caller's own default object, not a copy. Stored text that reads
    /// back as null also falls back to the default.
    /// </summary>
    public T? Load<T>(string key, T? defaultValue) =>
        Entries.TryGetValue(key, out var json) ? JsonConvert.DeserializeObject<T>(json) ?? defaultValue : defaultValue;

    public void Save<T>(string key, T? value) => Entries[key] = JsonConvert.SerializeObject(value);

    public void Delete(string key) => Entries.Remove(key);
}

internal sealed class FakeVariantSelector : IClientExperimentVariantSelector
{
    /// <summary>
    /// InitCallProcessed stays incomplete until the test completes this source, which lets it check
    /// what happens before and after.
    /// </summary>
    public TaskCompletionSource Processed { get; } = new();

    public event Action? VariantSelectorLoaded;

    public Task InitCallProcessed => Processed.Task;

    public string? CurrentVariant { get; set; }

    public string? ConfigName { get; set; }

    public string? CurrentVariantConfigName => ConfigName;

    public void RaiseLoaded() => VariantSelectorLoaded?.Invoke();
}

internal sealed class FakeInitCallHandlers : IInitCallHandlers
{
    private readonly List<Action<InitCallResponse>> handlers = new();

    public InitCallResponse? Completed { get; set; }

    public int Count => handlers.Count;

    public void RegisterInitCallHandler(Action<InitCallResponse> handler)
    {
        handlers.Add(handler);
        // A handler that registers after completion is called at once, so the order of registering
        // and completing does not matter.
        if (Completed is not null) handler(Completed);
    }

    public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Remove(handler);

    public void Complete(InitCallResponse response)
    {
        Completed = response;
        // Handlers may register or unregister while they run, so the loop walks a copy. Completed
        // is set first: a handler added during the loop is called by its registration and, being
        // absent from the copy, not a second time.
        foreach (var handler in handlers.ToList()) handler(response);
    }

    /// <summary>
    /// Covers three shapes of response: no Configs at all, Configs that lack the "chapter_set" key
    /// when the url is null, and Configs with that key.
    /// </summary>
    public static InitCallResponse Response(string? chapterSetUrl, bool withConfigs = true) => new()
    {
        Configs = withConfigs
            ? chapterSetUrl is null
                ? new Dictionary<string, InitCallResponse.ConfigData?> { ["progression_events"] = new() { Url = "http://127.0.0.1/pe" } }
                : new Dictionary<string, InitCallResponse.ConfigData?> { ["chapter_set"] = new() { Url = chapterSetUrl } }
            : null,
    };
}
