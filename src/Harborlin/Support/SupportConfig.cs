using System.Globalization;
using System.Net;
using Platform;
using Platform.Assets;
using Platform.Native;

namespace Harborlin;

/// <summary>Mail links opened with the platform's link opener.</summary>
public static class EmailHelper
{
    /// <summary>Opens "mailto:" + the address, with the escaped subject and body as parameters when they are not empty.</summary>
    public static bool SendEmail(string email, string? subject, string? body) => LinkOpener.Open(MailLink(email, subject, body));

    /// <summary>The link <see cref="SendEmail"/> opens.</summary>
    public static string MailLink(string email, string? subject, string? body)
    {
        var link = "mailto:" + email;
        var hasSubject = !string.IsNullOrEmpty(subject);
        if (hasSubject) link += "?subject=" + EscapeURL(subject!);
        if (!string.IsNullOrEmpty(body)) link += (hasSubject ? "&" : "?") + "body=" + EscapeURL(body);
        return link;
    }

    /// <summary>URL escaping (a space as "+"), then every "+" as "%20".</summary>
    public static string EscapeURL(string text) => (WebUtility.UrlEncode(text) ?? string.Empty).Replace("+", "%20", StringComparison.Ordinal);
}

/// <summary>The support configuration asset "SupportConfig": the support address and the legal pages.</summary>
public sealed class SupportConfig
{
    public const string ResourceName = "SupportConfig";

    private static SupportConfig? instance;

    static SupportConfig() => StaticState.Register(() =>
    {
        instance = null;
        CurrentLanguage = null;
    });

    public string? SupportEmail { get; set; }

    public string? DefaultEmailTitle { get; set; }

    public string? PrivacyPolicyUrl { get; set; }

    public string? TermsAndConditionsUrl { get; set; }

    /// <summary>The loaded asset (loaded again while it cannot be had); null when it is missing.</summary>
    public static SupportConfig? Instance => instance ??= Resources.Load<SupportConfig>(ResourceName);

    /// <summary>The localisation package's current language, when the app has one.</summary>
    public static Func<string?>? CurrentLanguage { get; set; }

    /// <summary>Opens a mail to support with the device and app facts below the user's text.</summary>
    public bool SendEmailToSupport(string? customTitle) =>
        EmailHelper.SendEmail(SupportEmail ?? string.Empty, customTitle ?? DefaultEmailTitle, SupportMailFooter());

    public bool OpenTermsAndConditionsUrl() => LinkOpener.Open(TermsAndConditionsUrl);

    public bool OpenPrivacyPolicyUrl() => LinkOpener.Open(PrivacyPolicyUrl);

    /// <summary>The body of the support mail: three empty lines for the user's text, a rule, then the facts.</summary>
    public static string SupportMailFooter()
    {
        var culture = CultureInfo.InvariantCulture;
        var footer = "\n\n\n____________________\nVersion: " + AppInfo.Version + " (" + BuildNumber.GetBuildNumber() + ")\nIDFA: " + IDFAHelper.Get()
            + "\nIDFV: " + DeviceInfo.DeviceUniqueIdentifier + "\nUser: " + SDK.GameServer.ExternalId + "\n";
        if (CurrentLanguage?.Invoke() is { } language)
            footer += string.Format(culture, "Language: {0}\n", language) + "Region: " + LanguageCode.Get() + "\n";
        footer += string.Format(culture, "TimeZone: {0}\n", Clock.LocalZone.DisplayName)
            + "Device: " + DeviceInfo.DeviceModel + "\nOS: " + DeviceInfo.OperatingSystem + "\n"
            + string.Format(culture, "Screen: {0}x{1} {2} dpi\n", (int)DeviceDisplay.width, (int)DeviceDisplay.height, HRLScreen.dpi);
        return footer;
    }
}

/// <summary>The in-app review and the rate-us dialog.</summary>
public static class NativeReviewRequest
{
    /// <summary>The answers of the rate-us dialog.</summary>
    public enum RateUsResult
    {
        Yes,
        No,
        Rated,
        RemindLater,
        Declined,
        Closed,
    }

    /// <summary>The platform's in-app review flow; this platform has none, so the failure reaches the caller.</summary>
    public static void RequestReview() =>
        throw new PlatformNotSupportedException("The in-app review (com.harborlin.inappreview.InAppReview) exists only on Android.");

    public static void RequestIosReview()
    {
    }

    /// <summary>
    /// The rate-us dialog with three buttons; yes opens the store page. <paramref name="onComplete"/> gets the answer when
    /// the dialog ends.
    /// </summary>
    public static async Task<RateUsResult> RequestAndroidReview(string rateUsTitle, string rateUsMessage, string yesButton, string laterButton,
        string noButton, string androidStoreUrl, Action<RateUsResult>? onComplete = null)
    {
        var answer = await NativePopups.Answer(rateUsTitle, dialogs => dialogs.ShowReview(rateUsTitle, rateUsMessage, yesButton, laterButton, noButton));
        var result = answer switch
        {
            DialogAnswer.Yes => RateUsResult.Yes,
            DialogAnswer.Later => RateUsResult.RemindLater,
            DialogAnswer.No => RateUsResult.No,
            _ => RateUsResult.Closed,
        };
        if (result == RateUsResult.Yes) LinkOpener.Open(androidStoreUrl);
        try { onComplete?.Invoke(result); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK] The rate-us completion failed"); }
        return result;
    }
}

/// <summary>Marks an enum field to be edited as a set of flags; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagsAttribute : Attribute
{
}
