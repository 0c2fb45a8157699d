using System.Runtime.Serialization;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>The game's chapter set.</summary>
[DataContract]
public sealed class TileGameChaptersConfig : ChaptersConfig<TileGameChapterConfig, TileGameSpecificChapterConfig>
{
    /// <summary>The index of the first chapter whose theme key equals the theme, or -1.</summary>
    public int GetChapterIndexForTheme(string? theme)
    {
        if (Chapters is null) return -1;
        for (var i = 0; i < Chapters.Count; i++)
        {
            if (string.Equals(Chapters[i]?.Config?.Theme, theme, StringComparison.Ordinal)) return i;
        }

        return -1;
    }
}
