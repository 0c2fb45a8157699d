/*
 * Measures how long single frames of a headless host take while hostile content is being fetched
 * and processed. Print chooses scenarios and calls Run, which goes to RunBomb for the two
 * preference-saving scenarios and to RunCreatives for the rest. Both build their own loopback peer
 * and host, pump frames through Frame until the work ends or a time limit passes, and give the
 * collected times to Summarise. Runs reset process-wide static state and redirect the shared data
 * folder, so they must follow one another and not overlap.
 */
using System.Globalization;
using GameServerPeer;
using Harborlin;
using Harborlin.LiveOps;
using LiveOpsPeer;
using Platform.Assets;
using Platform.Storage;
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>
/// Frame times of the headless loop while the live-operations client takes hostile content from the loopback peer:
/// creatives whose art is an 8192 × 8192 or 4096 × 4096 image in a small bundle, a 31 MB bundle, a template entry
/// that inflates to 60 MB, campaigns answers of 10,000 creatives, of 2,000 creatives on 2,000 bundles and of 3,000
/// creatives whose manifests all answer 404; and a gzip bomb downloaded while the game saves a preference every few
/// frames, with the store writing from its writer thread and, for comparison, on the main thread. Every frame is
/// timed; a frame does almost nothing else, so its length is what the content leaves on the main thread. Run with
/// <c>dotnet run -c Release --project bench/Tiles.Bench -- creative-frames [scenario prefix…]</c>.
/// </summary>
public static class CreativeFrames
{
    public const string Art8192 = "art 8192x8192";
    public const string Art4096 = "art 4096x4096";
    public const string Bundle31 = "bundle 31 MB";
    public const string Template60 = "template entry 60 MB";
    public const string Answer10000 = "answer 10,000 creatives";
    public const string Answer2000 = "answer 2,000 creatives on 2,000 bundles";
    public const string Answer404 = "answer 3,000 creatives, manifests 404";
    public const string BombBackground = "gzip bomb + preference saves (writer thread)";
    public const string BombMain = "gzip bomb + preference saves (on the main thread)";

    /// <summary>
    /// The order here is the order of the table's rows. A new name also needs an arm in
    /// RunCreatives' switch, or a branch in Run, because an unknown one throws ArgumentException.
    /// </summary>
    public static readonly string[] Scenarios = [Art8192, Art4096, Bundle31, Template60, Answer10000, Answer2000, Answer404, BombBackground, BombMain];

    /// <summary>
    /// The same name goes into the bundles and into the creatives that refer to them, so the two
    /// have to stay equal.
    /// </summary>
    private const string Popup = "popup_bench";

    public static void Print(IReadOnlyList<string> names)
    {
        // Names are matched as prefixes, ignoring case: "art" picks both image scenarios, "answer
        // 2" only the one with 2,000 bundles. No names means the whole list, and names that match
        // nothing leave a table with only its header.
        var chosen = names.Count == 0 ? Scenarios : Scenarios.Where(s => names.Any(n => s.StartsWith(n, StringComparison.OrdinalIgnoreCase))).ToArray();
        Console.WriteLine("| scenario | frames | max frame ms | p99 frame ms | frames > 50 ms | seconds | outcome |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var scenario in chosen)
            for (var run = 0; run < 2; run++)
            {
                // The second run of a scenario happens in the same process, so it no longer pays
                // for the JIT compiling that the first one includes.
                var f = Run(scenario);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scenario}{(run == 0 ? " (first run)" : " (again)")} | {f.Frames} | {f.MaxFrameMs:F1} | {f.P99FrameMs:F1} | {f.FramesOver50Ms} | {f.Seconds:F1} | {f.Outcome} |"));
            }
    }

    public sealed record Figures(int Frames, double MaxFrameMs, double P99FrameMs, int FramesOver50Ms, double Seconds, string Outcome);

    public static Figures Run(string scenario) => scenario is BombBackground or BombMain ? RunBomb(scenario == BombBackground) : RunCreatives(scenario);

