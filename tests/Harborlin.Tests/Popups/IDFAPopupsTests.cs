/*
 * Plays the ad-tracking consent sequence on a test host: an optional explainer, an optional
 * question and then the platform's own request. Rig sets up the configuration, a scripted tracking
 * source, scripted device plug-ins and a small set of translations. A test starts the sequence as
 * a task, waits for each native dialog, answers it, and compares the analytics events, request
 * count and refreshes. The last two tests turn to IDFAPopup itself and when it may count or show.
 */
using Harborlin.Popups;
using Harborlin.Tests.Devices;
using Harborlin.UI;
using Platform.Localization;
using Platform.Native;
using Xunit;
using Status = Harborlin.IDFAPlugin.Status;

namespace Harborlin.Tests.Popups;

/// <summary>A tracking plugin that answers a request when the test says so.</summary>
public sealed class ScriptedTracking : ITrackingAuthorizationSource
{
    /// <summary>
    /// Holds the callback between Request and Answer. A second request before an answer would
    /// replace the first.
    /// </summary>
    private Action<Status>? pending;

    public Status Status { get; set; } = Status.NotDetermined;

    public int Requests { get; private set; }

    public void Request(Action<Status> callback)
    {
        Requests++;
        pending = callback;
    }

    /// <summary>
    /// The status changes before the callback runs, so code reading it there sees the new value.
    /// The pending callback is cleared first, so a request made from inside the callback is kept.
    /// With nothing pending, only the status changes.
    /// </summary>
    public void Answer(Status status)
    {
        Status = status;
        var callback = pending;
        pending = null;
        callback?.Invoke(status);
    }
}

/// <summary>
/// Tracking source, device plug-ins and localization are static, so these tests must not run beside
/// others that use them.
/// </summary>
[Collection("Global")]
public sealed class IDFAPopupsTests
{
    /// <summary>
    /// The extra text goes straight after the last member, so it has to begin with a comma to keep
    /// the JSON valid.
    /// </summary>
    private static string Switches(bool explainer, bool gdpr, bool preEmptive, bool native, string extra = "") => $$"""
    {
      "ios_idfa_request_enabled": true,
      "ios_idfa_explainer_popup_enabled": {{Json(explainer)}},
      "ios_idfa_explainer_popup_accepts_gdpr": {{Json(gdpr)}},
      "ios_idfa_fake_native_popup_enabled": {{Json(preEmptive)}},
      "ios_idfa_native_popup_enabled": {{Json(native)}}{{extra}}
    }
    """;

    /// <summary>
    /// C# would print a bool as "True", which is not valid JSON.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Tracking and Plugins can be used here because property initialisers run before the
        /// constructor body.
        /// </summary>
        public Rig(string config)
        {
            Popups = new PopupRig(config);
            IDFAPlugin.UseAuthorizationSource(Tracking);
            DevicePlugins.Use(Plugins);
            IDFAHelper.ForceRefreshed += _ => Refreshes++;
            // German has only the question's texts. The explainer's exist in English alone, and
            // French is missing altogether, which the language test uses.
            var terms = new LanguageSource("native").AddLanguage("en", "English").AddLanguage("de", "German")
                .Set(IDFAPopupsHelper.ExplainerScreenTitleKey, "en", "Better ads").Set(IDFAPopupsHelper.ExplainerScreenBodyKey, "en", "Why we ask")
                .Set(IDFAPopupsHelper.ExplainerScreenYesKey, "en", "Continue").Set("Native/custom_title", "en", "Custom title")
                .Set(IDFAPopupsHelper.NativeScreenTitleKey, "en", "Allow tracking?").Set(IDFAPopupsHelper.NativeScreenTitleKey, "de", "Tracking erlauben?")
                .Set(IDFAPopupsHelper.NativeScreenBodyKey, "en", "Ads fit you").Set(IDFAPopupsHelper.NativeScreenBodyKey, "de", "Passende Werbung")
                .Set(IDFAPopupsHelper.NativeScreenYesKey, "en", "Allow").Set(IDFAPopupsHelper.NativeScreenYesKey, "de", "Erlauben")
                .Set(IDFAPopupsHelper.NativeScreenNoKey, "en", "Ask not").Set(IDFAPopupsHelper.NativeScreenNoKey, "de", "Nicht erlauben");
            terms.MissingTranslation = MissingTranslationAction.Empty;
            var context = new LocalizationContext();
            context.AddSource(terms);
            context.CurrentLanguageCode = "en";
            LocalizationManager.Use(context);
        }

        public PopupRig Popups { get; }

        public ScriptedTracking Tracking { get; } = new();

        public ScriptedPlugins Plugins { get; } = new() { CachedIdfa = "ad-id-1;false", Locale = "en-US" };

