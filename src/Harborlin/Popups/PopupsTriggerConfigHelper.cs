using System.Globalization;

namespace Harborlin.Popups;

/// <summary>Reads the remote pop-up rules.</summary>
public static class PopupsTriggerConfigHelper
{
    public const string ConfigKey = "popups";

    /// <summary>The counters a pop-up's rules are asked about.</summary>
    public readonly record struct TriggerCondition(int AppStart, int GameStart)
    {
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "AppStart: {0}, GameStart: {1}", AppStart, GameStart);
    }

    /// <summary>The remote rules; null when absent or unreadable (the remote configuration logs the failure).</summary>
    public static PopupTriggerConfig? GetConfig() => SDK.RemoteConfig.GetObject<PopupTriggerConfig>(ConfigKey);

    public static List<string> PopupOrder() => GetConfig()?.Order ?? new List<string>();

    /// <summary>
    /// True when one condition of the pop-up's trigger holds both counts exactly. A condition that lacks one of its
    /// lists never matches.
    /// </summary>
    public static bool CanShowPopup(string popupName, TriggerCondition condition)
    {
        var config = GetConfig();
        if (config?.PopupTriggers is null || !config.PopupTriggers.TryGetValue(popupName, out var trigger) || trigger?.Conditions is null)
            return false;
        foreach (var c in trigger.Conditions)
        {
            if (c?.AppStart is null || c.GameStart is null) continue;
            if (c.AppStart.Contains(condition.AppStart) && c.GameStart.Contains(condition.GameStart)) return true;
        }
        return false;
    }
}
