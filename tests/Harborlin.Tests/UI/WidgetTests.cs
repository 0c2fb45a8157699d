/*
 * Covers four building blocks of the interface: a keyed state switch, a list view with its cells,
 * a tab bar and a relay for animator events. Tests that need an engine create their own TestHost
 * or NavigationRig, and time there passes only when the test runs frames or advances the clock, so
 * clips and animator steps progress at known points. Small nested types and lists record what the
 * tested code did, and the assertions compare those records in order.
 */
using Harborlin.TechArt;
using Harborlin.UI;
using Platform.Animation;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

public class UIStateTests
{
    /// <summary>
    /// Locked is the default value, which matters for the first switch. Unknown is never added to a
    /// state, so it stands for a key without a look.
    /// </summary>
    private enum Look { Locked, Counter, Ad, Unknown }

    [Fact]
    public void Object_mode_turns_on_exactly_the_new_looks_objects_and_leaves_strangers_alone()
    {
        using var host = new TestHost();
        GameObject Obj(string name) => new(name);
        var (lockIcon, counter, shared, ad, stranger) = (Obj("lock"), Obj("counter"), Obj("shared"), Obj("ad"), Obj("stranger"));
        // The null beside the lock icon must be tolerated, and the shared object belongs to two
        // looks at once.
        var state = new UIState<Look>()
            .Add(Look.Locked, lockIcon, null)
            .Add(Look.Counter, counter, shared)
            .Add(Look.Ad, ad, shared);
        var calls = 0;
        GameObject[] all = [lockIcon, counter, shared, ad];

        string Active() => string.Join(",", all.Where(o => o.ActiveSelf).Select(o => o.Name));

        state.SetState(Look.Locked, callback: () => calls++);
        Assert.Equal("lock", Active());
        state.SetState(Look.Counter, callback: () => calls++);
        Assert.Equal("counter,shared", Active());
        // The shared object belongs to both the old and the new look, so switching off the old
        // look's objects must not leave it inactive.
        state.SetState(Look.Ad, callback: () => calls++);
        Assert.Equal("shared,ad", Active());
        // Asking for the current key again does nothing, not even the callback, so the count stays
        // at 3.
        state.SetState(Look.Ad, callback: () => calls++);
        Assert.Equal(3, calls);

        // A key that was never added leaves the objects as they are and runs no callback, yet it
        // still becomes CurrentKey.
        state.SetState(Look.Unknown, callback: () => calls++);
        state.SetState(Look.Unknown, callback: () => calls++);
        Assert.Equal("shared,ad", Active());
        Assert.Equal((3, Look.Unknown), (calls, state.CurrentKey));
        state.SetState(Look.Locked);
        Assert.Equal("lock", Active());
        Assert.True(stranger.ActiveSelf);
    }

    [Fact]
    public void The_first_switch_applies_even_the_default_key()
    {
        using var host = new TestHost();
        var locked = new GameObject("lock");
        var counter = new GameObject("counter");
        // The default key is Locked, the same value an untouched key field would hold. A plain
        // check for an unchanged key would therefore swallow this first switch and leave the
        // counter active.
        new UIState<Look>().Add(Look.Locked, locked).Add(Look.Counter, counter).SetState(default);
        Assert.True(locked.ActiveSelf);
        Assert.False(counter.ActiveSelf);
    }

    /// <summary>
    /// 1.2 s rounds up to 2 s and gives 2010, while exactly 1 s stays at 1010. Zero and infinite
    /// lengths leave only the 10 milliseconds, so an endless clip cannot block a switch.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1010)]
    [InlineData(1f, 1010)]
    [InlineData(1.2f, 2010)]
    [InlineData(0f, 10)]
    [InlineData(float.PositiveInfinity, 10)]
    public void A_clip_waits_its_length_rounded_up_to_whole_seconds_plus_ten_milliseconds(float length, double wait) =>
        Assert.Equal(wait, UIState<int>.ClipWaitMilliseconds(length));

