/*
 * Tests the helpers that leave the app or ask the user something: mail and web links, the support
 * mail, screen density, stored consent and native dialogs. They run on an SdkFixture with a
 * headless host, and RecordingLauncher takes the place of the program starter so that links can be
 * compared as text. Dialog tests start the call on the host, answer the pending dialog and then
 * run the host until the task completes.
 */
using Harborlin.Tests.Sdk;
using Platform.Native;
using Platform.Rendering;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Support;

/// <summary>Records what would have been opened instead of starting a program.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    public List<string> Opened { get; } = new();

    /// <summary>
    /// Reports success, so callers take their normal path; the program name is ignored and just the
    /// argument is kept, in call order.
    /// </summary>
    public bool Launch(string program, string argument)
    {
        Opened.Add(argument);
        return true;
    }
}

/// <summary>
/// The fixture, the link opener and the device facts are process-wide. xUnit doesn't run tests of
/// one collection in parallel, which keeps them from overwriting each other's state.
/// </summary>
[Collection("Global")]
public sealed class SupportAndDialogsTests : IDisposable
{
    private readonly SdkFixture sdk = new(withHost: true);
    private readonly RecordingLauncher links = new();

    /// <summary>
    /// The field initialisers have already run, so the fixture's reset of static state comes first.
    /// Installed any earlier, the launcher and device facts could be wiped by it.
    /// </summary>
    public SupportAndDialogsTests()
    {
        LinkOpener.Use(links);
        DeviceInfo.Use(new DeviceInfo.Facts("TestOS 2", "device-9", "Model Z", null, 1080, 2340, 420f));
    }

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Null and empty parts are left out, and the first part present follows the question mark. A
    /// space becomes %20 rather than a plus sign, and a real plus becomes %2B, so the two stay
    /// distinct.
    /// </summary>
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

        // A null title falls back to the configured "Help", while an empty one means no subject at
        // all, as the two expected links below show.
        config.SendEmailToSupport(null);
        config.SendEmailToSupport("");
        var footer = SupportConfig.SupportMailFooter();
        Assert.StartsWith("\n\n\n____________________\nVersion: 2.3.0 (", footer, StringComparison.Ordinal);
        Assert.Contains("\nIDFA: 00000000-0000-0000-0000-000000000000\nIDFV: device-9\nUser: external-1\nLanguage: de\nRegion: ", footer, StringComparison.Ordinal);
        // Formatted with the invariant culture, so a fractional density doesn't pick up a decimal
        // comma from the machine's settings.
        var screen = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Screen: {Screen.Width}x{Screen.Height} {Screen.Dpi} dpi");
        Assert.EndsWith("\nDevice: Model Z\nOS: TestOS 2\n" + screen + "\n", footer, StringComparison.Ordinal);
        Assert.Contains("TimeZone: ", footer, StringComparison.Ordinal);
        Assert.Equal("mailto:support@example.com?subject=Help&body=" + EmailHelper.EscapeURL(footer), links.Opened[0]);
        Assert.Equal("mailto:support@example.com?body=" + EmailHelper.EscapeURL(footer), links.Opened[1]);

