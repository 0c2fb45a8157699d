namespace Tiles;

/// <summary>Counts the goals down by three for every match of their icon.</summary>
public sealed class LevelTypeGameRuleSetGoals(GameEvents gameEvents) : LevelTypeGameRuleSetBase(gameEvents)
{
    protected override void SubscribeToGameEvents() => GameEvents.TilesMatched += OnTilesMatched;

    protected override void UnsubscribeFromGameEvents() => GameEvents.TilesMatched -= OnTilesMatched;

    private void OnTilesMatched(int tileIcon) => Game?.GameModeStates.Goals?.DecreaseGoalCount(tileIcon, TileMatcherClassicTiles.MatchCount);
}
