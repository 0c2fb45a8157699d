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
