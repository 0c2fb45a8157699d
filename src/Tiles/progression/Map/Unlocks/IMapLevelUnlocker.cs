namespace Tiles;

/// <summary>Animates levels startLevel .. finishLevel - 1 as won and finishLevel as the new current level.</summary>
public interface IMapLevelUnlocker
{
    MapLevelUnlockType Type { get; }

    Task UnlockLevels(int startLevel, int finishLevel);
}
