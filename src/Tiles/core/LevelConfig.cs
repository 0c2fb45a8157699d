using System.Runtime.Serialization;
using Harborlin.Rewards;
using Platform;

namespace Tiles;

/// <summary>
/// A level record as it travels in level packs, scrapbook pictures and the sample assets. Members absent from the
/// JSON keep the defaults set here; members given as null stay null and are repaired by <see cref="Validate"/>.
/// </summary>
[DataContract]
public sealed class LevelConfig
{
    [DataMember(Name = "id", Order = 1)]
    public int Id { get; set; }

    /// <summary>Bank id of the level; kept in the record only.</summary>
    [DataMember(Name = "bank_id", Order = 2)]
    public int BankId { get; set; }

    [DataMember(Name = "name", Order = 3)]
    public string? Name { get; set; }

    [DataMember(Name = "content_hash", Order = 4)]
    public string? ContentHash { get; set; }

    [DataMember(Name = "type", Order = 5)]
    public string? Type { get; set; } = LevelType.Classic;

    /// <summary>Kept in the record only.</summary>
    [DataMember(Name = "valid_for_use", Order = 6)]
    public bool IsValid { get; set; }

    /// <summary>Kept in the record only.</summary>
    [DataMember(Name = "position", Order = 7)]
    public int Position { get; set; }

    [DataMember(Name = "data", Order = 8)]
    public LevelLayoutConfig? LayoutConfig { get; set; } = new();

    [DataMember(Name = "rewards", Order = 9)]
    public List<Reward>? Rewards { get; set; } = new();

    [DataMember(Name = "goals_schema", Order = 10)]
    public GoalsSchemaConfig? GoalsSchemaConfig { get; set; }

    [DataMember(Name = "tp_schema", Order = 11)]
    public TeleportingTilesSchemaConfig? TeleportingTilesSchemaConfig { get; set; }

    /// <summary>True when the record lists rewards for winning the level.</summary>
    public bool HasRewards => Rewards is { Count: > 0 };

    /// <summary>Repairs, in place and with a logged invalid-data error each, the members the reader cannot do without.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(Type))
        {
            Log.InvalidData("Invalid level type: " + Type);
            Type = LevelType.Classic;
        }

        if (LayoutConfig is null)
        {
            Log.InvalidData("LayoutData is null");
            LayoutConfig = new LevelLayoutConfig();
        }

        LayoutConfig.Validate();

        if (Rewards is null)
        {
            Log.InvalidData("Rewards array is null");
            Rewards = new List<Reward>();
        }
    }
}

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

/// <summary>One layer of a level record: its size and its cells in one of the two run-length encodings.</summary>
[DataContract]
public sealed class LayerConfig
{
    /// <summary>Cells in the legacy run-length list (alternating empty and classic runs).</summary>
    [DataMember(Name = "c", Order = 1)]
    public List<int>? CellsRle { get; set; } = new();

    /// <summary>Cells in the run-length text, such as "1e4t1g".</summary>
    [DataMember(Name = "c2", Order = 2)]
    public string? CellsRle2 { get; set; }

    /// <summary>Width in cells; 0 or less means the default.</summary>
    [DataMember(Name = "w", Order = 3)]
    public int Width { get; set; }

    /// <summary>Height in cells; 0 or less means the default.</summary>
    [DataMember(Name = "h", Order = 4)]
    public int Height { get; set; }
}