    [Fact]
    public void A_quick_second_animated_switch_skips_the_first_ones_in_clip_and_both_callbacks_run()
    {
        using var host = new TestHost();
        // Continuations that capture the current context are posted to the engine's main thread,
        // so they run when the host advances.
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        var player = new GameObject("view").AddComponent<LegacyAnimation>();
        AnimationClip Clip(string name) => new(name) { Length = 0.5f };
        var state = new UIState<Look>()
            .Add(Look.Locked, new Internal.UIStateState { InAnimation = Clip("locked_in"), OutAnimation = Clip("locked_out") })
            .Add(Look.Counter, new Internal.UIStateState { InAnimation = Clip("counter_in") })
            .Add(Look.Ad, new Internal.UIStateState { InAnimation = Clip("ad_in") });
        var done = new List<string>();
        state.SetState(Look.Locked, player, () => done.Add("locked"));
        // A 0.5 s clip is waited for 1010 milliseconds, so 1.1 s is just enough for the first
        // callback.
        host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Equal(["locked"], done);
        state.SetState(Look.Counter, player, () => done.Add("counter"));
        Assert.True(player.IsPlayingClip("locked_out"));
        // This comes while locked_out is still playing. Counter has no out clip, so ad_in starts
        // at once and counter_in is never played.
        state.SetState(Look.Ad, player, () => done.Add("ad"));
        Assert.True(player.IsPlayingClip("ad_in"));
        host.Advance(TimeSpan.FromSeconds(0.9));
        // Only 0.9 s of the 1.01 s wait has passed, so neither of the two later callbacks may have
        // run.
        Assert.Single(done);
        host.RunUntil(() => done.Count == 3, TimeSpan.FromSeconds(5));
        // The last two callbacks may finish in either order, so they are sorted before comparing;
        // the first is kept in place.
        Assert.Equal(["locked", "ad", "counter"], done.Take(1).Concat(done.Skip(1).Order()));
        Assert.Equal(["locked_in", "locked_out", "ad_in"], player.States.Select(s => s.Name));
    }
}

public class ListViewTests
{
    public sealed class Cell : ListViewCell<string>
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Records entries such as 0:a:first, so index, model and the first-or-again flag are
        /// checked together.
        /// </summary>
        protected override void ModelUpdated() => Seen.Add($"{Index}:{Model}:{(InitialModelUpdate ? "first" : "again")}");
    }

    private static SimpleListView<Cell, string> List(out RectTransform content)
    {
        content = Ui.Node("Content", Ui.Canvas("Canvas").Transform);
        return new SimpleListView<Cell, string>
        {
            content = content,
            cellPrefab = new Template<Cell>("Cell", p => GameObject.Create<RectTransform>("Cell", p).AddComponent<Cell>().GameObject),
        };
    }

    [Fact]
    public void Set_items_replaces_every_child_and_refresh_hands_the_models_to_the_same_cells()
    {
        using var host = new TestHost();
        var list = List(out var content);
        // A child the list did not make; SetItems must remove it as well, which leaves 3 children
        // and not 4.
        Ui.Node("Header", content);
        list.SetItems(["a", "b", "c"]);
        host.Frames(1);
        Assert.Equal(3, content.ChildCount);
        var first = list.Cells.ToArray();
        Assert.All(first, c => Assert.EndsWith(":first", c.Seen.Single()));

        // Two models for three cells: the first two cells are updated in place, and the third
        // keeps c without being told anything.
        list.RefreshItems(["x", "y"]);
        Assert.Equal(["0:a:first", "0:x:again"], first[0].Seen);
        Assert.Equal("2:c:first", first[2].Seen.Last());
        Assert.Same(first[1], list.Cells[1]);

        list.SetItems(["n"]);
        Assert.Equal(["0:n:first"], list.Cells.Single().Seen);
        // Cells already shows the new list before this frame; the old children are only expected
        // to be gone after it.
        host.Frames(1);
        Assert.Equal(1, content.ChildCount);
        Assert.All(first, c => Assert.False(c.Exists));

        list.SetItems([]);
        host.Frames(1);
        Assert.Equal(0, content.ChildCount);
        Assert.Empty(list.Cells);
    }

    [Fact]
    public void Refreshing_more_items_than_cells_refreshes_the_cells_there_are_and_warns()
    {
        using var host = new TestHost();
        var list = List(out _);
        list.SetItems(["a"]);
        // Refreshing never adds cells: the one cell takes b, and c and d are dropped with a
        // warning.
        list.RefreshItems(["b", "c", "d"]);
        Assert.Equal("0:b:again", list.Cells.Single().Seen.Last());
        Assert.Single(list.Cells);
        Assert.Contains(host.Log.Entries, e => e.Level == Platform.LogLevel.Warning && e.Message.Contains("3 items but only 1 cells", StringComparison.Ordinal));
    }
}

