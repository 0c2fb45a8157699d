/*
 * Checks two covers that hide the screen between scenes: one made of clouds, one made of photos.
 * The layout tests set a factor from 0 (open) to 1 (covered), lay out by direct call and compare
 * scales and positions with worked numbers. The timing tests let a simulated host run the
 * animation: Show starts it, StopOnIdle(true) holds it covered, StopOnIdle(false) lets it go. The
 * waits for the mid point and the end point run beside it and must end by reaching their state, by
 * a time bound, or at once when the view cannot animate.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The cloud layout, the photo cover's draws and layout, and the bounded waits of both covers.</summary>
public sealed class TransitionViewTests
{
    private const float Height = 1000f;
    private const float MinPos = 0.5f;
    private const float MaxPos = 1.5f;

    // A cloud's (bank, upper anchor) under (F, falloff, strength): its scale and its vertical offset, with a linear
    // influence curve, a container of 1000 units and movement from 0.5 (edge) to 1.5 (centre).
    [Theory]
    [InlineData(true, 0.9f, 0f, 0.2f, 1f, 0f, 600f)]      // rest: not grown yet, one container height and a bit up
    [InlineData(true, 0.9f, 1f, 0.2f, 1f, 1f, 0f)]        // covered: full size at its place
    [InlineData(false, 0.5f, 0.5f, 0.2f, 1f, 0.5f, -500f)] // half way: in its growing band, moving up from below
    [InlineData(true, 0.5f, 1f, 0.2f, 0.5f, 1f, 500f)]     // a weak bank stays half a height away even when covered
    [InlineData(true, 0.9f, 1f, 0f, 1f, 0f, 0f)]          // no falloff: never grows, whatever the factor
    [InlineData(false, 0.3f, 0.7f, 0f, 1f, 0f, -240f)]
    public void A_cloud_is_laid_out_from_the_cover_amount_alone(bool top, float anchor, float f, float falloff, float strength, float scale, float y)
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Test");
        var container = Ui.Node("Bank", canvas.Transform);
        var cloud = Ui.Node("Cloud", container).Place(new Vector2(0.3f, anchor), new Vector2(12f, 0f), new Vector2(100f, 60f));
        // The front runs from -falloff at factor 0 to 1 at factor 1, so the whole growing band
        // crosses the bank. With falloff 0.2 and factor 0.5 it stands at 0.4; a cloud at 0.5 is
        // then half way through the band from 0.4 to 0.6, hence the scale 0.5 in the third row.
        var front = (falloff + 1f) * Math.Clamp(f, 0f, 1f) - falloff;

        CloudTransitionView.LayOutBank([cloud], top, Height, strength, f, front, falloff, AnimationCurve.Linear(0f, 0f, 1f, 1f), MinPos, MaxPos);

        Assert.Equal(scale, cloud.LocalScale.X, 3);
        // The expected offsets fit Height * (1 - f * strength) * p, where p goes from MinPos to
        // MaxPos with the cloud's depth: 1 - anchor for the top bank, anchor for the bottom one,
        // whose sign is negative. The last row gives 1000 * 0.3 * 0.8 = 240 downwards.
        Assert.Equal(y, cloud.AnchoredPosition.Y, 2);
        // 12 is the X the cloud was placed with. It is compared without tolerance, because the
        // layout may move a cloud only up or down.
        Assert.Equal(12f, cloud.AnchoredPosition.X);
    }

    /// <summary>
    /// A factor of 2 counts as 1 and gives 0.8; unclamped it would give 0.2 + 0.6 * 2 = 1.4. The
    /// last row has its range reversed, which must be accepted as it is: 1 - 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0.8f, 0.5f)]
    [InlineData(2f, 0.2f, 0.8f, 0.8f)]
    [InlineData(-1f, 0.2f, 0.8f, 0.2f)]
    [InlineData(0.5f, 1f, 0f, 0.5f)]
    public void The_factor_is_clamped_then_remapped(float factor, float x, float y, float expected)
    {
        using var host = new TestHost();
        var view = CloudTransitionView.Create();
        view.SetRemap(x, y);
        view.Factor = factor;
        Assert.Equal(expected, view.GetFactorWithRemap, 4);
    }

    [Fact]
    public void The_clouds_cover_hold_at_the_mid_point_and_uncover_on_release()
    {
        using var host = new TestHost();
        var view = CloudTransitionView.Create();
        host.Frames(2);
        Assert.False(view.IsShowing);

        view.Show();
        view.StopOnIdle(true);
        Assert.True(view.IsShowing);
        var mid = host.Start(view.WaitForMidPoint);
        // The end wait starts while the cover is still closing, so it must last through the whole
        // hold and not take the view's earlier rest for the end.
        var end = host.Start(view.WaitForEndPoint);
        host.RunUntilComplete(mid, TimeSpan.FromSeconds(3));
        Assert.Equal(1f, view.Factor, 3);
        // Two seconds without a release show that the hold lasts: the end wait is still open and
        // the clouds are still at full size.
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(end.IsCompleted);
        Assert.True(view.TopClouds.All(c => c.LocalScale.X > 0.99f) && view.BottomClouds.All(c => c.LocalScale.X > 0.99f));

        view.StopOnIdle(false);
        host.RunUntilComplete(end, TimeSpan.FromSeconds(3));
        Assert.False(view.IsShowing);
        Assert.Equal(0f, view.Factor, 3);
        // A wait that runs into its time bound logs a warning, so a log without one shows that
        // both waits ended because their states were reached.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_pass_through_the_covered_state_between_two_looks_still_ends_the_mid_point_wait()
    {
        using var host = new TestHost();
        var view = CloudTransitionView.Create();
        host.Frames(1);
        view.Show();
        var mid = host.Start(view.WaitForMidPoint);
        // No hold: the cover runs straight through "Idle" and out again.
        host.RunUntilComplete(mid, TimeSpan.FromSeconds(3));
        // The mid-point wait is already over here; this lets the cover open by itself, so that a
        // late warning would be in the log before it is checked.
        host.RunUntil(() => !view.IsShowing, TimeSpan.FromSeconds(3));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_wait_started_in_its_state_ends_at_the_first_look()
    {
        using var host = new TestHost();
        var view = CloudTransitionView.Create();
        host.Frames(2);
        // The view is already at rest, yet the wait does not end immediately: its first look at
        // the state comes later than 80 ms and no later than 140 ms after the start, which the two
        // steps below enclose.
        var end = host.Start(view.WaitForEndPoint);
        host.Advance(TimeSpan.FromMilliseconds(80));
        Assert.False(end.IsCompleted);
        host.Advance(TimeSpan.FromMilliseconds(60));
        Assert.True(end.IsCompleted);
    }

    /// <summary>
    /// The ways in which a view can lack what it needs to play its animation; each must leave
    /// callers of the waits unblocked.
    /// </summary>
    public enum Broken
    {
        NoAnimator,
        Inactive,
        NoController,
    }

    [Theory]
    [InlineData(Broken.NoAnimator)]
    [InlineData(Broken.Inactive)]
    [InlineData(Broken.NoController)]
    public void A_view_that_cannot_animate_ends_both_waits_at_once(Broken broken)
    {
        using var host = new TestHost();
        var view = CloudTransitionView.Create();
        switch (broken)
        {
            case Broken.NoAnimator: view.Animator = null; break;
            case Broken.Inactive: view.GameObject.SetActive(false); break;
            case Broken.NoController: view.Animator!.Controller = null; break;
        }

        view.Show();
        // No frame runs between the call and the check, so the returned task must already be
        // complete when it is handed back. Show, called just before on the same broken view, must
        // not throw either.
        Assert.True(view.WaitForMidPoint().IsCompleted);
        Assert.True(view.WaitForEndPoint().IsCompleted);
    }

    [Fact]
    public void A_cover_stuck_elsewhere_ends_its_waits_at_the_bound_and_a_destroyed_one_at_once()
    {
        using var host = new TestHost();
        var stuck = CloudTransitionView.Create();
        var controller = new AnimatorController("Stuck");
        // The only state loops under another name, so the covered state can never be reached and
        // only the time bound can end the wait.
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Elsewhere", 1f, loop: true);
        stuck.Animator!.Controller = controller;
        var mid = host.Start(stuck.WaitForMidPoint);
        // The bound is enclosed from both sides: still waiting half a second before it, finished
        // at most half a second after it.
        host.Advance(TimeSpan.FromSeconds(TransitionViewBase.MaxWaitSeconds - 0.5));
        Assert.False(mid.IsCompleted);
        host.RunUntilComplete(mid, TimeSpan.FromSeconds(1));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("did not reach", StringComparison.Ordinal));

        var gone = CloudTransitionView.Create();
        host.Frames(1);
        gone.Show();
        // Held covered, the view would not reach its end by itself, so the wait can finish within
        // these few frames only because the object is destroyed.
        gone.StopOnIdle(true);
        var end = host.Start(gone.WaitForEndPoint);
        host.Frames(3);
        GameObject.Destroy(gone.GameObject);
        host.Frames(2);
        Assert.True(end.IsCompleted);
    }

    [Fact]
    public void Photos_land_on_the_marked_points_start_outside_along_their_direction_and_the_middle_one_lies_on_top()
    {
        using var host = new TestHost();
        var view = PolaroidTransitionView.Create();
        var points = view.MandatoryPointsContainer!;
        // Goes backwards because an immediate destroy takes the child out of the list at once and
        // would shift the later ones past a rising index.
        for (var i = points.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(points.GetChild(i).GameObject);
        foreach (var p in new[] { new Vector2(400f, 100f), Vector2.Zero })
            Ui.Node("Point", points).LocalPosition = new Vector3(p, 0f);
        // Without dampening the photos end exactly on the marked points; the lookups by exact
        // position below depend on that.
        view.MandatoryPointDampen = 0f;
        view.Falloff = 0.2f;
        host.Frames(1);
        view.RandomisePolaroidRects();

        var atCentre = view.Polaroids.Single(p => p.endPosition == Vector2.Zero);
        var aside = view.Polaroids.Single(p => p.endPosition == new Vector2(400f, 100f));
        // A photo ending in the centre has no direction to come from, so it starts where it ends.
        Assert.Equal(Vector2.Zero, atCentre.startPosition);
        Assert.Equal(0.5f, aside.photoIntervalModifier, 4);
        var half = view.Container!.Rect.Size / 2f;
        var gap = view.BaseScreenPadding + aside.rectTransform.SizeDelta.X * view.SizeBasedPadding01;
        // For (400, 100) the direction is about (0.970, 0.243). Each axis is scaled by its own
        // half size plus the gap, so the start follows the container's shape and is not at one
        // fixed distance from the centre.
        var dir = Vector2.Normalize(aside.endPosition);
        Assert.Equal((half.X + gap) * dir.X, aside.startPosition.X, 2);
        Assert.Equal((half.Y + gap) * dir.Y, aside.startPosition.Y, 2);
        // Nearest the middle: first in the list, last sibling (drawn on top), the gradient's start tint.
        Assert.Same(atCentre, view.Polaroids[0]);
        Assert.Equal(view.Container.ChildCount - 1, atCentre.rectTransform.GetSiblingIndex());
        Assert.Equal(view.PolaroidDepthTintGradient.Evaluate(0f), atCentre.tint);

        // At rest a photo 400 units off the centre line is already 0.3 of the way in.
        view.Factor = 0f;
        view.LayOut();
        // The 0.3 equals the photo's interval modifier of 0.5 less the falloff of 0.2.
        var expected = aside.startPosition + (aside.endPosition - aside.startPosition) * 0.3f;
        Assert.Equal(expected.X, aside.rectTransform.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y, aside.rectTransform.AnchoredPosition.Y, 2);
        view.Factor = 1f;
        view.LayOut();
        Assert.Equal(aside.endPosition.X, aside.rectTransform.AnchoredPosition.X, 2);
        Assert.Equal(aside.endRotation, aside.rectTransform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_photo_cover_draws_again_on_every_show_and_covers_like_the_clouds()
    {
        using var host = new TestHost();
        var view = PolaroidTransitionView.Create();
        host.Frames(1);
        // ToArray takes a snapshot; a lazy query would read the new positions after Show and
        // compare them with themselves.
        var before = view.Polaroids.Select(p => p.endPosition).ToArray();
        view.Show();
        view.StopOnIdle(true);
        // Checked before any frame has run, so Show itself must draw the new places.
        Assert.NotEqual(before, view.Polaroids.Select(p => p.endPosition).ToArray());
        var mid = host.Start(view.WaitForMidPoint);
        host.RunUntilComplete(mid, TimeSpan.FromSeconds(3));
        Assert.All(view.Polaroids, p => Assert.Equal(p.endPosition.X, p.rectTransform.AnchoredPosition.X, 1));
        view.StopOnIdle(false);
        var end = host.Start(view.WaitForEndPoint);
        host.RunUntilComplete(end, TimeSpan.FromSeconds(3));
        Assert.False(view.IsShowing);
    }
}
