using Platform;
using Platform.Localization;

namespace Harborlin.UI;

/// <summary>
/// The ad-tracking consent sequence: an optional explainer (which may also count as GDPR consent), an optional question
/// that imitates the platform's request, then the platform's tracking request, each behind its own remote switch.
/// When tracking is authorised the advertising id is read again and the game server asked for a new init call.
/// </summary>
public static class IDFAPopupsHelper
{
    public const string TypeExplainer = "explainer";
    public const string TypePreEmptive = "pre_emptive";
    public const string TypeNative = "native";

    public const string ExplainerScreenTitleKey = "Native/explainer_title_1";
    public const string ExplainerScreenBodyKey = "Native/explainer_body_1";
    public const string ExplainerScreenYesKey = "Native/explainer_button_1";
    public const string NativeScreenTitleKey = "Native/TrackingUsageDescription_title";
    public const string NativeScreenBodyKey = "Native/TrackingUsageDescription";
    public const string NativeScreenYesKey = "Native/TrackingUsageDescription_yes";
    public const string NativeScreenNoKey = "Native/TrackingUsageDescription_no";

    public const string RequestEnabledKey = "ios_idfa_request_enabled";
    public const string ExplainerEnabledKey = "ios_idfa_explainer_popup_enabled";
    public const string ExplainerAcceptsGdprKey = "ios_idfa_explainer_popup_accepts_gdpr";
    public const string PreEmptiveEnabledKey = "ios_idfa_fake_native_popup_enabled";
    public const string NativeEnabledKey = "ios_idfa_native_popup_enabled";
    public const string ExplainerTitleRemoteKey = "ios_idfa_explainer_title_translation_key";
    public const string ExplainerBodyRemoteKey = "ios_idfa_explainer_body_translation_key";
    public const string ExplainerButtonRemoteKey = "ios_idfa_explainer_button_translation_key";

    private const string ScreenName = "IDFA";

    public static bool RequestEnabled() => SDK.RemoteConfig.GetBool(RequestEnabledKey);

    public static bool ShouldShowExplainerPopup() => SDK.RemoteConfig.GetBool(ExplainerEnabledKey);

    public static bool ExplainerAcceptsGDPR() => SDK.RemoteConfig.GetBool(ExplainerAcceptsGdprKey);

    public static bool ShouldShowPreEmptivePopup() => SDK.RemoteConfig.GetBool(PreEmptiveEnabledKey);

    public static bool ShouldShowNativePopup() => SDK.RemoteConfig.GetBool(NativeEnabledKey);

    /// <summary>The whole sequence; a step whose switch is off is skipped, a step answered no ends it.</summary>
    public static async Task ShowSequence(string source)
    {
        if (ShouldShowExplainerPopup() && !await ShowExplainerPopup(source)) return;
        if (ShouldShowPreEmptivePopup() && !await ShowPreEmptivePopup(source)) return;
        if (ShouldShowNativePopup()) await ShowNativePopup(source);
    }

    /// <summary>The one-button explainer; true once it is closed. With GDPR acceptance, closing it stores the consent.</summary>
    public static async Task<bool> ShowExplainerPopup(string source)
    {
        var payload = new Dictionary<string, string?> { ["type"] = "att_explainer_popup" };
        var acceptsGdpr = ExplainerAcceptsGDPR();
        if (acceptsGdpr) Facade?.LogEvent("GDPR_View", payload);
        var title = GetLocalizedString(ExplainerScreenTitleKey, SDK.RemoteConfig.GetString(ExplainerTitleRemoteKey), false);
        var body = GetLocalizedString(ExplainerScreenBodyKey, SDK.RemoteConfig.GetString(ExplainerBodyRemoteKey), false);
        var button = GetLocalizedString(ExplainerScreenYesKey, SDK.RemoteConfig.GetString(ExplainerButtonRemoteKey), false);
        var answer = await ShowPopup(source, TypeExplainer, title, body, button, string.Empty);
        if (answer && acceptsGdpr)
        {
            SDK.DataRegulations.GDPRConsentStatus = true;
            Facade?.LogEvent("GDPR_Consent", payload);
        }
        return answer;
    }

    /// <summary>The question that imitates the platform's request, in the device language; true for yes.</summary>
    public static Task<bool> ShowPreEmptivePopup(string source) => ShowPopup(source, TypePreEmptive,
        GetLocalizedString(NativeScreenTitleKey, null, true),
        GetLocalizedString(NativeScreenBodyKey, null, true),
        GetLocalizedString(NativeScreenYesKey, null, true),
        GetLocalizedString(NativeScreenNoKey, null, true));

    /// <summary>The platform's tracking request; true when tracking is authorised. It waits, frame by frame, for the answer.</summary>
    public static async Task<bool> ShowNativePopup(string source)
    {
        IDFAPlugin.Status? status = null;
        IDFAPlugin.RequestAuthorization(s => status = s);
        LogScreenShow(source, TypeNative);
        if (status is null) await Wait.Until(() => status is not null);
        var authorized = status == IDFAPlugin.Status.Authorized;
        LogScreenInteraction(TypeNative, authorized);
        if (authorized) SendUpdatedIdfa().Forget("[HRLSDK] sending the refreshed advertising id");
        return authorized;
    }

    /// <summary>One native dialog with its analytics: one button when <paramref name="noText"/> is empty, else two.</summary>
    public static async Task<bool> ShowPopup(string source, string type, string title, string message, string yesText, string noText)
    {
        LogScreenShow(source, type);
        var answer = string.IsNullOrEmpty(noText)
            ? await NativePopups.ShowPopup(title, message, yesText)
            : await NativePopups.ShowPopup(title, message, yesText, noText);
        LogScreenInteraction(type, answer);
        return answer;
    }

    /// <summary>
    /// The translation of <paramref name="remoteKey"/> when it has one, else of <paramref name="defaultKey"/>, in the
    /// device language (when asked and the localisation has it, or its root) or else the current language.
    /// </summary>
    public static string GetLocalizedString(string defaultKey, string? remoteKey, bool useDeviceLanguage)
    {
        string? language = null;
        if (useDeviceLanguage)
        {
            var code = LanguageCode.Get();
            if (LocalizationManager.HasLanguage(code)) language = code;
            else if (LocalizationContext.RootCode(code) is var root && LocalizationManager.HasLanguage(root)) language = root;
        }
        if (!string.IsNullOrEmpty(remoteKey) && LocalizationManager.GetTranslation(remoteKey, language) is { Length: > 0 } remote) return remote;
        if (LocalizationManager.GetTranslation(defaultKey, language) is { Length: > 0 } text) return text;
        return LocalizationManager.GetTranslation(defaultKey) ?? string.Empty;
    }

    /// <summary>Reads the advertising id again, then asks the game server for a new init call.</summary>
    public static async Task SendUpdatedIdfa()
    {
        await IDFAHelper.ForceRefresh();
        (SDK.GameServer as GameServer.GameServer)?.ForceReinit();
    }

    public static void LogScreenShow(string source, string type) =>
        Facade?.LogScreenShown(ScreenName, "type", type, new Dictionary<string, string?> { ["source"] = source });

    public static void LogScreenInteraction(string type, bool accept)
    {
        if (Facade is not { } facade) return;
        facade.LogEvent(Analytics.AnalyticEvents.ScreenInteraction, "screen_element", accept ? "accept" : "decline", facade.GameType, ScreenName,
            new Dictionary<string, string?> { ["type"] = type });
    }

    private static Analytics.Analytics? Facade => SDK.Analytics as Analytics.Analytics;
}
