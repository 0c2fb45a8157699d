/*
 * Carries two durations that start at their defaults and can be overwritten from JSON; a check of
 * the pair rejects a maximum below the minimum, while equal values pass.
 */
using Newtonsoft.Json;
using Tiles.CodeGen.Attributes;

namespace Tiles;

/// <summary>The splash screen's shortest and longest duration in seconds (remote section "splash_screen").</summary>
[ValidatableContract]
public sealed class SplashScreenConfig : IValidatable
{
    public const int DurationMinDefault = 2;
    public const int DurationMaxDefault = 3;

    [JsonProperty("duration_min")]
    [ValidatableInt(minValue: 0, defaultValue: DurationMinDefault)]
    public int DurationMin { get; set; } = DurationMinDefault;

    [JsonProperty("duration_max")]
    [ValidatableInt(minValue: 0, defaultValue: DurationMaxDefault)]
    public int DurationMax { get; set; } = DurationMaxDefault;

    public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);

    [ValidationMethod]
    private void ValidateMinLessThanMax(Action<string> addErrorMessage, bool dryRun)
    {
        if (DurationMax >= DurationMin) return;
        addErrorMessage("Maximum splash screen duration can't be shorter than minimum duration");
        // Both go back together, since resetting only one could leave the pair out of order: 5 and
        // 3 become 2 and 3, whereas a kept minimum of 5 would still exceed the default maximum.
        DurationMin = DurationMinDefault;
        DurationMax = DurationMaxDefault;
    }
}
