namespace Tiles;

/// <summary>The three power-ups as an enumeration.</summary>
public enum PowerUpTypes
{
    Undo = 0,
    MagicMatch = 1,
    Shuffle = 2,
}
