namespace Tiles;

/// <summary>The converter of the level types that keep no custom data: reads nothing, writes none.</summary>
public sealed class LevelCustomDataConverterDefault : ILevelCustomDataConverter
{
    public void FillFromDictionary(Dictionary<string, string?> dictionary, Level level)
    {
    }

    public Dictionary<string, string?>? ToDictionary(Level level) => null;
}
