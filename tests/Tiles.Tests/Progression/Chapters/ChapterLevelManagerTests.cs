/*
 * Tests the download, checking, caching and lookup of chapter sets and level packs over real
 * loopback HTTP. ChapterServerFixture builds packs and sets, serves them from a local peer and
 * runs the test host's frames until an update ends. A typical test serves a set, points a manager
 * at its address with a download limit, runs Update, then inspects the requests, the stored
 * preferences and the levels read. Managers made from one fixture share its downloader cache and
 * preferences, so a second manager acts as the next run of the game. The last class covers which
 * addresses may be fetched at all.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using GameServerPeer;
using Harborlin;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Tiles.ChapterManagement;
using Xunit;

namespace Tiles.Tests.Progression;

/// <summary>A chapter set and its packs served over loopback HTTP, and a manager on a test host.</summary>
internal sealed class ChapterServerFixture : IDisposable
{
    public ChapterServerFixture()
    {
        Host = new TestHost();
        Peer = new GamePeer();
        Peer.Start();
        Downloader = new FileDownloader { DownloadPath = Path.Combine(Host.DataFolder, FileDownloader.FolderName) };
        Platform.Assets.Resources.AddAssembly(typeof(TileGameChapterLevelManager).Assembly);
    }

    public TestHost Host { get; }

    public GamePeer Peer { get; }

    public FileDownloader Downloader { get; }

    public string Url(string path) => Peer.Url(path).ToString();

    /// <summary>One level record per line: levels from..to, with rewards on the levels listed.</summary>
    public static string PackText(int from, int to, params int[] rewarded)
    {
        var sb = new StringBuilder();
        for (var n = from; n <= to; n++)
        {
            // The rewarded parameter holds level numbers, not positions in the pack: PackText(4,
            // 6, 6) rewards level 6 only.
            var rewards = rewarded.Contains(n) ? """[{"reward_type":"powerup_undo","quantity":1}]""" : "[]";
            // With the $$ prefix only doubled braces are filled in; the single ones are plain
            // JSON. The name "L" plus the level number lets a test tell which line a lookup
            // returned.
            sb.Append(CultureInfo.InvariantCulture, $$"""{"id":{{n}},"name":"L{{n}}","type":"classic","data":{"ls":[{"w":3,"h":1,"c2":"3t"}],"tt":[3]},"rewards":{{rewards}}}""");
            // Each line, the last included, ends in a newline, so adding one more newline yields
            // an empty line. The "blank" fault relies on this.
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Hashes the UTF-8 bytes and writes lowercase hex, the form used in set entries unless a test
    /// overrides it.
    /// </summary>
    public static string Sha(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    /// <summary>Serves a pack at /files/pN.txt and gives its chapter-set entry.</summary>
    public JObject ServePack(int from, int to, string? text = null, string? sha = null, string? file = null)
    {
        var body = text ?? PackText(from, to);
        // The path depends on the first level only, so serving another pack with the same start
        // replaces the earlier body at that address.
        var path = string.Create(CultureInfo.InvariantCulture, $"/files/p{from}.txt");
        Peer.AddFile(path, body, "text/plain");
        // The sha and file arguments change the entry but not what is served, which lets a test
        // describe a good pack wrongly.
        return new JObject { ["from"] = from, ["to"] = to, ["sha256"] = sha ?? Sha(body), ["file"] = file ?? Url(path) };
    }

    /// <summary>Serves a chapter set of the chapter sizes with the pack entries; gives its address.</summary>
    public string ServeSet(string name, int id, int[] chapters, params JObject[] packs)
    {
        // Packs keep the order they are passed in, and the chapter sizes are not matched against
        // them. That is how tests build unordered or inconsistent sets.
        var set = new JObject
        {
            ["id"] = id,
            ["levels"] = new JArray(packs.Cast<object>().ToArray()),
            ["chapters"] = new JArray(chapters.Select((n, i) => (object)new JObject
            {
                ["id"] = i + 1, ["name"] = "Chapter " + (i + 1), ["levels_number"] = n, ["config"] = new JObject(),
            }).ToArray()),
        };
        var path = "/files/" + name + ".json";
        Peer.AddFile(path, set.ToString());
        return Url(path);
    }

    /// <summary>
    /// Each manager starts with empty memory but uses the same downloader, so files cached by an
    /// earlier manager are still there.
    /// </summary>
    public TileGameChapterLevelManager NewManager(IClientExperimentVariantSelector? selector = null) => new(selector, Downloader);

    /// <summary>Runs frames (with real time passing, for the loopback transfers) until the task ends.</summary>
    public void Run(Task task)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            // The limit is real time, not frames, because the transfers run over sockets while
            // frames pass quickly. The host's state is added to the message to show where the flow
            // hung.
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The flow did not end." + Environment.NewLine + Host.DescribeState());
            Host.Frames(1);
            if (!task.IsCompleted) Thread.Sleep(1);
        }

        // Rethrows the task's own exception, not one wrapped in an AggregateException, so a failed
        // flow shows its real cause.
        task.GetAwaiter().GetResult();
    }

    public void Update(TileGameChapterLevelManager manager) => Run(Host.Start(manager.Update));

    public int PackRequests => Peer.Requests.Count(r => r.Path.StartsWith("/files/p", StringComparison.Ordinal));

    public void Dispose()
    {
        Peer.Dispose();
        Host.Dispose();
    }
}

public sealed class ChapterLevelManagerTests : IDisposable
{
    private readonly ChapterServerFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void AFreshUpdateFetchesTheSetAndItsPacksThenAFreshRunFetchesNothingAgain()
    {
        // The packs cut the ten levels at 3 and 7 while the chapters cut them at 4, so a lookup
        // cannot rely on the two lining up.
        var setUrl = f.ServeSet("set", 5, [4, 6], f.ServePack(1, 3), f.ServePack(4, 7), f.ServePack(8, 10));
        var manager = f.NewManager();
        var loaded = 0;
        manager.ChaptersConfigLoaded += () => loaded++;
        manager.ChaptersConfigUrl = setUrl;
        manager.DownloadTillLevelNumber = 100;

        f.Update(manager);

        Assert.Equal(1, loaded);
        Assert.Equal(5, manager.ChaptersConfigId);
        // The set is read first, then the packs in level order. The next assert shows they are
        // fetched one at a time.
        Assert.Equal(["/files/set.json", "/files/p1.txt", "/files/p4.txt", "/files/p8.txt"], f.Peer.Requests.Select(r => r.Path));
        Assert.Equal(1, f.Peer.MaxInFlight);
        Assert.Equal(setUrl, PlayerPrefs.GetString(TileGameChapterLevelManager.KeyChaptersConfigFileUrl));
        // The stored map is a JSON object with one property per checked pack; the next run uses it
        // to skip packs it knows.
        var stored = JObject.Parse(PlayerPrefs.GetString(TileGameChapterLevelManager.PacksHashesKey));
        Assert.Equal(3, stored.Count);
        Assert.Contains(f.Host.Log.Entries, e => e.Message.Contains("10 levels in 2 chapters, 3 level packs checked", StringComparison.Ordinal));

        // The first and last line of a pack are its "from" and "to" levels; nothing beyond the set.
        Assert.Equal(["L1", "L3", "L4", "L7", "L10"], new[] { 1, 3, 4, 7, 10 }.Select(n => manager.GetLevelConfig(n)!.Name));
        Assert.Null(manager.GetLevelConfig(11));
        Assert.True(manager.DoesLevelExist(10));
        Assert.False(manager.DoesLevelExist(11));

        // The next run of the game: the hashes are known, so only the (cached) set is read and no pack is checked.
        var again = f.NewManager();
        again.ResolveCurrentConfig();
        Assert.Equal(5, again.ChaptersConfigId);
        again.ChaptersConfigUrl = setUrl;
        again.DownloadTillLevelNumber = 100;
        f.Update(again);
        // Still the four requests of the first run, one set and three packs, so the second run was
        // served from the cache.
        Assert.Equal(4, f.Peer.RequestCount);
        Assert.Equal("L9", again.GetLevelConfig(9)!.Name);
    }

    [Fact]
    public void APackKnownByItsHashIsNeverFetchedAgainAndIsReadFromItsStoredAddress()
    {
        var pack = f.ServePack(1, 3);
        f.Update(WithSet(f.ServeSet("set", 1, [3], pack)));

        var moved = (JObject)pack.DeepClone();
        // The hash stays the same and only the address changes, to one the server does not have.
        // Any attempt to use the new address would show up as a request or a warning.
        moved["file"] = f.Url("/files/elsewhere.txt");
        var manager = WithSet(f.ServeSet("set2", 2, [3], moved));
        using var log = Log.Capture();
        f.Update(manager);

        Assert.DoesNotContain(f.Peer.Requests, r => r.Path == "/files/elsewhere.txt");
        Assert.Equal(2, manager.ChaptersConfigId);
        Assert.Equal("L2", manager.GetLevelConfig(2)!.Name);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void ALimitBelowEveryPackQueuesNothingButTheSetStillBecomesCurrent()
    {
        // With limit 3 the pack starting at level 1 is wanted and the one starting at 4 is not.
        var manager = WithSet(f.ServeSet("set", 3, [6], f.ServePack(1, 3), f.ServePack(4, 6)), limit: 3);
        f.Update(manager);
        Assert.Equal(["/files/set.json", "/files/p1.txt"], f.Peer.Requests.Select(r => r.Path));

        // Limit 0 lies below both packs, so there is nothing to wait for. The set must still
        // become current and raise its event once, or a player with no packs due would be left
        // without chapters.
        var none = WithSet(f.ServeSet("late", 4, [12], f.ServePack(10, 12), f.ServePack(1, 9)), limit: 0);
        var loaded = 0;
        none.ChaptersConfigLoaded += () => loaded++;
        f.Update(none);
        Assert.Equal(1, loaded);
        Assert.Equal(4, none.ChaptersConfigId);
        Assert.Empty(none.LevelPacksToLoad);
    }

    /// <summary>
    /// The first value only labels the case in the test output; the second selects the fault. A
    /// value with a colon in it is used as the pack's file address as it stands.
    /// </summary>
    public static TheoryData<string, string> BadPacks => new()
    {
        { "hash of other bytes", "sha" },
        { "fewer lines than levels", "short" },
        { "an empty line", "blank" },
        { "a line that is not JSON", "garbage" },
        { "not found on the server", "404" },
        { "a file address", "file:///etc/passwd" },
        { "http to another machine", "http://example.com/p.txt" },
        { "a resource outside the resources", "resources://../secret" },
    };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void ABadPackStopsTheRunRecordsNothingAndIsQueuedAgainNextTime(string what, string fault)
    {
        _ = what;
        var good = ChapterServerFixture.PackText(1, 3);
        // Three faults alter the body: two lines for three levels, a third line that is empty, and
        // a third line that does not parse. The rest serve good text and put the fault in the
        // entry.
        var bad = fault switch
        {
            "short" => ChapterServerFixture.PackText(1, 2),
            "blank" => ChapterServerFixture.PackText(1, 2) + "\n",
            "garbage" => ChapterServerFixture.PackText(1, 2) + "{not json\n",
            _ => good,
        };
        // Apart from the "sha" case the hash is that of the served body, so the altered bodies
        // pass the hash check and must be caught by the line checks.
        var entry = f.ServePack(1, 3, bad, sha: fault is "sha" ? ChapterServerFixture.Sha("other") : null,
            file: fault.Contains(':') ? fault : fault is "404" ? f.Url("/files/missing.txt") : null);
        var set = f.ServeSet("set", 1, [5], entry, f.ServePack(4, 5));
        var manager = WithSet(set);
        var loaded = 0;
        manager.ChaptersConfigLoaded += () => loaded++;

        f.Update(manager);

        Assert.Equal(0, loaded);
        Assert.Null(manager.ChaptersConfig);
        Assert.Empty(manager.PacksHashUrlMap);
        Assert.Empty(manager.LevelPacksToLoad);
        Assert.False(PlayerPrefs.HasKey(TileGameChapterLevelManager.PacksHashesKey));
        // The second pack is good but must not be asked for: the run stops at the first bad one,
        // and no hash is recorded for either.
        Assert.DoesNotContain(f.Peer.Requests, r => r.Path == "/files/p4.txt");
        Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Aborting loading.", StringComparison.Ordinal));
        // The copy that failed its check is gone from the cache, so it is fetched again.
        Assert.Empty(Directory.Exists(f.Downloader.DownloadPath)
            ? Directory.GetFiles(f.Downloader.DownloadPath).Where(p => File.ReadAllText(p) == bad)
            : []);

        // Mended on the server: the next update queues the pack again and the set becomes current.
        f.Peer.AddFile("/files/p1.txt", good, "text/plain");
        // The same manager is used again, so this also shows that the failed run left nothing
        // behind that blocks a later update.
        f.Update(WithSet(f.ServeSet("mended", 1, [5], f.ServePack(1, 3), f.ServePack(4, 5)), manager));
        Assert.Equal(1, manager.ChaptersConfigId);
        Assert.Equal("L3", manager.GetLevelConfig(3)!.Name);
    }

    [Fact]
    public void APackWithMoreLinesThanLevelsAndAnUppercaseHashPasses()
    {
        var text = ChapterServerFixture.PackText(1, 4);
        // Four lines for three levels are allowed, while fewer are not. The uppercase hash shows
        // that letter case does not matter in the comparison.
        var manager = WithSet(f.ServeSet("set", 1, [3], f.ServePack(1, 3, text, sha: ChapterServerFixture.Sha(text).ToUpperInvariant())));
        f.Update(manager);
        Assert.Equal("L3", manager.GetLevelConfig(3)!.Name);
    }

    [Fact]
    public void ACachedPackDamagedOnDiskIsRefusedAtItsLookupAndFetchedAgain()
    {
        var manager = WithSet(f.ServeSet("set", 1, [3], f.ServePack(1, 3)));
        f.Update(manager);
        var cached = f.Downloader.LocalFilenameForUrl(f.Url("/files/p1.txt"));
        // The damaged text is still valid JSON with the same number of lines, so only the hash
        // check can notice it.
        File.WriteAllText(cached, ChapterServerFixture.PackText(1, 3).Replace("L2", "X2", StringComparison.Ordinal));

        var next = f.NewManager();
        next.ResolveCurrentConfig();
        // A new manager is needed, as the first has already read the pack. The lookup gives null
        // and deletes the damaged copy, which is what makes the next update download it again.
        Assert.Null(next.GetLevelConfig(2));
        Assert.False(File.Exists(cached));
        Assert.Contains(f.Host.Log.Entries, e => e.Message.Contains("does not match its sha256", StringComparison.Ordinal));

        next.DownloadTillLevelNumber = 10;
        next.ChaptersConfigUrl = f.Url("/files/set.json");
        f.Update(next);
        // One request from the first update and one after the damaged copy was deleted.
        Assert.Equal(2, f.Peer.RequestsTo("/files/p1.txt").Count());
        Assert.Equal("L2", next.GetLevelConfig(2)!.Name);
    }

    [Fact]
    public void TwoUpdatesStartedTogetherFetchEachPackOnceAndRaiseTheEventOnce()
    {
        var gate = new Gate();
        // Holding back the set's reply keeps the first update unfinished while the second starts;
        // without it the two might not overlap.
        f.Peer.Enqueue(new Fault.Hold(gate) { PathFilter = "/files/set.json" });
        var manager = WithSet(f.ServeSet("set", 1, [6], f.ServePack(1, 3), f.ServePack(4, 6)));
        var loaded = 0;
        manager.ChaptersConfigLoaded += () => loaded++;
        using var log = Log.Capture();

        var first = f.Host.Start(manager.Update);
        var second = f.Host.Start(manager.Update);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!gate.Reached && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(1);
        // Opened only once the set's request has reached the server, or after 60 seconds, so that
        // the test cannot wait forever.
        gate.Open();
        f.Run(Task.WhenAll(first, second));

        Assert.Equal(1, loaded);
        Assert.Single(f.Peer.RequestsTo("/files/p1.txt"));
        Assert.Single(f.Peer.RequestsTo("/files/p4.txt"));
        Assert.Single(f.Peer.RequestsTo("/files/set.json"));
        // The second update does not queue packs of its own; it leaves this message and ends with
        // the first.
        Assert.Contains(log.Entries, e => e.Message == "Tried to start downloading new level packs before finishing downloading previous ones!");
    }

    [Fact]
    public void LevelsWithRewardsAreCountedOverThePacksInOrder()
    {
        // The set lists levels 4-6 before 1-3, with rewards on 6 and on 1 and 3. The expected 1,
        // 3, 6 therefore shows that packs are taken in level order, not in listed order.
        var manager = WithSet(f.ServeSet("set", 1, [6],
            f.ServePack(4, 6, ChapterServerFixture.PackText(4, 6, 6)),
            f.ServePack(1, 3, ChapterServerFixture.PackText(1, 3, 1, 3))));
        f.Update(manager);
        Assert.Equal([1, 3, 6], manager.GetLevelsWithRewards().Select(l => l.LevelNumber));
        Assert.All(manager.GetLevelsWithRewards(), l => Assert.False(l.IsChapterReward));
    }

    /// <summary>
    /// One value does not parse and the other parses to an array instead of an object. Neither may
    /// throw out of the manager's construction; losing the map only means packs are checked again.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void AnUnreadableStoredHashMapStartsEmpty(string stored)
    {
        PlayerPrefs.SetString(TileGameChapterLevelManager.PacksHashesKey, stored);
        Assert.Empty(f.NewManager().PacksHashUrlMap);
    }

    [Fact]
    public void WithoutAnAddressOrWithAnInvalidSetTheUpdateEndsQuietlyAndKeepsTheCurrentSet()
    {
        var manager = f.NewManager();
        f.Update(manager);
        Assert.Null(manager.ChaptersConfig);
        Assert.Equal(0, f.Peer.RequestCount);

        f.Update(WithSet(f.ServeSet("set", 1, [3], f.ServePack(1, 3)), manager));
        using var log = Log.Capture();
        // The chapters add up to five levels but the only pack ends at level 3, so the set is
        // refused with a log entry and set 1 stays current.
        f.Update(WithSet(f.ServeSet("broken", 9, [5], f.ServePack(1, 3)), manager));
        Assert.Equal(1, manager.ChaptersConfigId);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.InvalidData && e.Message.StartsWith("Chapter set config 9 is not valid.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Prepares a manager without starting anything. Passing an existing one keeps its current set
    /// and hash map; the default limit of 1000 lies above every pack used here.
    /// </summary>
    private TileGameChapterLevelManager WithSet(string url, TileGameChapterLevelManager? manager = null, int limit = 1000)
    {
        manager ??= f.NewManager();
        manager.ChaptersConfigUrl = url;
        manager.DownloadTillLevelNumber = limit;
        return manager;
    }
}

public sealed class LevelPackAddressTests
{
    [Theory]
    [InlineData("https://cdn.example.com/packs/p1.txt", true)]
    [InlineData("http://127.0.0.1:5080/files/p1.txt", true)]
    [InlineData("http://localhost/p1.txt", true)]
    [InlineData("http://[::1]/p1.txt", true)]
    [InlineData("resources://BuiltInLevels/config", true)]
    [InlineData("resources://BuiltInLevels/ExperimentVariants/b_v2", true)]
    [InlineData("http://cdn.example.com/p1.txt", false)]
    [InlineData("ftp://cdn.example.com/p1.txt", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/home/player/.local/share/tiles/prefs.json", false)]
    [InlineData("resources://../prefs", false)]
    [InlineData("resources://BuiltInLevels/./config", false)]
    [InlineData("resources://BuiltInLevels//config", false)]
    [InlineData("resources://Built In", false)]
    [InlineData("resources://C:\\x", false)]
    [InlineData("resources://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpsLoopbackHttpAndPlainResourceNamesAreFetched(string? url, bool accepted) =>
        Assert.Equal(accepted, LevelPackAddress.IsAccepted(url));
}
