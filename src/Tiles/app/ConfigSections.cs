using System.Globalization;
using System.Runtime.Serialization;
using Harborlin;
using Platform;
using Tiles.CodeGen.Attributes;

namespace Tiles;

/// <summary>The translation keys of the privacy and terms pop-up (remote section "privacy_policy_popup").</summary>
[DataContract]
public sealed class PrivacyPolicyConfig
{
    [DataMember(Name = "title_translation_key", Order = 1)]
    public string? TitleTranslationKey { get; set; } = "pp_tc_popup/header";

    [DataMember(Name = "body_translation_key", Order = 2)]
    public string? BodyTranslationKey { get; set; } = "pp_tc_popup/description";

    [DataMember(Name = "button_translation_key", Order = 3)]
    public string? ButtonTranslationKey { get; set; } = "pp_tc_popup/accept_button";
}

/// <summary>The language choice (remote section "localizations_config"); every member unset when the section is missing.</summary>
[DataContract]
public sealed class LocalizationsConfig
{
    /// <summary>The code chosen on the first start; may be "system" or "current".</summary>
    [DataMember(Name = "default_language", Order = 1)]
    public string? DefaultLanguage { get; set; }

    [DataMember(Name = "supported_languages", Order = 2)]
    public List<string>? SupportedLanguages { get; set; }

    /// <summary>Candidate codes for the language list, in display order; may hold "system" and "current".</summary>
    [DataMember(Name = "languages_in_popup", Order = 3)]
    public List<string>? LanguagesInPopup { get; set; }

    [DataMember(Name = "show_languages_popup", Order = 4)]
    public bool ShowLanguagesPopup { get; set; }
}

/// <summary>
/// Which haptic feedback each placement gets (remote section "haptic"): each member names a
/// <see cref="HapticFeedbackType"/> by its exact name or number; an absent or unreadable one means none.
/// </summary>
[DataContract]
public sealed class HapticFeedbackConfig
{
    public const int NoFeedbackValue = -1;

    private Dictionary<string, int>? feedbacksForPlacements;

    [DataMember(Name = "tile_tap", Order = 1)]
    public string? TileTapFeedback { get; set; }

    [DataMember(Name = "tile_tap_match", Order = 2)]
    public string? TileMatchFeedback { get; set; }

    [DataMember(Name = "powerup_undo", Order = 3)]
    public string? UndoFeedback { get; set; }

    [DataMember(Name = "powerup_shuffle", Order = 4)]
    public string? ShuffleFeedback { get; set; }

    [DataMember(Name = "powerup_magicmatch", Order = 5)]
    public string? MagicMatchFeedback { get; set; }

    /// <summary>The placement's feedback type, or -1; the map is built from the members at the first call.</summary>
    public int GetFeedbackTypeForPlacement(string placement)
    {
        feedbacksForPlacements ??= BuildMap();
        return feedbacksForPlacements.TryGetValue(placement, out var type) ? type : NoFeedbackValue;
    }

    /// <summary>A value name with exact case (blanks around it ignored) or a decimal number; -1 otherwise.</summary>
    public static int ParseFeedbackType(string? text)
    {
        var trimmed = text?.Trim();
        if (string.IsNullOrEmpty(trimmed)) return NoFeedbackValue;
        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return number;
        foreach (var name in Enum.GetNames<HapticFeedbackType>())
            if (string.Equals(name, trimmed, StringComparison.Ordinal)) return (int)Enum.Parse<HapticFeedbackType>(name);
        return NoFeedbackValue;
    }

    private Dictionary<string, int> BuildMap() => new(5, StringComparer.Ordinal)
    {
        [HapticFeedbackPlacements.TileTap] = ParseFeedbackType(TileTapFeedback),
        [HapticFeedbackPlacements.TileMatch] = ParseFeedbackType(TileMatchFeedback),
        [HapticFeedbackPlacements.Undo] = ParseFeedbackType(UndoFeedback),
        [HapticFeedbackPlacements.Shuffle] = ParseFeedbackType(ShuffleFeedback),
        [HapticFeedbackPlacements.MagicMatch] = ParseFeedbackType(MagicMatchFeedback),
    };
}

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

    public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);

    [DataContract]
    public sealed class MagicMatchCtaConfig
    {
        [DataMember(Name = "enabled", Order = 1)]
        public bool Enabled { get; set; }

        /// <summary>Seconds without input before the reminder.</summary>
        [DataMember(Name = "no_input_duration", Order = 2)]
        public int NoInputDuration { get; set; } = 3;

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

        [DataMember(Name = "no_input_duration", Order = 2)]
        public int NoInputDuration { get; set; } = 10;
    }
}

/// <summary>The first-time tutorial switch (remote section "tutorial_ft"); a current experiment variant decides instead.</summary>
[DataContract]
public sealed class TutorialServerConfig
{
    [DataMember(Name = "enable", Order = 1)]
    public bool enabled = true;

    public bool Enabled => ClientExperimentVariantSelector.CurrentSettings is { } settings ? settings.TutorialFtEnabled : enabled;
}

/// <summary>When one power-up unlocks and how many free ones come with it.</summary>
[DataContract]
[ValidatableContract]
public sealed class PowerUpUnlockerConfig : IValidatable
{
    public PowerUpUnlockerConfig()
    {
    }

    public PowerUpUnlockerConfig(int level, int freePowerUpCount)
    {
        Level = level;
        FreePowerUpCount = freePowerUpCount;
    }

