namespace Tiles;

/// <summary>The chapter line of the result screen ("Level 4/10", or the level alone in random mode).</summary>
public sealed class ResultScreenChapterProgressData
{
    public int LevelNumber { get; set; }

    /// <summary>The chapter's level count; -1 in random mode.</summary>
    public int LevelsInChapter { get; set; }

    public bool IsRandomMode { get; set; }

    /// <summary>The level had been won before this game.</summary>
    public bool IsRepeatedLevel { get; set; }

    public string? LocalizationKey { get; set; }

    /// <summary>The term's parameters in order ("Param0", "Param1").</summary>
    public List<string> LocalizationParams { get; set; } = new();
}
