using Tiles;
using Tiles.ChapterManagement;

namespace LevelGenerator;

/// <summary>
/// A chapter level manager over one chapter set and its level records held in memory: what the difficulty
/// adjustment and the schema providers of the chain ask of the game's manager, nothing downloaded.
/// </summary>
public sealed class FixedChapterSet : ITileGameChapterLevelManager
{
    private readonly IReadOnlyDictionary<int, LevelConfig> records;

    public FixedChapterSet(TileGameChaptersConfig chaptersConfig, IReadOnlyDictionary<int, LevelConfig> records)
    {
        ChaptersConfig = chaptersConfig;
        this.records = records;
    }

    public event Action? ChaptersConfigLoaded
    {
        add { }
        remove { }
    }

    public string? ChaptersConfigUrl { get; set; }

    public int DownloadTillLevelNumber { get; set; }

    public int ChaptersConfigId => ChaptersConfig.Id;

    public TileGameChaptersConfig ChaptersConfig { get; }

    TileGameChaptersConfig? ITileGameChapterLevelManager.ChaptersConfig => ChaptersConfig;

    public Task Update() => Task.CompletedTask;

    public LevelConfig? GetLevelConfig(int levelNumber) => records.GetValueOrDefault(levelNumber);

    public bool DoesLevelExist(int levelNumber) => ChaptersConfig.GetChapter(levelNumber) is not null;

    public List<LevelWithRewards> GetLevelsWithRewards() => [];

    public void ResolveCurrentConfig()
    {
    }
}
