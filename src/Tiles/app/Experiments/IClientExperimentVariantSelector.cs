namespace Tiles;

/// <summary>The client-side experiment selector as the game core waits on it.</summary>
public interface IClientExperimentVariantSelector
{
    /// <summary>Raised once its variant is loaded or drawn.</summary>
    event Action? VariantSelectorLoaded;

    /// <summary>Completes after the selector has processed the first init-call response.</summary>
    Task InitCallProcessed { get; }

    /// <summary>The active client experiment variant; none when no variant is active.</summary>
    string? CurrentVariant { get; }

    /// <summary>
    /// The name of the active variant's built-in chapter set ("config_name"); "default" or none when the variant
    /// has no chapter set of its own.
    /// </summary>
    string? CurrentVariantConfigName => null;
}
