/*
 * Holds the settings of usage-based difficulty: win-rate ranges, a weight for each kind of help,
 * usage limits and bounds on icon types. Validate passes the object to SectionValidator, while the
 * two methods marked ValidationMethod check rules that span several properties. Both report a
 * broken rule through the callback and then repair the values in place, so the object can differ
 * afterwards from what was deserialized.
 */
using System.Runtime.Serialization;
using Tiles.CodeGen.Attributes;

namespace Tiles.ChapterManagement;

/// <summary>The chapter schema "difficulty_schema_2": ranges over a win rate derived from the help the player needed.</summary>
[DataContract]
[ValidatableContract]
public sealed class DdaBasedOnUsageConfig : IValidatable
{
    /// <summary>
    /// The five default weights add up to 1, which ValidateTotalSum requires; changing one means
    /// rebalancing the others.
    /// </summary>
    public const float RetryDefaultWeight = 1f;
    public const float PowerUpUndoDefaultWeight = 0f;
    public const float PowerUpShuffleDefaultWeight = 0f;
    public const float PowerUpMagicMatchDefaultWeight = 0f;
    public const float ReviveDefaultWeight = 0f;

    [DataMember(Name = "ranges", Order = 1)]
    public List<DifficultyConfig>? DifficultyRanges { get; set; }

    /// <summary>
    /// The initializer keeps the value at its minimum of 1 when the section omits this member.
    /// </summary>
    [DataMember(Name = "prev_levels_amount", Order = 2)]
    [ValidatableInt(minValue: 1, defaultValue: 1)]
    public int PrevLevelsAmount { get; set; } = 1;

    [DataMember(Name = "retry_weight", Order = 3)]
    [ValidatableFloat(minValue: 0, maxValue: 1, defaultValue: RetryDefaultWeight)]
    public float RetryWeight { get; set; } = RetryDefaultWeight;

    [DataMember(Name = "powerup_undo_weight", Order = 4)]
    [ValidatableFloat(minValue: 0, maxValue: 1, defaultValue: PowerUpUndoDefaultWeight)]
    public float PowerUpUndoWeight { get; set; } = PowerUpUndoDefaultWeight;

    [DataMember(Name = "powerup_shuffle_weight", Order = 5)]
    [ValidatableFloat(minValue: 0, maxValue: 1, defaultValue: PowerUpShuffleDefaultWeight)]
    public float PowerUpShuffleWeight { get; set; } = PowerUpShuffleDefaultWeight;

    [DataMember(Name = "powerup_magicmatch_weight", Order = 6)]
    [ValidatableFloat(minValue: 0, maxValue: 1, defaultValue: PowerUpMagicMatchDefaultWeight)]
    public float PowerUpMagicMatchWeight { get; set; } = PowerUpMagicMatchDefaultWeight;

    [DataMember(Name = "revive_weight", Order = 7)]
    [ValidatableFloat(minValue: 0, maxValue: 1, defaultValue: ReviveDefaultWeight)]
    public float ReviveWeight { get; set; } = ReviveDefaultWeight;

    [DataMember(Name = "max_level_usage_prev", Order = 8)]
    [ValidatableFloat(minValue: 0, defaultValue: 1)]
    public float MaxLevelUsagePrev { get; set; }

    [DataMember(Name = "max_level_usage_current", Order = 9)]
    [ValidatableFloat(minValue: 0, defaultValue: 1)]
    public float MaxLevelUsageCurrent { get; set; }

    [DataMember(Name = "types_min", Order = 10)]
    [ValidatableInt(minValue: 1, defaultValue: 1)]
    public int TypesMin { get; set; }

    [DataMember(Name = "types_max", Order = 11)]
    [ValidatableInt(minValue: 1, defaultValue: 1)]
    public int TypesMax { get; set; }

    public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);

    /// <summary>
    /// Checks the two bounds against each other, which the single-property limits cannot do.
    /// </summary>
    [ValidationMethod]
    private void ValidateMinMaxTypes(Action<string> addErrorMessage, bool dryRun)
    {
        if (TypesMin <= TypesMax) return;
        addErrorMessage("types_min is bigger than types_max");
        // The upper bound wins: types_min 9 with types_max 6 becomes 6 and 6, leaving a range of
        // one value.
        TypesMin = TypesMax;
    }

    [ValidationMethod]
    private void ValidateTotalSum(Action<string> addErrorMessage, bool dryRun)
    {
        var sum = RetryWeight + PowerUpUndoWeight + PowerUpShuffleWeight + PowerUpMagicMatchWeight + ReviveWeight;
        // Float addition rarely gives exactly 1, so a sum such as 0.9999995 is accepted and the
        // weights stay untouched.
        if (Approximately(sum, 1f)) return;
        addErrorMessage("Sum of weight isn't equal 1.");
        // A sum of practically zero has no proportions to keep, and dividing by it would give NaN
        // or infinity, so the defaults return and retries carry the whole weight.
        if (Approximately(sum, 0f))
        {
            RetryWeight = RetryDefaultWeight;
            PowerUpUndoWeight = PowerUpUndoDefaultWeight;
            PowerUpShuffleWeight = PowerUpShuffleDefaultWeight;
            PowerUpMagicMatchWeight = PowerUpMagicMatchDefaultWeight;
            ReviveWeight = ReviveDefaultWeight;
            return;
        }

        // Dividing each weight by the same sum keeps their proportions and brings the total to
        // about 1: weights 1, 0.5, 0.5, 0 and 0 add up to 2 and become 0.5, 0.25, 0.25, 0 and 0.
        // The sum is taken beforehand, so the order of these lines does not matter.
        RetryWeight /= sum;
        PowerUpUndoWeight /= sum;
        PowerUpShuffleWeight /= sum;
        PowerUpMagicMatchWeight /= sum;
        ReviveWeight /= sum;
    }

    /// <summary>Equal within a millionth of the larger magnitude (or eight of the smallest floats near zero).</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