        Assert.True(config.OpenPrivacyPolicyUrl());
        // The terms address uses the file scheme and is refused before it reaches the launcher.
        // The count of 3 confirms it: two mails and the privacy page.
        Assert.False(config.OpenTermsAndConditionsUrl());
        Assert.Equal("https://example.com/privacy", links.Opened[2]);
        Assert.Equal(3, links.Opened.Count);
    }

    /// <summary>
    /// Model Z has no table entry, so the screen's own value is used. For iPhone13,1 the table
    /// gives 476 and the remote override 401. Fetching an empty set brings back 476, so the density
    /// must not be cached across fetches.
    /// </summary>
    [Fact]
    public void The_density_prefers_a_remote_override_then_the_table_then_the_screen()
    {
        Assert.Equal(Screen.Dpi, HRLScreen.dpi);
        Assert.Equal(Screen.Dpi / 160, DeviceDisplay.scaleFactor);
        DeviceInfo.Use(DeviceInfo.Current with { DeviceModel = "iPhone13,1" });
        Assert.Equal(476f, HRLScreen.dpi);

        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?> { [HRLScreen.OverridesKey] = Newtonsoft.Json.Linq.JObject.Parse("{\"iPhone13,1\": 401}") });
        Assert.Equal(401f, HRLScreen.dpi);
        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?>());
        Assert.Equal(476f, HRLScreen.dpi);
        Assert.Equal(Screen.Width, DeviceDisplay.width);
        Assert.Equal(0f, DeviceDisplay.statusBarHeightInPixels);
    }

    /// <summary>
    /// Reading the status before it is set gives false, the same as a refusal; HasGDPRConsentStatus
    /// is what separates them. Setting true twice is announced twice, so listeners must cope with
    /// repeats.
    /// </summary>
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
        // The fallback of -1 tells a stored refusal, 0, from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(DataRegulationsManager.GDPRConsentStatusPrefsKey, -1));
    }

    [Theory]
    [InlineData(DialogAnswer.Yes, true)]
    [InlineData(DialogAnswer.No, false)]
    [InlineData(DialogAnswer.Closed, false)]
    public void A_two_button_dialog_is_true_only_for_yes_and_calls_back_before_it_completes(DialogAnswer answer, bool expected)
    {
        var host = sdk.Host!;
        bool? called = null;
        var task = host.Start(() => NativePopups.ShowPopup("Title", "Message", "Yes", "No", r => called = r));
        var dialog = host.Dialogs().Pending.Single();
        Assert.Equal(("Title", DialogKind.TwoButton), (dialog.Title, dialog.Kind));
        dialog.Answer(answer);
        Assert.Equal(expected, host.RunUntilComplete(task));
        Assert.Equal(expected, called);

        // With a single button there is nothing to decline, so even closing the dialog yields
        // true.
        var one = host.Start(() => NativePopups.ShowPopup("Title", "Message", "OK", r => called = r));
        host.Dialogs().Pending.Single().Answer(DialogAnswer.Closed);
        Assert.True(host.RunUntilComplete(one));
        Assert.True(called);
    }

    [Theory]
    [InlineData(DialogAnswer.Yes, NativeReviewRequest.RateUsResult.Yes, 1)]
    [InlineData(DialogAnswer.Later, NativeReviewRequest.RateUsResult.RemindLater, 0)]
    [InlineData(DialogAnswer.No, NativeReviewRequest.RateUsResult.No, 0)]
    [InlineData(DialogAnswer.Closed, NativeReviewRequest.RateUsResult.Closed, 0)]
    public void The_rate_us_dialog_opens_the_store_page_only_for_yes(DialogAnswer answer, NativeReviewRequest.RateUsResult result, int opened)
    {
        var host = sdk.Host!;
        NativeReviewRequest.RateUsResult? completed = null;
        var task = host.Start(() => NativeReviewRequest.RequestAndroidReview("Rate", "Like it?", "Yes", "Later", "No", "https://store.example/app", r => completed = r));
        var dialog = host.Dialogs().Pending.Single();
        // Buttons appear in the reverse of the argument order, which is Yes, Later, No.
        Assert.Equal(["No", "Later", "Yes"], dialog.Buttons.Select(b => b.Text));
        dialog.Answer(answer);
        Assert.Equal(result, host.RunUntilComplete(task));
        Assert.Equal(result, completed);
        Assert.Equal(opened, links.Opened.Count);
        Assert.Throws<PlatformNotSupportedException>(NativeReviewRequest.RequestReview);
    }

    [Fact]
    public void Without_an_engine_a_dialog_counts_as_closed()
    {
        // The fixture disposes the same host again at the end of the test, so the host's Dispose
        // has to tolerate a second call.
        sdk.Host!.Dispose();
        var task = NativePopups.ShowPopup("Title", "Message", "Yes", "No");
        // Checked before the result is fetched: with no engine left to complete it, a pending task
        // would block GetResult forever.
        Assert.True(task.IsCompleted);
        Assert.False(task.GetAwaiter().GetResult());
        Assert.True(sdk.LogSink.Contains("No engine runs to show the native dialog \"Title\""));
    }
}
