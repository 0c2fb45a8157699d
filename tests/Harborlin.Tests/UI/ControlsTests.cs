using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

/// <summary>The animated button and toggle driven through the event system, and the counting value label.</summary>
public class ControlsTests
{
    /// <summary>
    /// Makes the clips for one control and gathers their names in a shared list, so the order of
    /// entries is the order in which the clips started.
    /// </summary>
    private sealed class Clips
    {
        public List<string> Played { get; } = new();

        /// <summary>A clip that scales its object and notes when it starts playing.</summary>
        public AnimationClip Make(string name, float scale, float length = 0.1f)
        {
            // Both ends of the curve have the same value, so the X scale takes its final value as
            // soon as the clip is sampled and shows which clip ran last. Y and Z are left alone.
            var clip = new AnimationClip(name).Float("localScale.x", AnimationCurve.Linear(0, scale, length, scale));
            // The event sits at time 0, so a clip is noted when it starts, even if another one
            // cuts it short.
            clip.AddEvent(0f, _ => Played.Add(name));
            return clip;
        }
    }

    private static (HarborlinButton Button, Clips Clips) AnimatedButton(TestHost host)
    {
        var canvas = Ui.Canvas("Main");
        var image = Ui.Image("Play", canvas.Transform, Color.White);
        image.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 160));
        var button = image.GameObject.AddComponent<HarborlinButton>();
        image.GameObject.AddComponent<LegacyAnimation>();
        var animation = image.GameObject.AddComponent<ButtonAnimation>();
        var clips = new Clips();
        animation.activeStateAnimation = clips.Make("Pressed", 0.92f);
        animation.normalStateAnimation = clips.Make("Normal", 1f);
        animation.enabledAnimation = clips.Make("Enabled", 1f, 0.05f);
        animation.disabledAnimation = clips.Make("Disabled", 1f, 0.05f);
        // Twenty frames are about 0.33 s, longer than the 0.05 s and 0.1 s clips. What they played
        // is then cleared, so tests see only what their own input causes.
        host.Frames(20);
        clips.Played.Clear();
        return (button, clips);
    }

    [Fact]
    public void A_press_sinks_the_button_and_the_release_springs_it_back()
    {
        using var host = new TestHost();
        var (button, clips) = AnimatedButton(host);
        var centre = host.ScreenCenterOf(button.GameObject);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.PointerDown(centre);
        // Ten frames are about 0.17 s, enough for the 0.1 s clip to be applied and finish before
        // the scale is read.
        host.Frames(10);
        Assert.Equal(0.92f, button.Transform.LocalScale.X, 0.001f);
        host.PointerUp(centre);
        host.Frames(10);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.001f);
        Assert.Equal(["Pressed", "Normal"], clips.Played);
        Assert.Equal(1, clicks);
        Assert.False(button.FingerMovedOutWhilePressed);
    }

    [Fact]
    public void Sliding_off_plays_the_release_and_the_release_outside_plays_nothing_more()
    {
        using var host = new TestHost();
        var (button, clips) = AnimatedButton(host);
        var centre = host.ScreenCenterOf(button.GameObject);
        // The button is 160 high, so its edge is 80 from the centre and 200 is well outside. The
        // slide is vertical, and the pressed clip shrinks only the width, so the edge crossed
        // stays where it was.
        var outside = centre + new Vector2(0, 200);
        var moves = new List<bool>();
        button.onFingerMoveOutWhilePressed.AddListener(moves.Add);
        // Starts as null so that a release listener that never runs fails the check as surely as
        // one that sees false.
        bool? outAtRelease = null;
        button.onPointerUp.AddListener(() => outAtRelease = button.FingerMovedOutWhilePressed);

        host.PointerDown(centre);
        host.PointerMove(outside, frames: 3);
        Assert.True(button.FingerMovedOutWhilePressed);
        host.PointerUp(outside);
        host.Frames(5);
        Assert.Equal(["Pressed", "Normal"], clips.Played);
        // The pointer stays outside for several frames, yet the event is raised once: it marks the
        // crossing, not the state.
        Assert.Equal([true], moves);
        Assert.True(outAtRelease); // the release still sees the finger off the button
        Assert.False(button.FingerMovedOutWhilePressed);

        clips.Played.Clear();
        moves.Clear();
        // Sliding out and back in within one press acts like a release and a new press, so two
        // pairs of clips are expected. The events are true for leaving and false for returning;
        // the release over the button adds none.
        host.PointerDown(centre);
        host.PointerMove(outside, frames: 3);
        host.PointerMove(centre, frames: 3);
        host.PointerUp(centre);
        host.Frames(5);
        Assert.Equal(["Pressed", "Normal", "Pressed", "Normal"], clips.Played);
        Assert.Equal([true, false], moves);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Disabling_a_pressed_button_reports_once_and_plays_the_disabled_clip_after_the_press_clip()
    {
        using var host = new TestHost();
        var (button, clips) = AnimatedButton(host);
        var reports = new List<bool>();
        button.onSetInteractable.AddListener(reports.Add);
        host.PointerDown(host.ScreenCenterOf(button.GameObject));
        // The press clip has already been noted when PointerDown returns. Clearing here leaves
        // only what disabling the button plays.
        clips.Played.Clear();
        button.Interactable = false;
        host.Frames(3); // less than the press clip's 0.1 s
        Assert.Empty(clips.Played);
        // Together with the three frames before, this makes 13 frames or about 0.22 s, past the
        // 0.1 s for which the disabled clip is held back.
        host.Frames(10);
        Assert.Equal(["Disabled"], clips.Played);
        Assert.Equal([false], reports);
        // Released while disabled: no clip; enabled again, the enabled clip follows after the press clip's length.
        host.PointerUp(host.ScreenCenterOf(button.GameObject));
        button.Interactable = true;
        host.Frames(12);
        Assert.Equal(["Disabled", "Enabled"], clips.Played);
        // Every transition to the disabled state reports, the release while disabled too.
        Assert.Equal([false, false, true], reports);
    }

    [Fact]
    public void A_toggle_plays_on_and_off_and_its_enabled_state_after_the_value_clip_and_a_tenth()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Main");
        var box = Ui.Image("Sound", canvas.Transform, Color.White);
        box.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var toggle = box.GameObject.AddComponent<HarborlinToggle>();
        box.GameObject.AddComponent<LegacyAnimation>();
        var animation = box.GameObject.AddComponent<ToggleAnimation>();
        var clips = new Clips();
        animation.activeStateAnimation = clips.Make("On", 1.1f);
        animation.normalStateAnimation = clips.Make("Off", 1f);
        animation.enabledAnimation = clips.Make("Enabled", 1f, 0.05f);
        animation.disabledAnimation = clips.Make("Disabled", 1f, 0.05f);
        var reports = new List<bool>();
        toggle.onSetInteractable.AddListener(reports.Add);
        // Half a second lets the startup clips and their waits run out before the list is cleared.
        host.Frames(30);
        clips.Played.Clear();
        host.Tap(toggle);
        host.Frames(10);
        Assert.Equal(["On"], clips.Played);
        // The On clip ended during the ten frames above, yet the disabled clip still waits the
        // full 0.1 + 0.1 s. The wait therefore counts from this change and not from the tap.
        toggle.Interactable = false;
        host.Frames(10); // 0.17 s: not yet 0.1 + 0.1
        Assert.Equal(["On"], clips.Played);
        // Fifteen frames since the change are 0.25 s, past the 0.2 s wait.
        host.Frames(5);
        Assert.Equal(["On", "Disabled"], clips.Played);
        Assert.Equal([false], reports);
        // The test adds no listener of its own, so the one counted was attached by the components;
        // a second would mean a double subscription.
        Assert.Equal(1, toggle.OnValueChanged.ListenerCount);
    }

    /// <summary>
    /// Builds a label with an empty text and sets the format before any value is given, so the
    /// first text written already uses it. The duration stays at its default unless a test changes
    /// it.
    /// </summary>
    private static HarborlinValueLabel Counter(TestHost host, bool grouping = false, bool monospace = false)
    {
        var canvas = Ui.Canvas("Main");
        var label = Ui.Label("Coins", canvas.Transform, "", 60);
        var value = label.GameObject.AddComponent<HarborlinValueLabel>();
        value.useCommaSeparatorFormat = grouping;
        value.monospaceFont = monospace;
        value.monospaceWidth = 0.6f;
        value.commaSeparatorMonospaceWidth = 0.3f;
        host.Frames(1);
        return value;
    }

    [Fact]
    public void A_count_from_0_to_1000_rolls_up_frame_by_frame_and_ends_exactly_on_the_target()
    {
        using var host = new TestHost();
        var value = Counter(host);
        var changes = 0;
        value.onValueChanged += () => changes++;
        value.SetValue(0, animate: false);
        Assert.Equal("0", value.Label!.Text);
        Assert.Equal(0, changes); // the first text ever set is no change

        value.SetValue(1000, animate: true);
        var shown = new List<long> { value.CurrentValue };
        // The default count takes about 12 frames, as the steps of 1000 / 12 below show, so 14
        // frames also cover the time after the target is reached.
        for (var i = 0; i < 14; i++)
        {
            host.Frames(1);
            shown.Add(value.CurrentValue);
        }
        // Each reading is floor(1000 × frame / 12): 83.3 gives 83, 166.7 gives 166, then 250 and
        // 333.
        Assert.Equal([0, 83, 166, 250, 333], shown.Take(5));
        Assert.Equal(1000, shown[^1]);
        Assert.Equal("1000", value.Label.Text);
        Assert.False(value.IsUpdating);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second));
        // A frame that leaves the number as it was must raise no event, so the count equals the
        // distinct values less the starting 0.
        Assert.Equal(shown.Distinct().Count() - 1, changes);
    }

    [Fact]
    public void Counting_down_floors_each_step_and_a_second_call_carries_on_from_the_value_reached()
    {
        using var host = new TestHost();
        var value = Counter(host);
        value.duration = 1f;
        value.SetValue(10, animate: false);
        value.SetValue(0, animate: true);
        // The floor applies to the signed step: -0.5 becomes -1 and gives 9, where cutting off the
        // fraction would still show 10.
        host.Frames(3); // 0.05 s: 10 + floor(0.05 × −10) = 9
        Assert.Equal(9, value.CurrentValue);
        host.Frames(27);
        var reached = value.CurrentValue;
        // Half the run is over, so the value is near 5. One frame towards 100 adds floor(95 / 60)
        // = 1, giving about 6. Starting again from 10 would show 11 and starting from the old
        // target 0 would show 1, both outside the range checked.
        value.SetValue(100, animate: true);
        host.Frames(1);
        Assert.InRange(value.CurrentValue, reached, reached + 5);
        host.Frames(70);
        Assert.Equal(100, value.CurrentValue);
    }

    [Fact]
    public void A_label_switched_off_mid_count_shows_its_target_when_switched_on_and_an_inactive_label_jumps()
    {
        using var host = new TestHost();
        var value = Counter(host);
        value.SetValue(500, animate: true);
        host.Frames(2);
        // After two of about 12 frames the count is far from 500. No frame runs between switching
        // off and on, so the jump to the target comes from the switch itself.
        value.GameObject.SetActive(false);
        value.GameObject.SetActive(true);
        Assert.Equal(500, value.CurrentValue);
        Assert.False(value.IsUpdating);
        value.GameObject.SetActive(false);
        // An inactive label ignores the request to animate and takes the value at once.
        value.SetValue(700, animate: true);
        Assert.Equal(700, value.CurrentValue);
    }

    /// <summary>
    /// Digit groups get the wider spacing tag and commas the narrower one, with a new tag at each
    /// switch and no closing tag. The minus sign belongs to the first group, and a number without a
    /// comma still gets its opening tag.
    /// </summary>
    [Theory]
    [InlineData(1234567L, false, false, "1234567")]
    [InlineData(1234567L, true, false, "1,234,567")]
    [InlineData(1234567L, true, true, "<mspace=0.6em>1<mspace=0.3em>,<mspace=0.6em>234<mspace=0.3em>,<mspace=0.6em>567")]
    [InlineData(-1234L, true, true, "<mspace=0.6em>-1<mspace=0.3em>,<mspace=0.6em>234")]
    [InlineData(999L, true, true, "<mspace=0.6em>999")]
    public void Grouping_and_monospace_wrap_each_digit_group(long number, bool grouping, bool monospace, string text)
    {
        using var host = new TestHost();
        var value = Counter(host, grouping, monospace);
        value.SetValue(number, animate: false);
        Assert.Equal(text, value.Label!.Text);
        Assert.Equal(text, value.CurrentValueString);
    }

    [Fact]
    public void The_companion_shows_the_whole_difference_of_a_run_in_its_colour()
    {
        using var host = new TestHost();
        var value = Counter(host);
        var canvas = value.Transform.Parent!;
        var note = Ui.Label("Delta", canvas, "", 40);
        var companion = note.GameObject.AddComponent<HarborlinValueNotificationLabel>();
        companion.positiveColour = new Color(0.2f, 0.8f, 0.3f);
        companion.negativeColour = new Color(0.9f, 0.2f, 0.2f);
        value.notificationLabel = companion;
        value.SetValue(100, animate: false);
        value.SetValue(150, animate: true);
        host.Frames(2);
        // The first run is still under way, near 108. The companion measures from where that run
        // began, 175 - 100 = 75, and not from the value shown or the previous target, which would
        // give 25.
        value.SetValue(175, animate: true);
        Assert.Equal("+75", note.Text);
        Assert.Equal(companion.positiveColour, note.Color);
        // The run has to end here, so that the next one starts afresh from 175 and shows 160 - 175
        // = -15. Measured from the old start of 100 it would be +60.
        host.Frames(30);
        value.SetValue(160, animate: true);
        Assert.Equal("-15", note.Text);
        Assert.Equal(companion.negativeColour, note.Color);
        // A difference of zero is ignored, so the last text stays in place.
        companion.ShowValue(0);
        Assert.Equal("-15", note.Text);
    }
}
