using System.Runtime.Serialization;
using Platform;

namespace Tiles;

/// <summary>The board layout of a level record (the value of "data").</summary>
[DataContract]
public sealed class LevelLayoutConfig
{
    /// <summary>The layers, bottom layer first.</summary>
    [DataMember(Name = "ls", Order = 1)]
    public List<LayerConfig?>? Layers { get; set; } = new();

    /// <summary>Number of tiles of each icon; element i belongs to icon id i.</summary>
    [DataMember(Name = "tt", Order = 2)]
    public List<int>? TileIcons { get; set; } = new();

    [DataMember(Name = "v", Order = 3)]
    public string? LevelEditorVersion { get; set; } = string.Empty;

    /// <summary>Custom data of the level type, read and written by that type's converter.</summary>
    [DataMember(Name = "cd", Order = 4)]
    public Dictionary<string, string?>? CustomData { get; set; } = new();

    public void Validate()
    {
        if (Layers is null)
        {
            Log.InvalidData("Layers array is null");
            Layers = new List<LayerConfig?>();
        }

        if (TileIcons is null)
        {
            Log.InvalidData("Tile icons array is null");
            TileIcons = new List<int>();
        }
    }
}