    private static Figures RunCreatives(string scenario)
    {
        // Statics outlive a run, so they are reset before the peer, host and client of this one
        // are built.
        Platform.StaticState.ResetAll();
        using var peer = new LiveOpsPeerServer();
        peer.Start();
        using var host = new TestHost();
        DataFolder.Use(host.DataFolder);
        AppInfo.Identifier = "com.example.tiles";
        AppInfo.Version = "1.4.0";
        var client = new Harborlin.LiveOps.LiveOps { DebugLogsEnabled = false };
        var logger = new EngineLiveOpsLogger(false);
        client.BundleDownloader = new AssetBundleDownloader(logger, new AssetBundleCache(Path.Combine(host.DataFolder, "bundles")));
        // These four scenarios have one creative, and its pop-up is opened as part of the
        // measurement; the others end once the creatives are processed.
        var show = scenario is Art8192 or Art4096 or Bundle31 or Template60;
        JObjectList models = scenario switch
        {
            Art8192 => One(peer, "art8192", HostileContent.BundleWithArt(Popup, HostileContent.BlankPng(8192, 8192))),
            Art4096 => One(peer, "art4096", HostileContent.BundleWithArt(Popup, HostileContent.BlankPng(4096, 4096))),
            Bundle31 => One(peer, "large", HostileContent.LargeBundle(Popup, 31 * 1024 * 1024)),
            Template60 => One(peer, "template", HostileContent.BundleWithHugeTemplate(Popup, 60 * 1024 * 1024)),
            Answer10000 => Many(peer, 10000, 1),
            Answer2000 => Many(peer, 2000, 2000),
            Answer404 => Missing(peer, 3000),
            _ => throw new ArgumentException("Unknown scenario " + scenario),
        };
        host.Start(() =>
        {
            client.Init("8f5d2c1e-0000-4000-8000-0000000000b0", new Harborlin.LiveOps.WebRequestHttpClient(new Uri(peer.Address + "/"), logger), null);
            return Task.CompletedTask;
        });
        // The answer is handed over before the trigger fires, so a campaigns request caused by the
        // trigger finds it waiting.
        peer.AnswerNextCampaigns(models.Items);
        host.Start(() =>
        {
            client.Trigger("level_end", null);
            return Task.CompletedTask;
        });

        var frames = new List<double>(8192);
        var total = System.Diagnostics.Stopwatch.StartNew();
        // The limit is tested only between frames, so one long frame can carry a run past it.
        var limit = TimeSpan.FromSeconds(scenario == Answer404 ? 20 : 120);
        Task<LiveOpsPopupComponent?>? shown = null;
        string outcome = "unfinished";
        while (total.Elapsed < limit)
        {
            Frame(host, frames);
            // An empty queue alone is not enough: it is also empty before the campaigns answer has
            // arrived, so at least one creative must exist too.
            var settled = client.CreativeProcessor is { } processor && processor.CreativeModelsQueue.Count == 0 && client.Creatives.Count > 0;
            if (!show && settled)
            {
                outcome = client.Creatives.Count.ToString(CultureInfo.InvariantCulture) + " creatives ready";
                break;
            }
            // The null test starts the pop-up once; later passes only pump and time frames until
            // its task completes.
            if (show && settled && shown is null) shown = host.Start(client.Creatives[0].ShowPopupAsync);
            if (shown is { IsCompleted: true })
            {
                // Reading Result cannot block, as the task has completed, but a faulted task
                // throws here and ends the run.
                outcome = shown.Result is null ? "pop-up refused (logged)" : "pop-up shown";
                break;
            }
        }
        if (scenario == Answer404)
            outcome = string.Create(CultureInfo.InvariantCulture, $"after {limit.TotalSeconds:F0} s: {peer.RequestCount} requests, at most {client.BundleDownloader.PeakDownloads} downloads at once");
        DataFolder.Use(null);
        return Summarise(frames, total.Elapsed, outcome);
    }

