/*
 * Exercises name hashes, the animator's state machine, clips that write to properties, and the
 * player that runs clips by name. Tests build a controller in code or take one from
 * ScreenAnimations, attach it to an object, and step it through the host's frames of 1/60 s or
 * through Update with an exact time. Setting a trigger or parameter only records it; the
 * transition follows in the next step, so a step comes between setting and checking. Journal,
 * UpdateCounter and EventReceiver write to lists, which lets the tests check the order and number
 * of callbacks.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class AnimAnimatorTests
{
    private static readonly int Idle = Animator.StringToHash("Idle");
    private static readonly int Off = Animator.StringToHash("Off");
    private static readonly int Open = Animator.StringToHash("Open");
    private static readonly int Close = Animator.StringToHash("Close");

    /// <summary>
    /// Writes every enter and exit of the layer it is added to into a shared list, using state
    /// names instead of hashes.
    /// </summary>
    private sealed class Journal : StateMachineBehaviour
    {
        private readonly List<string> log;
        private readonly Dictionary<int, string> names;

        public Journal(List<string> log, AnimatorController controller)
        {
            this.log = log;
            // The lookup is a snapshot, so the states must exist before a Journal is constructed;
            // one added later would make the callbacks throw. Two layers with a state of the same
            // name would fail here on the duplicate key.
            names = controller.Layers.SelectMany(l => l.States).ToDictionary(s => s.NameHash, s => s.Name);
        }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("enter " + names[stateInfo.ShortNameHash]);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("exit " + names[stateInfo.ShortNameHash]);
    }

    /// <summary>
    /// Needs a controller on the animator and looks only at the base layer. A hash that matches no
    /// state, such as the 0 reported before the first step, gives none.
    /// </summary>
    private static string StateName(Animator a) =>
        a.Controller!.BaseLayer.State(a.GetCurrentAnimatorStateInfo(0).ShortNameHash)?.Name ?? "none";

    [Fact]
    public void NameHashesAreStableAndDistinct()
    {
        // FNV-1a of the UTF-8 bytes: the values are part of saved controllers and must never change.
        Assert.Equal(1168775091, FnvReference("Idle"));
        // The line above ties the reference to a fixed number and this one ties the animator to
        // the reference, so a change in either is noticed.
        Assert.Equal(FnvReference("Idle"), Animator.StringToHash("Idle"));
        // Builds a separate string instance with the same characters, so the hash has to come from
        // the content and not from the object.
        Assert.Equal(Animator.StringToHash("Open"), Animator.StringToHash(new string("Open".ToCharArray())));
        Assert.NotEqual(Animator.StringToHash("Open"), Animator.StringToHash("open"));
        Assert.NotEqual(Animator.StringToHash("MoveToHand"), Animator.StringToHash("MagicMoveToHand"));

        static int FnvReference(string s)
        {
            var h = 2166136261u;
            // The exclusive or comes before the multiplication, which is what makes it the 1a
            // variant. The product is meant to wrap at 32 bits.
            foreach (var b in System.Text.Encoding.UTF8.GetBytes(s)) h = (h ^ b) * 16777619u;
            // Keeps the 32 bits as they are; values above int.MaxValue become negative instead of
            // throwing.
            return unchecked((int)h);
        }
    }

    [Fact]
    public void ScreenControllerWalksOpenToIdleAndCloseToOffFrameByFrameWithEventsInOrder()
    {
        using var host = new TestHost();
        var log = new List<string>();
        var controller = ScreenAnimations.Create(ScreenLook.Fade, openSeconds: 0.25f, closeSeconds: 0.2f);
        // Added to the layer and not to one state, so the journal hears of every state in it.
        controller.BaseLayer.AddBehaviour(() => new Journal(log, controller));
        var go = new GameObject("screen");
        var group = go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetTrigger(Open);
        Assert.Equal(0, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash); // nothing processed before the first step
        host.Frames(1);
        Assert.Equal("Open", StateName(animator));
        // One frame is 1/60 of a second out of 0.25, about 7 percent of the way, so the fade has
        // visibly begun but is far from done.
        Assert.InRange(group.Alpha, 0.001f, 0.2f);
        // Taking the transition used up the trigger; left set, it could fire again later.
        Assert.False(animator.IsTriggerSet(Open));

        var alphas = new List<float>();
        var frames = 0;
        // The limit of 100 keeps a screen that never reaches Idle from hanging the test; the frame
        // count below then fails instead.
        while (animator.GetCurrentAnimatorStateInfo(0).ShortNameHash != Idle && frames++ < 100)
        {
            host.Frames(1);
            alphas.Add(group.Alpha);
        }
        Assert.Equal(15, frames + 1); // 0.25 s at 60 frames a second: the 15th frame crosses the end
        // Sorting the values changes nothing, so the alpha never falls while the screen opens.
        Assert.Equal(alphas.OrderBy(a => a), alphas);
        Assert.Equal(1f, group.Alpha);

        animator.SetTrigger(Close);
        host.Frames(1);
        Assert.Equal("Close", StateName(animator));
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == Off, TimeSpan.FromSeconds(1));
        Assert.Equal(0f, group.Alpha);
        // Off has no way out without a trigger, so ten more frames must not move the animator or
        // add log entries.
        host.Frames(10);
        Assert.Equal("Off", StateName(animator));

        // The first step enters the default state Idle and leaves it again for Open, because the
        // trigger was set before that step. That is why the list starts with Idle and not with
        // Open.
        Assert.Equal(new[]
        {
            "enter Idle", "exit Idle", "enter Open", "exit Open", "enter Idle", "exit Idle", "enter Close", "exit Close", "enter Off",
        }, log);
    }

    [Theory]
    [InlineData(ScreenLook.ScalePop)]
    [InlineData(ScreenLook.SlideUp)]
    [InlineData(ScreenLook.SlideLeft)]
    public void EveryScreenLookRestsAtItsPoseInIdleAndLeavesInOff(ScreenLook look)
    {
        using var host = new TestHost();
        var go = GameObject.Create<RectTransform>("screen");
        var rt = (RectTransform)go.Transform;
        // A resting position other than zero shows whether a look returns to the element's own
        // place or to the origin.
        rt.AnchoredPosition = new Vector2(10, 20);
        var animator = ScreenAnimations.Attach(go, look);
        animator.SetTrigger(Open);
        host.Frames(1);
        Assert.Equal(Open, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Finishes Open and follows its exit into Idle without running frames.
        animator.SkipToEnd();
        Assert.Equal(Idle, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
        animator.SetTrigger(Close);
        // No frame runs after the trigger this time, so SkipToEnd has to take the trigger itself,
        // enter Close and run through to Off.
        animator.SkipToEnd();
        Assert.Equal(Off, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void UpdateFinishesAStateAndOneBigStepFollowsSeveralExitTimes()
    {
        using var host = new TestHost();
        var c = new AnimatorController("chain");
        c.AddTrigger("Go").AddBool("Pressed");
        var a = c.BaseLayer.AddState("A", length: 0.5f);
        var b = c.BaseLayer.AddState("B", length: 0.5f);
        // The variable is called d because c is the controller, but the state's name is C.
        var d = c.BaseLayer.AddState("C", length: 1f, loop: true);
        // An exit time with no condition: the transition is taken as soon as the state has played
        // its length.
        a.AddTransition(b).AfterExitTime();
        b.AddTransition(d).AfterExitTime();
        // Both conditions must hold in the same step; the trigger alone is not enough.
        d.AddTransition(a).OnTrigger("Go").WhenBool("Pressed", true);
        var animator = new GameObject("x").AddComponent<Animator>();
        animator.Controller = c;

        // 0.4 s of a 0.5 s state is a normalized time of 0.8.
        animator.Update(0.4f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(a.NameHash, info.ShortNameHash);
        Assert.Equal(0.8f, info.NormalizedTime, 4);
        Assert.Equal(0.5f, info.Length);

        animator.Update(0.7f); // ends A at 0.5, B at 1.0, leaves 0.1 s in C
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(d.NameHash, info.ShortNameHash);
        Assert.Equal(0.1f, info.NormalizedTime, 3);
        Assert.True(info.Loop);

        animator.SetTrigger("Go");
        animator.Update(0.1f);
        Assert.Equal(d.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash); // the bool is still false
        // A trigger is used up only by a transition that is taken, so it waits here until the bool
        // becomes true.
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Go")));
        animator.SetBool("Pressed", true);
        animator.Update(0.1f);
        Assert.Equal(a.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Go")));

        using var log = Log.Capture();
        animator.SetTrigger("Missing");
        // The same unknown name is reported once and not on each call, so code that sets it every
        // frame does not flood the log.
        animator.SetTrigger("Missing");
        Assert.Single(log.Entries, e => e.Message.Contains("'Missing' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void WaiterEndsTrueOnTheStateAndFalseWhenTheAnimatorIsDestroyed()
    {
        using var host = new TestHost();
        var go = new GameObject("screen");
        var animator = ScreenAnimations.Attach(go);
        var reached = animator.WaitForStateAsync(Off);
        // No state has this name, so the waiter stays pending for as long as the animator lives.
        var never = animator.WaitForStateAsync(Animator.StringToHash("Nowhere"));
        animator.SetTrigger(Close);
        host.RunUntil(() => reached.IsCompleted, TimeSpan.FromSeconds(2));
        // Result is read only once the task is complete. Reading it earlier would block the very
        // thread that has to run the frames.
        Assert.True(reached.Result);
        Assert.False(never.IsCompleted);

        GameObject.Destroy(go);
        // The pending waiter ends through running the host after the object is destroyed, and it
        // ends with false instead of an exception.
        host.RunUntil(() => never.IsCompleted, TimeSpan.FromSeconds(1));
        Assert.False(never.Result);
        // No frame runs between the call and reading Result, so the returned task must already be
        // complete or the test would hang.
        Assert.False(animator.WaitForStateAsync(Off).Result); // asking a destroyed animator never waits
    }

    [Fact]
    public void A_state_that_stays_samples_its_clip_as_edited_or_replaced_and_reports_its_tag_as_changed()
    {
        using var host = new TestHost();
        var go = new GameObject("Animated");
        var child = new GameObject("Child");
        child.Transform.SetParent(go.Transform, worldPositionStays: false);
        var controller = new AnimatorController("Hold");
        // Constant curves make the sampled value independent of time, so each number tells which
        // clip was used, wherever the loop happens to be.
        var clip = new AnimationClip("Hold").Float("localPosition.x", AnimationCurve.Constant(0f, 1f, 2f));
        var state = controller.BaseLayer.AddState("Idle", 1f, loop: true, clip: clip);
        controller.BaseLayer.DefaultState = state;
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        host.Frames(2);
        Assert.Equal(2f, go.Transform.LocalPosition.X);

        // The edits build on one another and their order matters: giving the first clip back
        // proves something only after another clip has replaced it. Each entry has a label for the
        // failure message, the change, and the check to make one frame later.
        var edits = new (string What, Action Edit, Func<bool> Shown)[]
        {
            ("a track added to the clip", () => clip.Float("Child", "localPosition.y", AnimationCurve.Constant(0f, 1f, 3f)), () => child.Transform.LocalPosition.Y == 3f),
            ("a key of the clip's curve moved", () => clip.Float("localScale.x", AnimationCurve.Constant(0f, 1f, 0.5f)), () => go.Transform.LocalScale.X == 0.5f),
            ("another clip given to the state", () => state.Clip = new AnimationClip("Other").Float("localPosition.x", AnimationCurve.Constant(0f, 1f, 5f)), () => go.Transform.LocalPosition.X == 5f),
            ("the first clip given back", () => state.Clip = clip, () => go.Transform.LocalPosition.X == 2f),
            ("a tag given to the state", () => state.Tag = "Resting", () => animator.GetCurrentAnimatorStateInfo(0).IsTag("Resting")),
            ("the tag taken away", () => state.Tag = "", () => animator.GetCurrentAnimatorStateInfo(0).TagHash == 0),
        };
        foreach (var (what, edit, shown) in edits)
        {
            edit();
            // The state is never left or re-entered, so one frame must be enough for a running
            // state to pick up the edit.
            host.Frames(1);
            Assert.True(shown(), what);
        }
    }

    [Fact]
    public void DisabledAnimatorStandsStillAndKeepsItsState()
    {
        using var host = new TestHost();
        var go = new GameObject("screen");
        var animator = ScreenAnimations.Attach(go);
        animator.SetTrigger(Open);
        host.Frames(2);
        var before = animator.GetCurrentAnimatorStateInfo(0);
        animator.Enabled = false;
        host.Frames(30);
        // The whole state info is compared, so the time inside Open has to stand still as well as
        // the state itself.
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0));
        animator.Enabled = true;
        // Half a second is enough to finish Open from where it stopped and arrive in Idle.
        host.Frames(30);
        Assert.Equal(Idle, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    /// <summary>
    /// Clip events find these methods by name, so renaming one breaks the link to the strings in
    /// the test below.
    /// </summary>
    private sealed class EventReceiver : Component
    {
        public readonly List<string> Calls = new();

        public void Hit() => Calls.Add("hit");

        public void Named(string value) => Calls.Add("named " + value);
    }

    [Fact]
    public void StateClipsCallKeyFrameEventMethodsOncePerPass()
    {
        using var host = new TestHost();
        var go = new GameObject("view");
        var receiver = go.AddComponent<EventReceiver>();
        var clip = new AnimationClip("pulse") { Length = 0.5f }
            .AddEvent(0.1f, "Hit")
            .AddEvent(new AnimationEvent { Time = 0.4f, FunctionName = "Named", StringParameter = "end" });
        var c = new AnimatorController("events");
        c.BaseLayer.AddState("Pulse", loop: true, clip: clip);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        // 1.15 s covers two full passes of 0.5 s and 0.15 s of a third. The events fall at 0.1,
        // 0.4, 0.6, 0.9 and 1.1 s, and the next would come at 1.4.
        host.Advance(TimeSpan.FromSeconds(1.15));
        Assert.Equal(new[] { "hit", "named end", "hit", "named end", "hit" }, receiver.Calls);
    }

    [Fact]
    public void LegacyPlayerPlaysByNameSamplesAndEndsOnTheEndPose()
    {
        using var host = new TestHost();
        var go = new GameObject("badge");
        var child = new GameObject("icon", go.Transform);
        var player = go.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("pop")
            .Vector3("icon", "localScale", AnimationCurve.Linear(0, 0, 0.5f, 2), AnimationCurve.Linear(0, 0, 0.5f, 2), AnimationCurve.Constant(0, 0.5f, 1))
            .Float("icon", "active", AnimationCurve.Polyline((0f, 0f), (0.25f, 1f), (0.5f, 1f)));
        player.AddClip(clip, "pop");
        // An unknown name is answered with false and does not throw.
        Assert.False(player.Play("missing"));
        Assert.True(player.Play("pop"));
        Assert.True(player.IsPlayingClip("pop"));
        // Play applies the pose at time 0 at once: no frame has run, yet the scale is already zero
        // and the child is inactive.
        Assert.Equal(new Vector3(0, 0, 1), child.Transform.LocalScale);
        Assert.False(child.ActiveSelf);

        // 15 frames at 60 a second make 0.25 s, half of the 0.5 s clip, and the active curve has
        // just reached 1.
        host.Frames(15);
        var state = player["pop"]!;
        Assert.Equal(0.25f, state.Time, 3);
        Assert.Equal(0.5f, state.NormalizedTime, 2);
        Assert.Equal(1f, state.Weight);
        Assert.Equal(0.5f, state.Length);
        Assert.True(child.ActiveSelf);

        // 45 frames make 0.75 s, past the end of the clip. The player stops by itself and leaves
        // the end pose of 2 in place.
        host.Frames(30);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);

        // The clip is sampled directly on the object without the player: halfway, the scale from 0
        // to 2 is 1.
        clip.SampleNormalized(go, 0.5f);
        Assert.Equal(new Vector3(1, 1, 1), child.Transform.LocalScale);
        // Poses the object through the stopped player, by clip name; 1 is the end of the clip.
        player.SampleNormalized("pop", 1f);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);
    }

    private sealed class CoverView : Component, IAnimatedPropertyTarget
    {
        public float Cover;

        /// <summary>
        /// Hands the clip a setter for the one property it knows and null for any other name, so a
        /// clip can drive a field of a component.
        /// </summary>
        public Action<float>? BindAnimatedFloat(string property) => property == "cover" ? v => Cover = v : null;
    }

    [Fact]
    public void ClipsDriveColoursAndAViewsOwnSetting()
    {
        using var host = new TestHost();
        var go = GameObject.Create<RectTransform>("view");
        var view = go.AddComponent<CoverView>();
        var image = go.AddComponent<Image>();
        var clip = new AnimationClip("cover")
            .Float("cover", AnimationCurve.Linear(0, 0, 1, 1))
            .Colour("", "color", (0f, Color.Black), (1f, Color.White));
        // Halfway through, the cover value is 0.5 and the colour lies midway between black and
        // white.
        clip.SampleAnimation(go, 0.5f);
        Assert.Equal(0.5f, view.Cover, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);

        // A world sprite fades by its renderer's colour, which keeps its hue.
        var sheet = new GameObject("sheet").AddComponent<Platform.Rendering.SpriteRenderer>();
        sheet.Color = new Color(0.2f, 0.4f, 0.6f);
        // At 0.25 s the line from 1 to 0 stands at 0.75; only the alpha is written, and red, green
        // and blue keep their values.
        new AnimationClip("fade").Float("alpha", AnimationCurve.Linear(0, 1, 1, 0)).SampleAnimation(sheet.GameObject, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), sheet.Color);

        using var log = Log.Capture();
        // A path that leads to no object produces a warning and no exception, so one stale track
        // does not stop the caller.
        new AnimationClip("bad").Float("nothing/here", "alpha", AnimationCurve.Constant(0, 1, 1)).SampleAnimation(go, 0f);
        Assert.True(log.Contains(LogLevel.Warning, "nothing to animate at 'nothing/here'"));
    }

    /// <summary>
    /// Adds its name once for each update callback, so the list tells which state was current and
    /// how often it was stepped.
    /// </summary>
    private sealed class UpdateCounter(List<string> log, string name) : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add(name);
    }

    [Fact]
    public void Transitions_follow_conditions_added_after_a_step_and_parameters_added_after_an_animator_was_built_stay_unknown_to_it()
    {
        using var host = new TestHost();
        var c = new AnimatorController("late");
        c.AddInt("Level").AddBool("Go");
        // No default state is set, and the animator starts in A, the first state added.
        var a = c.BaseLayer.AddState("A", loop: true);
        var b = c.BaseLayer.AddState("B", loop: true);
        var cState = c.BaseLayer.AddState("C", loop: true);
        var updates = new List<string>();
        a.AddBehaviour(() => new UpdateCounter(updates, "A"));
        b.AddBehaviour(() => new UpdateCounter(updates, "B"));
        // Level starts at 0, so the first step stays in A until the level is set to exactly 3.
        a.AddTransition(b).When(ConditionMode.Equals, "Level", 3);
        var bToC = b.AddTransition(cState).When(ConditionMode.If, "Go");
        var early = new GameObject("early").AddComponent<Animator>();
        early.Controller = c;

        early.Update(0.1f);
        Assert.Equal("A", StateName(early));
        early.SetInteger("Level", 3);
        early.Update(0.1f);
        Assert.Equal("B", StateName(early));
        early.Update(0.1f); // B's way out looked at with its one condition

        // A condition added to a transition already looked at holds from the next step on.
        bToC.When(ConditionMode.Less, "Level", 0);
        // Go now holds, but Level is still 3 and not below 0, so the added condition must keep the
        // animator in B.
        early.SetBool("Go", true);
        early.Update(0.1f);
        Assert.Equal("B", StateName(early));
        // With -1 both conditions hold, and the transition to C is taken.
        early.SetInteger("Level", -1);
        early.Update(0.1f);
        Assert.Equal("C", StateName(early));

        // A parameter the controller gains later: an animator built after it takes the way out, the early one never does.
        c.AddBool("Late");
        cState.AddTransition(a).When(ConditionMode.If, "Late");
        var late = new GameObject("late").AddComponent<Animator>();
        late.Controller = c;
        // Puts the late animator straight into C, so its next step tests only the new way out to
        // A.
        late.Play("C");
        late.SetBool("Late", true);
        late.Update(0.1f);
        Assert.Equal("A", StateName(late));
        early.SetBool("Late", true); // unknown to it: a warning, nothing set
        early.Update(0.1f);
        Assert.Equal("C", StateName(early));

        // The current state's behaviours are told of each step, whichever way it was entered.
        updates.Clear();
        early.Play("B");
        // Level is still -1, so leaving Go true would carry the animator on to C, which has no
        // counter.
        early.SetBool("Go", false);
        early.Update(0.1f);
        // Returns the animator to its starting state, so the next update callback comes from A.
        early.Rebind();
        early.Update(0.1f);
        late.Update(0.1f);
        // One B from the early animator after Play, one A from it after Rebind, and one A from the
        // late animator.
        Assert.Equal(["B", "A", "A"], updates);
    }

    [Fact]
    public void AnyStateTransitionsLeaveEveryStateAndParametersAnswerByNameAndHash()
    {
        using var host = new TestHost();
        var c = new AnimatorController("any");
        c.AddTrigger("Hit").AddTrigger("Reset").AddBool("Big", true).AddFloat("Speed", 0.5f).AddInt("Level", 2);
        var idle = c.BaseLayer.AddState("Idle", loop: true);
        var walk = c.BaseLayer.AddState("Walk", length: 2f);
        var hit = c.BaseLayer.AddState("Hit", length: 0.5f);
        idle.AddTransition(walk).When(ConditionMode.Greater, "Speed", 1f);
        hit.AddTransition(idle).AfterExitTime();
        // Without CanTransitionToSelf this transition is ignored while Hit is the current state;
        // the one to Idle below allows it.
        c.BaseLayer.AddAnyStateTransition(hit).OnTrigger("Hit");
        c.BaseLayer.AddAnyStateTransition(idle).OnTrigger("Reset").CanTransitionToSelf = true;
        var entered = new List<string>();
        c.BaseLayer.AddBehaviour(() => new Journal(entered, c));
        var animator = new GameObject("x").AddComponent<Animator>();
        animator.Controller = c;

        // Defaults, read by name and by hash alike.
        Assert.True(animator.GetBool("Big"));
        Assert.True(animator.GetBool(Animator.StringToHash("Big")));
        Assert.Equal(0.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(2, animator.GetInteger("Level"));
        // Written by hash and read by name further down, and the other way round for Level, so
        // both ways must reach the same parameter.
        animator.SetFloat(Animator.StringToHash("Speed"), 2f);
        animator.SetInteger("Level", 7);
        Assert.Equal(2f, animator.GetFloat("Speed"));
        Assert.Equal(7, animator.GetInteger(Animator.StringToHash("Level")));

        animator.Update(0.1f); // enters Idle, then Speed > 1 leads on to Walk
        Assert.Equal(walk.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        animator.SetTrigger(Animator.StringToHash("Hit")); // from a state with no transition of its own to Hit
        animator.Update(0.1f);
        Assert.Equal(hit.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Hit")));

        animator.SetTrigger("Hit"); // already in Hit: an any-state transition does not re-enter its destination
        animator.Update(0.1f);
        Assert.Equal(hit.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // The step that entered Hit already spent its 0.1 s there, so this is 0.2 s of a 0.5 s
        // state.
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // The trigger was not used up, because no transition took it. Left set, it would throw the
        // animator back into Hit as soon as Idle is reached.
        animator.ResetTrigger("Hit");

        // Keeps Idle from leading straight on to Walk when Hit runs out.
        animator.SetFloat("Speed", 0f);
        animator.Update(0.4f); // Hit runs out into Idle by its exit time
        Assert.Equal(idle.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        animator.Update(0.3f);
        animator.SetTrigger("Reset"); // may re-enter the state it is in: time starts again
        animator.Update(0.1f);
        Assert.Equal(idle.NameHash, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Idle had already run for 0.4 s, so 0.1 shows a restart; carrying on would have given
        // 0.5.
        Assert.Equal(0.1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // Re-entering Idle is logged as an exit and an enter, like any other change of state.
        Assert.Equal(new[]
        {
            "enter Idle", "exit Idle", "enter Walk", "exit Walk", "enter Hit", "exit Hit", "enter Idle", "exit Idle", "enter Idle",
        }, entered);
    }

    [Fact]
    public void WaitersEndFalseWhenTheEngineStops()
    {
        // Not declared with using, because disposing the host is the step under test and the task
        // is checked after it.
        var host = new TestHost();
        var animator = ScreenAnimations.Attach(new GameObject("screen"));
        var never = animator.WaitForStateAsync(Off);
        host.Frames(2);
        host.Dispose();
        // No frame can run any more, so the waiter must have been completed by Dispose itself;
        // otherwise code awaiting it would hang at shutdown.
        Assert.True(never.IsCompleted);
        Assert.False(never.Result);
    }

    [Fact]
    public void APlayingClipSetToItsEndAndSampledShowsTheEndPoseAndThenStops()
    {
        using var host = new TestHost();
        var go = new GameObject("badge");
        var player = go.AddComponent<LegacyAnimation>();
        player.AddClip(new AnimationClip("grow").Vector3("", "localScale",
            AnimationCurve.Linear(0, 1, 1, 3), AnimationCurve.Linear(0, 1, 1, 3), AnimationCurve.Constant(0, 1, 1)), "grow");
        player.Play("grow");
        host.Frames(6);
        // Six frames are 0.1 s of a growth from 1 to 3 in one second, so the scale is about 1.2
        // and the clip is clearly still running.
        Assert.InRange(go.Transform.LocalScale.X, 1.05f, 2f);

        // How a screen hurries a view's clips to their end before covering it.
        foreach (var state in player.States)
        {
            // Only clips that are playing are moved. A clip without length is passed over, since a
            // share of zero length has no meaning.
            if (state.Enabled && state.Length > 0f) state.NormalizedTime = 1f;
        }
        // Setting the time alone does not move the object; Sample writes the end pose at once,
        // without waiting for a frame.
        player.Sample();
        Assert.Equal(new Vector3(3, 3, 1), go.Transform.LocalScale);
        // The next frame finds the clip at its end and stops the player, and the end pose must
        // survive that.
        host.Frames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(3, 3, 1), go.Transform.LocalScale);
    }
}
