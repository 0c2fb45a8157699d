using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Scene;

namespace Harborlin;

/// <summary>
/// The listener the attribution client calls back, on the scene object "AppsFlyerConversionDataHelper" under the SDK's
/// host object. It turns the client's texts into maps and hands them to its three callbacks.
/// </summary>
public sealed class AppsFlyerConversionDataHelper : Component
{
    public const string ObjectName = "AppsFlyerConversionDataHelper";

    public Action<Dictionary<string, object?>?>? ConversionDataSuccess { get; set; }

    public Action<Dictionary<string, object?>?>? AppOpenAttribution { get; set; }

    public Action<Dictionary<string, object?>?>? DeepLinking { get; set; }

    #pragma warning disable IDE1006 // the callbacks keep the names the attribution SDK calls them by
    public void onConversionDataSuccess(string conversionData) => ConversionDataSuccess?.Invoke(CallbackStringToDictionary(conversionData));

    public void onAppOpenAttribution(string attributionData) => AppOpenAttribution?.Invoke(CallbackStringToDictionary(attributionData));

    public void onConversionDataFail(string error)
    {
    }

    public void onAppOpenAttributionFailure(string error)
    {
    }

    /// <summary>Only a result that reports a found deep link is passed on: its map (or a new one) with "error" set to the result's error name.</summary>
    public void onDeepLinking(string response)
    #pragma warning restore IDE1006
    {
        var result = CallbackStringToDictionary(response);
        if (result is null || !string.Equals(result.GetValueOrDefault("status") as string, "FOUND", StringComparison.Ordinal)) return;
        var deepLink = result.GetValueOrDefault("deepLink") as Dictionary<string, object?> ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        deepLink["error"] = result.GetValueOrDefault("error") as string ?? "NONE";
        DeepLinking?.Invoke(deepLink);
    }

    /// <summary>The client's callback parser: a JSON object as a map (nested objects as maps, arrays as lists); null for anything else.</summary>
    public static Dictionary<string, object?>? CallbackStringToDictionary(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            return JToken.ReadFrom(reader) is JObject root ? ToMap(root) : null;
        }
        catch (JsonException e)
        {
            Log.InvalidData("[HRLSDK][AppsFlyer] An attribution callback text is not JSON: " + e.Message);
            return null;
        }
    }

    private static Dictionary<string, object?> ToMap(JObject obj)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in obj.Properties()) map[property.Name] = ToValue(property.Value);
        return map;
    }

    private static object? ToValue(JToken token) => token switch
    {
        JObject obj => ToMap(obj),
        JArray array => array.Select(ToValue).ToList(),
        JValue value => value.Value,
        _ => null,
    };
}
