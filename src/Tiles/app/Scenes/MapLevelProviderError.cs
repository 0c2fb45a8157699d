namespace Tiles;

/// <summary>A level error the map reports after a switch.</summary>
public enum MapLevelProviderError
{
    None = 0,
    LevelDoesntExist = 1,
    InvalidLevel = 2,
}
