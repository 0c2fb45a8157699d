/*
 * Drives toggles, sliders, text fields, dropdowns and canvas groups through a test host, then
 * checks link opening, device profiles and launch links without one. A UI test builds a canvas,
 * runs a frame so the controls are in place, sends taps, drags or keys, and compares what the
 * listeners collected with what the control reports. Tests that inject raw events queue them all
 * first and run one frame to handle them. The second class works on process-wide state instead, so
 * its tests put back or reset what they replace.
 */
using System.Numerics;
using Platform.Input;
using Platform.Native;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class UiControlTests
{
    [Fact]
    public void A_selectable_follows_every_canvas_group_above_it_as_groups_come_go_switch_and_ignore_their_parents()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var outer = Panel(canvas.Transform, "Outer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var inner = Panel(outer.Transform, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var button = Panel(inner.Transform, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        host.Frames(1);
        // The steps fill these in as they run, and later steps use them with a null-forgiving
        // operator, so moving a step ahead of the one that creates its group would throw.
        CanvasGroup? outerGroup = null, innerGroup = null, ownGroup = null;
        // The steps build on each other, and each flag is the result of everything done so far.
        // With the outer group closed, the inner group that ignores its parents gives true.
        // Switching that inner group off makes it count for nothing, so the closed outer group
        // reaches the button again and the result is false.
        var steps = new (string Name, Action Change, bool Interactable)[]
        {
            ("no group anywhere", () => { }, true),
            ("the outer object gets a closed group", () => (outerGroup = outer.GameObject.AddComponent<CanvasGroup>()).Interactable = false, false),
            ("the inner object gets an open group that ignores its parents", () => (innerGroup = inner.GameObject.AddComponent<CanvasGroup>()).IgnoreParentGroups = true, true),
            ("the inner group is switched off", () => innerGroup!.Enabled = false, false),
            ("the outer group opens", () => outerGroup!.Interactable = true, true),
            ("the button's own object gets a closed group", () => (ownGroup = button.GameObject.AddComponent<CanvasGroup>()).Interactable = false, false),
            ("the button's group is destroyed", () => Platform.Scene.GameObject.DestroyImmediate(ownGroup), true),
            ("the inner group is back on, closed", () => { innerGroup!.Interactable = false; innerGroup.Enabled = true; }, false),
            ("the inner group is destroyed", () => Platform.Scene.GameObject.DestroyImmediate(innerGroup), true),
            ("the outer group closes again", () => outerGroup!.Interactable = false, false),
            ("the outer group is destroyed", () => Platform.Scene.GameObject.DestroyImmediate(outerGroup), true),
        };
        foreach (var (name, change, interactable) in steps)
        {
            change();
            host.Frames(1);
            Assert.True(interactable == button.IsInteractable(), name);
            // The selection state is checked beside the group logic because it is stored on the
            // button: it has to follow a group change within one frame, without any pointer event
            // reaching the button.
            Assert.True(interactable == (button.CurrentSelectionState != SelectionState.Disabled), name);
        }
    }

    [Fact]
    public void Toggle_and_slider_notify_only_on_their_notifying_setters_and_respect_their_limits()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var toggle = Panel(canvas.Transform, "Toggle", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var check = Ui.Image("Check", toggle.Transform, Color.Black);
        toggle.Graphic = check;
        var toggled = new List<bool>();
        toggle.OnValueChanged.AddListener(toggled.Add);
        // The silent setter still updates the check graphic at once. That it raised nothing shows
        // only after the tap, when the list holds a single false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn && check.Enabled);
        host.Frames(1);
        host.Tap(toggle);
        Assert.Equal([false], toggled);
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        Assert.Equal([false, true], toggled);

        var track = Panel(canvas.Transform, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        // With whole numbers on, 14.4 is stored as 14. The next assignment, 99, is held to the
        // maximum of 20 and does notify.
        slider.SetValueWithoutNotify(14.4f);
        Assert.Equal(14, slider.Value);
        slider.Value = 99;
        Assert.Equal(20, slider.Value);
        host.Frames(1);
        // Press at a quarter of the track, drag to three quarters.
        var r = track.Rect().WorldRect;
        // The range is 10 to 20, so a quarter of the track is 10 + 0.25 * 10 = 12.5 and three
        // quarters is 17.5. The steps between may add further values, which is why the end is read
        // from the back of the list.
        host.Drag(new Vector2(r.X + r.Width * 0.25f, r.Center.Y), new Vector2(r.X + r.Width * 0.75f, r.Center.Y), steps: 4);
        // The first value heard is 20, which proves that neither the limit setters nor the silent
        // setter raised the event.
        Assert.Equal(20, values[0]);
        Assert.Equal(12, values[1]); // 12.5 rounds to even
        // 17.5 also rounds to the even neighbour, which here is the upper one.
        Assert.Equal(18, values[^1]);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
    }

    /// <summary>A text field in the middle of a new canvas, with its label.</summary>
    private static (InputField Field, Label Text) TextField()
    {
        var canvas = Ui.Canvas("Root");
        var back = Panel(canvas.Transform, "Field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        var field = back.GameObject.AddComponent<InputField>();
        var text = Ui.Label("Text", back.Transform, "", 40);
        text.Rect().Stretch();
        // The field writes what it shows into this label, so tests can compare the field's own
        // text with the displayed text, which differ for a password.
        field.TextComponent = text;
        return (field, text);
    }

    [Fact]
    public void An_input_field_takes_only_what_its_content_type_allows_and_ends_editing_on_enter_or_a_tap_elsewhere()
    {
        using var host = Host();
        var (field, text) = TextField();
        field.ContentType = ContentType.IntegerNumber;
        field.CharacterLimit = 5;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        var changes = 0;
        field.OnValueChanged.AddListener(_ => changes++);
        host.Frames(1);

        host.Tap(field);
        Assert.True(field.IsFocused);
        // The minus sign is accepted only at the start, and the letter, the second minus and the
        // point are dropped. That leaves -123456, which the limit of five characters, sign
        // included, cuts to -1234.
        host.Type("-12a-3.456");
        Assert.Equal("-1234", field.Text);
        host.Key(Key.Backspace);
        Assert.Equal("-123", field.Text);
        Assert.Equal("-123", text.Text);
        host.Key(Key.Enter);
        Assert.Equal(["-123"], ends);
        Assert.False(field.IsFocused);
        // All the text typed in one call counts as one change and the backspace as the second;
        // Enter ends editing without a change.
        Assert.Equal(2, changes);

        host.Tap(field);
        host.Type("9");
        // The field sits in the middle of the screen, so a point near the corner misses it and
        // ends the edit, with the 9 added to the text kept from before.
        host.TapAt(new Vector2(5, 5));
        Assert.Equal(["-123", "-1239"], ends);

        field.ContentType = ContentType.Password;
        field.SetTextWithoutNotify("abc");
        Assert.Equal("***", text.Text);
        // The third change was the typed 9; neither the new content type nor the silent setter
        // added one.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void A_burst_typed_within_one_frame_edits_in_the_order_it_was_typed()
    {
        using var host = Host();
        var (field, text) = TextField();
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        host.Frames(1);
        host.Tap(field);

        // "Adx", two backspaces, "a", Enter, then text after the Enter: all inside one frame.
        var ui = host.Ui();
        // Press and release go into the same frame's queue, so a key that is already up again when
        // the frame runs must still count.
        void Tap(Key key)
        {
            ui.Inject(new InputEvent(InputEventKind.KeyDown, Key: key));
            ui.Inject(new InputEvent(InputEventKind.KeyUp, Key: key));
        }
        // Traced in order: "Adx" loses two characters and becomes "A", "da" makes it "Ada", and
        // Enter ends the edit. "lost" then finds no focused field. Handling all text before all
        // keys, or the reverse, would give another result.
        ui.Inject(new InputEvent(InputEventKind.Text, Text: "Adx"));
        Tap(Key.Backspace);
        Tap(Key.Backspace);
        ui.Inject(new InputEvent(InputEventKind.Text, Text: "da"));
        Tap(Key.Enter);
        ui.Inject(new InputEvent(InputEventKind.Text, Text: "lost"));
        host.Frames(1);
        Assert.Equal(["Ada"], ends);
        Assert.False(field.IsFocused);
        // Presses are counted, not just noted as down or up, so two within a frame give 2. Delete,
        // which was not pressed, stays at 0.
        Assert.Equal(2, ui.Input.PressCount(Key.Backspace));
        Assert.Equal(0, ui.Input.PressCount(Key.Delete));
    }

    [Fact]
    public void Ten_clicks_inside_one_frame_are_ten_clicks()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var clicks = 0;
        var button = Ui.Button("Button", canvas.Transform, "Go", () => clicks++);
        button.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        host.Frames(1);
        var at = host.ScreenCenterOf(button.GameObject);
        var ui = host.Ui();
        ui.Inject(new InputEvent(InputEventKind.PointerMove, at));
        // The button is up both before and after the frame, so comparing its state between frames
        // would find no click at all; each queued pair has to be handled by itself.
        for (var i = 0; i < 10; i++)
        {
            ui.Inject(new InputEvent(InputEventKind.PointerDown, at));
            ui.Inject(new InputEvent(InputEventKind.PointerUp, at));
        }
        host.Frames(1);
        Assert.Equal(10, clicks);
    }

    [Fact]
    public void A_dropdown_opens_above_everything_and_a_chosen_entry_becomes_its_value()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var back = Panel(canvas.Transform, "Dropdown", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 100));
        var dropdown = back.GameObject.AddComponent<Dropdown>();
        var caption = Ui.Label("Caption", back.Transform, "", 40);
        caption.Rect().Stretch();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["One", "Two", "Three"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // The cover is invisible but takes hits. It reaches from 500 units below the centre to 100
        // above, while the dropdown spans 150 to 250 above, so it lies over the space beneath the
        // dropdown.
        var over = Ui.Canvas("Over", 100);
        var cover = Ui.Image("Cover", over.Transform, Color.Clear);
        cover.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(600, 600));
        host.Frames(1);
        cover.RaycastTarget = false;

        // The caption follows the silent setter, but the listener does not hear it: the list later
        // holds only the tapped entry.
        dropdown.SetValueWithoutNotify(2);
        Assert.Equal("Three", caption.Text);
        host.Tap(dropdown);
        Assert.True(dropdown.IsExpanded);
        cover.RaycastTarget = true; // the open list sits above even a canvas of order 100
        host.Frames(1);
        host.Tap(host.ByText("Two"));
        // Values are indices into the options, so "Two" is 1.
        Assert.Equal([1], chosen);
        Assert.Equal("Two", caption.Text);
        host.Frames(1);
        Assert.False(dropdown.IsExpanded);

        // A tap on the blocker outside the list closes it without a choice.
        cover.RaycastTarget = false;
        host.Tap(dropdown);
        host.TapAt(new Vector2(5, 5));
        host.Frames(1);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], chosen);
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that
/// because the link launcher and the launch link are static.
/// </summary>
[Collection("Global")]
public class NativeTests
{
    /// <summary>
    /// Stands in for starting a real process: it notes the call and reports success, so a refused
    /// address shows as an empty list.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<(string Program, string Argument)> Calls { get; } = new();

