using System.Runtime.Serialization;

namespace Tiles;

/// <summary>How much help the player needed on one level.</summary>
[DataContract]
public sealed class LevelUsageData
{
    [DataMember(Name = "u", Order = 1)]
    public int UndoUsage { get; set; }

    [DataMember(Name = "m", Order = 2)]
    public int MagicMatchUsage { get; set; }

    [DataMember(Name = "s", Order = 3)]
    public int ShuffleUsage { get; set; }

    /// <summary>Revives received through rewarded ads.</summary>
    [DataMember(Name = "rv", Order = 4)]
    public int RevivesUsage { get; set; }

    /// <summary>Attempts that did not end in a win.</summary>
    [DataMember(Name = "rt", Order = 5)]
    public int RetryUsage { get; set; }

    /// <summary>Adds the power-up uses and rewarded revives of one finished attempt.</summary>
    public void AddUsage(GameStateData gameStateData)
    {
        var usage = gameStateData.PowerUpsUsage;
        if (usage is not null)
        {
            if (usage.TryGetValue(LevelUsageJournal.UndoPowerUpId, out var undo)) UndoUsage += undo;
            if (usage.TryGetValue(LevelUsageJournal.MagicMatchPowerUpId, out var magic)) MagicMatchUsage += magic;
            if (usage.TryGetValue(LevelUsageJournal.ShufflePowerUpId, out var shuffle)) ShuffleUsage += shuffle;
        }

        RevivesUsage += gameStateData.RewardedRevivesReceived;
    }
}
