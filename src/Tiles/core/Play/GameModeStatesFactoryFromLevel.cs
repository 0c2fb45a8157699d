namespace Tiles;

/// <summary>Makes the per-play state objects of the special level types: the goals, then the teleporting state.</summary>
public sealed class GameModeStatesFactoryFromLevel(GoalsFactory goalsFactory, TeleportingTilesFactory teleportingTilesFactory)
{
    public GameModeStates Create(Level level, LevelLayout layout)
    {
        var goals = goalsFactory.Create(level, layout);
        return new GameModeStates { Goals = goals, TeleportingTiles = teleportingTilesFactory.Create(level) };
    }
}
