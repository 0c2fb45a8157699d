using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Scene;
using Platform.Storage;

namespace Platform.Runtime;

/// <summary>
/// The engine: owns the frame loop, the scenes, the main-thread queue, the waits and the time of one game (or one
/// test host). <see cref="Current"/> flows with the logical call context, so parallel hosts stay independent; the
/// constructor makes the new engine current and installs its waits, clock and preference store for the calling flow.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> CurrentEngine = new();
    private static Engine? processWide;

    private readonly FrameScheduler scheduler;
    private readonly Dictionary<FramePhase, List<IFrameSystem>> systems = new();
    private readonly List<(string Name, Func<string> Describe)> stateReporters = new();
    private readonly HashSet<RunningFlow> flows = new();
    private long lastTimestamp;
    private bool quitRequested;
    private bool inFrame;
    private bool projectPending;
    private bool holdStarts;
    private bool releaseStarts;
    private int targetFrameRate;
    private readonly LinkedList<StartStep> startSteps = new();
    private readonly List<(string Step, int Frame)> startStepsRun = new();
    // While a step of a spread start runs: the node after which a step it adds goes (the last one it added).
    private LinkedListNode<StartStep>? addAfter;
    private long stepStartTimestamp;

    static Engine() => StaticState.Register(() => processWide = null);

    public Engine(EngineOptions? options = null, IPlatformBackend? backend = null)
    {
        Options = options ?? new EngineOptions();
        Backend = backend ?? new HeadlessBackend();
        Time = new EngineTime { FixedDelta = Options.FixedDeltaTime is { } fixedDelta ? (float)fixedDelta : null };
        MainThread = new MainThreadContext();
        Background = new BackgroundWork(MainThread, Options.BackgroundMode, Options.BackgroundConcurrency);
        scheduler = new FrameScheduler(this);
        Loop = new FrameLoop(this);
        Singletons = new SingletonRegistry();
        Preferences = Options.Preferences ?? new MemoryPreferenceStore();
        if (Preferences is FilePreferenceStore store && (Options.BackgroundPreferenceWrites ?? Options.ProcessWide)) store.WritesInBackground = true;
        Clock = Options.Clock ?? TimeProvider.System;
        Scenes = new SceneManager(this) { ContainerFactory = Options.ContainerFactory ?? Platform.DI.ContainerFactory.Instance };
        foreach (var phase in Enum.GetValues<FramePhase>()) systems[phase] = new List<IFrameSystem>();
        TargetFrameRate = Options.TargetFrameRate;
        Use();
    }

    /// <summary>The engine of the calling flow (or the process-wide one of the game); null when none runs.</summary>
    public static Engine? Current => CurrentEngine.Value ?? processWide;

    public EngineOptions Options { get; }
    public IPlatformBackend Backend { get; }
    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>The engine's own off-main-thread work: pure functions whose results come back on the main thread.</summary>
    public BackgroundWork Background { get; }
    public IFrameScheduler Scheduler => scheduler;
    public SingletonRegistry Singletons { get; }
    public IPreferenceStore Preferences { get; }
    public TimeProvider Clock { get; }

    /// <summary>Collects frame figures while set (the game's "--stats"); null collects nothing.</summary>
    public FrameStats? Stats { get; set; }

    internal FrameLoop Loop { get; }

    /// <summary>Moves whenever something that decides a pointer hit changed (see <c>Platform.Scene.HitChanges</c>).</summary>
    internal int hitVersion;

    /// <summary>Moves whenever something every canvas draws from changed (see <c>Platform.Scene.DrawChanges</c>).</summary>
    internal int canvasesVersion;
    internal GameObject? PrototypeHolder { get; set; }

    public bool IsStarted { get; private set; }
    public bool IsStopped { get; private set; }

    /// <summary>True once the quit sequence ran; the window loop ends.</summary>
    public bool HasQuit { get; private set; }

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>The frame rate the game asks for; the window paces to it.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Backend.SetTargetFrameRate(value);
        }
    }

    /// <summary>Raised after the components heard of a focus change (true: focus gained).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised after the components heard of a pause or resume (true: paused).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits, after the components' quit hook.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Raised once when the engine stops (<see cref="Dispose"/>), after the scenes ended: services that hand out
    /// tasks complete what is still pending, since no further frame will.
    /// </summary>
    public event Action? Stopping;

    /// <summary>
    /// Sets the process's and the calling thread's cultures to the invariant culture (a desktop may use a decimal
    /// comma). Code still names the invariant culture in every parse and format.
    /// </summary>
    public static void UseInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    /// <summary>Makes this engine current for the calling flow: its waits, clock and preference store too.</summary>
    public void Use()
    {
        CurrentEngine.Value = this;
        Wait.Use(scheduler, Options.ProcessWide);
        global::Platform.Clock.Use(Clock);
        PlayerPrefs.Use(Preferences);
        if (Options.ProcessWide) processWide = this;
    }

    // ---- frame systems -----------------------------------------------------------------------------------------

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public IFrameSystem AddSystem(FramePhase phase, string name, Action<Engine> run)
    {
        var system = new DelegateFrameSystem(name, run);
        AddSystem(phase, system);
        return system;
    }

    public bool RemoveSystem(FramePhase phase, IFrameSystem system) => systems[phase].Remove(system);

    public IReadOnlyList<IFrameSystem> SystemsOf(FramePhase phase) => systems[phase];

    private void RunSystems(FramePhase phase)
    {
        var list = systems[phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Exception(e, $"Frame system {list[i]} ({phase}) failed"); }
        }
    }

    // ---- start and frames --------------------------------------------------------------------------------------

    /// <summary>
    /// Creates the project container and wakes the project tree (with <see cref="EngineOptions.StartProjectAfterFirstFrame"/>:
    /// at the start of the second frame). The first frame does it when not done before.
    /// </summary>
    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        if (Options.StartProjectAfterFirstFrame) QueueProjectStart();
        else WithMainThread(() => Scenes.StartProject(Options.ProjectInstallers, Options.BuildProject));
        lastTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>True until the project has started (with <see cref="EngineOptions.StartProjectAfterFirstFrame"/>: until its last step ran).</summary>
    public bool IsProjectPending => projectPending;

    /// <summary>The steps of a spread project start that have run, each with the frame it ran at the start of (2: the second).</summary>
    public IReadOnlyList<(string Step, int Frame)> ProjectStartSteps => startStepsRun;

    private sealed record StartStep(string Name, Func<bool> Run);

    private void QueueProjectStart()
    {
        projectPending = true;
        var installers = Options.ProjectInstallers;
        var build = Options.BuildProject;
        Queue("project container", () => Scenes.CreateProjectContainer(installers));
        Queue("project tree", () => Scenes.BuildProjectTree(build));
        startSteps.AddLast(new StartStep("project injected", () => Scenes.InjectProjectTree(FrameShareUsed)));
        Queue("project awake", () =>
        {
            // From here the project's components exist awake; they start after the last step.
            holdStarts = true;
            Scenes.WakeProjectTree();
        });
        startSteps.AddLast(new StartStep("project initialised", () => Scenes.InitializeProject(FrameShareUsed)));

        void Queue(string name, Action step) => startSteps.AddLast(new StartStep(name, () =>
        {
            step();
            return true;
        }));
    }

    private bool FrameShareUsed() => Stopwatch.GetElapsedTime(stepStartTimestamp) >= Options.ProjectStartFrameShare;

    /// <summary>
    /// A step of the project's start, for what the project does as it wakes (a component's Awake): during a spread
    /// start (<see cref="EngineOptions.StartProjectAfterFirstFrame"/>) it runs at the start of a frame of its own, after
    /// the step that adds it and the steps that one added before, and before the initialise hooks; otherwise, and when
    /// no step of the start is running, it runs at once. A failure is logged and the start goes on.
    /// </summary>
    public void AddStartStep(string name, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        void Run()
        {
            try { step(); }
            catch (Exception e) { Log.Exception(e, $"The start step '{name}' failed"); }
        }
        if (addAfter is null)
        {
            Run();
            return;
        }
        addAfter = startSteps.AddAfter(addAfter, new StartStep(name, () =>
        {
            Run();
            return true;
        }));
    }

    /// <summary>Runs the next step of a spread project start (the first frame is on screen).</summary>
    private void RunStartStep()
    {
        if (startSteps.First is not { } node)
        {
            FinishProjectStart();
            return;
        }
        addAfter = node;
        stepStartTimestamp = Stopwatch.GetTimestamp();
        var done = false;
        var ended = false;
        try
        {
            WithMainThread(() => done = node.Value.Run());
            ended = true;
        }
        finally
        {
            addAfter = null;
            // A step that failed is not tried again: its exception goes on as the whole start's would.
            if (done || !ended)
            {
                startSteps.Remove(node);
                startStepsRun.Add((node.Value.Name, Time.FrameCount + 1));
                StartMarks.Mark(node.Value.Name);
            }
            if (startSteps.Count == 0) FinishProjectStart();
        }
    }

    private void FinishProjectStart()
    {
        projectPending = false;
        // The project's components start in the next frame, a frame of their own after the last hook's.
        releaseStarts = holdStarts;
        StartMarks.Mark("project started");
    }

    /// <summary>Runs one frame; <paramref name="deltaSeconds"/> overrides the fixed or measured step.</summary>
    public void RunFrame(double? deltaSeconds = null)
    {
        if (IsStopped || HasQuit) return;
        if (inFrame) throw new InvalidOperationException("A frame cannot run inside another frame.");
        if (!IsStarted) Start();
        if (releaseStarts) releaseStarts = holdStarts = false;
        if (projectPending && Time.FrameCount > 0)
        {
            // The first frame is on screen: the project's next step, whose time is no frame's time.
            RunStartStep();
            lastTimestamp = Stopwatch.GetTimestamp();
        }
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.ThreadId = Environment.CurrentManagedThreadId;
        inFrame = true;
        try { Frame(deltaSeconds); }
        finally
        {
            inFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>When set (an allocation probe), told the bytes each step of a frame allocated on the main thread.</summary>
    internal static Action<string, long>? StepAllocations { get; set; }

    private static long stepMark;

    private static void Step(string name)
    {
        if (StepAllocations is not { } probe) return;
        var now = GC.GetAllocatedBytesForCurrentThread();
        probe(name, now - stepMark);
        stepMark = now;
    }

    private void Frame(double? deltaSeconds)
    {
        if (StepAllocations is not null) stepMark = GC.GetAllocatedBytesForCurrentThread();
        var stats = Stats;
        stats?.BeginFrame();
        // 1. Input and window state.
        Backend.PollEvents();
        if (Backend.CloseRequested || closeAsked)
        {
            Close();
            return;
        }
        if (Backend.HasFocus != HasFocus) RaiseFocus(Backend.HasFocus);
        if (Backend.IsMinimized != IsPaused) RaisePause(Backend.IsMinimized);
        RunSystems(FramePhase.Input);
        Step("input");

        // 2. Time.
        var now = Stopwatch.GetTimestamp();
        var real = Stopwatch.GetElapsedTime(lastTimestamp, now).TotalSeconds;
        lastTimestamp = now;
        double step;
        if (deltaSeconds is { } forced) real = step = forced;
        else if (Options.FixedDeltaTime is { } fixedDelta) real = step = fixedDelta;
        else step = Math.Min(real, Options.MaxDeltaTime);
        Time.Advance(step, real);

        // 3. Scene loads, timers, first drain.
        Scenes.RunPendingStep();
        Step("scene loads");
        scheduler.CompleteDue();
        Step("timers");
        MainThread.Drain();
        Step("first drain");

        // 4. Components (the project's wait for the last step of a spread start).
        if (!holdStarts) Loop.RunStarts();
        RunSystems(FramePhase.PointerDispatch);
        Step("starts and pointer");
        Loop.RunUpdates();
        Step("updates");
        if (!holdStarts) SafeTick(tickLate: false);
        Step("ticks");
        Loop.RunRoutines();
        Step("routines");

        // 5. Animation, second drain, late update.
        RunSystems(FramePhase.Animation);
        Step("animation");
        MainThread.Drain();
        Step("second drain");
        Loop.RunLateUpdates();
        if (!holdStarts) SafeTick(tickLate: true);
        Step("late updates and ticks");

        // 6. Layout, draw list, present.
        RunSystems(FramePhase.Layout);
        RunSystems(FramePhase.Render);
        try { Backend.Present(); }
        catch (Exception e) { Log.Exception(e, "Presenting the frame failed"); }
        Step("layout, render, present");
        stats?.AfterPresent();

        // 7. End of frame.
        RunSystems(FramePhase.EndOfFrame);
        Loop.RunEndOfFrameRoutines();
        if (scheduler.CompleteEndOfFrame()) MainThread.Drain();
        Loop.RunDestroys();
        Step("end of frame");
        if (Preferences is FilePreferenceStore file) file.SaveIfDue(TimeSpan.FromSeconds(Time.RealtimeSinceStartupAsDouble));
        Step("preference save");
        stats?.EndFrame(Backend);
        if (quitRequested) Quit();
    }

    private void SafeTick(bool tickLate)
    {
        try
        {
            if (tickLate) Scenes.LateTickContainers();
            else Scenes.TickContainers();
        }
        catch (Exception e) { Log.Exception(e, "A container tick failed"); }
    }

    /// <summary>Runs frames until the game quits (the window's main loop).</summary>
    public void Run()
    {
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.ThreadId = Environment.CurrentManagedThreadId;
        while (!HasQuit && !IsStopped) RunFrame();
    }

    /// <summary>Runs <paramref name="action"/> with the main-thread context installed, so its awaits resume on the loop.</summary>
    public void WithMainThread(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    // ---- flows -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts an asynchronous flow on the main thread (its first part runs now); a failure is logged. While it runs it
    /// is listed in <see cref="DescribeState"/>.
    /// </summary>
    public Task StartFlow(Func<Task> flow, string name)
    {
        Task task = Task.CompletedTask;
        WithMainThread(() =>
        {
            try { task = flow(); }
            catch (Exception e) { task = Task.FromException(e); }
        });
        TrackFlow(task, name);
        return task;
    }

    public Task<T> StartFlow<T>(Func<Task<T>> flow, string name)
    {
        Task<T> task = null!;
        WithMainThread(() =>
        {
            try { task = flow(); }
            catch (Exception e) { task = Task.FromException<T>(e); }
        });
        TrackFlow(task, name);
        return task;
    }

    /// <summary>Lists <paramref name="task"/> as a running flow until it ends; a failure is logged.</summary>
    public void TrackFlow(Task task, string name)
    {
        if (task.IsCompleted)
        {
            Flows.LogFailure(task, name);
            return;
        }
        var entry = new RunningFlow(name, task);
        lock (flows) flows.Add(entry);
        task.ContinueWith(t =>
        {
            lock (flows) flows.Remove(entry);
            Flows.LogFailure(t, name);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public IReadOnlyList<string> RunningFlows
    {
        get { lock (flows) return flows.Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray(); }
    }

    private sealed record RunningFlow(string Name, Task Task);

    // ---- lifecycle ---------------------------------------------------------------------------------------------

    /// <summary>Tells every live component, then the <see cref="FocusChanged"/> subscribers, of a focus change.</summary>
    public void RaiseFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        WithMainThread(() =>
        {
            Scenes.ForEachLiveComponent(c => c.InvokeApplication(HookKind.ApplicationFocus, hasFocus));
            Raise(FocusChanged, hasFocus, "focus");
        });
        // What changed up to here goes to disk (on the store's writer): a game losing focus or paused may be killed.
        if (!hasFocus && Preferences is FilePreferenceStore file) file.Save();
    }

    /// <summary>Tells every live component, then the <see cref="PauseChanged"/> subscribers, of a pause (true) or resume.</summary>
    public void RaisePause(bool paused)
    {
        IsPaused = paused;
        WithMainThread(() =>
        {
            Scenes.ForEachLiveComponent(c => c.InvokeApplication(HookKind.ApplicationPause, paused));
            Raise(PauseChanged, paused, "pause");
        });
        if (paused && Preferences is FilePreferenceStore file) file.Save();
    }

    private static void Raise(Action<bool>? handler, bool value, string what)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { Log.Exception(e, $"A {what} handler failed"); }
        }
    }

    /// <summary>Asks the game to quit at the end of the current frame (at once outside a frame).</summary>
    public void RequestQuit()
    {
        if (inFrame) quitRequested = true;
        else Quit();
    }

    private volatile bool closeAsked;

    /// <summary>
    /// Asks for the close sequence at the start of the next frame, as the window's close button does. Safe from any
    /// thread (a signal handler uses it).
    /// </summary>
    public void RequestClose() => closeAsked = true;

    /// <summary>
    /// The window's close: focus loss, pause, a preference save, then quit. Without this an unfinished game is
    /// never saved.
    /// </summary>
    public void Close()
    {
        if (HasQuit) return;
        Log.Info("Closing: focus loss, pause, preference save, quit");
        if (HasFocus) RaiseFocus(false);
        if (!IsPaused) RaisePause(true);
        SavePreferences();
        Quit();
    }

    /// <summary>The quit hook of every live component, the <see cref="Quitting"/> subscribers, then a preference save.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        WithMainThread(() =>
        {
            Scenes.ForEachLiveComponent(c => c.Invoke(HookKind.ApplicationQuit));
            if (Quitting is { } quitting)
            {
                foreach (var d in quitting.GetInvocationList())
                {
                    try { ((Action)d)(); }
                    catch (Exception e) { Log.Exception(e, "A quit handler failed"); }
                }
            }
        });
        SavePreferences();
    }

    private void SavePreferences()
    {
        // The last save waits for the disk: nothing runs after quit to finish a background write.
        try
        {
            if (Preferences is FilePreferenceStore file) file.Flush();
            else Preferences.Save();
        }
        catch (Exception e) { Log.Exception(e, "Saving the preferences failed"); }
    }

    /// <summary>Stops the engine: scenes and containers end, pending waits are cancelled, the backend shuts down.</summary>
    public void Dispose()
    {
        if (IsStopped) return;
        IsStopped = true;
        WithMainThread(() =>
        {
            try { Scenes.Shutdown(); }
            catch (Exception e) { Log.Exception(e, "Stopping the scenes failed"); }
            if (Stopping is { } stopping)
            {
                foreach (var d in stopping.GetInvocationList())
                {
                    try { ((Action)d)(); }
                    catch (Exception e) { Log.Exception(e, "A stop handler failed"); }
                }
            }
        });
        scheduler.CancelAll();
        Background.Dispose();
        MainThread.Drain();
        MainThread.Clear();
        Loop.Clear();
        Singletons.Clear();
        try { Backend.Shutdown(); }
        catch (Exception e) { Log.Exception(e, "Shutting the platform down failed"); }
        if (ReferenceEquals(CurrentEngine.Value, this))
        {
            CurrentEngine.Value = null;
            Wait.Use(null, Options.ProcessWide);
            global::Platform.Clock.Use(null);
            PlayerPrefs.Use(null);
        }
        if (ReferenceEquals(processWide, this)) processWide = null;
    }

    // ---- state dump --------------------------------------------------------------------------------------------

    /// <summary>Adds a section to <see cref="DescribeState"/> (held reasons, locks and the like).</summary>
    public void AddStateReporter(string name, Func<string> describe) => stateReporters.Add((name, describe));

    /// <summary>A readable summary of the engine's state, for failing tests.</summary>
    public string DescribeState()
    {
        var sb = new StringBuilder();
        var ic = CultureInfo.InvariantCulture;
        sb.Append(ic, $"frame {Time.FrameCount}, game time {Time.GameTimeAsDouble:0.###} s, real time {Time.RealtimeSinceStartupAsDouble:0.###} s, time scale {Time.TimeScale:0.###}").AppendLine();
        sb.Append(ic, $"active scene '{Scenes.ActiveScene.Name}'{(Scenes.IsLoading ? " (a load is pending)" : "")}, focus {HasFocus}, paused {IsPaused}, quit {HasQuit}").AppendLine();
        sb.Append(ic, $"pending waits {scheduler.PendingCount}, queued main-thread work {MainThread.PendingCount}, routines {Loop.RoutineCount}").AppendLine();
        var running = RunningFlows;
        sb.Append("running flows: ").AppendLine(running.Count == 0 ? "none" : string.Join(", ", running));
        foreach (var (name, describe) in stateReporters)
        {
            string text;
            try { text = describe(); }
            catch (Exception e) { text = "(failed: " + e.Message + ")"; }
            sb.Append(name).Append(": ").AppendLine(text);
        }
        return sb.ToString();
    }
}
