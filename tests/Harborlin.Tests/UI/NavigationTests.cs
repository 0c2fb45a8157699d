/*
 * Drives NavigationScreen through pushes, pops, replacements and input locks, and checks the
 * stack, the hooks, the animations and the cleanup after failures. Each test creates its own
 * NavigationRig, sets navigation options through the rig's callback, and then alternates
 * navigation calls with host frames. The frames matter: a pop takes its screen off the stack at
 * once, but closing animations, the release of input and the destruction of objects finish in
 * later frames. Hook order is read from the rig's journal, which tests clear before the calls they
 * want to examine.
 */
using Harborlin.UI;
using Platform.Animation;
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

public class NavigationTests
{
    [Fact]
    public void Pushed_screens_get_sorting_orders_a_hundred_apart_and_a_screen_pushed_during_a_close_takes_the_leaving_ones_order()
    {
        using var rig = new NavigationRig(n => n.UseSortingOverrides = true);
        var nav = rig.Navigation;
        // The cast gives the array its element type, since ScreenA, ScreenB and Animated share
        // only a base class. The pushes run while the array is built; the lazy Select reads the
        // sorting orders later, in the assertion.
        var orders = new[] { nav.Push<ScreenA>(), (JournalScreen)nav.Push<ScreenB>(), nav.Push<Animated>() }
            .Select(s => s.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal([100, 200, 300], orders);
        Assert.All(nav.Stack, s => Assert.NotNull(s.GetComponent<GraphicRaycaster>()));

        rig.Host.Frames(30);
        var leaving = nav.Pop();
        // The leaving screen is already off the stack, so two screens remain and the new one is
        // third: 3 × 100 = 300, the same order as the screen still closing.
        Assert.Equal(300, nav.Push<Popup>().GetComponent<Canvas>()!.SortingOrder);
        rig.Finish(leaving);
    }

    [Fact]
    public void Full_screen_pushes_hide_the_covered_screens_down_to_the_first_full_screen_one_and_pops_show_them_again()
    {
        using var rig = new NavigationRig(n => n.DisableHiddenScreens = true);
        var nav = rig.Navigation;
        var root = nav.Push<ScreenA>();
        var popup = nav.Push<Popup>();
        Assert.True(root.GameObject.ActiveSelf, "a transparent pop-up hides nothing");

        // ScreenB is full-screen, so hiding walks down through the transparent pop-up to ScreenA,
        // the first full-screen screen below it.
        var cover = nav.Push<ScreenB>();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(root.GameObject.ActiveSelf);

        var popover = nav.Push<Popup>();
        Assert.True(cover.GameObject.ActiveSelf);

        // The first pop removes the popover and the second removes ScreenB. With the cover gone,
        // the lower pop-up and the root under it must both show again.
        rig.Finish(nav.Pop(false));
        rig.Finish(nav.Pop(false));
        Assert.True(popup.GameObject.ActiveSelf && root.GameObject.ActiveSelf);
        // Destroyed objects stop existing only after a frame has run.
        rig.Host.Frames(1);
        Assert.False(popover.Exists || cover.Exists);
    }

    /// <summary>
    /// In each row "-key" disables input and "+key" enables it, from left to right, and the flag
    /// tells whether input ends up open. "-a -a +a" ends open because a set holds "a" once, where a
    /// counter would still stand at 1. "+never" releases a key that was not held and changes
    /// nothing, and "-A +a" stays locked because keys are case-sensitive.
    /// </summary>
    public static TheoryData<string, bool> LockSequences => new()
    {
        { "-a -b +a", false },
        { "-a -b +a +b", true },
        { "-a -a +a", true },
        { "+never", true },
        { "-default +other", false },
        { "-A +a", false },
    };

    [Theory]
    [MemberData(nameof(LockSequences))]
    public void Input_locks_are_a_set_of_keys_that_switch_the_raycaster_and_the_blocker(string steps, bool open)
    {
        using var rig = new NavigationRig();
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '-') rig.Navigation.DisableInput(step[1..]);
            else rig.Navigation.EnableInput(step[1..]);
        }
        // The property, the canvas raycaster and the blocker must agree after the whole sequence;
        // the blocker is active exactly when input is closed.
        Assert.Equal(open, rig.Navigation.InputEnabled);
        Assert.Equal(open, rig.Raycaster.Enabled);
        Assert.Equal(!open, rig.Blocker.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_only_the_top_screen_and_is_ignored_while_a_lock_or_an_animated_pop_holds_input()
    {
        using var rig = new NavigationRig();
        var nav = rig.Navigation;
        nav.Push<ScreenA>();
        nav.Push<StubbornScreen>();
        // StubbornScreen refuses the back key, and the press must not fall through to ScreenA
        // beneath it.
        rig.Host.Key(Key.Escape);
        rig.Host.Frames(2);
        Assert.Equal(["ScreenA", "StubbornScreen"], rig.StackNames);

        nav.Push<Animated>();
        nav.DisableInput("revive_in_progress");
        rig.Host.Key(Key.Escape);
        rig.Host.Frames(2);
        Assert.Equal(3, nav.Stack.Count);
        nav.EnableInput("revive_in_progress");
        // Lets the opening animation run out before the next key press.
        rig.Host.Frames(30);

        rig.Host.Key(Key.Escape);
        // After one frame the screen has left the stack, but its closing animation still runs and
        // holds the PopInputKey lock.
        rig.Host.Frames(1);
        Assert.Equal(["ScreenA", "StubbornScreen"], rig.StackNames);
        Assert.Contains(NavigationScreen.PopInputKey, nav.InputDisableKeys);
        Assert.True(rig.Blocker.ActiveSelf, "the blocker dims the screen during the close animation");
        // A screen pushed during that animation is covered by the same lock, so the key press that
        // follows must leave it open.
        nav.Push<Popup>();
        rig.Host.Key(Key.Escape);
        rig.Host.Frames(1);
        Assert.Equal(["ScreenA", "StubbornScreen", "Popup"], rig.StackNames);

        // Once the closing animation has released input, the same key closes the pop-up.
        rig.Host.RunUntil(() => nav.InputEnabled, TimeSpan.FromSeconds(5));
        rig.Host.Key(Key.Escape);
        rig.Host.Frames(2);
        Assert.Equal(["ScreenA", "StubbornScreen"], rig.StackNames);
        Assert.False(rig.Blocker.ActiveSelf);
    }

    [Fact]
    public void Navigate_to_and_replace_leave_the_screen_below_suspended_while_the_pops_resume_it()
    {
        using var rig = new NavigationRig();
        var nav = rig.Navigation;
        // On an empty stack there is nothing to pop, so this only pushes; the journal shows
        // loading hooks and neither a suspend nor a resume.
        var first = rig.Host.RunUntilComplete(nav.NavigateTo<ScreenA>());
        Assert.Equal(["ScreenA"], rig.StackNames);
        Assert.Equal(["ScreenA.Loading", "ScreenA.Loaded"], rig.Journal);

        nav.Push<ScreenB>();
        // Clears the entries of the setup, so the check below covers just the NavigateTo and
        // Replace calls.
        rig.Journal.Clear();
        rig.Host.RunUntilComplete(nav.NavigateTo<Popup>(pushWithOpenAnimation: false, popWithCloseAnimation: false));
        nav.Replace<ScreenB>();
        Assert.Equal(["ScreenA", "ScreenB"], rig.StackNames);
        Assert.DoesNotContain("ScreenA.OnResume", rig.Journal);
        Assert.True(first.IsSuspended);

        nav.Push<Popup>();
        nav.Push<ScreenA>();
        rig.Journal.Clear();
        // The stack is ScreenA, ScreenB, Popup, ScreenA. The two upper screens close from the top
        // down, and only the target resumes; the Popup passed on the way must not resume in
        // between.
        nav.PopTo<ScreenB>(false);
        Assert.Equal(["ScreenA", "ScreenB"], rig.StackNames);
        Assert.Equal(["ScreenA.OnClose", "Popup.OnClose", "ScreenB.OnResume"], rig.Journal);

        // No Popup is left in the stack, so the search runs down to the root and stops there:
        // ScreenB goes and the first ScreenA stays and resumes.
        nav.PopTo<Popup>(false);
        Assert.Equal(["ScreenA"], rig.StackNames);
        Assert.False(first.IsSuspended);
        // With only the root left there is nothing to pop, and the root itself must survive.
        nav.PopToRoot();
        Assert.Equal(["ScreenA"], rig.StackNames);
    }

    [Fact]
    public void Pop_everything_pops_the_root_with_its_close_animation_even_when_asked_for_none()
    {
        using var rig = new NavigationRig();
        var nav = rig.Navigation;
        var root = nav.Push<Animated>();
        nav.Push<ScreenA>();
        nav.Push<ScreenB>();
        rig.Host.Frames(30);
        // Fetched now because the root is destroyed at the end of its closing animation, while the
        // state reached is still checked.
        var rootAnimator = root.GetComponent<Animator>()!;
        nav.PopEverything(false);
        // The stack is empty at once, although the root's object lives on until its animation
        // ends.
        Assert.Empty(nav.Stack);
        Assert.False(root.CloseTask.IsCompleted, "the root plays its close animation");
        Assert.False(nav.InputEnabled);
        rig.Finish(root.CloseTask);
        Assert.Equal(Animator.StringToHash("Off"), rootAnimator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Releasing input and destroying the root take one more frame after the close task has
        // completed.
        rig.Host.Frames(1);
        Assert.True(nav.InputEnabled);
        Assert.False(root.Exists);

        // On an empty stack the pop's task still completes, and the other pops return without an
        // effect.
        rig.Finish(nav.Pop());
        nav.PopToRoot();
        nav.PopTo<ScreenA>();
        Assert.Empty(nav.Stack);
    }

    [Fact]
    public void A_pop_that_fails_in_the_close_hook_logs_releases_ui_completes_the_close_task_and_destroys_the_screen()
    {
        using var rig = new NavigationRig(n => n.DisableHiddenScreens = true);
        var nav = rig.Navigation;
        var below = nav.Push<ScreenA>();
        var failing = nav.Push<FailingClose>();
        // True differs from the default result of false, so the assertion on CloseTask proves that
        // the result survives the exception.
        failing.SetResult(true);
        Assert.False(below.GameObject.ActiveSelf);

        var pop = nav.Pop();
        // The pop's own task ends despite the throwing hook; the exception shows up in the log
        // instead. The checks below cover what must still happen after it: input released, the
        // lower screen shown and resumed, the failed one destroyed.
        rig.Finish(pop);
        rig.Host.Frames(1);
        Assert.True(failing.CloseTask.IsCompletedSuccessfully && failing.CloseTask.Result);
        Assert.False(failing.Exists);
        Assert.True(nav.InputEnabled);
        Assert.True(below.GameObject.ActiveSelf);
        Assert.Contains(rig.Host.Log.Errors, e => e.Message.StartsWith("NavigationScreen::PopInternal exception: close hook broke\n", StringComparison.Ordinal));
        Assert.Contains("ScreenA.OnResume", rig.Journal);
    }

    [Fact]
    public void A_push_whose_template_builds_no_screen_resumes_the_old_top_and_fails_to_its_caller()
    {
        using var rig = new NavigationRig();
        var nav = rig.Navigation;
        var top = nav.Push<ScreenA>();
        var resumed = new List<UIScreenWithoutIntent>();
        nav.ScreenResumed += resumed.Add;
        rig.Journal.Clear();

        Assert.Throws<InvalidOperationException>(() => nav.Push<Hollow>());
        // The old top is suspended before the new screen is built, so a failed build has to undo
        // that with a resume, hook and ScreenResumed event included.
        Assert.Equal(["ScreenA.OnSuspend", "ScreenA.OnResume"], rig.Journal);
        Assert.Equal([top], resumed);
        Assert.False(top.IsSuspended);
        Assert.Equal(["ScreenA"], rig.StackNames);
        Assert.Contains(rig.Host.Log.Errors, e => e.Message == "Can't get 'UIScreenWithoutIntent' component from prefab 'Hollow'");

        // The factory holds a template for ScreenB but none for its subclass, and the base class's
        // template is not accepted in its place.
        Assert.Throws<InvalidOperationException>(() => nav.Push<ScreenBSub>());
        Assert.Equal(["ScreenA"], rig.StackNames);
    }

    [Fact]
    public void The_open_and_close_animations_follow_the_animator_states_and_a_screen_opened_without_one_closes_at_once()
    {
        using var rig = new NavigationRig();
        var nav = rig.Navigation;
        var animated = nav.Push<Animated>();
        var open = animated.StartOpenAnimation();
        rig.Host.Frames(1);
        Assert.False(open.IsCompleted);
        rig.Finish(open);
        Assert.Equal(UIScreenWithoutIntent.AnimatorStateIdle, animated.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        var pop = nav.Pop();
        // Two frames into the closing animation the task is still open, but the screen must no
        // longer take input. A screen without a raycaster of its own passes that check too.
        rig.Host.Frames(2);
        Assert.False(animated.CloseTask.IsCompleted);
        Assert.False(animated.GetComponent<GraphicRaycaster>()?.Enabled ?? false);
        rig.Finish(pop);
        Assert.True(animated.CloseTask.IsCompletedSuccessfully);
        Assert.False(animated.CloseTask.Result, "a screen that set no result closes with false");

        // The object still has an Animator component, but a screen pushed with animated: false
        // keeps no reference to it. The pop therefore sets no Close trigger and returns a task
        // that is already complete.
        var skipped = nav.Push<Animated>(animated: false);
        rig.Host.Frames(1);
        var quick = nav.Pop();
        Assert.True(quick.IsCompleted, "no Close trigger, no wait");
        Assert.Null(skipped.KeptAnimator);
        Assert.False(skipped.GetComponent<Animator>()!.IsTriggerSet(UIScreenWithoutIntent.AnimatorTriggerClose));
    }

    [Fact]
    public void Loading_hooks_run_in_order_and_a_failed_load_is_logged_without_reaching_the_push()
    {
        using var rig = new NavigationRig();
        var nav = rig.Navigation;
        var pushed = new List<string>();
        // Adds " linked" only if Navigation and Parent are both set when the event fires, so the
        // list proves that the links exist before subscribers run.
        nav.ScreenPushed += s => pushed.Add(s.GetType().Name + (s.Navigation == nav && s.Parent == nav ? " linked" : ""));

        // The load's exception ends in the log and in the LoadFailed hook. The push still returns
        // the screen, which stays on the stack.
        var failing = nav.Push<FailingLoad>();
        Assert.Equal(["FailingLoad.Loading", "FailingLoad.LoadFailed"], rig.Journal);
        Assert.Contains(rig.Host.Log.Errors, e => e.ToString().Contains("load broke", StringComparison.Ordinal));
        Assert.Same(failing, nav.Stack[^1]);
        Assert.Null(failing.Intent);

        var withIntent = nav.Push<IntentScreen, TextIntent>(new TextIntent { Text = "hi" });
        Assert.Equal("hi", withIntent.Intent!.Text);
        Assert.Equal(1, withIntent.LoadedWith);
        Assert.Equal(["FailingLoad linked", "IntentScreen linked"], pushed);
    }

    [Fact]
    public void A_screen_destroyed_without_a_pop_still_completes_its_close_task()
    {
        using var rig = new NavigationRig();
        var screen = rig.Navigation.Push<ScreenA>();
        screen.SetResult(true);
        // Bypasses the navigation altogether, so the close task has to be completed by the
        // screen's own destruction, with the result set above.
        Platform.Scene.GameObject.Destroy(screen.GameObject);
        rig.Host.Frames(1);
        Assert.True(screen.CloseTask.IsCompletedSuccessfully && screen.CloseTask.Result);
    }

    [Fact]
    public void A_screen_can_pick_another_layout_from_its_intent_but_only_one_carrying_its_class()
    {
        using var rig = new NavigationRig();
        // The dictionary is static and outlives this rig, so the entries are written under a lock
        // and remain after the test.
        lock (IntentScreen.Layouts)
        {
            IntentScreen.Layouts["alt"] = new Platform.Scene.Template("IntentScreenAlt", typeof(IntentScreen),
                p => Platform.Scene.GameObject.Create<RectTransform>("Alt layout", p).AddComponent<IntentScreen>().GameObject);
            // A layout that builds ScreenA, so it does not carry the IntentScreen class that the
            // push asks for.
            IntentScreen.Layouts["wrong"] = rig.Screen<ScreenA>();
        }
        var alt = rig.Navigation.Push<IntentScreen, TextIntent>(new TextIntent { Text = "alt" });
        // The object's name tells which layout was built: the override's here, the factory
        // template's for the unknown text "plain".
        Assert.Equal("Alt layout", alt.Name);
        Assert.Equal("IntentScreen", rig.Navigation.Push<IntentScreen, TextIntent>(new TextIntent { Text = "plain" }).Name);

        rig.Journal.Clear();
        Assert.Throws<InvalidOperationException>(() => rig.Navigation.Push<IntentScreen, TextIntent>(new TextIntent { Text = "wrong" }));
        // The wrong layout is rejected before the current top is touched: the count stays at 2 and
        // the top is not suspended.
        Assert.Equal(2, rig.Navigation.Stack.Count);
        Assert.False(rig.Navigation.Stack[^1].IsSuspended, "nothing changed");
    }

    [Fact]
    public void Covering_a_screen_mid_animation_can_jump_its_animations_to_their_end_first()
    {
        using var rig = new NavigationRig(n =>
        {
            n.DisableHiddenScreens = true;
            n.FinishAnimationsOnDisabledScreens = true;
        });
        var opening = rig.Navigation.Push<Animated>();
        // Five frames leave the screen inside its opening fade, which the assertion on the "Open"
        // state confirms.
        rig.Host.Frames(5);
        var animator = opening.GetComponent<Animator>()!;
        Assert.Equal(Animator.StringToHash("Open"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        rig.Navigation.Push<ScreenA>();
        // No frame has run since the push, so the jump to idle happened inside it, together with
        // the deactivation of the covered screen.
        Assert.Equal(UIScreenWithoutIntent.AnimatorStateIdle, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.False(opening.GameObject.ActiveSelf);
    }
}
