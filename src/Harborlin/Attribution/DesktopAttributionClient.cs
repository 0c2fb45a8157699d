using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin;

/// <summary>
/// The desktop stand-in for the attribution client: it reports nothing anywhere. Its only conversion data is what a
/// test or the command line ("--attribution-conversion-data '{…}'") supplies, delivered to the listener on the frame
/// after the start, as the service's own answer would arrive.
/// </summary>
public sealed class DesktopAttributionClient : IAttributionClient
{
    public const string ConversionDataArgument = "--attribution-conversion-data";

    /// <summary>Longest conversion-data text taken from the command line.</summary>
    public const int MaxConversionDataLength = 16 * 1024;

    private AppsFlyerConversionDataHelper? listener;

    /// <param name="conversionData">The conversion-data text to deliver after the start; by default the command line's.</param>
    public DesktopAttributionClient(string? conversionData = null) =>
        ConversionData = conversionData ?? FromArguments(Environment.GetCommandLineArgs());

    public string? ConversionData { get; }

    public bool Started { get; private set; }

    public string? CustomerUserId { get; private set; }

    public string? UninstallToken { get; private set; }

    /// <summary>The events sent, in order (the desktop keeps them only in memory).</summary>
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> SentEvents { get; } = new();

    /// <summary>The text after <see cref="ConversionDataArgument"/> when it is a JSON object of a bounded size; else null.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] != ConversionDataArgument) continue;
            var text = args[i + 1];
            if (text.Length <= MaxConversionDataLength && IsJsonObject(text)) return text;
            Log.InvalidData("[HRLSDK][AppsFlyer] The conversion data on the command line is not a JSON object of at most 16 KB; it is ignored.");
            return null;
        }
        return null;
    }

    private static bool IsJsonObject(string text)
    {
        try { return JToken.Parse(text) is JObject; }
        catch (JsonException) { return false; }
    }

    public void SetIsDebug(bool debug)
    {
    }

    public void SetCustomerUserId(string? id) => CustomerUserId = id;

    public void InitSDK(string devKey, string appId, AppsFlyerConversionDataHelper listener) => this.listener = listener;

    public void SubscribeForDeepLink()
    {
    }

    public void WaitForATTUserAuthorization(int timeoutSeconds)
    {
    }

    public void StartSDK()
    {
        if (Started) return;
        Started = true;
        if (ConversionData is { } data && listener is { } target) _ = DeliverLater(target, data);
    }

    private static async Task DeliverLater(AppsFlyerConversionDataHelper target, string data)
    {
        try
        {
            if (Wait.HasScheduler) await Wait.NextFrame();
            target.onConversionDataSuccess(data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][AppsFlyer] Delivering the conversion data failed");
        }
    }

    public void UpdateServerUninstallToken(string token) => UninstallToken = token;

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        SentEvents.Add((eventName, values));
        SDK.Log("[HRLSDK][AppsFlyer] Event \"" + eventName + "\"");
    }
}
