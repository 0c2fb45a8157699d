using System.Globalization;
using Platform;
using Platform.Assets;
using Platform.Native;

namespace Harborlin;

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
