namespace Harborlin;

/// <summary>
/// The attribution service's client as the manager drives it. The client calls its listener back on the main thread
/// with texts: the conversion data and app-open attribution as JSON objects, a deep-link result as
/// {"status": "FOUND" | "NOT_FOUND" | "ERROR", "error": error name, "deepLink": {…}}.
/// </summary>
public interface IAttributionClient
{
    void SetIsDebug(bool debug);

    void SetCustomerUserId(string? id);

    void InitSDK(string devKey, string appId, AppsFlyerConversionDataHelper listener);

    void SubscribeForDeepLink();

    void WaitForATTUserAuthorization(int timeoutSeconds);

    void StartSDK();

    void UpdateServerUninstallToken(string token);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);
}
