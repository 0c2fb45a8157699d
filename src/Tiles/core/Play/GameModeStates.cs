namespace Tiles;

/// <summary>The per-play state objects of special level types.</summary>
public sealed class GameModeStates
{
    /// <summary>The goals of a goals game; none in other games.</summary>
    public Goals? Goals { get; set; }

    /// <summary>The teleporting state; present in every play, with the default schema when the level has none.</summary>
    public TeleportingTiles? TeleportingTiles { get; set; }
}
