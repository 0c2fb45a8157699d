using Harborlin;
using Platform;
using Platform.Storage;
using Platform.Testing;

namespace Harborlin.Tests.Sdk;

/// <summary>
/// A clean SDK for one test: process-wide state reset, a fresh temporary data folder, an in-memory preference store,
/// a manual clock in a pinned zone, a captured log and a remote configuration with the given defaults.
/// </summary>
public sealed class SdkFixture : IDisposable
{
    /// <param name="withHost">Run a headless engine (objects, routines, lifecycle callbacks) instead of a bare manual clock.</param>
    public SdkFixture(string remoteDefaults = "{}", string zone = "Europe/Berlin", bool withHost = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "hrl-tests-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataPath);
        Prefs = new MemoryPreferenceStore();
        Environment = new Dictionary<string, string>();
        RemoteDefaults = remoteDefaults;
        WithHost = withHost;
        Clock = ManualTimeProvider.At(new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc), zone);
        Restart();
        LogSink = Log.Capture();
    }

    public bool WithHost { get; }
    public TestHost? Host { get; private set; }
    public string Root { get; }
    public string DataPath { get; }
    public MemoryPreferenceStore Prefs { get; }
    public ManualTimeProvider Clock { get; private set; }
    public Dictionary<string, string> Environment { get; }
    public CapturingLogSink LogSink { get; }
    public string RemoteDefaults { get; set; }
    public string AppVersion { get; set; } = "1.0.0";

    public string PathIn(params string[] parts) => Path.Combine([DataPath, .. parts]);

    /// <summary>Starts "a new process" on the same data folder, preferences and wall time: every process-wide value is reset.</summary>
    public void Restart()
    {
        var now = Clock.GetUtcNow().UtcDateTime;
        Host?.Dispose();
        Host = null;
        StaticState.ResetAll();
        if (WithHost)
        {
            Host = new TestHost(new TestHostOptions { StartUtc = now, TimeZone = Clock.LocalTimeZone.Id, Preferences = _ => Prefs });
            Clock = Host.Clock;
        }
        else
        {
            PlayerPrefs.Use(Prefs);
            Platform.Clock.Use(Clock);
        }
        DataFolder.Use(DataPath);
        BuildSettings.UseEnvironment(name => Environment.TryGetValue(name, out var v) ? v : null);
        AppInfo.Identifier = "com.example.tests";
        AppInfo.Version = AppVersion;
        var defaults = RemoteDefaults;
        SDK.RemoteConfig = new RemoteConfig(() => defaults);
    }

    public void Dispose()
    {
        LogSink.Dispose();
        FileStepsOverride(null);
        Host?.Dispose();
        StaticState.ResetAll();
        BuildSettings.UseEnvironment(null);
        DataFolder.Use(null);
        PlayerPrefs.Use(null);
        Platform.Clock.Use(null);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    internal static void FileStepsOverride(FileSteps? steps) => FileSteps.Use(steps);
}

/// <summary>A scheduler whose time moves only when the test advances it; real and game time move together.</summary>
public sealed class ManualScheduler : IFrameScheduler
{
    private readonly List<(TimeSpan Due, TaskCompletionSource Source)> waits = new();

    public TimeSpan Now { get; private set; }

    public int Pending => waits.Count(w => !w.Source.Task.IsCompleted);

    public Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) => RealDelay(gameTime, cancellationToken);

    public Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default)
    {
        if (realTime <= TimeSpan.Zero) return Task.CompletedTask;
        var source = new TaskCompletionSource();
        cancellationToken.Register(() => source.TrySetCanceled(cancellationToken));
        waits.Add((Now + realTime, source));
        return source.Task;
    }

    public Task NextFrame(CancellationToken cancellationToken = default) => RealDelay(TimeSpan.FromTicks(1), cancellationToken);

    public Task EndOfFrame(CancellationToken cancellationToken = default) => RealDelay(TimeSpan.FromTicks(1), cancellationToken);

    public Task Until(Func<bool> condition, TimeSpan pollInterval, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();

    public void Advance(TimeSpan by)
    {
        Now += by;
        foreach (var wait in waits.Where(w => w.Due <= Now).ToList())
        {
            wait.Source.TrySetResult();
            waits.Remove(wait);
        }
    }
}

/// <summary>A main-thread stand-in: continuations posted to it wait in a queue until the test drains it.</summary>
public sealed class QueueContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (queue) queue.Enqueue((d, state));
    }

    /// <summary>Runs queued work (and what it queues) until nothing is left.</summary>
    public void Drain()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (true)
            {
                (SendOrPostCallback Callback, object? State) item;
                lock (queue)
                {
                    if (queue.Count == 0) return;
                    item = queue.Dequeue();
                }
                item.Callback(item.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
