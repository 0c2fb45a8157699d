/*
 * Pairs an unlock level with a count of free power-ups, as read from remote configuration, built
 * from two numbers or copied from another entry. PowerUpUnlockersConfig keeps one per power-up and
 * validates each.
 */
using System.Runtime.Serialization;
using Tiles.CodeGen.Attributes;

namespace Tiles;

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

    /// <summary>
    /// Copies both numbers into a separate object, so changing the copy leaves the source alone;
    /// PowerUpUnlockersConfig.GetDefaultValue depends on this.
    /// </summary>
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
