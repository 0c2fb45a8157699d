using System.Globalization;
using Platform.Runtime;
using Platform.Scene;
using Platform.Storage;

namespace Platform.Testing;

/// <summary>
/// A headless engine for tests: a fresh temporary data folder, a pinned clock and zone that advance with the frames,
/// a fixed frame step, lifecycle events on demand and a capture of the log written from the test's flow. It runs the
/// same loop as the window. Create it inside the test method (it makes itself current for the calling flow) and
/// dispose it at the end. Start game flows with <see cref="Start(Func{Task}, string)"/> (or from hooks), so their
/// awaits resume on the loop: a flow started straight from the test body resumes on the test framework's threads.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly double frameDelta;
    private readonly bool ownsDataFolder;
    private bool disposed;
    private double secondsAdvanced;
    private long ticksAdvanced;

    public TestHost(TestHostOptions? options = null)
    {
        options ??= new TestHostOptions();
        frameDelta = options.FrameDelta > 0 ? options.FrameDelta : 1.0 / 60.0;
        Log = Platform.Log.Capture();
        ownsDataFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "tiles-test-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(DataFolder);
        Clock = ManualTimeProvider.At(options.StartUtc, options.TimeZone);
        Backend = new HeadlessBackend();
        Storage.DataFolder.Use(DataFolder);
        Preferences = options.Preferences?.Invoke(DataFolder) ?? FilePreferenceStore.InFolder(DataFolder);
        Engine = new Engine(new EngineOptions
        {
            FixedDeltaTime = frameDelta,
            ContainerFactory = options.ContainerFactory,
            ProjectInstallers = options.ProjectInstallers,
            BuildProject = options.BuildProject,
            Preferences = Preferences,
            Clock = Clock,
            BackgroundMode = options.BackgroundMode,
            StartProjectAfterFirstFrame = options.StartProjectAfterFirstFrame,
        }, Backend);
        foreach (var scene in options.Scenes) Engine.Scenes.Register(scene);
        options.BeforeStart?.Invoke(Engine);
        Engine.Start();
    }

    public Engine Engine { get; }

    public HeadlessBackend Backend { get; }

    public ManualTimeProvider Clock { get; }

    public IPreferenceStore Preferences { get; }

    /// <summary>The host's persistent data folder (deleted at dispose unless the options gave it).</summary>
    public string DataFolder { get; }

    /// <summary>What the test's flow logged since the host was made.</summary>
    public CapturingLogSink Log { get; }

    public SceneManager Scenes => Engine.Scenes;

    public EngineTime Time => Engine.Time;

    /// <summary>Runs <paramref name="count"/> frames of the fixed step.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count && !Engine.HasQuit; i++) Step(frameDelta);
    }

    /// <summary>Runs frames until <paramref name="span"/> of real (unscaled) time has passed; the last frame is shortened to land on it.</summary>
    public void Advance(TimeSpan span)
    {
        var target = secondsAdvanced + span.TotalSeconds;
        while (target - secondsAdvanced > 1e-9 && !Engine.HasQuit) Step(Math.Min(frameDelta, target - secondsAdvanced));
    }

    /// <summary>One frame: the engine steps by <paramref name="seconds"/>; the wall clock follows the summed time, rounded once, so many small steps do not drift.</summary>
    private void Step(double seconds)
    {
        secondsAdvanced += seconds;
        var ticks = (long)Math.Round(secondsAdvanced * TimeSpan.TicksPerSecond);
        Clock.Advance(TimeSpan.FromTicks(ticks - ticksAdvanced));
        ticksAdvanced = ticks;
        Engine.RunFrame(seconds);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="maxTime"/> of unscaled time
    /// (default 30 s); then fails with a dump of the engine's state.
    /// <para>
    /// What the condition waits for may come from another thread (a network answer, the engine's background work),
    /// which a busy machine can hold up far longer than the game's fixed-step frames take: once the game's time is up,
    /// frames go on at the wall clock's pace (each after waiting, at most a frame's length, for work posted to the main
    /// thread) until the same span of real time has passed too. Only then does the wait fail.
    /// </para>
    /// </summary>
    public void RunUntil(Func<bool> condition, TimeSpan? maxTime = null, string? what = null)
    {
        var span = maxTime ?? TimeSpan.FromSeconds(30);
        var limit = Engine.Time.UnscaledTimeAsDouble + span.TotalSeconds;
        long? wallLimit = null;
        while (!Holds(condition))
        {
            if (Engine.HasQuit) throw Timeout(what, span);
            if (Engine.Time.UnscaledTimeAsDouble >= limit - 1e-9)
            {
                wallLimit ??= Environment.TickCount64 + (long)span.TotalMilliseconds;
                if (Environment.TickCount64 >= wallLimit) throw Timeout(what, span);
                Engine.MainThread.WaitForPost(TimeSpan.FromSeconds(frameDelta));
            }
            Step(frameDelta);
        }
    }

    // The condition runs as the engine's main thread does between frames: game code a test calls from it (a cheat, a
    // tap on an overlay) resumes its awaits on the engine's queue, not on a thread of the test runner's.
    private bool Holds(Func<bool> condition)
    {
        var holds = false;
        Engine.WithMainThread(() => holds = condition());
        return holds;
    }

    private TestHostTimeoutException Timeout(string? what, TimeSpan span) => new(
        $"{what ?? "The condition"} did not hold within {span.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s." + Environment.NewLine + Engine.DescribeState());

    /// <summary>Runs frames until <paramref name="task"/> has finished, then returns its result (or throws its failure).</summary>
    public T RunUntilComplete<T>(Task<T> task, TimeSpan? maxTime = null)
    {
        RunUntil(() => task.IsCompleted, maxTime, "The task");
        return task.GetAwaiter().GetResult();
    }

    public void RunUntilComplete(Task task, TimeSpan? maxTime = null)
    {
        RunUntil(() => task.IsCompleted, maxTime, "The task");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Starts an asynchronous flow on the engine's main thread (it runs up to its first wait now).</summary>
    public Task Start(Func<Task> flow, string name = "test flow") => Engine.StartFlow(flow, name);

    public Task<T> Start<T>(Func<Task<T>> flow, string name = "test flow") => Engine.StartFlow(flow, name);

    /// <summary>Loads a scene and runs frames until it is loaded.</summary>
    public void LoadScene(string name, TimeSpan? maxTime = null)
    {
        var operation = Engine.Scenes.LoadSceneAsync(name);
        RunUntil(() => operation.IsDone, maxTime, $"Loading scene '{name}'");
        operation.Task.GetAwaiter().GetResult();
    }

    /// <summary>Raises a focus change now, as the window would.</summary>
    public void Focus(bool hasFocus)
    {
        Backend.HasFocus = hasFocus;
        Engine.RaiseFocus(hasFocus);
    }

    /// <summary>Raises a pause (true) or resume now, as the window would.</summary>
    public void Pause(bool paused)
    {
        Backend.IsMinimized = paused;
        Engine.RaisePause(paused);
    }

    /// <summary>Quits now (quit hooks, quit event, preference save).</summary>
    public void Quit() => Engine.Quit();

    /// <summary>Closes as the window's close button does: focus loss, pause, preference save, quit.</summary>
    public void Close() => Engine.Close();

    /// <summary>The engine's state as a readable text.</summary>
    public string DescribeState() => Engine.DescribeState();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { Engine.Dispose(); }
        finally
        {
            (Preferences as IDisposable)?.Dispose();
            Storage.DataFolder.Use(null);
            Log.Dispose();
            if (ownsDataFolder)
            {
                try { Directory.Delete(DataFolder, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
