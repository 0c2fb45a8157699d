namespace Tiles;

/// <summary>A configuration section that checks and repairs itself right after it is read.</summary>
public interface IValidatable
{
    /// <summary>Resets every broken member to its default; a dry run repairs without reporting or logging.</summary>
    ValidationResult Validate(bool dryRun);
}
