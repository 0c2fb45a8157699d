using Platform.DI;
using Platform.Runtime;
using Platform.Scene;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// The project's start spread over frames behind what the first frame shows: each step at the start of a frame of
/// its own, the look made before the start drawn and moving on every frame between, and the project's components
/// started (in a frame of their own) only once everything they use is there, in the same order as a start all at once.
/// </summary>
public class ProjectStartTests
{
    private sealed class Journal
    {
        public List<string> Entries { get; } = new();
    }

    private sealed class Hook(Journal journal, string name) : IInitializable
    {
        public void Initialize() => journal.Entries.Add(name + " initialised");
    }

    private sealed class Ticker(Journal journal) : ITickable
    {
        private bool ticked;

        public void Tick()
        {
            if (ticked) return;
            ticked = true;
            journal.Entries.Add("project ticked");
        }
    }

    /// <summary>A component of the project tree: its Awake adds two start steps, its Start and first Update are noted.</summary>
    private sealed class Waker : Component
    {
        public Journal? Journal;
        private bool updated;

        [Inject] public void Construct(Journal journal) => (Journal = journal).Entries.Add("tree injected");

        protected internal override void Awake()
        {
            Journal!.Entries.Add("tree awake");
            var engine = Engine.Current!;
            engine.AddStartStep("first service", () => Journal.Entries.Add("first service"));
            engine.AddStartStep("second service", () =>
            {
                Journal.Entries.Add("second service");
                engine.AddStartStep("what the second needs after it", () => Journal.Entries.Add("after the second"));
            });
        }

        protected internal override void Start() => Journal!.Entries.Add("tree started");

        protected internal override void Update()
        {
            if (updated) return;
            updated = true;
            Journal!.Entries.Add("tree updated");
        }
    }

    /// <summary>A second root of the project tree: its injection is a part of the start of its own.</summary>
    private sealed class Injectee : Component
    {
        [Inject] public void Construct(Journal journal) => journal.Entries.Add("second root injected");
    }

    /// <summary>The look shown before the project starts: it counts its updates (its animation).</summary>
    private sealed class Look : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private static Engine NewEngine(Journal journal, bool spread) => new(new EngineOptions
    {
        FixedDeltaTime = 1.0 / 60.0,
        StartProjectAfterFirstFrame = spread,
        // One initialise hook a frame, whatever the machine's speed.
        ProjectStartFrameShare = TimeSpan.Zero,
        ProjectInstallers =
        [
            (Action<Container>)(c =>
            {
                journal.Entries.Add("container installed");
                c.BindInstance(journal);
                c.Bind<IInitializable>().FromInstance(new Hook(journal, "first hook"));
                c.Bind<IInitializable>().FromInstance(new Hook(journal, "second hook"));
                c.Bind<ITickable>().FromInstance(new Ticker(journal));
            }),
        ],
        BuildProject = _ =>
        {
            journal.Entries.Add("tree built");
            new GameObject("project").AddComponent<Waker>();
            new GameObject("second").AddComponent<Injectee>();
        },
    });

    // What the project's start does, in order, whichever way it runs.
    private static readonly string[] Order =
    [
        "container installed", "tree built", "tree injected", "second root injected", "tree awake", "first service", "second service", "after the second",
        "first hook initialised", "second hook initialised", "tree started", "tree updated", "project ticked",
    ];

    [Fact]
    public void A_spread_start_runs_each_step_in_a_frame_of_its_own_with_the_look_drawn_between_and_starts_the_project_after_the_last()
    {
        var journal = new Journal();
        using var engine = NewEngine(journal, spread: true);
        var look = new GameObject("look").AddComponent<Look>();
        engine.AddSystem(FramePhase.Render, "drawn", e => journal.Entries.Add("drawn " + e.Time.FrameCount));
        engine.Start();
        for (var i = 0; i < 13; i++) engine.RunFrame();

        Assert.Equal(
        [
            "drawn 1", "container installed", "drawn 2", "tree built", "drawn 3", "tree injected", "drawn 4", "second root injected", "drawn 5",
            "tree awake", "drawn 6", "first service", "drawn 7", "second service", "drawn 8", "after the second", "drawn 9",
            "first hook initialised", "drawn 10", "second hook initialised", "drawn 11",
            // The project's components in the frame after the last hook, in the order of a start at once.
            "tree started", "tree updated", "project ticked", "drawn 12", "drawn 13",
        ], journal.Entries);
        Assert.False(engine.IsProjectPending);
        Assert.Equal(13, look.Updates);
        Assert.Equal(
        [
            ("project container", 2), ("project tree", 3), ("project injected", 5), ("project awake", 6), ("first service", 7),
            ("second service", 8), ("what the second needs after it", 9), ("project initialised", 11),
        ], engine.ProjectStartSteps);
    }

    [Fact]
    public void A_start_at_once_runs_the_same_steps_in_the_same_order_before_the_first_frame()
    {
        var journal = new Journal();
        using var engine = NewEngine(journal, spread: false);
        engine.Start();
        Assert.Equal(Order[..^3], journal.Entries);
        Assert.False(engine.IsProjectPending);
        engine.RunFrame();
        Assert.Equal(Order, journal.Entries);
        Assert.Empty(engine.ProjectStartSteps);
    }
}
