namespace Tiles;

/// <summary>
/// What the difficulty adjustment reads of the play being created; the game model supplies it.
/// </summary>
public interface IDdaGameContext
{
    /// <summary>The current game flow ("SagaSequential", "SagaRandom", ...).</summary>
    string? GameTypeFlow { get; }

    /// <summary>The level type of the level being played.</summary>
    string? LevelType { get; }

    /// <summary>True while the play is a tutorial, whose layout is never adjusted.</summary>
    bool IsTutorial { get; }

    /// <summary>How many icons the game type can draw.</summary>
    int AvailableTileIconsCount { get; }
}