public class TabBarTests
{
    public sealed class Tabs : TabBarScreen<EmptyIntent>
    {
        public List<UIScreenWithoutIntent> Made { get; } = new();

        /// <summary>
        /// Runs as part of the push, since Made is already filled when Push returns.
        /// </summary>
        protected override void SetupTabs()
        {
            Made.Add(PushTab<ScreenA>());
            Made.Add(PushTab<IntentScreen, TextIntent>(new TextIntent { Text = "second" }));
            Made.Add(PushTab<ScreenB>());
        }
    }

    [Fact]
    public void Tabs_are_made_inside_the_bar_with_only_the_first_visible_and_select_shows_one()
    {
        using var rig = new NavigationRig();
        // The template must be known to the factory before the push; the rig's own templates are
        // kept because the tabs are made from them.
        rig.Factory!.ScreenPrefabs = [.. rig.Factory.ScreenPrefabs, rig.Screen<Tabs>()];
        var bar = rig.Navigation.Push<Tabs>();
        Assert.Equal([true, false, false], bar.Made.Select(t => t.GameObject.ActiveSelf));
        Assert.All(bar.Made, t => Assert.Same(bar, t.Parent));
        Assert.All(bar.Made, t => Assert.Same(rig.Navigation, t.Navigation));
        Assert.All(bar.Made, t => Assert.Same(bar.Transform, t.Transform.Parent));
        Assert.Equal("second", ((IntentScreen)bar.Made[1]).Intent!.Text);
        // The tabs report the navigation as theirs but are not pushed onto its stack, which holds
        // the bar alone.
        Assert.Single(rig.Navigation.Stack);

        bar.SelectTab(2);
        Assert.Equal([false, false, true], bar.Made.Select(t => t.GameObject.ActiveSelf));
        // An index beyond the three tabs does not throw; it hides every tab.
        bar.SelectTab(7);
        Assert.All(bar.Made, t => Assert.False(t.GameObject.ActiveSelf));
    }
}

public class AnimatorEventTests
{
    [Fact]
    public void The_emitter_relays_enter_and_exit_in_engine_order_only_while_enabled_and_never_twice()
    {
        using var host = new TestHost();
        var controller = new AnimatorController("badge");
        controller.AddTrigger("Go");
        var a = controller.BaseLayer.AddState("A").AddBehaviour<AnimatorStateBehaviour>();
        var b = controller.BaseLayer.AddState("B").AddBehaviour<AnimatorStateBehaviour>();
        // Carries no behaviour and is missing from the names lookup below, so a relayed event for
        // it would fail the test.
        var plain = controller.BaseLayer.AddState("Plain");
        controller.BaseLayer.DefaultState = a;
        a.AddTransition(b).OnTrigger("Go");
        b.AddTransition(plain).OnTrigger("Go");
        var go = new GameObject("badge");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var emitter = go.AddComponent<AnimatorEventEmitter>();
        var heard = new List<string>();
        var names = new Dictionary<int, string> { [Animator.StringToHash("A")] = "A", [Animator.StringToHash("B")] = "B" };
        emitter.OnStateEntered += h => heard.Add("enter " + names[h]);
        emitter.OnStateExited += h => heard.Add("exit " + names[h]);
        host.Frames(1);

        // Switching off and on again must leave one subscription; a second one would log each of
        // the next events twice.
        emitter.Enabled = false;
        emitter.Enabled = true;
        animator.SetTrigger("Go");
        host.Frames(1);
        Assert.Equal(["enter A", "exit A", "enter B"], heard);
        Assert.Same(animator, emitter.Animator);

        // The animator still moves from B to Plain, but the disabled emitter must not relay the
        // exit from B, so the count stays at 3.
        emitter.Enabled = false;
        animator.SetTrigger("Go");
        host.Frames(1);
        Assert.Equal(3, heard.Count);
    }
}
