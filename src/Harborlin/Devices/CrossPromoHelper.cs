using Newtonsoft.Json;
using Platform;
using Platform.Assets;

namespace Harborlin;

/// <summary>The companion apps listed in the built-in "CrossPromoApps" text, and which of them are installed.</summary>
public static class CrossPromoHelper
{
    public const string ResourceName = "CrossPromoApps";

    public sealed class App
    {
        [JsonProperty("bundle_id")] public string? BundleId { get; set; }
        [JsonProperty("url_scheme")] public string? UrlScheme { get; set; }
    }

    public static List<App> Apps()
    {
        var text = Resources.Exists(ResourceName) ? Resources.LoadText(ResourceName) : null;
        if (text is null) return new List<App>();
        try
        {
            return JsonConvert.DeserializeObject<List<App>>(text)?.Where(a => a is not null).ToList() ?? new List<App>();
        }
        catch (JsonException e)
        {
            Log.InvalidData("[HRLSDK][CrossPromo] \"" + ResourceName + "\" is not a list of apps: " + e.Message);
            return new List<App>();
        }
    }

    /// <summary>The installed companion apps, or null when they are exactly <paramref name="known"/> (in order).</summary>
    public static List<string>? InstalledAppsUnlessSame(List<string>? known)
    {
        // Without a list of companion apps none is installed, and nothing needs asking.
        if (known is { Count: 0 } && !Resources.Exists(ResourceName)) return null;
        var now = InstalledApps();
        return known is not null && now.SequenceEqual(known, StringComparer.Ordinal) ? null : now;
    }

    public static List<string> InstalledApps()
    {
        var installed = new List<string>();
        foreach (var app in Apps())
        {
            var bundleId = app.BundleId ?? string.Empty;
            var isInstalled = CrossPromoAppCheck.CheckIfInstalled(bundleId, app.UrlScheme + "://");
            SDK.Log("[HRLSDK][CrossPromo] Checking if app installed (\"" + bundleId + "\", \"" + app.UrlScheme + "\") -> " + isInstalled);
            if (isInstalled) installed.Add(bundleId);
        }
        return installed;
    }
}
