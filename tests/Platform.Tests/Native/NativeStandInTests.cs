/*
 * Exercises the desktop substitutes for phone features: native dialogs, haptics, tracking
 * permission, system settings, the debug console and the debug overlay. Most tests open a
 * TestHost, ask for a feature, run frames so that its canvas is built and input is handled, then
 * check tasks, labels, draw order or log lines. Dialogs get the closest look: they queue, the
 * front one takes the input, and a dialog's task completes once, with Closed when it is dismissed
 * or the engine ends. Two small components play the part of game code that reads keys or asks for
 * overlay text in Update.
 */
using System.Numerics;
using Platform.Input;
using Platform.Native;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

// The debug console is a process-wide log sink: lines other tests log at the same time would push the test's line out.
[Collection("Global")]
public class NativeStandInTests
{
    [Fact]
    public void ScriptedDialogIsAnsweredExactlyOnceAndTheNextOneShows()
    {
        using var host = new TestHost();
        var first = host.Dialogs().ShowTwoButton("Rate us", "Do you like the game?", "Yes", "No");
        var second = host.Dialogs().ShowOneButton("Notice", "Saved.", "OK");
        host.Frames(1);
        Assert.Equal(2, host.Dialogs().Pending.Count);
        // The front of the queue is the dialog asked for first. Its buttons are listed with "No"
        // before "Yes", the reverse of the argument order, so index 0 is "No".
        var dialog = host.Dialogs().Pending[0];
        Assert.Equal(DialogKind.TwoButton, dialog.Kind);
        Assert.Equal(new[] { "No", "Yes" }, dialog.Buttons.Select(b => b.Text));

        Assert.True(dialog.Answer(DialogAnswer.Yes));
        // The first answer wins: a later Answer or Press returns false and leaves the result at
        // Yes.
        Assert.False(dialog.Answer(DialogAnswer.No));
        Assert.False(dialog.Press(0));
        // Reading Result on an unfinished task would block the thread that runs the frames, so
        // frames are run until the task is done.
        host.RunUntil(() => first.IsCompleted);
        Assert.Equal(DialogAnswer.Yes, first.Result);
        Assert.Single(host.Dialogs().Pending);
        // The next dialog needs a frame to come up after the first has left the queue.
        host.Frames(1);
        Assert.NotNull(host.LabelByText("Saved."));
        Assert.False(second.IsCompleted);
    }

    [Fact]
    public void TheOverlayDrawsAboveEveryCanvasAndTakesTheTaps()
    {
        using var host = new TestHost();
        var game = Ui.Canvas("Game", 500);
        var taps = 0;
        var under = Ui.Button("Under", game.Transform, "Under", () => taps++);
        under.Rect().Stretch();
        var answer = host.Dialogs().ShowReview("Enjoying it?", "Tell us", "Rate", "Later", "No thanks");
        host.Frames(2);

        var commands = host.DrawList().Commands.ToArray();
        // Draw commands are in paint order, so the game's last one must come before the dialog's
        // first one for the dialog to lie wholly on top.
        var lastGame = Array.FindLastIndex(commands, c => c.Owner is Component comp && comp.Transform.Root == game.Transform);
        var firstDialog = Array.FindIndex(commands, c => c.Owner is Component comp && comp.Transform.Root.GameObject.Name == "NativeDialogs");
        Assert.True(firstDialog > lastGame, "the dialog draws after the game's canvas");

        host.TapAt(new Vector2(5, 5)); // outside the panel: closes it, and nothing under it is tapped
        host.RunUntil(() => answer.IsCompleted);
        Assert.Equal(DialogAnswer.Closed, answer.Result);
        Assert.Equal(0, taps);

        var again = host.Dialogs().ShowReview("Enjoying it?", "Tell us", "Rate", "Later", "No thanks");
        host.Frames(2);
        host.Tap(host.ByText("Later"));
        host.RunUntil(() => again.IsCompleted);
        Assert.Equal(DialogAnswer.Later, again.Result);
        host.Frames(2);
        // With the dialog gone the same button takes a tap, which proves that the earlier zero
        // came from the dialog and not from a button that could not be hit.
        host.Tap(under);
        Assert.Equal(1, taps);
    }

