namespace Harborlin;

/// <summary>The user's consent for data regulations.</summary>
public interface IDataRegulationsManager
{
    /// <summary>Raised on every set of the consent, with the new value.</summary>
    event Action<bool>? GDPRConsentStatusChanged;

    /// <summary>True once a consent answer is stored.</summary>
    bool HasGDPRConsentStatus { get; }

    bool GDPRConsentStatus { get; set; }
}
