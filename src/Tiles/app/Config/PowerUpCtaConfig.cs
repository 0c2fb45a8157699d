/*
 * Holds the settings for two in-game reminders, one per power-up, plus the pause they share.
 * TileGameConfig.UpdateConfig loads a new object from the remote section, or takes one with these
 * initial values, and calls Validate on it before readers use its nested settings.
 */
using System.Runtime.Serialization;
using Tiles.CodeGen.Attributes;

namespace Tiles;

/// <summary>The power-up reminders (remote section "cta"); with the defaults both are off.</summary>
[DataContract]
[ValidatableContract]
public sealed class PowerUpCtaConfig : IValidatable
{
    [DataMember(Name = "powerup_magicmatch", Order = 1)]
    [ValidatableNotNull]
    public MagicMatchCtaConfig? MagicMatch { get; set; } = new();

    [DataMember(Name = "powerup_shuffle", Order = 2)]
    [ValidatableNotNull]
    public ShuffleCtaConfig? Shuffle { get; set; } = new();

    /// <summary>Seconds between reminders.</summary>
    [DataMember(Name = "cooldown", Order = 3)]
    public int Cooldown { get; set; } = 5;

    /// <summary>
    /// Holds no rules of its own: the object is handed to SectionValidator, and the caller gets
    /// that result unchanged.
    /// </summary>
    public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);

    [DataContract]
    public sealed class MagicMatchCtaConfig
    {
        [DataMember(Name = "enabled", Order = 1)]
        public bool Enabled { get; set; }

        /// <summary>Seconds without input before the reminder.</summary>
        [DataMember(Name = "no_input_duration", Order = 2)]
        public int NoInputDuration { get; set; } = 3;

        /// <summary>
        /// A whole percentage that GameProgress divides by 100f, so 50 gives 0.5 and 75 gives 0.75.
        /// Values from 0 to 100 keep that share within 0 to 1.
        /// </summary>
        [DataMember(Name = "game_progress", Order = 3)]
        public int GameProgressPercent { get; set; } = 50;

        [DataMember(Name = "min_tiles_in_hand_count", Order = 4)]
        public int MinTilesInHand { get; set; } = 5;

        /// <summary>The progress share, 0 to 1.</summary>
        public float GameProgress => GameProgressPercent / 100f;
    }

    [DataContract]
    public sealed class ShuffleCtaConfig
    {
        [DataMember(Name = "enabled", Order = 1)]
        public bool Enabled { get; set; }

        /// <summary>
        /// Starts at 10 seconds, against 3 for the magic match reminder.
        /// </summary>
        [DataMember(Name = "no_input_duration", Order = 2)]
        public int NoInputDuration { get; set; } = 10;
    }
}