    /// <summary>Long answers in the languages a device may use: every button stays inside the panel, beside the others, its text on one line.</summary>
    [Theory]
    [InlineData("two", "Mitteilungen", "Darf diese App dir Mitteilungen senden?", new[] { "Erlauben", "Nicht erlauben" })]
    [InlineData("two", "Notifications", "Autoriser cette app à vous envoyer des notifications ?", new[] { "Autoriser", "Ne pas autoriser" })]
    [InlineData("review", "Gefällt dir das Spiel?", "Sag es uns", new[] { "Jetzt bewerten", "Später erinnern", "Nein, danke" })]
    [InlineData("review", "Enjoying it?", "Tell us", new[] { "Rate", "Later", "No thanks" })]
    [InlineData("one", "Notice", "Saved.", new[] { "OK" })]
    public void A_dialogs_buttons_fit_side_by_side_inside_its_panel(string kind, string title, string message, string[] answers)
    {
        using var host = new TestHost();
        // The tasks are dropped because only the layout matters here; the dialog stays open and
        // unanswered while it is measured.
        _ = kind switch
        {
            "two" => host.Dialogs().ShowTwoButton(title, message, answers[0], answers[1]),
            "review" => host.Dialogs().ShowReview(title, message, answers[0], answers[1], answers[2]),
            _ => host.Dialogs().ShowOneButton(title, message, answers[0]),
        };
        host.Frames(2);

        var panel = GameObject.Find("NativeDialogs")!.Transform.Find("Dialog/Panel")!.GetComponent<RectTransform>()!.WorldRect;
        // The button's rectangle is that of the label's parent, so each answer text leads to the
        // button that holds it.
        var buttons = answers.Select(a => ((RectTransform)host.LabelByText(a).Transform.Parent!).WorldRect).ToArray();
        foreach (var (answer, rect) in answers.Zip(buttons))
        {
            // The bounds are inclusive: a button may touch the panel's edge but not cross it.
            Assert.True(rect.X >= panel.X && rect.XMax <= panel.XMax && rect.Y >= panel.Y && rect.YMax <= panel.YMax, $"'{answer}' lies inside the panel");
            var label = host.LabelByText(answer);
            Assert.True(label.Layout.Fits && label.Layout.Lines.Count == 1, $"'{answer}' reads on one line");
        }
        // Starting j at i + 1 compares each pair once: three answers give (0,1), (0,2) and (1,2),
        // and a single answer gives none.
        for (var i = 0; i < buttons.Length; i++)
            for (var j = i + 1; j < buttons.Length; j++) Assert.False(buttons[i].Overlaps(buttons[j]), $"'{answers[i]}' and '{answers[j]}' apart");
    }

    /// <summary>
    /// Stands in for game code that polls input in Update. Spaces adds up the presses of a frame,
    /// while Tabs and Backs rise by at most one a frame. Backs reads the event system's back flag
    /// and not the Escape key itself, so it shows whether the dialog used up the back press.
    /// </summary>
    private sealed class KeyCounter : Component
    {
        public int Spaces, Tabs, Backs;

        protected internal override void Update()
        {
            var ui = UiRuntime.Current!;
            Spaces += ui.Input.PressCount(Key.Space);
            if (ui.Input.WasKeyPressed(Key.Tab)) Tabs++;
            if (ui.EventSystem.BackPressedThisFrame) Backs++;
        }
    }

