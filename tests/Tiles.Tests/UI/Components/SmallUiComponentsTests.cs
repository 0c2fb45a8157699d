/*
 * Exercises small UI helpers one by one, each on a scene built by hand inside a TestHost: waiting
 * for an animator state, opening a pop-up on enabling, sizing a holder to its child, margins by
 * text length, and hit-testing a screen point. The host has to exist before the objects are
 * created and is disposed with the test. Time moves only when a test runs frames or advances the
 * host, so delays can be checked against exact frame counts.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.UI;

public class SmallUiComponentsTests
{
    /// <summary>
    /// Gives an object whose animator runs the fade screen's controller; the object is handed out
    /// as well so that a caller can destroy it during a wait.
    /// </summary>
    private static Animator Animated(out GameObject go)
    {
        go = new GameObject("view");
        var animator = go.AddComponent<Animator>();
        animator.Controller = ScreenAnimations.Create(ScreenLook.Fade);
        return animator;
    }

    [Fact]
    public void Waiting_for_a_state_looks_first_after_a_hundred_milliseconds_and_ends_with_a_warning_when_the_animator_goes()
    {
        // A frame of 0.01 s makes the counts below readable as time: 5 frames are 50 ms, still
        // short of the first look at 100 ms.
        using var host = new TestHost(new TestHostOptions { FrameDelta = 0.01 });
        var animator = Animated(out var go);
        host.Frames(1);
        var idle = Animator.StringToHash("Idle");
        var wait = host.Start(() => animator.WaitForState(idle, 0));
        host.Frames(5);
        Assert.False(wait.IsCompleted, "already in Idle, but the first look comes after 100 ms");
        host.RunUntilComplete(wait, TimeSpan.FromSeconds(1));
        Assert.InRange(host.Time.RealtimeSinceStartupAsDouble, 0.1, 0.2);

        var never = host.Start(() => animator.WaitForState(Animator.StringToHash("Off"), 0));
        // 20 frames are 200 ms, so the first look is already past and the wait is still pending
        // when its object is destroyed.
        host.Frames(20);
        GameObject.Destroy(go);
        // The wait must complete rather than hang or throw; the warning is the only sign that the
        // state was not reached.
        host.RunUntilComplete(never, TimeSpan.FromSeconds(1));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("WaitForState", StringComparison.Ordinal));
    }

    [Fact]
    public void The_popup_opener_triggers_open_on_every_enabling_at_once_or_after_its_delay()
    {
        using var host = new TestHost();
        var root = new GameObject("popup");
        // Inactive before the opener is added, so that adding it does not count as an enabling and
        // the first one is the SetActive(true) below.
        root.SetActive(false);
        var child = new GameObject("body", root.Transform);
        var animator = child.AddComponent<Animator>();
        animator.Controller = ScreenAnimations.Create(ScreenLook.Fade);
        var opener = root.AddComponent<OpenPopupWhenEnabled>();
        var open = Animator.StringToHash("Open");

        root.SetActive(true);
        Assert.True(animator.IsTriggerSet(open));
        // No frame runs here to consume the trigger, so it is cleared by hand; otherwise the next
        // check would pass on the first enabling's trigger.
        animator.ResetTrigger(open);
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(animator.IsTriggerSet(open));
        animator.ResetTrigger(open);

        root.SetActive(false);
        opener.delay = 0.5f;
        root.SetActive(true);
        Assert.False(animator.IsTriggerSet(open));
        host.Advance(TimeSpan.FromSeconds(0.6));
        // Once frames run, the animator may have consumed the trigger, so having entered the Open
        // state counts as well.
        Assert.True(animator.IsTriggerSet(open) || animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        opener.CallClose();
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Close")));
    }

    [Fact]
    public void Resize_for_child_measures_the_first_child_and_falls_back_to_the_padding()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Canvas");
        var holder = Ui.Node("Holder", canvas.Transform);
        var resize = holder.GameObject.AddComponent<ResizeForChild>();
        holder.SizeDelta = new Vector2(50, 50);
        // With no child at all the result is zero without padding, and the holder's own 50 by 50
        // is overwritten.
        resize.Resize();
        Assert.Equal((0f, 0f), (resize.MinWidth, resize.MinHeight));
        Assert.Equal(Vector2.Zero, holder.SizeDelta);

        Ui.Node("Child", holder).SizeDelta = new Vector2(300, 120);
        // The horizontal layout pass alone fills both sizes: width 300 + 0 and height 120 + 40 of
        // padding.
        resize.CalculateLayoutInputHorizontal();
        Assert.Equal((300f, 160f), (resize.MinWidth, resize.MinHeight));

        // A child made as a bare GameObject instead of a UI node adds no size of its own, which
        // leaves just the padding: 0 wide, 40 high.
        var plain = new GameObject("Plain");
        var other = new GameObject("Other", plain.Transform);
        var plainResize = Ui.Node("Holder2", canvas.Transform).GameObject.AddComponent<ResizeForChild>();
        other.Transform.SetParent(plainResize.Transform, false);
        plainResize.Resize();
        Assert.Equal((0f, 40f), (plainResize.MinWidth, plainResize.MinHeight));
    }

    /// <summary>
    /// Entry i carries margins of i + 1, so the expected number names the entry chosen: 25
    /// characters reach threshold 20 and give 2, while 19 reach only threshold 0 and give 1. Where
    /// no threshold is reached, or there is none, the margins stay 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 20 }, 25, 2f)]
    [InlineData(new[] { 0, 20 }, 19, 1f)]
    [InlineData(new[] { 5 }, 3, 0f)]
    [InlineData(new int[0], 30, 0f)]
    public void Label_margins_follow_the_longest_threshold_not_above_the_text_length(int[] thresholds, int length, float margin)
    {
        using var host = new TestHost();
        var label = Ui.Label("Label", Ui.Canvas("Canvas").Transform, new string('x', 2));
        var changer = label.GameObject.AddComponent<RichTextSettingsChanger>();
        changer.settings = thresholds.Select((t, i) => new RichTextSettingsChanger.StringLengthToSettingsLink
        {
            lengthThreshold = t, textMargins = new Vector4(i + 1),
        }).ToArray();
        // The settings are in place before the text changes, because it is the change of text that
        // is expected to apply the margins.
        label.Text = new string('x', length);
        Assert.Equal(new Vector4(margin), label.Margins);
    }

    [Fact]
    public void A_screen_point_is_on_the_ui_only_over_a_raycast_target()
    {
        using var host = new TestHost();
        host.Resize(540, 960);
        var canvas = Ui.Canvas("Canvas");
        Ui.Image("Button", canvas.Transform, Color.White).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        host.Frames(1);
        // The image is centred, so the middle of the 540 by 960 screen lies on it. The second
        // point is in a corner, where there is only the canvas.
        Assert.True(InputUtils.IsUiPosition(new Vector2(270, 480)));
        Assert.False(InputUtils.IsUiPosition(new Vector2(10, 10)));
    }
}
