using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GameServerPeer;
using Harborlin;
using Harborlin.Network;
using Platform.Storage;
using Platform.Testing;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Tiles.Bench;

/// <summary>
/// Frame times of the headless loop while the SDK moves a large body: a 100 MB download, a gzip bomb of 4 GiB of
/// zeros (cut at the downloader's limit), an 11 MB game-server answer, and 5,000 server rewards granted and
/// consumed at once (the preference file is the host's real file store). The loopback peer makes the bodies as it
/// sends them; nothing is kept on disk but the downloaded file. A frame here does almost nothing, so its length is what
/// the network and file work leaves on the main thread. Run with <c>dotnet run -c Release --project bench/Tiles.Bench --
/// network-frames</c> for the table, or through BenchmarkDotNet (<c>--filter '*NetworkFrameBenchmark*'</c>).
/// </summary>
public static class NetworkFrames
{
    public const string Download = "download 100 MB";
    public const string Bomb = "gzip bomb 4 GiB";
    public const string Answer = "answer 11 MB";
    public const string Rewards = "rewards 5,000";

    public static readonly string[] Scenarios = [Download, Bomb, Answer, Rewards];

    public sealed record Figures(string Scenario, int Frames, double MaxFrameMs, double P99FrameMs, int FramesOver50Ms,
        double Seconds, double PeakManagedMb, double PeakWorkingSetMb, string Outcome);

