/*
 * Links the tap events of a game to its teleporting state: a tile tapped into the hand raises the
 * count, and when the count is reached the state's TeleportRequested runs the mechanics within
 * that same call. Subscribing also hands the level's order of positions to the state.
 */
using Platform;

namespace Tiles;

/// <summary>Counts the player's taps in teleporting games and teleports at the schema's count.</summary>
public sealed class LevelTypeGameRuleSetTeleporting : LevelTypeGameRuleSetBase
{
    private readonly IGameModel gameModel;
    private readonly TeleportingTilesMechanics mechanics;

    public LevelTypeGameRuleSetTeleporting(GameEvents gameEvents, IGameModel gameModel, TeleportingTilesMechanics mechanics) : base(gameEvents)
    {
        this.gameModel = gameModel;
        this.mechanics = mechanics;
    }

    public TeleportingTiles? TeleportingTiles => Game?.GameModeStates.TeleportingTiles;

    protected override void SubscribeToGameEvents()
    {
        // Without a state nothing is subscribed, so no tap is counted.
        if (TeleportingTiles is not { } state)
        {
            Log.Error("GameModeStates.TeleportingTiles is null! Probably teleporting tiles schema is missing.");
            return;
        }

        state.TeleportRequested += () => mechanics.Teleport(state);
        // The state gets the level's own list, not a copy. With no order the taps still count, but
        // a teleport finds no tiles to move.
        if (gameModel.Level?.CustomDataTeleportingTiles is { } order) state.OrderedPositions = order.PositionsOrder;
        else Log.Error("Teleporting tiles level custom data is missing!");
        GameEvents.TileMovedToHand += OnTileMovedToHand;
    }

    protected override void UnsubscribeFromGameEvents() => GameEvents.TileMovedToHand -= OnTileMovedToHand;

    private void OnTileMovedToHand(Tile tile, bool tappedByPlayer)
    {
        if (tappedByPlayer) TeleportingTiles?.IncrementTapsCount();
    }
}
