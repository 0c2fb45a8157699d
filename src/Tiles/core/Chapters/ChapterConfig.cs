using System.Runtime.Serialization;
using Harborlin.Rewards;

namespace Tiles.ChapterManagement;

/// <summary>One chapter: its number of levels, rewards, per-level settings and game-specific settings.</summary>
[DataContract]
public class ChapterConfig<TTileGameSpecificChapterConfig>
    where TTileGameSpecificChapterConfig : class
{
    [DataMember(Name = "id", Order = 1)]
    public int Id { get; set; }

    [DataMember(Name = "name", Order = 2)]
    public string? Name { get; set; }

    [DataMember(Name = "levels_number", Order = 3)]
    public int LevelsCount { get; set; }

    [DataMember(Name = "config", Order = 4)]
    public TTileGameSpecificChapterConfig? Config { get; set; }

    [DataMember(Name = "rewards", Order = 5)]
    public List<Reward>? Rewards { get; set; }

    /// <summary>Element i belongs to the chapter's level i + 1.</summary>
    [DataMember(Name = "levels", Order = 6)]
    public List<ChapterLevelConfig?>? ChapterLevelConfigs { get; set; }

    /// <summary>The chapter's first level number, set by the numbering.</summary>
    public int LevelNumberStart { get; private set; }

    /// <summary>The chapter's last level number, set by the numbering.</summary>
    public int LevelNumberFinish { get; private set; }

    public bool HasRewards => Rewards is { Count: > 0 };

    /// <summary>Numbers the chapter's levels from <paramref name="levelStartChapter"/>.</summary>
    public virtual void Initialize(int levelStartChapter)
    {
        LevelNumberStart = levelStartChapter;
        LevelNumberFinish = Saturate((long)levelStartChapter + LevelsCount - 1);
    }

    public bool Holds(int levelNumber) => LevelNumberStart <= levelNumber && levelNumber <= LevelNumberFinish;

    /// <summary>The settings of a level of this chapter; none outside the per-level list.</summary>
    public ChapterLevelConfig? GetChapterLevelConfig(int levelNumber)
    {
        if (ChapterLevelConfigs is null) return null;
        var index = (long)levelNumber - LevelNumberStart;
        return index >= 0 && index < ChapterLevelConfigs.Count ? ChapterLevelConfigs[(int)index] : null;
    }

    internal static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
