using Platform.Storage;

namespace Harborlin;

/// <summary>The user's consent for data regulations, kept in the preference "HRL_AdManager_GDPRConsentStatus" (1 given, 0 refused).</summary>
public sealed class DataRegulationsManager : IDataRegulationsManager
{
    public const string GDPRConsentStatusPrefsKey = "HRL_AdManager_GDPRConsentStatus";

    /// <summary>Raised on every set, also when the value does not change.</summary>
    public event Action<bool>? GDPRConsentStatusChanged;

    public bool HasGDPRConsentStatus => PlayerPrefs.HasKey(GDPRConsentStatusPrefsKey);

    public bool GDPRConsentStatus
    {
        get => PlayerPrefs.GetInt(GDPRConsentStatusPrefsKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(GDPRConsentStatusPrefsKey, value ? 1 : 0);
            GDPRConsentStatusChanged?.Invoke(value);
        }
    }
}