    [Fact]
    public void AnOpenDialogTakesEveryKeyAndClickAndTheBackKeyClosesIt()
    {
        using var host = new TestHost();
        host.Resize(1200, 1000); // wider than the game column: side strips on both sides
        var counter = new GameObject("Keys").AddComponent<KeyCounter>();
        var canvas = Ui.Canvas("Game");
        var background = Ui.Image("Background", canvas.Transform, Color.White);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        var taps = 0;
        // Counts the clicks that reach the game's background, so a tap let through by the dialog
        // would show up in taps.
        background.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        var field = Ui.Image("Field", canvas.Transform, Color.White);
        field.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 600), new Vector2(600, 100));
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = Ui.Label("Text", field.Transform, "", 40);
        host.Frames(1);
        // The field has the focus and holds "a" before the dialog opens; without that, the "b"
        // typed later could not show whether the dialog keeps text from a focused field.
        host.Tap(field);
        host.Type("a");

        var answer = host.Dialogs().ShowTwoButton("Quit?", "", "Yes", "No");
        host.Frames(1);
        host.Key(Key.Space);
        host.Key(Key.Tab);
        host.Type("b");
        host.TapAt(new Vector2(20, 500)); // the side strip, outside the column: the dialog's dim, not the game
        // Result is read without running more frames, so the tap itself must have completed the
        // task; otherwise this line would block.
        Assert.Equal(DialogAnswer.Closed, answer.Result);
        Assert.Equal((0, 0, 0, 0), (counter.Spaces, counter.Tabs, counter.Backs, taps));
        Assert.Equal("a", input.Text);

        var second = host.Dialogs().ShowOneButton("Notice", "Saved.", "OK");
        host.Frames(1);
        host.Key(Key.Escape);
        // The cast reaches the answer that the one-button task carries at run time. Escape closes
        // the dialog, and the same press must not also count as a back press for the game.
        Assert.Equal(DialogAnswer.Closed, ((Task<DialogAnswer>)second).Result);
        Assert.Equal(0, counter.Backs);

        // Closed: the keys reach the game again.
        host.Key(Key.Space);
        host.Key(Key.Escape);
        // One each: the Space and Escape pressed while a dialog was open were dropped, not held
        // back and delivered after it closed.
        Assert.Equal((1, 1), (counter.Spaces, counter.Backs));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void DialogsStillOpenAtQuitCompleteAsClosed()
    {
        using var host = new TestHost();
        var open = host.Dialogs().ShowTwoButton("Quit?", "", "Yes", "No");
        // Quitting has to finish the open task, or code awaiting the answer would never go on.
        host.Quit();
        Assert.Equal(DialogAnswer.Closed, open.Result);
    }

    [Fact]
    public void HapticsTrackingAndSettingsAnswerAsThePhoneWould()
    {
        using var host = new TestHost();
        var haptics = Haptics.For(host.Engine);
        Assert.Equal(3, Haptics.GetConstant("KEYBOARD_TAP"));
        // The lookup is case-sensitive, and an unknown name gives null instead of throwing.
        Assert.Null(Haptics.GetConstant("keyboard_tap"));
        Assert.True(haptics.Perform(Haptics.KeyboardTap, "tile_tap"));
        // An unknown effect returns false and leaves no record, so Performed still holds only the
        // first call.
        Assert.False(haptics.Perform("BUZZ"));
        Assert.Equal(new HapticRecord(0, "KEYBOARD_TAP", 3, "tile_tap"), Assert.Single(haptics.Performed));
        Assert.True(host.Log.Contains("Haptic feedback KEYBOARD_TAP for 'tile_tap'"));

        TrackingAuthorizationStatus? answer = null;
        TrackingAuthorization.Request(s => answer = s);
        // No frame is run in between, so the callback must have been called before Request
        // returned; if it had not, answer would still be null.
        Assert.Equal(TrackingAuthorizationStatus.Authorized, answer);
        Assert.Equal(TrackingAuthorizationStatus.Authorized, TrackingAuthorization.Status);

        AppSettingsOpener.Open();
        Assert.True(host.Log.Contains("system settings"));
    }

    [Fact]
    public void DebugConsoleTogglesOnItsKeyAndShowsTheLog()
    {
        using var host = new TestHost();
        var console = DebugConsole.Spawn();
        // A second Spawn returns the console that already exists, so callers need not check for
        // one.
        Assert.Same(console, DebugConsole.Spawn());
        host.Frames(1);
        Assert.False(console.IsShown);
        // Logged while the console is hidden: it has to collect lines all the time, not only while
        // it is shown.
        Log.Warning("something to see");
        host.Key(Key.F1);
        host.Frames(1);
        Assert.True(console.IsShown);
        Assert.Contains(host.VisibleLabels(), l => l.Text.Contains("something to see", StringComparison.Ordinal));
        host.Key(Key.F1);
        host.Frames(1);
        Assert.False(console.IsShown);
    }

    /// <summary>
    /// Asks for its text anew in each Update while Show is set, which is how the overlay is meant
    /// to be fed.
    /// </summary>
    private sealed class Readout : Component
    {
        public bool Show = true;

        protected internal override void Update()
        {
            if (Show) DebugOverlay.Text(new Vector2(10, 10), "fps 60");
        }
    }

    [Fact]
    public void DebugOverlayShowsOnlyWhatWasAskedForThisFrame()
    {
        using var host = new TestHost();
        var readout = new GameObject("readout").AddComponent<Readout>();
        host.Frames(3);
        // Three frames asked for the text three times, yet one entry is shown: requests from
        // earlier frames do not pile up.
        Assert.Equal(new[] { "fps 60" }, DebugOverlay.For().Shown);
        Assert.Contains(host.VisibleLabels(), l => l.Text == "fps 60");
        readout.Show = false;
        host.Frames(2);
        Assert.Empty(DebugOverlay.For().Shown);
    }

    [Fact]
    public void DialogsCompleteAsClosedWhenTheEngineStopsWithoutQuittingAndOnceItHasQuit()
    {
        // Held without using, because disposing the host without a Quit is the step under test.
        var host = new TestHost();
        var dialogs = host.Dialogs();
        var open = dialogs.ShowReview("Enjoying it?", "Tell us", "Rate", "Later", "No thanks");
        // Waits behind the review dialog, so the test covers a dialog that was never at the front
        // as well as the open one.
        var queued = dialogs.ShowOneButton("Notice", "Saved.", "OK");
        host.Frames(1);
        host.Dispose();
        Assert.True(open.IsCompleted);
        Assert.Equal(DialogAnswer.Closed, open.Result);
        Assert.True(queued.IsCompleted);
        Assert.Empty(dialogs.Pending);

        using var other = new TestHost();
        other.Quit();
        // Asked for after the quit, a dialog is closed at once: it never becomes pending, though
        // History still records it.
        var late = other.Dialogs().ShowTwoButton("Quit?", "", "Yes", "No");
        Assert.True(late.IsCompleted);
        Assert.Equal(DialogAnswer.Closed, late.Result);
        Assert.Empty(other.Dialogs().Pending);
        Assert.Single(other.Dialogs().History);
    }
}
