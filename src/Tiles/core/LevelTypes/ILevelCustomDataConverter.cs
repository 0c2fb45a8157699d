namespace Tiles;

/// <summary>Reads and writes the custom data ("cd") of one level type.</summary>
public interface ILevelCustomDataConverter
{
    /// <summary>Stores what the custom data holds in the level.</summary>
    void FillFromDictionary(Dictionary<string, string?> dictionary, Level level);

    /// <summary>The level's custom data, or none when the type keeps none.</summary>
    Dictionary<string, string?>? ToDictionary(Level level);
}
