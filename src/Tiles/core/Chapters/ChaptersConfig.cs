using System.Globalization;
using System.Runtime.Serialization;
using Platform;

namespace Tiles.ChapterManagement;

/// <summary>
/// A chapter set: the chapters in play order and the level packs that deliver their records. Levels are numbered
/// from 1 across the chapters.
/// </summary>
[DataContract]
public class ChaptersConfig<TChapterConfig, TGameSpecificChapterConfig>
    where TChapterConfig : ChapterConfig<TGameSpecificChapterConfig>
    where TGameSpecificChapterConfig : class
{
    [DataMember(Name = "id", Order = 1)]
    public int Id { get; set; }

    [DataMember(Name = "levels", Order = 2)]
    public List<LevelPackConfig?>? LevelPackConfigs { get; set; }

    [DataMember(Name = "chapters", Order = 3)]
    public List<TChapterConfig?>? Chapters { get; set; }

    /// <summary>The sum of the chapters' level counts, in 64 bits so that hostile counts cannot wrap; 0 without chapters.</summary>
    public long LevelsCount
    {
        get
        {
            if (Chapters is null) return 0;
            long sum = 0;
            foreach (var chapter in Chapters) sum += chapter?.LevelsCount ?? 0;
            return sum;
        }
    }

    /// <summary>Numbers the levels of all chapters, starting at 1.</summary>
    public void Initialize()
    {
        if (Chapters is null) return;
        long start = 1;
        foreach (var chapter in Chapters)
        {
            if (chapter is null) continue;
            chapter.Initialize(ChapterConfig<TGameSpecificChapterConfig>.Saturate(start));
            start += chapter.LevelsCount;
        }
    }

    /// <summary>The levels of chapters 0 to endIndex; -1 when endIndex is not below the number of chapters.</summary>
    public int CountLevelsInChapters(int endIndex)
    {
        if (Chapters is null || endIndex >= Chapters.Count) return -1;
        long sum = 0;
        for (var i = 0; i <= endIndex; i++) sum += Chapters[i]?.LevelsCount ?? 0;
        return ChapterConfig<TGameSpecificChapterConfig>.Saturate(sum);
    }

    public int GetChapterIndexForLevel(int levelNumber)
    {
        if (Chapters is null) return -1;
        for (var i = 0; i < Chapters.Count; i++)
        {
            if (Chapters[i]?.Holds(levelNumber) == true) return i;
        }

        return -1;
    }

    public TChapterConfig? GetChapter(int levelNumber)
    {
        var index = GetChapterIndexForLevel(levelNumber);
        return index < 0 ? null : Chapters![index];
    }

    public ChapterLevelConfig? GetChapterLevelConfig(int levelNumber) => GetChapter(levelNumber)?.GetChapterLevelConfig(levelNumber);

    /// <summary>The first pack, in list order, that holds the level; none without packs.</summary>
    public LevelPackConfig? GetLevelPack(int levelNumber)
    {
        if (LevelPackConfigs is null) return null;
        foreach (var pack in LevelPackConfigs)
        {
            if (pack?.Holds(levelNumber) == true) return pack;
        }

        return null;
    }

    /// <summary>True for the largest "to" of the packs; false without packs.</summary>
    public bool IsLastLevel(int levelNumber)
    {
        var last = LargestTo();
        return last.HasValue && levelNumber == last.Value;
    }

    /// <summary>Whether the set can be used; the first problem found is logged as invalid data.</summary>
    public bool IsValid()
    {
        var problem = FindProblem();
        if (problem is null) return true;
        Log.InvalidData(GetInvalidMessage(problem));
        return false;
    }

    public string GetInvalidMessage(string message) =>
        string.Format(CultureInfo.InvariantCulture, "Chapter set config {0} is not valid. {1}", Id, message);

    private string? FindProblem()
    {
        if (Chapters is null) return "Chapters is null.";
        if (LevelPackConfigs is null) return "LevelPackConfigs is null.";
        var levelsCount = LevelsCount;
        if (levelsCount <= 0) return string.Format(CultureInfo.InvariantCulture, "There are {0} levels.", levelsCount);
        if (levelsCount > int.MaxValue)
            return string.Format(CultureInfo.InvariantCulture, "There are {0} levels, more than {1}.", levelsCount, int.MaxValue);

        var missing = FirstLevelWithoutPack(levelsCount);
        if (missing.HasValue) return string.Format(CultureInfo.InvariantCulture, "There is no levelPack for level {0}", missing.Value);

        var last = LargestTo() ?? 0;
        if (last != levelsCount)
            return string.Format(CultureInfo.InvariantCulture, "There are {0} levels in chapters, but {1} in level packs", levelsCount, last);
        return null;
    }

    /// <summary>
    /// The first level number from 1 to <paramref name="levelsCount"/> that no pack holds, found by one sweep over
    /// the packs sorted by "from", so the time does not grow with the number of levels.
    /// </summary>
    private long? FirstLevelWithoutPack(long levelsCount)
    {
        var packs = LevelPackConfigs!.Where(p => p is not null).Select(p => p!).OrderBy(p => p.From).ToList();
        long covered = 0;
        foreach (var pack in packs)
        {
            if (covered >= levelsCount) break;
            if (pack.From > covered + 1) break;
            covered = Math.Max(covered, pack.To);
        }

        return covered >= levelsCount ? null : covered + 1;
    }

    private int? LargestTo()
    {
        int? last = null;
        if (LevelPackConfigs is null) return null;
        foreach (var pack in LevelPackConfigs)
        {
            if (pack is not null && (!last.HasValue || pack.To > last.Value)) last = pack.To;
        }

        return last;
    }
}
