namespace Tiles;

/// <summary>A failure while reporting the game an earlier session left unfinished.</summary>
public sealed class LogAbandonedGameException(Exception inner) : TileGameException(inner);
