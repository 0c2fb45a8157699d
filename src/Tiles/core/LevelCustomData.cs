namespace Tiles;

/// <summary>Reads and writes the custom data ("cd") of one level type.</summary>
public interface ILevelCustomDataConverter
{
    /// <summary>Stores what the custom data holds in the level.</summary>
    void FillFromDictionary(Dictionary<string, string?> dictionary, Level level);

    /// <summary>The level's custom data, or none when the type keeps none.</summary>
    Dictionary<string, string?>? ToDictionary(Level level);
}

/// <summary>The converter of the level types that keep no custom data: reads nothing, writes none.</summary>
public sealed class LevelCustomDataConverterDefault : ILevelCustomDataConverter
{
    public void FillFromDictionary(Dictionary<string, string?> dictionary, Level level)
    {
    }

    public Dictionary<string, string?>? ToDictionary(Level level) => null;
}

/// <summary>
/// What the level reader and writer need of a level type's configuration: the type it serves and its custom-data
/// converter. The full rule table of a level type implements it.
/// </summary>
public interface ILevelTypeConfig
{
    string LevelType { get; }

    ILevelCustomDataConverter LevelCustomDataConverter { get; }
}
