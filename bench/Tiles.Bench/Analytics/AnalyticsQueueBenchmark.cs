using System.Globalization;
using BenchmarkDotNet.Attributes;
using Harborlin;
using Harborlin.Analytics;
using Platform.Storage;

namespace Tiles.Bench.Analytics;

/// <summary>
/// 10,000 events logged through the analytics facade into the event backend's queue file (no server: nothing is
/// sent, every event is written). Time and allocation are per event; the bytes written to the file per event are
/// printed at the end (record, header rewrite and the ring's growth).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsQueueBenchmark
{
    public const int Events = 10_000;

    private readonly Dictionary<string, object?> payload = new() { ["level"] = 12, ["moves"] = 48, ["result"] = "win", ["time"] = 63.5 };
    private string folder = null!;
    private HarborlinAnalyticsTracker backend = null!;
    private Harborlin.Analytics.Analytics facade = null!;
    private long bytesWritten;
    private long eventsWritten;

    private sealed class BackendOnly(HarborlinAnalyticsTracker backend) : Harborlin.Analytics.Analytics
    {
        protected override List<AnalyticsTracker> SetupTrackerList() => [backend];
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tiles-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder, processWide: true);
        AppInfo.Version = "1.0.0";
        SDK.RemoteConfig = new RemoteConfig(() => "{}");
    }

    [IterationSetup]
    public void NewQueue()
    {
        File.Delete(Path.Combine(folder, HarborlinAnalyticsTracker.QueueFileName));
        backend = new HarborlinAnalyticsTracker { GameServer = () => null };
        facade = new BackendOnly(backend);
        facade.Init();
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public void LogEvents()
    {
        for (var i = 0; i < Events; i++) facade.LogEvent("Level_Step", "level", "12", payload);
    }

    [IterationCleanup]
    public void CountBytes()
    {
        var queue = backend.Queue!;
        // Records as written, one 40-byte header per record, and the zeros of every doubling of the ring.
        bytesWritten += queue.UsedBytes + BinaryQueue.HeaderSize * queue.ElementCount + (queue.BufferSize - BinaryQueue.InitialBufferSize);
        eventsWritten += queue.ElementCount;
        queue.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (eventsWritten > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "// Queue file bytes written per event: {0:0.0}", (double)bytesWritten / eventsWritten));
        DataFolder.Use(null, processWide: true);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
