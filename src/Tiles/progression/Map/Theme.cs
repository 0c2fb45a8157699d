namespace Tiles.ProgressionMap;

/// <summary>One chapter on the map: its level range and chapter config.</summary>
public sealed class Theme
{
    public Theme(int startLevel, int endLevel, TileGameChapterConfig? chapter)
    {
        StartLevel = startLevel;
        EndLevel = endLevel;
        Chapter = chapter;
    }

    public int StartLevel { get; }

    public int EndLevel { get; }

    public TileGameChapterConfig? Chapter { get; }

    /// <summary>The chapter's theme name ("" when it has none).</summary>
    public string Name => Chapter?.Name ?? "";
}
