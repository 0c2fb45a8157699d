/*
 * Tests the tween engine, its easing functions, sequences, curves and gradients. Most tests call
 * NewEngine, which installs a fresh TweenEngine behind the static Tweens entry points, and then
 * step time by hand through Run or engine.Update, so expected values follow from exact times. The
 * scope returned with the engine must be disposed to detach it again. Two tests use a TestHost
 * instead, where frames drive the tweens and object destruction or host shutdown ends them. Getter
 * and setter lambdas over a Box stand between a tween and the value it changes.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class AnimTweenTests
{
    /// <summary>
    /// Holds the values that tweens read and write through lambdas. X and P start at zero and C at
    /// white, which are the start values the expected numbers rely on.
    /// </summary>
    private sealed class Box
    {
        public float X;
        public Vector3 P;
        public Color C = Color.White;
    }

    /// <summary>
    /// Swaps a new engine into the static Tweens, so tweens made afterwards land in it. Dispose the
    /// scope at the end of the test, or the static keeps pointing at this engine.
    /// </summary>
    private static (TweenEngine Engine, IDisposable Scope) NewEngine()
    {
        var engine = new TweenEngine();
        Tweens.Use(engine);
        return (engine, new Scope());
    }

    private sealed class Scope : IDisposable
    {
        public void Dispose() => Tweens.Use(null);
    }

    /// <summary>
    /// Advances by equal steps, passing the same dt as scaled and unscaled time. Tests that need
    /// the two to differ call engine.Update directly.
    /// </summary>
    private static void Run(TweenEngine engine, int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) engine.Update(dt, dt);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.InOutCirc)]
    public void EveryEaseStartsAtZeroEndsAtOneAndIsContinuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Close to either end the value must already be near 0 or 1, which catches an ease that is
        // right only at the exact end points.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        var previous = 0f;
        // Samples 200 steps and allows less than 0.2 between neighbours. The range itself is not
        // checked, because back and elastic eases may leave 0..1 on the way.
        for (var i = 1; i <= 200; i++)
        {
            var v = Easing.Evaluate(ease, i / 200f);
            Assert.True(MathF.Abs(v - previous) < 0.2f, $"{ease} jumps at {i / 200f}");
            previous = v;
        }
    }

    [Fact]
    public void EasesHaveTheirShape()
    {
        // By hand: 0.5² = 0.25 for InQuad, and 1 − 0.5³ = 0.875 for OutCubic. The back eases are
        // checked for their undershoot and overshoot instead.
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutCubic, 0.5f), 5);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
    }

    [Fact]
    public void SequenceEndsExactlyOnItsTargetsWithCallbacksInTimelineOrder()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        var order = new List<string>();
        // Timeline: x runs 0 to 1 s with the colour joined at 0 to 0.5 s, "middle" falls at 1 s,
        // and P runs 1 to 1.25 s. The callback inserted at 0.75 lies inside that span, so the
        // length stays 1.25.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.OutBack).OnComplete(() => order.Add("x")))
            .Join(Tweens.To(() => box.C, c => box.C = c, Color.Red, 0.5f).OnComplete(() => order.Add("colour")))
            .AppendCallback(() => order.Add("middle"))
            .Append(Tweens.To(() => box.P, p => box.P = p, new Vector3(1, 2, 3), 0.25f).OnStart(() => order.Add("p start")).OnComplete(() => order.Add("p")))
            .InsertCallback(0.75f, () => order.Add("at 0.75"))
            .OnComplete(() => order.Add("done"));

        Assert.Equal(1.25f, seq.Duration(), 4);
        Run(engine, 1, 0.1f);
        Assert.InRange(box.X, 0.1f, 9.9f);
        Assert.Empty(order);

        // One big step across the whole timeline still reports in time order.
        engine.Update(5f, 5f);
        // "x" and "middle" both fall at 1 s, and the tie is settled by the order in which they
        // were appended. "done" comes after the last child's own completion.
        Assert.Equal(new[] { "colour", "at 0.75", "x", "middle", "p start", "p", "done" }, order);
        Assert.Equal(10f, box.X);
        Assert.Equal(Color.Red, box.C);
        Assert.Equal(new Vector3(1, 2, 3), box.P);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void AReusedSequenceIsCutAtItsOwnTimesOnlyAndStartingItAgainAllocatesNothing()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        // The capacity is reserved up front so that adding readings does not grow the list while
        // allocations are measured.
        var seen = new List<float>(64);
        // The delegates are made once and reused, so the measured stretch below creates no new
        // ones.
        Func<float> get = () => box.X;
        Action<float> set = v => box.X = v;
        Action record = () => seen.Add(box.X);
        Action mark = () => seen.Add(-1f);

        // A long timeline first: many start, end and callback times, then back to the pool.
        var first = Tweens.Sequence();
        for (var i = 0; i < 6; i++) first.Append(Tweens.To(get, set, i, 0.1f)).AppendCallback(mark);
        Run(engine, 90);
        Assert.False(first.IsActive);

        // Then a short one on the same pooled object: one big step stops only at its own times (the endless child's
        // start, the callback), not at the times the long one left behind.
        Sequence Short() => Tweens.Sequence()
            .Append(Tweens.To(get, set, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnUpdate(record))
            .InsertCallback(0.25f, mark)
            .AppendInterval(1f);
        // The tween reads its start value from the box, so X must be back at 0 for the readings to
        // match.
        box.X = 0f;
        seen.Clear();
        var second = Short();
        Assert.Same(first.core, second.core);
        engine.Update(2f, 2f);
        // OnUpdate records X and mark records −1. A stop at a time left over from the longer
        // timeline would show up as an extra reading.
        Assert.Equal(new[] { 0f, 0.25f, -1f, 0.25f }, seen);

        box.X = 0f;
        seen.Clear();
        // The earlier run of Short has already filled the pool and warmed up the code, so building
        // and stepping the same timeline again must add zero bytes on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Short();
        engine.Update(2f, 2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { 0f, 0.25f, -1f, 0.25f }, seen);
    }

    [Fact]
    public void SecondTweenOfASequenceStartsFromWhereTheFirstLeftTheValue()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        var seen = new List<float>();
        Tweens.Sequence()
            .Append(Tweens.To(() => box.X, v => box.X = v, 4f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => box.X, v => box.X = v, 0f, 1f).SetEase(Ease.Linear).OnStart(() => seen.Add(box.X)));
        Run(engine, 150);
        // The start value is read when the second tween begins, not when the sequence is built.
        // Had it been read at build time, it would be 0 and the tween would have nothing to move.
        Assert.Equal(new[] { 4f }, seen);
        Assert.Equal(0f, box.X);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndButPlainKillLeavesTheValue()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var a = new Box();
        var b = new Box();
        var events = new List<string>();
        var ta = Tweens.To(() => a.X, v => a.X = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("a complete")).OnKill(() => events.Add("a kill"));
        var tb = Tweens.To(() => b.X, v => b.X = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("b complete")).OnKill(() => events.Add("b kill"));
        // Half of a one-second linear tween, so both values stand at 5 when they are killed.
        Run(engine, 1, 0.5f);
        ta.Kill(complete: true);
        tb.Kill();
        Assert.Equal(10f, a.X);
        Assert.Equal(5f, b.X, 4);
        // Killing with complete runs OnComplete before OnKill; a plain kill runs OnKill alone.
        Assert.Equal(new[] { "a complete", "a kill", "b kill" }, events);
        // More updates after the kill show that b stays where it was left.
        Run(engine, 5, 0.5f);
        Assert.Equal(5f, b.X, 4);
        Assert.True(ta.AsTask().IsCompleted && tb.AsTask().IsCompleted);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var a = new Box();
        var b = new Box();
        // The lambdas do not tell the engine which object they touch, so SetTarget supplies the
        // key that IsTweening and Kill look up.
        Tweens.To(() => a.X, v => a.X = v, 1f, 1f).SetTarget(a);
        Tweens.To(() => a.P, p => a.P = p, Vector3.One, 1f).SetTarget(a);
        var other = Tweens.To(() => b.X, v => b.X = v, 1f, 1f).SetTarget(b);
        Assert.True(Tweens.IsTweening(a));
        // The result is the number of tweens killed. With complete they first jump to their end
        // values, while b's tween remains the one active.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(1f, a.X);
        Assert.Equal(Vector3.One, a.P);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);
        Assert.Equal(1, engine.ActiveCount);
    }

    [Fact]
    public void DelayLoopsAndYoyoStepCallbacks()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        var steps = 0;
        var done = false;
        // The delay comes once, before three legs of one second: 0 to 2, back to 0, then to 2
        // again. The whole therefore ends at 3.5 s.
        Tweens.To(() => box.X, v => box.X = v, 2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => done = true);
        engine.Update(0.5f, 0.5f);
        Assert.Equal(0f, box.X);
        engine.Update(0.5f, 0.5f);
        Assert.Equal(1f, box.X, 4);
        engine.Update(1f, 1f); // past the end of loop 1, half way back
        Assert.Equal(1, steps);
        Assert.Equal(1f, box.X, 4);
        // At 2.25 s the tween is 1.75 legs in, three quarters of the way back: 2 × 0.25 = 0.5.
        engine.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, box.X, 4);
        // This step reaches 4 s, past the end. An odd number of yoyo legs finishes on the target,
        // and the final leg counts as a step too, giving 3.
        engine.Update(1.75f, 1.75f);
        Assert.Equal(2f, box.X, 4);
        Assert.Equal(3, steps);
        Assert.True(done);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScaleAndRelativeFromWork()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var scaled = new Box();
        var unscaled = new Box { X = 1f };
        var from = new Box { X = 3f };
        Tweens.To(() => scaled.X, v => scaled.X = v, 1f, 1f).SetEase(Ease.Linear);
        // Relative adds the given 2 to the starting 1, so it ends at 3 and stands at 2 half way.
        // SetUpdate(true) makes it follow the second argument of Update.
        Tweens.To(() => unscaled.X, v => unscaled.X = v, 2f, 1f).SetEase(Ease.Linear).SetRelative().SetUpdate(true);
        // From swaps the ends: the value starts at the given 0 and travels to the 3 the box held.
        Tweens.To(() => from.X, v => from.X = v, 0f, 1f).SetEase(Ease.Linear).From();
        engine.Update(0f, 0.5f); // paused game: no scaled time
        Assert.Equal(0f, scaled.X);
        Assert.Equal(2f, unscaled.X, 4);
        // No scaled time has passed, yet the value has already been moved to its From start.
        Assert.Equal(0f, from.X);
        engine.Update(1f, 1f);
        Assert.Equal(1f, scaled.X);
        Assert.Equal(3f, unscaled.X);
        Assert.Equal(3f, from.X);
    }

    [Fact]
    public async Task AwaitingATweenEndsAtCompletionOrKill()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        var t = Tweens.To(() => box.X, v => box.X = v, 1f, 0.5f);
        var killed = Tweens.To(() => box.P, p => box.P = p, Vector3.One, 5f);
        var task = t.AsTask();
        var killedTask = killed.AsTask();
        Assert.False(task.IsCompleted);
        Run(engine, 40);
        // The timeout turns a task that never completes into a failed test instead of a hang.
        await task.WaitAsync(TimeSpan.FromSeconds(5));
        killed.Kill();
        // A kill completes the task normally; a cancelled or faulted one would throw at this
        // await.
        await killedTask.WaitAsync(TimeSpan.FromSeconds(5));
        // A default handle refers to no tween, and awaiting it must not block.
        Assert.True(default(Tween).AsTask().IsCompleted);
    }

    [Fact]
    public void FinishedTweensAreReusedAndOldHandlesNoLongerReachThem()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var a = new Box();
        var b = new Box();
        var first = Tweens.To(() => a.X, v => a.X = v, 1f, 0.1f);
        Run(engine, 10);
        Assert.False(first.IsActive);
        Assert.Equal(1, engine.PooledCount);
        var second = Tweens.To(() => b.X, v => b.X = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.Same(first.core, second.core); // the pooled object came back
        first.Kill(complete: true);          // a stale handle must not touch the new tween
        // Had this delay reached the reused tween, b.X would still be 0 after the half second
        // below instead of 0.5.
        first.SetDelay(10f);
        Assert.True(second.IsActive);
        Run(engine, 30);
        Assert.Equal(0.5f, b.X, 2);
    }

    [Fact]
    public void CallbackThatKillsOrStartsTweensDuringAnUpdateIsSafe()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        Tween other = default;
        other = Tweens.To(() => box.P, p => box.P = p, Vector3.One, 1f);
        // OnComplete runs inside engine.Update, so the kill and the new tween both change the set
        // of tweens while the engine is working through it.
        Tweens.To(() => box.X, v => box.X = v, 1f, 0.1f).OnComplete(() =>
        {
            other.Kill();
            Tweens.To(() => box.C, c => box.C = c, Color.Black, 0.1f);
        });
        // Thirty frames are half a second: 0.1 s for the first tween and 0.1 s for the one it
        // starts, with time to spare. P was cut off part way, so it never reaches its target.
        Run(engine, 30);
        Assert.Equal(Color.Black, box.C);
        Assert.NotEqual(Vector3.One, box.P);
        Assert.Equal(0, engine.ActiveCount);
    }

    [Fact]
    public void SequenceRestartLoopsReplayChildrenAndCallbacks()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        var calls = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => box.X, v => box.X = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2);
        // One pass and a half: the callback has run once, and the child has been rewound and is
        // half way through again.
        engine.Update(1.5f, 1.5f);
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, box.X, 4);
        engine.Update(1f, 1f);
        Assert.Equal(2, calls);
        Assert.Equal(1f, box.X);
    }

    [Fact]
    public void CurvesAndGradientsEvaluate()
    {
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(2f, line.Evaluate(1f), 4);
        // Past the last key the curve holds that key's value, 4, instead of carrying the slope on.
        Assert.Equal(4f, line.Evaluate(5f));
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        var loop = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        loop.PostWrap = CurveWrap.Loop;
        // Loop takes 2.25 back to 0.25. PingPong runs odd passes backwards, so 1.25 reads the
        // curve at 1 − 0.25 = 0.75.
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.PostWrap = CurveWrap.PingPong;
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);

        var g = new Gradient(new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 0.5f), new GradientColorKey(Color.Red, 1f));
        Assert.Equal(Color.Black, g.Evaluate(-1f));
        // 0.25 lies midway between the black and white keys, and 0.75 midway between white and
        // red. Before the first key its colour is held.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(1f, 0.5f, 0.5f), g.Evaluate(0.75f));
        g.Mode = GradientMode.Fixed;
        // Fixed does not blend: it keeps the colour of the key before the given time, here black
        // until 0.5.
        Assert.Equal(Color.Black, g.Evaluate(0.25f));
    }

    [Fact]
    public void ObjectTweensRunInTheEnginesAnimationPhaseAndStopWithTheirObject()
    {
        // The host brings its own engine, so there is no NewEngine here; the tweens advance
        // through host.Frames.
        using var host = new TestHost();
        var go = GameObject.Create<RectTransform>("panel");
        var rt = (RectTransform)go.Transform;
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        // The first three tweens share 0 to 0.5 s and the last three 0.5 to 0.75 s. After 15
        // frames (0.25 s) the linear move is therefore half way, at 50.
        var seq = Tweens.Sequence()
            .Append(go.Transform.TweenMoveX(100f, 0.5f).SetEase(Ease.Linear))
            .Join(go.Transform.TweenScale(2f, 0.5f))
            .Join(go.Transform.TweenRotate(new Vector3(0, 0, 90), 0.5f))
            .Append(rt.TweenAnchorPos(new Vector2(5, 6), 0.25f))
            .Join(group.TweenFade(0.25f, 0.25f))
            .Join(image.TweenColor(Color.Red, 0.25f));
        host.Frames(15);
        Assert.Equal(50f, go.Transform.Position.X, 2);
        host.Frames(60);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector2(5, 6), rt.AnchoredPosition);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(Color.Red, image.Color);

        var fade = image.TweenFade(0f, 1f);
        var unscaled = go.Transform.TweenLocalMoveY(10f, 0.5f).SetUpdate(true);
        // With the scale at 0 the fade stands still and alpha stays 1, while the unscaled move
        // needs 30 of the 40 frames to finish.
        host.Engine.Time.TimeScale = 0f;
        host.Frames(40);
        Assert.Equal(1f, image.Color.A);
        Assert.False(unscaled.IsActive);
        host.Engine.Time.TimeScale = 1f;
        host.Frames(10);
        // The one-second fade has had 10 frames when its object goes. It must end within two more
        // frames without logging an error.
        GameObject.Destroy(go);
        host.Frames(2);
        Assert.False(fade.IsActive);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void AwaitedTweensAndSequencesCompleteWhenTheEngineStops()
    {
        // There is no using here because Dispose is the step under test and has to run before the
        // last check.
        var host = new TestHost();
        var go = new GameObject("panel");
        var move = go.Transform.TweenLocalMoveX(100f, 5f).AsTask();
        var endless = go.Transform.TweenScale(2f, 1f).SetLoops(-1, LoopType.Yoyo).AsTask();
        var seq = Tweens.Sequence().Append(go.Transform.TweenLocalMoveY(5f, 5f)).AppendInterval(3f).AsTask();
        host.Frames(3);
        Assert.False(move.IsCompleted || endless.IsCompleted || seq.IsCompleted);
        // None of the three could have ended by itself after three frames, and the −1 loop would
        // not end at all, so shutdown is what completes the tasks.
        host.Dispose();
        Assert.True(move.IsCompleted && endless.IsCompleted && seq.IsCompleted);
    }

    [Fact]
    public void KillingASequenceWithCompleteRunsItsChildrenAndCallbacksToTheEnd()
    {
        var (engine, scope) = NewEngine();
        using var _ = scope;
        var box = new Box();
        var order = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => box.X, v => box.X = v, 3f, 1f).OnComplete(() => order.Add("x")))
            .AppendCallback(() => order.Add("middle"))
            .Append(Tweens.To(() => box.P, p => box.P = p, Vector3.One, 1f).OnComplete(() => order.Add("p")))
            .OnComplete(() => order.Add("done"))
            .OnKill(() => order.Add("kill"));
        var plain = Tweens.Sequence()
            .Append(Tweens.To(() => box.C, c => box.C = c, Color.Black, 1f).OnComplete(() => order.Add("c")))
            .OnKill(() => order.Add("plain kill"));
        // Six frames are 0.1 s, so neither sequence has finished its first child.
        Run(engine, 6);
        // Completing plays out the rest of the timeline in order, including the P tween that had
        // not begun, then runs the sequence's OnComplete and lastly OnKill.
        seq.Kill(complete: true);
        // Without complete the child is dropped where it stands, so "c" is not reported and the
        // colour stays short of black.
        plain.Kill();
        Assert.Equal(new[] { "x", "middle", "p", "done", "kill", "plain kill" }, order);
        Assert.Equal(3f, box.X);
        Assert.Equal(Vector3.One, box.P);
        Assert.NotEqual(Color.Black, box.C);
        // Two more seconds would be enough for a surviving child to finish; the unchanged count of
        // six shows that none did.
        Run(engine, 120);
        Assert.NotEqual(Color.Black, box.C);
        Assert.Equal(6, order.Count);
        Assert.Equal(0, engine.ActiveCount);
    }
}
