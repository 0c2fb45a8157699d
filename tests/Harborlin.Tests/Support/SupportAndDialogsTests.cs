using Harborlin.Tests.Sdk;
using Platform.Native;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Support;

/// <summary>Records what would have been opened instead of starting a program.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    public List<string> Opened { get; } = new();

    public bool Launch(string program, string argument)
    {
        Opened.Add(argument);
        return true;
    }
}

[Collection("Global")]
public sealed class SupportAndDialogsTests : IDisposable
{
    private readonly SdkFixture sdk = new();
    private readonly RecordingLauncher links = new();
    private readonly ScriptedDialogs dialogs = new();

    public SupportAndDialogsTests()
    {
        LinkOpener.Use(links);
        NativePopups.Presenter = dialogs;
        DeviceInfo.Use(new DeviceInfo.Facts("TestOS 2", "device-9", "Model Z", null, 1080, 2340, 420f));
    }

    public void Dispose() => sdk.Dispose();

    [Theory]
    [InlineData("", "two words", "mailto:help@example.com?body=two%20words")]
    [InlineData("Hi there", "a+b", "mailto:help@example.com?subject=Hi%20there&body=a%2Bb")]
    [InlineData(null, null, "mailto:help@example.com")]
    [InlineData("Line\nbreak", "", "mailto:help@example.com?subject=Line%0Abreak")]
    public void Mail_links_put_the_escaped_subject_first_and_the_body_after(string? subject, string? body, string link)
    {
        Assert.True(EmailHelper.SendEmail("help@example.com", subject, body));
        Assert.Equal([link], links.Opened);
    }

    [Fact]
    public void The_support_mail_carries_the_device_and_app_facts_below_room_for_the_users_text()
    {
        var services = new RecordingServices().Install();
        AppInfo.Version = "2.3.0";
        SupportConfig.CurrentLanguage = () => "de";
        var config = new SupportConfig { SupportEmail = "support@example.com", DefaultEmailTitle = "Help", PrivacyPolicyUrl = "https://example.com/privacy", TermsAndConditionsUrl = "file:///etc/passwd" };

        config.SendEmailToSupport(null);
        config.SendEmailToSupport("");
        var footer = SupportConfig.SupportMailFooter();
        Assert.StartsWith("\n\n\n____________________\nVersion: 2.3.0 (", footer, StringComparison.Ordinal);
        Assert.Contains("\nIDFA: 00000000-0000-0000-0000-000000000000\nIDFV: device-9\nUser: external-1\nLanguage: de\nRegion: ", footer, StringComparison.Ordinal);
        Assert.EndsWith("\nDevice: Model Z\nOS: TestOS 2\nScreen: 1080x2340 420 dpi\n", footer, StringComparison.Ordinal);
        Assert.Contains("TimeZone: ", footer, StringComparison.Ordinal);
        Assert.Equal("mailto:support@example.com?subject=Help&body=" + EmailHelper.EscapeURL(footer), links.Opened[0]);
        Assert.Equal("mailto:support@example.com?body=" + EmailHelper.EscapeURL(footer), links.Opened[1]);

        Assert.True(config.OpenPrivacyPolicyUrl());
        Assert.False(config.OpenTermsAndConditionsUrl());
        Assert.Equal("https://example.com/privacy", links.Opened[2]);
        Assert.Equal(3, links.Opened.Count);
    }

    [Fact]
    public void The_density_prefers_a_remote_override_then_the_table_then_the_screen()
    {
        Assert.Equal(420f, HRLScreen.dpi);
        Assert.Equal(420f / 160, DeviceDisplay.scaleFactor);
        DeviceInfo.Use(DeviceInfo.Current with { DeviceModel = "iPhone13,1" });
        Assert.Equal(476f, HRLScreen.dpi);

        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?> { [HRLScreen.OverridesKey] = Newtonsoft.Json.Linq.JObject.Parse("{\"iPhone13,1\": 401}") });
        Assert.Equal(401f, HRLScreen.dpi);
        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?>());
        Assert.Equal(476f, HRLScreen.dpi);
        Assert.Equal(1080f, DeviceDisplay.width);
        Assert.Equal(0f, DeviceDisplay.statusBarHeightInPixels);
    }

    [Fact]
    public void Setting_the_consent_stores_it_and_is_announced_every_time()
    {
        var consent = (DataRegulationsManager)SDK.DataRegulations;
        var announced = new List<bool>();
        consent.GDPRConsentStatusChanged += announced.Add;
        Assert.False(consent.HasGDPRConsentStatus);
        Assert.False(consent.GDPRConsentStatus);
        consent.GDPRConsentStatus = true;
        consent.GDPRConsentStatus = true;
        consent.GDPRConsentStatus = false;
        Assert.Equal([true, true, false], announced);
        Assert.True(consent.HasGDPRConsentStatus);
        Assert.Equal(0, PlayerPrefs.GetInt(DataRegulationsManager.GDPRConsentStatusPrefsKey, -1));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public async Task A_two_button_dialog_is_true_only_for_yes_and_calls_back_before_it_completes(int answer, bool expected)
    {
        dialogs.Answers.Enqueue(answer);
        bool? called = null;
        var task = NativePopups.ShowPopup("Title", "Message", "Yes", "No", r => called = r);
        Assert.Equal(expected, await task);
        Assert.Equal(expected, called);
        Assert.Equal(new NativeDialogRequest("Title", "Message", ["Yes", "No"]).Buttons, dialogs.Shown.Single().Buttons);

        Assert.True(await NativePopups.ShowPopup("Title", "Message", "OK", r => called = r));
        Assert.True(called);
    }

    [Theory]
    [InlineData(0, NativeReviewRequest.RateUsResult.Yes, 1)]
    [InlineData(1, NativeReviewRequest.RateUsResult.RemindLater, 0)]
    [InlineData(2, NativeReviewRequest.RateUsResult.No, 0)]
    [InlineData(-1, NativeReviewRequest.RateUsResult.Closed, 0)]
    public async Task The_rate_us_dialog_opens_the_store_page_only_for_yes(int answer, NativeReviewRequest.RateUsResult result, int opened)
    {
        dialogs.Answers.Enqueue(answer);
        NativeReviewRequest.RateUsResult? completed = null;
        var task = NativeReviewRequest.RequestAndroidReview("Rate", "Like it?", "Yes", "Later", "No", "https://store.example/app", r => completed = r);
        Assert.Equal(result, await task);
        Assert.Equal(result, completed);
        Assert.Equal(opened, links.Opened.Count);
        Assert.Throws<PlatformNotSupportedException>(NativeReviewRequest.RequestReview);
    }
}
