using Harborlin;
using Platform.DI;

namespace Tiles;

/// <summary>
/// Looks each placement up in the current remote "haptic" section and plays the type it names on the device's
/// haptic feedback. Its start-up hook turns haptics off once for players who update from below 2.12.00.
/// </summary>
public sealed class TileGameHapticFeedback : ITileGameHapticFeedback, IInitializable
{
    public const string HapticsOffVersion = "2.12.00";

    private static HapticFeedback Device => HapticFeedback.EnsureInstance();

    public bool HapticFeedbackEnabled
    {
        get => Device.HapticFeedbackEnabled;
        set => Device.HapticFeedbackEnabled = value;
    }

    public void Trigger(string placement)
    {
        var type = TileGameConfig.HapticFeedbackConfig.GetFeedbackTypeForPlacement(placement);
        if (type >= 0) Device.Trigger((HapticFeedbackType)type);
    }

    public void Initialize() => TurnOffOnUpdate(PreviousAppVersion(), SDK.Stats.AppVersion);

    // Before the SDK's statistics have started, the version of the previous start is still the stored one (none: a
    // first install, the current version), so the hook gives the same answer whichever runs first.
    private static string PreviousAppVersion()
    {
        var stats = SDK.Stats;
        if (!string.IsNullOrEmpty(stats.PrevAppVersion)) return stats.PrevAppVersion;
        var stored = Platform.Storage.PlayerPrefs.GetString(SDKStats.AppVersionPrefsKey, string.Empty);
        return stored.Length > 0 ? stored : stats.AppVersion;
    }

    /// <summary>From below 2.12.00 to 2.12.00 or later: haptics off (stored). Same version (a first install too): nothing.</summary>
    public void TurnOffOnUpdate(string previousVersion, string currentVersion)
    {
        if (string.Equals(previousVersion, currentVersion, StringComparison.Ordinal)) return;
        var threshold = new SemanticVersion(HapticsOffVersion);
        if (new SemanticVersion(previousVersion) < threshold && new SemanticVersion(currentVersion) >= threshold)
            HapticFeedbackEnabled = false;
    }
}