        public bool Launch(string program, string argument)
        {
            Calls.Add((program, argument));
            return true;
        }
    }

    /// <summary>
    /// A web scheme at the start is not enough: addresses followed by spaces and more text, or
    /// ending in a newline, are refused too. The upper-case FILE case shows that changing the case
    /// of a scheme does not get it through.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms?lang=de#top", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("FILE:///C:/Windows/System32/calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com; rm -rf ~", false)]
    [InlineData("https://example.com/$(reboot)\n", false)]
    [InlineData("--help", false)]
    [InlineData("calc.exe", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("", false)]
    public void The_link_opener_passes_only_web_and_mail_addresses_as_one_argument(string address, bool opened)
    {
        var launcher = new RecordingLauncher();
        LinkOpener.Use(launcher);
        using var log = Log.Capture();
        try
        {
            Assert.Equal(opened, LinkOpener.Open(address));
            // The address must arrive unchanged and whole, as the single argument of the opener
            // program.
            if (opened) Assert.Equal([(LinkOpener.OpenerProgram, address)], launcher.Calls);
            else
            {
                Assert.Empty(launcher.Calls);
                Assert.True(log.Contains(LogLevel.Warning, "Refused to open address"));
            }
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would go on using this
            // test's recording launcher.
            LinkOpener.Use(null);
        }
    }

    [Fact]
    public void Device_profiles_give_a_phone_diagonal_and_read_the_command_line()
    {
        var phone = DeviceProfile.Default;
        var dpi = phone.DpiFor(1080, 1920);
        // Pixel diagonal divided by dots per inch gives inches: about 2203 / 6, so roughly 367 dpi
        // for this size.
        Assert.Equal(6f, MathF.Sqrt(1080f * 1080 + 1920f * 1920) / dpi, 3);
        Assert.Equal(new Rect(0, 0, 540, 960), phone.SafeAreaFor(540, 960));

        var p = DeviceProfile.FromArguments(["--device", "tablet", "--notch", "80,34"]);
        Assert.Equal(DeviceKind.Tablet, p.Kind);
        Assert.Equal(10f, MathF.Sqrt(768f * 768 + 1024f * 1024) / p.DpiFor(768, 1024), 3);
        // The notch values are the top and bottom insets. The rectangle starts at the bottom
        // inset, 34, and its height is 1024 - 80 - 34 = 910.
        Assert.Equal(new Rect(0, 34, 768, 1024 - 80 - 34), p.SafeAreaFor(768, 1024));
        Assert.Equal(DeviceKind.Narrow, DeviceProfile.FromArguments(["--notch", "10,0", "--device", "narrow"]).Kind);
        Assert.Equal(10, DeviceProfile.FromArguments(["--notch", "10,0", "--device", "narrow"]).TopInset);

        using var log = Log.Capture();
        // The unknown device and the unreadable notch each fall back to the default and log one
        // warning, hence the two counted below.
        Assert.Equal(DeviceProfile.Default, DeviceProfile.FromArguments(["--device", "toaster", "--notch", "a,b"]));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_launch_link_comes_from_the_command_line_and_activations_raise_an_event()
    {
        // Clears any link an earlier test left in the static state before this one reads its own.
        StaticState.ResetAll();
        LaunchLink.ReadArguments(["--scene", "X", "--deeplink", "tiles://open/url/browser?u=1"]);
        Assert.Equal("tiles://open/url/browser?u=1", LaunchLink.AbsoluteUrl);
        var seen = new List<string>();
        LaunchLink.Activated += seen.Add;
        // An activation both raises the event and replaces the address read from the command line.
        LaunchLink.Activate("tiles://daily");
        Assert.Equal(["tiles://daily"], seen);
        Assert.Equal("tiles://daily", LaunchLink.AbsoluteUrl);
        StaticState.ResetAll();
        Assert.Equal(string.Empty, LaunchLink.AbsoluteUrl);
    }
}
