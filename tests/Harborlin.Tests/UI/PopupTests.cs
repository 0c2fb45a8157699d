/*
 * Covers the message pop-up from its intent to its outcome, both as a screen on the navigation
 * stack and as a native dialog, along with the analytics events that shown screens log.
 * PopupTemplates builds a fully wired SimplePopup, which the tests install as the factory's
 * template before calling ShowPopup. They then answer by key, tap, Close or dialog and compare the
 * task's result with the action that ran. Localization and analytics are process-wide state, so
 * the tests that replace them restore them in a finally block.
 */
using Harborlin.Analytics;
using Harborlin.UI;
using Platform.Input;
using Platform.Localization;
using Platform.Native;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

/// <summary>The message pop-up with all four labels and both buttons, wired as a template would wire them.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// The popup component is added before the buttons because their click handlers are its own
    /// methods. With withNoButton false, noButton and its label stay null, which a test uses to
    /// show that the outcome does not depend on them.
    /// </summary>
    public static Template Full(string name = "SimplePopup", bool withNoButton = true) => new(name, typeof(SimplePopup), parent =>
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var popup = go.AddComponent<SimplePopup>();
        popup.Transparent = true;
        popup.title = Ui.Label("Title", go.Transform, "");
        popup.text = Ui.Label("Message", go.Transform, "");
        var yes = Ui.Button("Yes", go.Transform, "", popup.YesButtonClicked);
        // The buttons get a real size and separate anchors, 0.3 and 0.7 across, because the tests
        // tap them through the host.
        yes.Rect().Place(new System.Numerics.Vector2(0.3f, 0.3f), default, new System.Numerics.Vector2(200, 100));
        popup.yesButton = yes.GameObject;
        popup.yesButtonText = yes.GetComponentInChildren<Label>(true);
        if (withNoButton)
        {
            var no = Ui.Button("No", go.Transform, "", popup.NoButtonClicked);
            no.Rect().Place(new System.Numerics.Vector2(0.7f, 0.3f), default, new System.Numerics.Vector2(200, 100));
            popup.noButton = no.GameObject;
            popup.noButtonText = no.GetComponentInChildren<Label>(true);
        }
        return go;
    });
}

public class PopupTests
{
    public enum Answer { Back, Yes, No, Close }

    /// <summary>
    /// The columns are whether the intent asks for a No button, the answer, the expected result and
    /// the action that must run. Back and Close count as "no" when there is a No button and as
    /// "yes" when there is none. Tapping No without a No button has no row, as the button is hidden
    /// then.
    /// </summary>
    public static TheoryData<bool, Answer, bool, string> Outcomes => new()
    {
        { false, Answer.Back, true, "yes" },
        { true, Answer.Back, false, "no" },
        { true, Answer.Yes, true, "yes" },
        { true, Answer.No, false, "no" },
        { false, Answer.Yes, true, "yes" },
        { true, Answer.Close, false, "no" },
        { false, Answer.Close, true, "yes" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void One_outcome_runs_once_and_the_task_carries_it(bool hasNoButton, Answer answer, bool expected, string action)
    {
        using var rig = new NavigationRig();
        // Replaces the rig's screens, leaving the pop-up as the only template.
        rig.Factory!.ScreenPrefabs = [PopupTemplates.Full()];
        var actions = new List<string>();
        var task = rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            HasNoButton = hasNoButton, Message = "Sure?",
            YesButtonAction = () => actions.Add("yes"), NoButtonAction = () => actions.Add("no"),
        });
        rig.Host.Frames(2);
        var popup = (SimplePopup)rig.Navigation.Stack[^1];
        // The template always has the button here; the intent decides whether its object is
        // active.
        Assert.Equal(hasNoButton, popup.noButton!.ActiveSelf);
        switch (answer)
        {
            case Answer.Back: rig.Host.Key(Key.Escape); break;
            case Answer.Yes: rig.Host.Tap(popup.yesButton!); break;
            case Answer.No: rig.Host.Tap(popup.noButton!); break;
            case Answer.Close: popup.Close(); break;
        }
        Assert.Equal(expected, rig.Host.RunUntilComplete(task));
        // A second back key after the outcome must not run an action again, which the single entry
        // in the list confirms.
        rig.Host.Key(Key.Escape);
        rig.Host.Frames(2);
        Assert.Equal([action], actions);
        Assert.Empty(rig.Navigation.Stack);
    }

