/*
 * Checks how routines started on a component run: the body executes inside StartRoutine up to its
 * first yield, then resumes as the host advances frames and whatever it yielded has finished.
 * Stepper supplies the routine bodies and logs each step, while two static iterators wait on
 * another routine or on a task. Each test opens a TestHost before it makes any object, moves time
 * with Frames, and then compares the log and IsDone.
 */
using System.Collections;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class SceneRoutineTests
{
    private sealed class Stepper : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Logs before it yields, so starting it adds one step at once and each later frame adds
        /// one more.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Steps.Add("frame " + Time.FrameCount);
                yield return null;
            }
        }

        /// <summary>
        /// Started at frame 1 with 0.02 s frames, Inner begins within the same call. Its 0.05 s
        /// wait ends at frame 4, since three frames make 0.06 s, and the outer body resumes in that
        /// same frame. The WaitUntil holds until frame 6, and the end-of-frame wait finishes still
        /// inside frame 6.
        /// </summary>
        public IEnumerator Nested()
        {
            Steps.Add("outer start " + Time.FrameCount);
            yield return Inner();
            Steps.Add("outer after inner " + Time.FrameCount);
            yield return new WaitUntil(() => Time.FrameCount >= 6);
            Steps.Add("outer after until " + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("end of frame " + Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner " + Time.FrameCount);
            yield return new WaitForSeconds(0.05f);
            Steps.Add("inner after wait " + Time.FrameCount);
        }

        /// <summary>
        /// Yields first, so the exception is raised while a frame runs and not inside StartRoutine.
        /// </summary>
        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void RoutinesStepAfterUpdateAndRunNestedRoutinesAndWaitInstructions()
    {
        using var host = new TestHost(new TestHostOptions { FrameDelta = 0.02 });
        var s = GameObject.CreateWith<Stepper>("s");
        host.Frames(1);
        var routine = s.StartRoutine(s.Nested());
        host.Frames(7);
        Assert.True(routine.IsDone);
        Assert.Equal(new[]
        {
            "outer start 1", "inner 1",
            "inner after wait 4", "outer after inner 4",
            "outer after until 6", "end of frame 6",
        }, s.Steps);
    }

    [Fact]
    public void RoutinesStopWhenTheirComponentIsDisabledOrDestroyed()
    {
        using var host = new TestHost();
        var s = GameObject.CreateWith<Stepper>("s");
        var waiter = GameObject.CreateWith<Stepper>("waiter");
        var watched = s.StartRoutine(s.EveryFrame());
        // Runs on a second component, so disabling s ends the watched routine but leaves this one
        // alive to notice it.
        var waiting = waiter.StartRoutine(WaitFor(watched, waiter.Steps));
        host.Frames(2);
        // One step comes from the start call and one from each of the two frames.
        Assert.Equal(3, s.Steps.Count);

        s.Enabled = false;
        host.Frames(2);
        Assert.True(watched.IsDone);
        Assert.Equal(3, s.Steps.Count);
        host.Frames(1);
        Assert.Contains("watched ended", waiter.Steps);

        s.Enabled = true;
        var again = s.StartRoutine(s.EveryFrame());
        host.Frames(1);
        GameObject.Destroy(s.GameObject);
        var count = s.Steps.Count;
        host.Frames(3);
        Assert.True(again.IsDone);
        Assert.Equal(count + 1, s.Steps.Count); // the frame of the destroy call still steps it
        Assert.True(waiting.IsDone);
    }

    private static IEnumerator WaitFor(Routine other, List<string> steps)
    {
        yield return other;
        steps.Add("watched ended");
    }

    [Fact]
    public void ARoutineCanWaitForATaskAndAFailingRoutineIsLogged()
    {
        using var host = new TestHost();
        var s = GameObject.CreateWith<Stepper>("s");
        var source = new TaskCompletionSource();
        var routine = s.StartRoutine(WaitForTask(source.Task, s.Steps));
        var failing = s.StartRoutine(s.Throws());
        // The failing routine throws when first resumed, yet Frames returns normally: the
        // exception ends that routine and goes to the log.
        host.Frames(3);
        Assert.False(routine.IsDone);
        Assert.True(failing.IsDone);
        Assert.True(host.Log.Contains("routine broke"));
        source.SetResult();
        host.Frames(1);
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "task done" }, s.Steps);
    }

    private static IEnumerator WaitForTask(Task task, List<string> steps)
    {
        yield return task;
        steps.Add("task done");
    }

    [Fact]
    public void StopRoutineAndStartingOnAnInactiveObject()
    {
        using var host = new TestHost();
        var s = GameObject.CreateWith<Stepper>("s");
        var r = s.StartRoutine(s.EveryFrame());
        s.StopRoutine(r);
        host.Frames(2);
        // The single step was logged by the start call; the two frames after the stop add none.
        Assert.Single(s.Steps);

        s.GameObject.SetActive(false);
        // On an inactive object the call hands back a routine that is already done and logs an
        // error, so callers get no exception.
        var refused = s.StartRoutine(s.EveryFrame());
        Assert.True(refused.IsDone);
        Assert.True(host.Log.Contains(LogLevel.Error, "Routine couldn't be started"));
    }
}
