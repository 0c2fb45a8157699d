/*
 * Checks how AnimationRuntime steps its registered items over frames driven by a TestHost. Probe
 * items append their names to a shared log, and the tests compare that log with an expected
 * sequence. One test lets a probe change the registrations, or throw, in the middle of a frame;
 * the other covers an item whose step order the runtime does not run. The log is cleared between
 * checks, so a sequence covers just the frames run since then.
 */
using Platform.Animation;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class AnimationRuntimeTests
{
    /// <summary>A stepped item that records its steps and may act on the runtime from inside its own step.</summary>
    private sealed class Probe(string name, int order, List<string> log) : IAnimationStepped
    {
        public Action? OnStep { get; set; }

        public int StepOrder => order;

        public void AnimationStep(float deltaTime, float unscaledDeltaTime)
        {
            // Logged before the action runs, so a step that throws still shows in the sequence.
            log.Add(name);
            var act = OnStep;
            // Cleared before the call, so the action happens once even if it throws or the probe
            // is stepped again.
            OnStep = null;
            act?.Invoke();
        }

        public override string ToString() => name;
    }

    // Items: a0, a1 (order 0), p0 (order 1), f0 (order 2), registered interleaved: p0, a0, f0, a1; x0 (order 1) and
    // b0 (order 0) start out unregistered. Each case acts once, inside the named item's first step, and gives the
    // steps of that frame and of the next.
    public static TheoryData<string, string, string, string> Moves => new()
    {
        { "nothing", "", "a0 a1 p0 f0", "a0 a1 p0 f0" },
        { "a0", "unregister a1", "a0 p0 f0", "a0 p0 f0" },
        { "a1", "unregister a0", "a0 a1 p0 f0", "a1 p0 f0" },
        { "a0", "unregister f0", "a0 a1 p0", "a0 a1 p0" },
        { "a0", "unregister p0, register p0", "a0 a1 p0 f0", "a0 a1 p0 f0" },
        { "a0", "unregister p0, unregister p0, register p0", "a0 a1 f0", "a0 a1 f0" },
        { "a0", "register x0", "a0 a1 p0 f0", "a0 a1 p0 x0 f0" },
        { "f0", "register b0", "a0 a1 p0 f0", "a0 a1 b0 p0 f0" },
        { "a0", "register a1", "a0 a1 p0 f0", "a0 a1 p0 f0" },
        { "p0", "unregister a0, register a0", "a0 a1 p0 f0", "a0 a1 p0 f0" },
        { "p0", "unregister a0, register b0", "a0 a1 p0 f0", "a1 b0 p0 f0" },
        { "a0", "throw", "a0 a1 p0 f0", "a0 a1 p0 f0" },
    };

    /// <summary>
    /// An item removed before its turn is skipped in the same frame, while a newly added one waits
    /// for the next: when a0 acts, removing a1 gives "a0 p0 f0" at once, but adding x0 changes
    /// nothing until the second frame. Removing and re-adding an item within one step keeps its
    /// place, whereas two removals and one registration leave it out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_order_steps_in_turn_in_registration_order_and_changes_made_while_stepping_count_from_the_next_frame(
        string actor, string actions, string firstFrame, string secondFrame)
    {
        using var host = new TestHost();
        var runtime = AnimationRuntime.For(host.Engine);
        var log = new List<string>();
        var items = new Dictionary<string, Probe>
        {
            ["a0"] = new("a0", 0, log), ["a1"] = new("a1", 0, log), ["b0"] = new("b0", 0, log),
            ["p0"] = new("p0", 1, log), ["x0"] = new("x0", 1, log), ["f0"] = new("f0", 2, log),
        };
        foreach (var name in new[] { "p0", "a0", "f0", "a1" }) runtime.Register(items[name]);
        // The "nothing" row names no real item, so looking it up in the dictionary would throw.
        if (actions.Length > 0)
        {
            items[actor].OnStep = () =>
            {
                foreach (var action in actions.Split(", "))
                {
                    // "throw" has no target word, so taking the second part of a split would go
                    // out of range.
                    var (verb, target) = action == "throw" ? ("throw", "") : (action.Split(' ')[0], action.Split(' ')[1]);
                    if (verb == "throw") throw new InvalidOperationException("a failing step");
                    if (verb == "register") runtime.Register(items[target]);
                    else runtime.Unregister(items[target]);
                }
            };
        }

        host.Frames(1);
        Assert.Equal(firstFrame, string.Join(" ", log));
        log.Clear();
        host.Frames(1);
        Assert.Equal(secondFrame, string.Join(" ", log));
    }

    [Fact]
    public void An_item_of_an_unknown_order_is_kept_but_never_stepped_and_unregisters_cleanly()
    {
        using var host = new TestHost();
        var runtime = AnimationRuntime.For(host.Engine);
        var log = new List<string>();
        // Taken as a baseline, so the test does not depend on the runtime starting with no items.
        var before = runtime.SteppedCount;
        var odd = new Probe("odd", 5, log);
        var animator = new Probe("a0", 0, log);
        runtime.Register(odd);
        runtime.Register(animator);
        // Registering odd again must not raise the count: three calls add two items.
        runtime.Register(odd);
        Assert.Equal(before + 2, runtime.SteppedCount);
        host.Frames(2);
        Assert.Equal("a0 a0", string.Join(" ", log));
        runtime.Unregister(odd);
        runtime.Unregister(animator);
        // The repeated removal must change nothing, or the count would fall below the baseline.
        runtime.Unregister(animator);
        Assert.Equal(before, runtime.SteppedCount);
        log.Clear();
        host.Frames(1);
        Assert.Empty(log);
    }
}