    [Fact]
    public void Keys_win_over_texts_defaults_fill_the_rest_and_a_language_change_refills_every_label()
    {
        var terms = new LanguageSource("popup").AddLanguage("en", "English").AddLanguage("de", "German")
            .Set("q/title", "en", "Quit?").Set("q/title", "de", "Beenden?")
            .Set("q/yes", "en", "Sure").Set("q/yes", "de", "Klar");
        var context = LocalizationContext.CreateDefault();
        context.AddSource(terms);
        LocalizationManager.Use(context);
        try
        {
            LocalizationManager.CurrentLanguageCode = "en";
            using var rig = new NavigationRig();
            rig.Factory!.ScreenPrefabs = [PopupTemplates.Full()];
            // Covers the three sources of a label: Title loses to TitleKey, Message has a text and
            // no key, and the No label has neither and falls back to its default.
            var keyed = rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent { Title = "ignored", TitleKey = "q/title", YesButtonTextKey = "q/yes", Message = "Really?" });
            var popup = (SimplePopup)rig.Navigation.Stack[^1];
            Assert.Equal(["Quit?", "Really?", "Sure", "No"], Labels(popup));

            // The open pop-up must refill its labels on the switch itself, as no frame runs before
            // the check. Only the keyed labels change; the plain text and the default stay.
            LocalizationManager.CurrentLanguageCode = "de";
            Assert.Equal(["Beenden?", "Really?", "Klar", "No"], Labels(popup));
            popup.Close();
            rig.Host.RunUntilComplete(keyed);

            rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent { Message = "Plain" });
            // The term source has no entries for the defaults, so they read the same while German
            // is active.
            Assert.Equal(["Warning", "Plain", "Yes", "No"], Labels((SimplePopup)rig.Navigation.Stack[^1]));
            LocalizationManager.CurrentLanguageCode = "en";
            Assert.Empty(rig.Host.Log.Errors);
        }
        finally
        {
            // The manager is static, so the test's context has to go even when an assertion fails.
            // The rig is declared inside the try block and is therefore disposed before this.
            LocalizationManager.Use(null);
        }

        static string[] Labels(SimplePopup p) => [p.title!.Text, p.text!.Text, p.yesButtonText!.Text, p.noButtonText!.Text];
    }

    [Fact]
    public void A_template_without_a_no_button_keeps_the_outcome_rules()
    {
        using var rig = new NavigationRig();
        rig.Factory!.ScreenPrefabs = [PopupTemplates.Full(withNoButton: false)];
        // HasNoButton is not set here, and the back key still gives false. The outcome thus
        // follows the intent's value and not the presence of a button in the template.
        var task = rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent { Message = "m" });
        rig.Host.Frames(1);
        rig.Host.Key(Key.Escape);
        Assert.False(rig.Host.RunUntilComplete(task));
    }

    /// <summary>
    /// The columns are hasNoButton, navigationWide, the dialog's answer, the expected result and
    /// the action. A closed dialog counts as "no" with two buttons and as "yes" with one, the same
    /// rule as for the pop-up on the stack.
    /// </summary>
    public static TheoryData<bool, bool, DialogAnswer, bool, string> NativeCases => new()
    {
        { true, false, DialogAnswer.Yes, true, "yes" },
        { true, false, DialogAnswer.No, false, "no" },
        { true, false, DialogAnswer.Closed, false, "no" },
        { false, false, DialogAnswer.Closed, true, "yes" },
        { true, true, DialogAnswer.Yes, true, "yes" },
    };

    [Theory]
    [MemberData(nameof(NativeCases))]
    public void Native_pop_ups_resolve_the_texts_leave_the_stack_alone_and_map_the_dialog_answer(bool hasNoButton, bool navigationWide, DialogAnswer dialogAnswer, bool expected, string action)
    {
        // Native dialogs are requested either for the whole navigation or by forceNativePopup on
        // the call, never by both, so each switch is shown to work alone.
        using var rig = new NavigationRig(n => n.UseNativePopups = navigationWide);
        var actions = new List<string>();
        var task = rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            HasNoButton = hasNoButton, Title = "T", Message = "M",
            YesButtonAction = () => actions.Add("yes"), NoButtonAction = () => actions.Add("no"),
        }, forceNativePopup: !navigationWide);
        var dialog = Assert.Single(rig.Host.Dialogs().Pending);
        Assert.Equal(hasNoButton ? DialogKind.TwoButton : DialogKind.OneButton, dialog.Kind);
        Assert.Equal(("T", "M"), (dialog.Title, dialog.Message));
        // Sorted by text, so the check does not depend on the order in which the dialog lists its
        // buttons.
        Assert.Equal(hasNoButton ? ["No", "Yes"] : ["Yes"], dialog.Buttons.Select(b => b.Text).Order());
        // A native dialog pushes no screen and takes no input lock while it waits for its answer.
        Assert.Empty(rig.Navigation.Stack);
        Assert.True(rig.Navigation.InputEnabled);
        dialog.Answer(dialogAnswer);
        Assert.Equal(expected, rig.Host.RunUntilComplete(task));
        Assert.Equal([action], actions);
    }
}

