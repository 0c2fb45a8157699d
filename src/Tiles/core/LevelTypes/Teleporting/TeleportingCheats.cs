namespace Tiles;

/// <summary>Debug action: teleport at once in a teleporting game.</summary>
public sealed class TeleportingCheats(IGameModel gameModel, TeleportingTilesMechanics mechanics)
{
    public bool IsEnabled { get; set; }

    public void TeleportTiles()
    {
        if (gameModel.Game is { LevelType: LevelType.TeleportingTiles } game && game.GameModeStates.TeleportingTiles is { } state)
            mechanics.Teleport(state);
    }
}