    public PowerUpUnlockerConfig(PowerUpUnlockerConfig other)
        : this(other.Level, other.FreePowerUpCount)
    {
    }

    [DataMember(Name = "level", Order = 1)]
    [ValidatableInt(minValue: 1, defaultValue: 0)]
    public int Level { get; set; }

    [DataMember(Name = "free_power_up_count", Order = 2)]
    [ValidatableInt(minValue: 0, defaultValue: 0)]
    public int FreePowerUpCount { get; set; }

    public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
}

/// <summary>
/// The power-up unlocks (remote section "power_up_unlock_configs"). A current experiment variant's entry replaces
/// the section's entry of that power-up; a missing or invalid entry of the section is replaced by the default.
/// </summary>
[DataContract]
public sealed class PowerUpUnlockersConfig : IValidatable
{
    private static readonly IReadOnlyDictionary<string, PowerUpUnlockerConfig> Defaults = new Dictionary<string, PowerUpUnlockerConfig>(StringComparer.Ordinal)
    {
        [PowerUpConstants.Undo] = new(2, 2),
        [PowerUpConstants.Shuffle] = new(3, 2),
        [PowerUpConstants.MagicMatch] = new(4, 2),
    };

    [DataMember(Name = "powerup_undo", Order = 1)]
    public PowerUpUnlockerConfig? undoUnlockerConfig;

    [DataMember(Name = "powerup_shuffle", Order = 2)]
    public PowerUpUnlockerConfig? shuffleUnlockerConfig;

    [DataMember(Name = "powerup_magicmatch", Order = 3)]
    public PowerUpUnlockerConfig? magicMatchUnlockerConfig;

    public PowerUpUnlockersConfig()
    {
        undoUnlockerConfig = GetDefaultValue(PowerUpConstants.Undo);
        shuffleUnlockerConfig = GetDefaultValue(PowerUpConstants.Shuffle);
        magicMatchUnlockerConfig = GetDefaultValue(PowerUpConstants.MagicMatch);
    }

    public PowerUpUnlockerConfig? UndoUnlockerConfig => ClientExperimentVariantSelector.CurrentSettings?.PowerUpUndo ?? undoUnlockerConfig;

    public PowerUpUnlockerConfig? ShuffleUnlockerConfig => ClientExperimentVariantSelector.CurrentSettings?.PowerUpShuffle ?? shuffleUnlockerConfig;

    public PowerUpUnlockerConfig? MagicMatchUnlockerConfig => ClientExperimentVariantSelector.CurrentSettings?.PowerUpMagicMatch ?? magicMatchUnlockerConfig;

    /// <summary>The three entries in the order undo, shuffle, magic match.</summary>
    public IReadOnlyList<PowerUpUnlockerConfig?> Unlockers => [UndoUnlockerConfig, ShuffleUnlockerConfig, MagicMatchUnlockerConfig];

    public PowerUpUnlockerConfig? GetUnlocker(string powerUp) => powerUp switch
    {
        PowerUpConstants.Undo => UndoUnlockerConfig,
        PowerUpConstants.Shuffle => ShuffleUnlockerConfig,
        PowerUpConstants.MagicMatch => MagicMatchUnlockerConfig,
        _ => throw new ArgumentException("Can't get powerup unlocker of type " + powerUp, nameof(powerUp)),
    };

    /// <summary>A fresh copy of the power-up's default entry.</summary>
    public static PowerUpUnlockerConfig GetDefaultValue(string powerUpName) => new(Defaults[powerUpName]);

    public ValidationResult Validate(bool dryRun)
    {
        var messages = new List<string>();
        undoUnlockerConfig = ValidateUnlockerData(PowerUpConstants.Undo, UndoUnlockerConfig, undoUnlockerConfig, dryRun, messages);
        shuffleUnlockerConfig = ValidateUnlockerData(PowerUpConstants.Shuffle, ShuffleUnlockerConfig, shuffleUnlockerConfig, dryRun, messages);
        magicMatchUnlockerConfig = ValidateUnlockerData(PowerUpConstants.MagicMatch, MagicMatchUnlockerConfig, magicMatchUnlockerConfig, dryRun, messages);
        if (messages.Count == 0) return new ValidationResult(ValidationResult.ResultType.Success, null);
        foreach (var message in messages) Log.InvalidData(message);
        return new ValidationResult(ValidationResult.ResultType.Error, messages);
    }

    // The entry in force validates itself (logging its own messages); a missing or broken one resets the section's own member.
    private static PowerUpUnlockerConfig ValidateUnlockerData(
        string powerUp, PowerUpUnlockerConfig? inForce, PowerUpUnlockerConfig? own, bool dryRun, List<string> messages)
    {
        var result = inForce?.Validate(dryRun);
        if (inForce is not null && result!.Type == ValidationResult.ResultType.Success) return own ?? GetDefaultValue(powerUp);
        if (!dryRun)
        {
            messages.Add(powerUp + " unlocker data is invalid!");
            if (result?.Messages is { } entryMessages) messages.AddRange(entryMessages);
        }
        return GetDefaultValue(powerUp);
    }
}

/// <summary>The power-up tutorials' switch (remote section "power_up_tutorial", or the current variant's).</summary>
[DataContract]
public sealed class PowerUpTutorialConfig
{
    [DataMember(Name = "enabled", Order = 1)]
    public bool TutorialEnabled { get; set; }
}
