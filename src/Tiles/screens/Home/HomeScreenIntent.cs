namespace Tiles;

public sealed class HomeScreenIntent
{
    public string? SourceScreenName { get; set; }

    /// <summary>The level the player came from; 0 or less: none.</summary>
    public int LevelNumber { get; set; } = -1;
}
