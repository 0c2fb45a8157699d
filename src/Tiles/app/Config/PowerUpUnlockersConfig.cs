/*
 * Decides at which level undo, shuffle and magic match unlock, and with how many free units. The
 * public fields hold the section's own entries, while the properties of similar name put the
 * current experiment variant's entry first, so readers should go through the properties or
 * GetUnlocker. Validate checks the entry in force but writes only to the fields.
 */
using System.Runtime.Serialization;
using Platform;

namespace Tiles;

/// <summary>
/// The power-up unlocks (remote section "power_up_unlock_configs"). A current experiment variant's entry replaces
/// the section's entry of that power-up; a missing or invalid entry of the section is replaced by the default.
/// </summary>
[DataContract]
public sealed class PowerUpUnlockersConfig : IValidatable
{
    /// <summary>
    /// Each pair is level, then free count: shuffle unlocks at level 3 with 2 free. These instances
    /// are shared, so they leave the class only as copies through GetDefaultValue, which throws
    /// KeyNotFoundException for a name not listed here.
    /// </summary>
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
        // Each new object gets its own copies, so a write to one configuration's entry can't alter
        // the defaults or another configuration.
        undoUnlockerConfig = GetDefaultValue(PowerUpConstants.Undo);
        shuffleUnlockerConfig = GetDefaultValue(PowerUpConstants.Shuffle);
        magicMatchUnlockerConfig = GetDefaultValue(PowerUpConstants.MagicMatch);
    }

    /// <summary>
    /// The variant is looked up on each read. With no current variant, or one without an undo
    /// entry, the section's field answers.
    /// </summary>
    public PowerUpUnlockerConfig? UndoUnlockerConfig => ClientExperimentVariantSelector.CurrentSettings?.PowerUpUndo ?? undoUnlockerConfig;

    public PowerUpUnlockerConfig? ShuffleUnlockerConfig => ClientExperimentVariantSelector.CurrentSettings?.PowerUpShuffle ?? shuffleUnlockerConfig;

    public PowerUpUnlockerConfig? MagicMatchUnlockerConfig => ClientExperimentVariantSelector.CurrentSettings?.PowerUpMagicMatch ?? magicMatchUnlockerConfig;

    /// <summary>The three entries in the order undo, shuffle, magic match.</summary>
    public IReadOnlyList<PowerUpUnlockerConfig?> Unlockers => [UndoUnlockerConfig, ShuffleUnlockerConfig, MagicMatchUnlockerConfig];

    /// <summary>
    /// Goes through the properties, so a variant's entry applies here too. An unknown name throws
    /// instead of giving null.
    /// </summary>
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
        // Passes both the entry in force and the section's own one: the first is checked, the
        // second is what may be kept. The messages of all three power-ups gather in one list.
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
        // A missing entry leaves the result null, which is why the next test checks the entry
        // before it reads the result's type.
        var result = inForce?.Validate(dryRun);
        // Returns the section's own entry, not the one in force, so a variant's values never end
        // up in the field. With a variant at level 5 and a section at level 3, the field stays at
        // 3 while the property gives 5.
        if (inForce is not null && result!.Type == ValidationResult.ResultType.Success) return own ?? GetDefaultValue(powerUp);
        if (!dryRun)
        {
            messages.Add(powerUp + " unlocker data is invalid!");
            if (result?.Messages is { } entryMessages) messages.AddRange(entryMessages);
        }
        return GetDefaultValue(powerUp);
    }
}