    private sealed record JObjectList(Newtonsoft.Json.Linq.JObject[] Items);

    private static JObjectList One(LiveOpsPeerServer peer, string bundle, byte[] bytes)
    {
        peer.AddBundle(bundle, bytes);
        return new JObjectList(HostileContent.Creatives(1, _ => bundle, Popup));
    }

    private static JObjectList Many(LiveOpsPeerServer peer, int count, int bundles)
    {
        var bytes = HostileContent.PlainBundle(Popup);
        for (var i = 0; i < bundles; i++) peer.AddBundle("b" + i.ToString(CultureInfo.InvariantCulture), bytes);
        // Creatives are dealt out to bundles in turn: with 10,000 and 1 they all name b0, with
        // 2,000 and 2,000 each has its own.
        return new JObjectList(HostileContent.Creatives(count, i => "b" + (i % bundles).ToString(CultureInfo.InvariantCulture), Popup));
    }

    private static JObjectList Missing(LiveOpsPeerServer peer, int count)
    {
        peer.NotFoundPrefix = "missing";
        // Every name begins with the prefix set above, so all the manifests fall under it.
        return new JObjectList(HostileContent.Creatives(count, i => "missing" + i.ToString(CultureInfo.InvariantCulture), Popup));
    }

    private static Figures RunBomb(bool writerThread)
    {
        Platform.StaticState.ResetAll();
        using var peer = new GamePeer();
        peer.Start();
        using var host = new TestHost();
        DataFolder.Use(host.DataFolder);
        var store = (FilePreferenceStore)host.Preferences;
        store.WritesInBackground = writerThread;
        const string path = "/files/bomb.bin.gz";
        // The response is queued before the download starts. The long literal matters, since 4 GiB
        // is 4,294,967,296 and overflows an int.
        peer.Enqueue(new Fault.Respond(PeerResponse.GzipBomb(4L * 1024 * 1024 * 1024)) { PathFilter = path });
        var url = peer.Url(path).ToString();
        var work = host.Start(async () => await new FileDownloader().DownloadFile(url));
        var frames = new List<double>(8192);
        var total = System.Diagnostics.Stopwatch.StartNew();
        var n = 0;
        while (!work.IsCompleted && total.Elapsed < TimeSpan.FromMinutes(3))
        {
            // The game saves its preferences now and then (a level won, a reward given).
            if (++n % 6 == 0)
            {
                // Reached on frames 6, 12, 18 and so on; storing n gives each save a changed
                // value.
                store.SetInt("bench_counter", n);
                store.Save();
            }
            Frame(host, frames);
        }
        // Flushed while the data folder still points at the host's, before the redirection is
        // dropped.
        store.Flush();
        DataFolder.Use(null);
        return Summarise(frames, total.Elapsed, work.IsCompletedSuccessfully ? (work.Result is null ? "refused at the limit" : "stored") : "unfinished");
    }

    private static void Frame(TestHost host, List<double> frames)
    {
        // The clock stops before the pause below, so sleeping never counts as frame time. The
        // pause is skipped while main-thread work is pending, which lets the next frame take it up
        // at once.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Frames(1);
        frames.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        // About a 60 Hz pace without burning the core the transfers and the background work need.
        if (host.Engine.MainThread.PendingCount == 0) Thread.Sleep(1);
    }

    private static Figures Summarise(List<double> frames, TimeSpan elapsed, string outcome)
    {
        // Sorting in place puts the longest frame last and loses the running order. The 99th
        // percentile is the element at the truncated index: 200 frames give index 198, the second
        // longest. The index stays below the count, and an empty list yields zeros.
        frames.Sort();
        return new Figures(frames.Count, frames.Count == 0 ? 0 : frames[^1], frames.Count == 0 ? 0 : frames[(int)(frames.Count * 0.99)],
            frames.Count(f => f > 50), elapsed.TotalSeconds, outcome);
    }
}
