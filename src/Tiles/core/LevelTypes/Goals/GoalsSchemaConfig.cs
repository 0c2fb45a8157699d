using System.Globalization;
using System.Runtime.Serialization;
using Tiles.CodeGen.Attributes;

namespace Tiles;

/// <summary>The goals schema as configured (percentages), read from levels, chapters and pictures.</summary>
[DataContract]
[ValidatableContract]
public sealed class GoalsSchemaConfig : IValidatable
{
    public const float DefaultOverallMultiplier = 50f;
    public const int MaxGoalsCount = 9;

    /// <summary>Share of the layout's tiles, in percent, that the goals cover together.</summary>
    [DataMember(Name = "goals_tiles_percent", Order = 1)]
    [ValidatableFloat(minValue: 0, maxValue: 100, defaultValue: DefaultOverallMultiplier)]
    public float OverallMultiplier { get; set; } = DefaultOverallMultiplier;

    /// <summary>Share of that total, in percent, for the first, second, third ... goal; none until read or repaired.</summary>
    [DataMember(Name = "types", Order = 2)]
    [ValidatableNotNull(defaultVariableName: nameof(DefaultGoalsMultipliers))]
    public List<float>? GoalMultipliers { get; set; }

    public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);

    /// <summary>The shares must add up to 100 and be at most nine.</summary>
    [ValidationMethod]
    public void ValidateSum(Action<string> addErrorMessage, bool dryRun)
    {
        var shares = GoalMultipliers ??= DefaultGoalsMultipliers;
        var sum = shares.Sum();
        if (!RangeLimit.Approximately(sum, 100f))
        {
            addErrorMessage("Goals percent sum is not 100%");
            GoalMultipliers = shares = DefaultGoalsMultipliers;
        }

        if (shares.Count > MaxGoalsCount)
        {
            addErrorMessage(string.Format(CultureInfo.InvariantCulture, "There are more than {0} goals", MaxGoalsCount));
            shares.RemoveRange(MaxGoalsCount, shares.Count - MaxGoalsCount);
        }
    }

    /// <summary>A new list 10, 20, 30, 40 each time.</summary>
    public static List<float> DefaultGoalsMultipliers => [10f, 20f, 30f, 40f];

    public static GoalsSchemaConfig Default => new() { GoalMultipliers = DefaultGoalsMultipliers };
}
