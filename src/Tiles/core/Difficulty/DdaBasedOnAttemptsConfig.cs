using System.Runtime.Serialization;

namespace Tiles.ChapterManagement;

/// <summary>The chapter schema "difficulty_schema": ranges over the player's win rate.</summary>
[DataContract]
public sealed class DdaBasedOnAttemptsConfig
{
    [DataMember(Name = "number_of_games", Order = 1)]
    public int NumberOfGamesForWinRate { get; set; }

    [DataMember(Name = "ranges", Order = 2)]
    public List<DifficultyConfig>? DifficultyRanges { get; set; }
}