/// <summary>
/// The shared collection keeps this class from running in parallel with others in it, which matters
/// because SDK.Analytics is static.
/// </summary>
[Collection("Global")]
public class PopupAnalyticsTests
{
    /// <summary>
    /// Swaps the tracker list for a single recorder that appends to Events, so logged events can be
    /// read back in order.
    /// </summary>
    private sealed class Recording : global::Harborlin.Analytics.Analytics
    {
        public List<Event> Events { get; } = new();

        protected override List<AnalyticsTracker> SetupTrackerList() => [new Recorder(Events)];

        private sealed class Recorder(List<Event> events) : AnalyticsTracker
        {
            public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) => events.Add(analyticsEvent);
        }
    }

    [Fact]
    public void Pushed_screens_log_their_shown_event_and_the_consent_screen_logs_view_and_consent()
    {
        // Starts from reset static state, so nothing left by an earlier test can affect the
        // recorded events or the consent status.
        Platform.StaticState.ResetAll();
        var analytics = new Recording();
        analytics.Init();
        SDK.Analytics = analytics;
        try
        {
            using var rig = new NavigationRig();
            rig.Factory!.ScreenPrefabs =
            [
                PopupTemplates.Full(),
                new Template("GDPR", typeof(GDPRScreen), p => GameObject.Create<RectTransform>("GDPR", p).AddComponent<GDPRScreen>().GameObject),
            ];
            rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent { ScreenShownEvent = new Event { ScreenName = "Rate_Us" } });
            // Logs its shown event as well, although a native pop-up never enters the stack.
            rig.Navigation.ShowPopup<SimplePopup>(new SimplePopupIntent { ScreenShownEvent = new Event { ScreenName = "Native_Rate_Us" } }, forceNativePopup: true);
            var consent = rig.Navigation.Push<GDPRScreen>();
            consent.OnClickAccept();
            Assert.True(rig.Host.RunUntilComplete(consent.CloseTask));

            // The consent events carry no screen name, hence the trailing spaces in their expected
            // strings.
            Assert.Equal(["Screen_Shown Rate_Us", "Screen_Shown Native_Rate_Us", "GDPR_View ", "GDPR_Consent "],
                analytics.Events.Select(e => e.Name + " " + e.ScreenName));
            Assert.All(analytics.Events.Skip(2), e => Assert.Equal("gdpr_popup", e.PayloadString!["type"]));
            Assert.True(SDK.DataRegulations.GDPRConsentStatus);
            // The consent screen's events came later but did not replace the last shown name.
            Assert.Equal("Native_Rate_Us", analytics.LastShownScreenName);
        }
        finally
        {
            Platform.StaticState.ResetAll();
        }
    }
}