    public static void Print(IReadOnlyList<string> names)
    {
        var chosen = names.Count == 0 ? Scenarios : Scenarios.Where(s => names.Any(n => s.StartsWith(n, StringComparison.OrdinalIgnoreCase))).ToArray();
        Console.WriteLine("| scenario | frames | max frame ms | p99 frame ms | frames > 50 ms | seconds | peak managed heap MB | peak working set MB | outcome |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        // Each scenario twice: the first run includes compiling the code paths, as a game's first transfer does.
        foreach (var scenario in chosen)
            for (var run = 0; run < 2; run++)
                Console.WriteLine(Row(Run(scenario) with { Scenario = scenario + (run == 0 ? " (first run)" : " (again)") }));
    }

    public static string Row(Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"| {f.Scenario} | {f.Frames} | {f.MaxFrameMs:F1} | {f.P99FrameMs:F1} | {f.FramesOver50Ms} | {f.Seconds:F1} | {f.PeakManagedMb:F0} | {f.PeakWorkingSetMb:F0} | {f.Outcome} |");

    public static Figures Run(string scenario)
    {
        using var peer = new GamePeer();
        peer.Start();
        using var host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        DataFolder.Use(host.DataFolder);
        try
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var baseline = GC.GetTotalMemory(forceFullCollection: true);
            Task<string> work = scenario switch
            {
                Download => StartDownload(host, peer, "/files/large.bin", PeerResponse.Generated(100L * 1000 * 1000)),
                Bomb => StartDownload(host, peer, "/files/bomb.bin.gz", PeerResponse.GzipBomb(4L * 1024 * 1024 * 1024)),
                Answer => StartAnswer(host, peer),
                Rewards => StartRewards(host, peer, 5000),
                _ => throw new ArgumentException("Unknown scenario " + scenario),
            };

            var frames = new List<double>(4096);
            long peakManaged = 0, peakWorkingSet = 0;
            var total = System.Diagnostics.Stopwatch.StartNew();
            while (!work.IsCompleted && total.Elapsed < TimeSpan.FromMinutes(3))
            {
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Frames(1);
                frames.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false) - baseline);
                peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
                // About a 60 Hz pace without burning the core the transfer's threads need.
                if (host.Engine.MainThread.PendingCount == 0) Thread.Sleep(1);
            }
            var outcome = work.IsCompletedSuccessfully ? work.Result : work.IsCompleted ? "failed: " + work.Exception?.GetBaseException().Message : "unfinished";
            frames.Sort();
            return new Figures(scenario, frames.Count, frames.Count == 0 ? 0 : frames[^1], frames.Count == 0 ? 0 : frames[(int)(frames.Count * 0.99)],
                frames.Count(f => f > 50), total.Elapsed.TotalSeconds, peakManaged / 1048576.0, peakWorkingSet / 1048576.0, outcome);
        }
        finally
        {
            DataFolder.Use(null);
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    private static Task<string> StartDownload(TestHost host, GamePeer peer, string path, PeerResponse body)
    {
        peer.Enqueue(new Fault.Respond(body) { PathFilter = path });
        var url = peer.Url(path).ToString();
        return host.Start(async () =>
        {
            var file = await new FileDownloader().DownloadFile(url);
            return file is null ? "refused (no file)" : string.Create(CultureInfo.InvariantCulture, $"stored {new FileInfo(file).Length / 1048576.0:F0} MiB");
        });
    }

    private static Task<string> StartRewards(TestHost host, GamePeer peer, int count)
    {
        peer.Strict = false;
        var server = new Harborlin.GameServer.GameServer { Context = new Harborlin.GameServer.GameServerContext() };
        var manager = new Harborlin.Rewards.RewardsManager(() => server);
        manager.RewardReceived += reward => manager.ConsumeRewards(reward);
        return host.Start(async () =>
        {
            var installId = server.InstallId;
            for (var i = 1; i <= count; i++)
                peer.GrantReward(installId, new Newtonsoft.Json.Linq.JObject
                {
                    ["user_reward_id"] = i,
                    ["status"] = 0,
                    ["transaction_id"] = "t-" + i.ToString(CultureInfo.InvariantCulture),
                    ["reward"] = new Newtonsoft.Json.Linq.JObject { ["id"] = 5, ["reward_type"] = "coins", ["quantity"] = 1 },
                });
            manager.Init();
            server.Init(new Harborlin.GameServer.GameServerConfig
            {
                appId = "bench",
                environment = Harborlin.GameServer.ServerEnvironment.Production,
                productionEnvironment = new Harborlin.GameServer.ServerEnvironmentSettings { ServerUrl = peer.BaseUri.OriginalString, SignatureKey = "k" },
            });
            await Platform.Wait.Until(() => peer.ConsumedRewardIds(installId).Count == count && !manager.IsConsumeLoopActive, 10);
            return string.Create(CultureInfo.InvariantCulture, $"{count} announced, consumed and confirmed");
        });
    }

    private sealed class Probe : RequestMessage;

    private static Task<string> StartAnswer(TestHost host, GamePeer peer)
    {
        // About 11 MB: an object with one list of 200,000 short records.
        var json = new StringBuilder("{\"items\":[");
        for (var i = 0; i < 200_000; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"id\":{i},\"name\":\"item number {i}\",\"tags\":[\"a\",\"b\"]}}");
        }
        json.Append("]}");
        var answer = PeerResponse.Json(200, json.ToString());
        peer.Map("POST", "/big", _ => answer);
        var client = new WebRequestHttpClient(peer.BaseUri);
        return host.Start(async () =>
        {
            var response = await client.SendAsync<Probe, Dictionary<string, List<Dictionary<string, object>>>, Dictionary<string, object>>("/big", HttpMethod.Post, new Probe());
            return response.IsSuccessful
                ? string.Create(CultureInfo.InvariantCulture, $"parsed {response.Data!["items"].Count} records of {answer.Body.Length / 1e6:F1} MB")
                : "failed " + response.HttpStatusCode.ToString(CultureInfo.InvariantCulture);
        });
    }
}

/// <summary>The same measurement under BenchmarkDotNet: one run per scenario; the figures are printed with the run.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class NetworkFrameBenchmark
{
    [ParamsSource(nameof(All))]
    public string Scenario { get; set; } = NetworkFrames.Download;

    public static IEnumerable<string> All => NetworkFrames.Scenarios;

    [Benchmark]
    public void Transfer() => Console.WriteLine(NetworkFrames.Row(NetworkFrames.Run(Scenario)));
}
