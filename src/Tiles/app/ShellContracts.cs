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
}