        public int Refreshes { get; set; }

        /// <summary>
        /// Flattens an event into one line of name, screen, argument and payload. Missing parts
        /// leave their spaces, hence the three in "GDPR_View   type=...", and trailing ones are
        /// trimmed.
        /// </summary>
        public IEnumerable<string> Events => Popups.Analytics.Tracker.Events.Select(e =>
            $"{e.Name} {e.ScreenName} {e.ArgumentValue} {string.Join(",", (e.PayloadString ?? []).Select(p => p.Key + "=" + p.Value))}".TrimEnd());

        /// <summary>
        /// Runs the host until a dialog is waiting and returns the first without answering it.
        /// </summary>
        public NativeDialog Dialog()
        {
            Popups.Host.RunUntil(() => Popups.Host.Dialogs().Pending.Count > 0, what: "a native dialog");
            return Popups.Host.Dialogs().Pending[0];
        }

        public void Dispose()
        {
            LocalizationManager.Use(null);
            Popups.Dispose();
        }
    }

    [Fact]
    public void Explainer_then_platform_request_at_once_when_the_question_is_off()
    {
        using var rig = new Rig(Switches(explainer: true, gdpr: false, preEmptive: false, native: true));
        var sequence = rig.Popups.Host.Start(() => IDFAPopupsHelper.ShowSequence("App_Start"));
        var explainer = rig.Dialog();
        Assert.Equal((DialogKind.OneButton, "Better ads", "Why we ask"), (explainer.Kind, explainer.Title, explainer.Message));
        // The platform must not be asked while the explainer is still open.
        Assert.Equal(0, rig.Tracking.Requests);
        explainer.Press(0);
        rig.Popups.Host.RunUntil(() => rig.Tracking.Requests == 1, what: "the platform request");
        Assert.Empty(rig.Popups.Host.Dialogs().Pending);
        // A few frames pass without an answer to prove that the sequence waits for the platform.
        rig.Popups.Host.Frames(3);
        Assert.False(sequence.IsCompleted);
        rig.Tracking.Answer(Status.Authorized);
        rig.Popups.Host.RunUntilComplete(sequence);
        // The refresh is waited for separately, as it need not be done when the sequence ends.
        rig.Popups.Host.RunUntil(() => rig.Refreshes == 1, what: "the id refresh");

        Assert.Equal(
        [
            "Screen_Shown IDFA explainer source=App_Start",
            "Screen_Interaction IDFA accept type=explainer",
            "Screen_Shown IDFA native source=App_Start",
            "Screen_Interaction IDFA accept type=native",
        ], rig.Events);
        Assert.False(SDK.DataRegulations.HasGDPRConsentStatus);
    }

    /// <summary>
    /// In the first row the player says no, so the platform is never asked and the status given is
    /// not used. Denied and Restricted are both logged as "decline".
    /// </summary>
    [Theory]
    [InlineData(false, Status.Denied, "decline", 0)]
    [InlineData(true, Status.Denied, "decline", 1)]
    [InlineData(true, Status.Restricted, "decline", 1)]
    [InlineData(true, Status.Authorized, "accept", 1)]
    public void The_question_gates_the_platform_request_and_only_authorisation_refreshes_the_id(bool yes, Status answer, string native, int requests)
    {
        using var rig = new Rig(Switches(explainer: false, gdpr: false, preEmptive: true, native: true));
        var sequence = rig.Popups.Host.Start(() => IDFAPopupsHelper.ShowSequence("Game_Screen"));
        var question = rig.Dialog();
        Assert.Equal((DialogKind.TwoButton, "Allow tracking?"), (question.Kind, question.Title));
        question.Answer(yes ? DialogAnswer.Yes : DialogAnswer.No);
        if (requests > 0)
        {
            rig.Popups.Host.RunUntil(() => rig.Tracking.Requests == 1, what: "the platform request");
            rig.Tracking.Answer(answer);
        }
        rig.Popups.Host.RunUntilComplete(sequence);
        // Extra frames give an unwanted request or refresh time to show up before the counts are
        // checked.
        rig.Popups.Host.Frames(5);

        Assert.Equal(requests, rig.Tracking.Requests);
        var expected = new List<string> { "Screen_Shown IDFA pre_emptive source=Game_Screen", $"Screen_Interaction IDFA {(yes ? "accept" : "decline")} type=pre_emptive" };
        if (requests > 0) expected.AddRange(["Screen_Shown IDFA native source=Game_Screen", $"Screen_Interaction IDFA {native} type=native"]);
        Assert.Equal(expected, rig.Events);
        Assert.Equal(answer == Status.Authorized && yes ? 1 : 0, rig.Refreshes);
    }

    [Fact]
    public void An_explainer_that_accepts_gdpr_logs_the_view_first_and_stores_the_consent_when_closed()
    {
        // The title key has an English text and is used. The body key has none, so the default
        // body "Why we ask" appears instead.
        using var rig = new Rig(Switches(explainer: true, gdpr: true, preEmptive: false, native: false,
            extra: """, "ios_idfa_explainer_title_translation_key": "Native/custom_title", "ios_idfa_explainer_body_translation_key": "Native/untranslated" """));
        var sequence = rig.Popups.Host.Start(() => IDFAPopupsHelper.ShowSequence("App_Start"));
        var explainer = rig.Dialog();
        Assert.Equal(("Custom title", "Why we ask"), (explainer.Title, explainer.Message));
        Assert.Equal(["GDPR_View   type=att_explainer_popup", "Screen_Shown IDFA explainer source=App_Start"], rig.Events);
        // Showing the explainer is not consent yet; that is stored only when the dialog goes away.
        Assert.False(SDK.DataRegulations.HasGDPRConsentStatus);
        // Closing the dialog without pressing its button counts as acceptance as well.
        explainer.Answer(DialogAnswer.Closed);
        rig.Popups.Host.RunUntilComplete(sequence);
        Assert.True(SDK.DataRegulations.GDPRConsentStatus);
        Assert.Equal("GDPR_Consent   type=att_explainer_popup", rig.Events.Last());
        Assert.Equal(0, rig.Tracking.Requests);
    }

    /// <summary>
    /// "de-AT" has no texts of its own and falls back to its root "de". French has neither, so the
    /// question stays in the game's current language.
    /// </summary>
    [Theory]
    [InlineData("de-AT", "Tracking erlauben?")]
    [InlineData("de", "Tracking erlauben?")]
    [InlineData("fr-FR", "Allow tracking?")]
    public void The_question_comes_in_the_device_language_or_its_root_when_the_texts_have_it(string device, string title)
    {
        using var rig = new Rig(Switches(explainer: false, gdpr: false, preEmptive: true, native: false));
        rig.Plugins.Locale = device;
        var sequence = rig.Popups.Host.Start(() => IDFAPopupsHelper.ShowSequence("App_Start"));
        var question = rig.Dialog();
        Assert.Equal(title, question.Title);
        question.Answer(DialogAnswer.No);
        rig.Popups.Host.RunUntilComplete(sequence);
        // Asking in German must not switch the language of the game itself.
        Assert.Equal("en", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void The_ad_tracking_pop_up_counts_only_while_requested_shows_only_while_undetermined()
    {
        const string rules = """, "popups": { "order": ["IDFA"], "triggers": { "IDFA": { "conditions": [ { "app_starts": [1, 2], "game_starts": [0] } ] } } }""";
        using var rig = new Rig(Switches(explainer: false, gdpr: false, preEmptive: true, native: false, extra: rules));
        var popup = new IDFAPopup();
        Assert.Equal("IDFA", popup.Name);
        Assert.True(popup.IncrementAppStartCount());
        // One app start and no game start meet the configured condition, so the tracking status
        // alone decides between this call and the next.
        Assert.True(popup.ShouldShow(new PopupsTriggerConfigHelper.TriggerCondition(1, 0)));
        rig.Tracking.Status = Status.Authorized;
        Assert.False(popup.ShouldShow(new PopupsTriggerConfigHelper.TriggerCondition(1, 0)));

        Platform.Storage.PlayerPrefs.SetString(PopupManager.AppStartPerPopupPrefsKey, """{"IDFA":5}""");
        // Dropping the leading comma turns the same rules into a complete document. The IDFA
        // switches are now absent, so the request no longer counts as enabled.
        rig.Popups.UseRemoteConfig("{" + rules.TrimStart(',') + "}");
        var manager = new PopupManager();
        manager.RegisterPopup(popup);
        manager.IncrementAppStartCount();
        // The count reads 0 although 5 was stored: with the request off, starts are not added up
        // to 6.
        Assert.Equal(0, manager.AppStartCount("IDFA"));
    }

    [Fact]
    public void On_this_desktop_tracking_is_authorised_so_the_pop_up_never_shows()
    {
        // PopupRig is used without the scripted tracking source, so the status comes from the
        // plug-in as it runs on the desktop.
        using var rig = new PopupRig("""{ "popups": { "order": ["IDFA"], "triggers": { "IDFA": { "conditions": [ { "app_starts": [1], "game_starts": [0] } ] } } } }""");
        Assert.Equal(Status.Authorized, IDFAPlugin.AuthorizationStatus);
        Assert.False(new IDFAPopup().ShouldShow(new PopupsTriggerConfigHelper.TriggerCondition(1, 0)));
    }
}
