/*
 * Finds the screen density by device model, trying remote overrides, then a fixed table, then the
 * engine's value. The first read of dpi subscribes to the remote config's Updated event and loads
 * the overrides, and each later update replaces them. The reset action registered in the static
 * constructor undoes this, so the next read sets it up again.
 */
using Platform;

namespace Harborlin;

/// <summary>The screen density, with remote overrides ("ios_screen_dpi_overrides") and a built-in table by device model.</summary>
public static class HRLScreen
{
    public const string OverridesKey = "ios_screen_dpi_overrides";

    private static readonly Dictionary<string, float> BuiltIn = new(StringComparer.Ordinal)
    {
        ["iPhone12,8"] = 326,
        ["iPhone13,1"] = 476,
        ["iPhone13,2"] = 460,
        ["iPhone13,3"] = 460,
        ["iPhone13,4"] = 458,
        ["iPhone14,2"] = 460,
        ["iPhone14,3"] = 458,
        ["iPhone14,4"] = 476,
        ["iPhone14,5"] = 460,
        ["iPhone14,7"] = 460,
        ["iPhone14,8"] = 458,
        ["iPhone15,2"] = 460,
        ["iPhone15,3"] = 460,
    };

    private static bool initialized;
    /// <summary>
    /// Remembers the instance subscribed to, so the reset detaches from that one even if
    /// SDK.RemoteConfig has since changed.
    /// </summary>
    private static RemoteConfig? subscribed;
    private static Dictionary<string, float> overrides = new(StringComparer.Ordinal);

    static HRLScreen() => StaticState.Register(() =>
    {
        // Must run before the field is cleared, or the handler would stay attached to the old
        // config.
        if (subscribed is not null) subscribed.Updated -= RefreshOverrides;
        subscribed = null;
        initialized = false;
        overrides = new Dictionary<string, float>(StringComparer.Ordinal);
    });

    /// <summary>The override for the device model, else its built-in value, else the engine's screen density.</summary>
    #pragma warning disable IDE1006 // the screen helpers keep the device plugin's member names
    public static float dpi
    #pragma warning restore IDE1006
    {
        get
        {
            if (!initialized)
            {
                subscribed = SDK.RemoteConfig;
                subscribed.Updated += RefreshOverrides;
                RefreshOverrides();
                initialized = true;
            }
            var model = DeviceInfo.DeviceModel;
            // An override beats the table: for "iPhone13,1" a remote 480 gives 480, and without it
            // the table gives 476.
            if (overrides.TryGetValue(model, out var value)) return value;
            if (BuiltIn.TryGetValue(model, out value)) return value;
            return EngineDpi;
        }
    }

    private static float EngineDpi => Platform.UI.UiRuntime.Current is not null ? Platform.Rendering.Screen.Dpi : DeviceInfo.Current.Dpi;

    /// <summary>
    /// Swaps in a new dictionary with ordinal keys instead of merging, so an override withdrawn
    /// remotely stops applying; with no fetched object the set becomes empty.
    /// </summary>
    private static void RefreshOverrides() =>
        overrides = SDK.RemoteConfig.GetObject<Dictionary<string, float>>(OverridesKey) is { } fetched
            ? new Dictionary<string, float>(fetched, StringComparer.Ordinal)
            : new Dictionary<string, float>(StringComparer.Ordinal);
}
