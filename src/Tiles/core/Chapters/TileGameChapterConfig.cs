using System.Runtime.Serialization;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>The game's chapter type: numbering, then the validation of its game-specific settings.</summary>
[DataContract]
public sealed class TileGameChapterConfig : ChapterConfig<TileGameSpecificChapterConfig>
{
    public override void Initialize(int levelStartChapter)
    {
        base.Initialize(levelStartChapter);
        Config?.Validate(false);
    }
}
