/*
 * Checks the daily content in the repository from two sides. DailyContentTests reads the seasons,
 * bundles, category set and remote defaults through the game's own loaders, while
 * DailyContentRunTests runs the generator and compares its output with the committed files byte by
 * byte. Both find the source tree with Root, so they need the repository and not just the built
 * assemblies. The season tests first build the bundle manager with BuiltInBundles and hand it to
 * Seasons, which loads the events. The first class replaces process-wide state and so belongs to
 * the "Global" collection; the second borrows only its static helpers.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DailyContent;
using Harborlin;
using Harborlin.AssetBundles;
using LevelGenerator;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>The daily content the game ships, as the game reads it, and the tool that writes it.</summary>
[Collection("Global")]
public sealed partial class DailyContentTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dcontent-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at the release month, so the results do not depend on the day the tests are run.
    /// </summary>
    private readonly ManualTimeProvider clock = new(SeasonContent.ReleaseMonth, TimeZoneInfo.Utc);

    public DailyContentTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        PlayerPrefs.Use(new MemoryPreferenceStore());
        Clock.Use(clock);
        // Makes the resources of the assembly that holds ScrapbookEventManager available to
        // Resources.Load, which the tests use to read the built-in content.
        Resources.AddAssembly(typeof(ScrapbookEventManager).Assembly);
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig();
    }

    public void Dispose()
    {
        // The list of loaded bundles is shared by the whole process, so a bundle left in it would
        // still be loaded when the next test starts.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
        Clock.Use(null);
        StaticState.ResetAll();
        DataFolder.Use(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds Tiles.sln. Above the drive's root
    /// Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tiles.sln"))) return dir.FullName;
        throw new InvalidOperationException("no repository above the tests");
    }

    /// <summary>The folders whose every file the tool writes.</summary>
    internal static readonly string[] OwnedFolders =
        ["src/Tiles/Resources/DailyChallenge", "src/Tiles/Resources/Journal", ContentSet.PeerDir];

    /// <summary>
    /// Group 1 is the property name and group 2 the translation key, which is the part the term
    /// check uses. Empty strings and JSON nulls do not match, so a property without a text needs no
    /// term.
    /// </summary>
    [GeneratedRegex("\"(title_translation_key|subtitle_translation_key|awards_date_translation_key|new_dc_description_key|loc_key_title|loc_key_subtitle|loc_key_body)\":\\s*\"([^\"]+)\"")]
    internal static partial Regex KeyNames();

    /// <summary>
    /// Finds times by their shape, whatever the property is called. The group takes in the rest of
    /// the string, so the offset check can look at its end; a date without a time part is not
    /// matched.
    /// </summary>
    [GeneratedRegex("\"(\\d{4}-\\d{2}-\\d{2}T[^\"]*)\"")]
    private static partial Regex Times();

    /// <summary>
    /// Lists forbidden schemes too, so that they are found and then rejected. The second slash is
    /// optional, so an https address with one slash missing is also caught and fails the prefix
    /// check.
    /// </summary>
    [GeneratedRegex("\"((?:https?|resources|file|ftp|javascript)://?[^\"]*)\"")]
    private static partial Regex Addresses();

    [Fact]
    public void Every_time_carries_an_offset_and_every_address_is_https_loopback_or_built_in()
    {
        var root = Root();
        var texts = OwnedFolders.SelectMany(f => Directory.GetFiles(Path.Combine(root, f), "*.json", SearchOption.AllDirectories))
            .Append(Path.Combine(root, ContentSet.BuiltInBundlesFile)).Select(File.ReadAllText).ToList();
        var times = texts.SelectMany(t => Times().Matches(t)).Select(m => m.Groups[1].Value).ToList();
        // Assert.All passes on an empty list, so without this line a pattern that no longer
        // matches would go unnoticed.
        Assert.NotEmpty(times);
        // .NET reads a time without an offset as local time by default, which would make a season
        // start at a different instant in each zone.
        Assert.All(times, t => Assert.Matches("(Z|[+-]\\d{2}:\\d{2})$", t));
        var addresses = texts.SelectMany(t => Addresses().Matches(t)).Select(m => m.Groups[1].Value).ToList();
        Assert.Contains(addresses, a => a.StartsWith("resources://", StringComparison.Ordinal));
        // The right scheme is not enough for a built-in address: it must also pass the check the
        // event manager itself applies.
        Assert.All(addresses, a => Assert.True(a.StartsWith("https://", StringComparison.Ordinal) || a.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)
            || (a.StartsWith("resources://", StringComparison.Ordinal) && ProgressionEventsAccepted(a)), a));
    }

    private static bool ProgressionEventsAccepted(string url) => Harborlin.ProgressionEvents.ProgressionEventManager<ScrapbookEventConfig, ScrapbookEventLevelConfig, ScrapbookEvent>.IsAcceptedAddress(url);

    private static AssetBundleManager BuiltInBundles()
    {
        // Downloads are off, so a look or picture bundle that is not built in shows up as missing
        // instead of being fetched.
        var manager = new AssetBundleManager(new AssetBundleLoader(analytics: () => null), () => null) { AutoDownload = false };
        manager.AddBuiltInBundles(Resources.Load<AssetBundleConfig>(AssetBundleManager.BuiltInBundlesResource));
        return manager;
    }

    private static ScrapbookEventManager Seasons(IAssetBundleManager bundles)
    {
        // Without a game server, Initialize has only the built-in events to work with. A test that
        // wants others passes them to HandleInitCall afterwards.
        var manager = new ScrapbookEventManager(bundles) { GameServer = () => null };
        manager.Initialize();
        return manager;
    }

    [Fact]
    public void Every_built_in_season_loads_with_valid_segments_its_pictures_in_its_bundle_enough_icons_and_clean_reports()
    {
        var bundles = BuiltInBundles();
        var manager = Seasons(bundles);
        var provider = new DailyChallengeAssetProviderAssetBundles(() => bundles);
        var reader = Checks.NewConverter();
        var repository = new ScrapbookProgressRepository();
        // The regular seasons plus the single special one.
        Assert.Equal(SeasonContent.RegularSeasons + 1, manager.Events.Count);
        var types = new HashSet<string>();
        // Remembers the segments already solved, so that content repeated across seasons is
        // checked just once.
        var checkedContent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var season in manager.Events.Values)
        {
            var scrapbook = new Scrapbook(season, repository, provider);
            Assert.True(scrapbook.HasLevelsData(), "season " + season.State.Id);
            Assert.InRange(scrapbook.Pictures.Count, 3, 5);
            Assert.All(scrapbook.Pictures, p => Assert.InRange(p.Config!.Segments!.Count, 1, 7));
            // A season needs at least one picture with a picture reward and at least one with
            // segment rewards, and no picture may be without rewards.
            Assert.Contains(scrapbook.Pictures, RewardExtensions.HasPictureReward);
            Assert.Contains(scrapbook.Pictures, RewardExtensions.UsesSegmentRewards);
            Assert.All(scrapbook.Pictures, p => Assert.True(RewardProcessor.HasRewards(p)));

            var asset = provider.GetDailyChallengeAsset(scrapbook.AssetBundleId);
            Assert.NotNull(asset);
            var report = asset.AssetInfo();
            Assert.Empty(report.Errors);
            Assert.Empty(report.Warnings);
            var models = scrapbook.GetPictureModels();
            // Pairs models and pictures by position: each sprite found in the bundle must bear the
            // name its picture asks for. A missing sprite gives null and fails here.
            Assert.All(models.Zip(scrapbook.Pictures), m => Assert.Equal(m.Second.Config!.AssetKey, m.First.Sprite?.Name));

            var icons = DailyChallengeBundleFormat.ReadIcons(bundles.LoadCachedAssetBundle(scrapbook.TileIconsAssetBundleKey)!);
            Assert.NotNull(icons);
            Assert.Empty(icons.AssetInfo().Errors);
            Assert.True(icons.IconTextures.Count >= TileIconsAssetProviderAssetBundles.OffsetIndex, "a season's icons replace every default icon before the offset");
            for (var s = 0; s < scrapbook.Length; s++)
            {
                var segment = scrapbook.GetLevelConfigForSegment(s)!;
                // Stands before the repeat check below, because the icon count belongs to the
                // season: the same segment can fit one season's icons and be too much for
                // another's.
                Assert.True(segment.LayoutConfig!.TileIcons!.Count <= icons.IconTextures.Count, $"season {scrapbook.Id} segment {s} has more icon kinds than the season's icons");
                types.Add(segment.Type!);
                // Hash and id together identify a segment. Only the costly checks after this line
                // are skipped for a repeat.
                if (!checkedContent.Add(segment.ContentHash + "/" + segment.Id)) continue;
                // Also hands out the level it has read, which the solver then plays.
                Assert.Empty(Checks.CheckRecord(segment, segment.Type!, reader, out var level));
                // Any rate above zero will do: the check is that the segment can be won, not how
                // hard it is.
                Assert.True(Solver.WinRate(level!, segment, 4, out _) > 0, $"segment {segment.Name} is never won");
            }
        }
        // The found types are sorted before the comparison, so the expected list has to stay in
        // sorted order. It fails both when a type is never used and when a new one appears.
        Assert.Equal([LevelType.Classic, LevelType.Goals, LevelType.Match4, LevelType.TeleportingTiles], types.Order());
    }

    [Fact]
    public void Every_day_for_five_years_has_one_regular_season_and_the_special_one_wins_while_it_runs()
    {
        var manager = Seasons(BuiltInBundles());
        // Priority tells the two kinds apart: 1 for regular seasons and 5 for the special one.
        // Single throws unless exactly one special season exists.
        var regular = manager.Events.Values.Where(e => e.State.Priority == 1).ToList();
        var special = manager.Events.Values.Single(e => e.State.Priority == 5);
        var days = 0;
        // The upper bound is exclusive and lies one day past the fifth anniversary, so the
        // anniversary itself is the last day checked.
        for (var day = SeasonContent.ReleaseMonth; day < SeasonContent.ReleaseMonth.AddYears(5).AddDays(1); day = day.AddDays(1), days++)
        {
            // The first and last second of a day are where one season hands over to the next, and
            // where a gap or an overlap would show.
            foreach (var at in new[] { day, day.AddHours(12), day.AddDays(1).AddSeconds(-1) })
            {
                // Both ends count as inside. If one season ended at the very instant the next
                // starts, two would match at that midnight and the check would fail.
                Assert.Single(regular, e => e.State.StartTime <= at && at <= e.State.EndTime);
                // The clock has to be set before the update, which takes the current time from it.
                clock.SetUtcNow(at);
                manager.UpdateCurrentEvent();
                var inSpecial = special.State.StartTime <= at && at <= special.State.EndTime;
                Assert.Equal(inSpecial ? special.State.Id : regular.Single(e => e.State.StartTime <= at && at <= e.State.EndTime).State.Id, manager.CurrentEvent!.State.Id);
            }
        }
        // Guards against a loop that ends early: five years hold at least one leap day, so the
        // count goes beyond 1825.
        Assert.True(days > 5 * 365);
        Assert.True(special.State.EndTime - special.State.StartTime < TimeSpan.FromDays(SeasonContent.SeasonDays));
    }

    [Fact]
    public void The_category_set_groups_the_chapter_themes_and_its_looks_are_built_in_but_one()
    {
        var set = Resources.Load<CategorySet>(ContentSet.CategorySetName)!;
        var categories = set.Categories!.Select(c => c!).ToList();
        var themes = categories.SelectMany(c => c.AssetBundlesInCategory!).ToList();
        // These four lines demand an uneven set: a category of five themes, one with a single
        // theme, a theme shared by two categories and a theme in none. Evening out the set breaks
        // them.
        Assert.Contains(categories, c => c.AssetBundlesInCategory!.Count == 5);
        Assert.Contains(categories, c => c.AssetBundlesInCategory!.Count == 1);
        Assert.Contains(themes.GroupBy(t => t), g => g.Count() == 2);
        Assert.Contains(ChapterDesigner.Themes, t => !themes.Contains(t));
        Assert.All(themes, t => Assert.Contains(t, ChapterDesigner.Themes));
        Assert.Equal(categories.Count, categories.Select(c => c.Id).Distinct().Count());

        var bundles = BuiltInBundles();
        // Exactly one category may have a look that is not built in, and its bundle must then lie
        // in the peer's folder.
        var peerOnly = categories.Where(c => !bundles.BuiltInBundles.ContainsKey(c.AssetBundleCategory!)).ToList();
        Assert.Single(peerOnly);
        var root = Root();
        Assert.True(File.Exists(Path.Combine(root, ContentSet.PeerDir, "files/bundles", peerOnly[0].AssetBundleCategory + ".bundle")));
        // Leaves out the peer-only look, which this bundle manager cannot load, and adds the
        // fallback bundle, which no category has to name.
        foreach (var id in categories.Select(c => c.AssetBundleCategory!).Except([peerOnly[0].AssetBundleCategory!]).Append(Categories.FallbackBundle))
        {
            var look = TileGameCategoryBundle.Read(bundles.LoadCachedAssetBundle(id)!);
            Assert.NotNull(look);
            Assert.Empty(look.AssetInfo().Errors);
            Assert.Empty(look.AssetInfo().Warnings);
        }
    }

    /// <summary>
    /// Serves one file from disk as a text resource under a chosen name. For another name or type
    /// it returns false with a null asset.
    /// </summary>
    private sealed class PeerFile(string name, string path) : IResourceProvider
    {
        public bool TryLoad(string resource, Type type, out object? asset)
        {
            asset = resource == name && type == typeof(TextAsset) ? new TextAsset(name, File.ReadAllBytes(path)) : null;
            return asset is not null;
        }
    }

    [Fact]
    public void The_demo_servers_name_the_peers_events_bundles_and_sections_and_its_seasons_gain_a_picture_in_their_own_bundles()
    {
        var peerDir = Path.Combine(Root(), ContentSet.PeerDir);
        using var peer = new GameServerPeer.GamePeer();
        peer.ApplyDemo(JObject.Parse(File.ReadAllText(Path.Combine(peerDir, PeerContent.GameServerDemoFile))));
        Assert.Equal(PeerContent.SecondEventsUrl, peer.Configs["progression_events"]);
        Assert.Contains("category_evening_lights", peer.AssetBundleConfig!.Properties().Select(p => p.Name));
        Assert.Equal(ContentSet.PeerBase + "/" + PeerContent.CategorySetFile, (string?)peer.Settings["category_set"]!["url"]);
        Assert.NotEmpty((JArray)peer.Settings["one_signal_tags"]!);
        var named = peer.AssetBundleConfig.Properties().Select(p => (string)p.Value["url"]!).Append(peer.Configs["progression_events"]).ToList();
        // Cuts the base address and the slash after it, so what remains is a path relative to the
        // peer's folder. Each address the peer hands out must lead to a file there.
        Assert.All(named, url => Assert.True(File.Exists(Path.Combine(peerDir, url[(ContentSet.PeerBase.Length + 1)..])), url));
        // A plain http address outside the local machine makes ApplyDemo throw.
        Assert.Throws<ArgumentException>(() => peer.ApplyDemo(JObject.Parse("""{"configs": {"progression_events": "http://example.com/events.json"}}""")));

        // The peer's events file on top of the built-in one: its seasons keep their ids and gain a picture.
        var bundles = BuiltInBundles();
        var manager = Seasons(bundles);
        // The count before the peer's events arrive, so that the extra picture checked below is
        // known to come from them.
        Assert.Equal(SeasonContent.PictureCount(0), manager.Events[SeasonContent.FirstSeasonId].Data!.Levels!.Count);
        // Offers the peer's events file under a resource name, so the init call can point to it
        // with a resources address and needs no running server.
        Resources.AddProvider(new PeerFile("Test/more", Path.Combine(peerDir, PeerContent.SecondEventsFile)));
        var init = new Harborlin.GameServer.InitCallResponse { Configs = new() { ["progression_events"] = new() { Url = "resources://Test/more" } } };
        // Waits for the update to finish, because the checks below read what it changed. A failure
        // surfaces as the original exception, not wrapped in an AggregateException.
        manager.HandleInitCall(init).GetAwaiter().GetResult();
        // The total is unchanged, so events with a known id replaced the built-in ones instead of
        // being added beside them.
        Assert.Equal(SeasonContent.RegularSeasons + 1, manager.Events.Count);
        for (var id = SeasonContent.FirstSeasonId; id < SeasonContent.FirstSeasonId + PeerContent.SeasonsWithMore; id++)
        {
            var season = manager.Events[id];
            Assert.Equal(SeasonContent.PictureCount(id - SeasonContent.FirstSeasonId) + 1, season.Data!.Levels!.Count);
            // The new picture must reach the season's state as well as its data; otherwise the two
            // would disagree on the number of levels.
            Assert.Equal(season.Data.Levels.Count, season.State.Levels!.Count);
            var file = Path.Combine(peerDir, "files/bundles", season.Data.AssetBundleMain + ".bundle");
            // Opened straight from the peer's folder, since the bundle manager here knows only the
            // built-in bundles. The asset must have a sprite for the old pictures as well as for
            // the added one.
            var bundle = AssetBundle.LoadFromFile(file, 0, season.Data.AssetBundleMain + "-test", out _)!;
            var asset = DailyChallengeBundleFormat.ReadAsset(bundle)!;
            Assert.Empty(asset.AssetInfo().Errors);
            Assert.All(season.Data.Levels, picture => Assert.NotNull(asset.GetPictureSprite(picture.Config!.AssetKey)));
        }
    }

    [Fact]
    public void The_remote_defaults_turn_the_daily_challenge_and_the_journal_on_with_the_built_in_category_set()
    {
        var remote = JObject.Parse(File.ReadAllText(Path.Combine(Root(), "src/Tiles/Resources/RemoteConfig.json")));
        // Read with the game's own JSON code, so the property names in the file have to match
        // those the config class expects.
        var dc = JSON.Deserialize<DailyChallengeConfig>(remote["daily_challenge_settings"]!.ToString())!;
        // Validate is not called here, so a zero in the file would show as zero and not be hidden
        // by a repair.
        Assert.Equal((true, 80, 1, 1), (dc.Enabled, dc.UnlockLevel, dc.SegmentsCountFree, dc.SegmentsCountRewarded));
        Assert.Equal((true, 3600, true, 3600), (dc.NewChallengeUnlockedNotification!.IsEnabled, dc.NewChallengeUnlockedNotification.Seconds,
            dc.CurrentChallengeEndsNotifications!.IsEnabled, dc.CurrentChallengeEndsNotifications.Seconds));
        Assert.True(dc.EnableEverydayReminderPopup && dc.EnableNewScrapbookStartedPopup);
        Assert.True(remote["journal"]!["enable"]!.Value<bool>());
        var url = remote["category_set"]!["url"]!.Value<string>()!;
        Assert.Equal("resources://" + ContentSet.CategorySetName, url);
        // Strips the scheme to get the resource name. The address could be well formed and still
        // name nothing, which this line rules out.
        Assert.True(Resources.Exists(url["resources://".Length..]));
    }
}

/// <summary>The content tool run beside the other tests (it touches no process-wide state but the resource list).</summary>
public sealed class DailyContentRunTests
{
    [Fact]
    public void A_content_run_writes_the_committed_bytes_and_the_term_table_holds_every_text()
    {
        var root = DailyContentTests.Root();
        var set = ContentSet.Generate();
        var temp = Path.Combine(Path.GetTempPath(), "dcontent-run-" + Guid.NewGuid().ToString("N"));
        // Writes to a temporary folder, so the run leaves the committed files untouched and the
        // two can be compared.
        ContentWriter.Write(set, temp);
        foreach (var (path, _) in set.Files)
        {
            var committed = Path.Combine(root, path);
            Assert.True(File.Exists(committed), path + " is not committed: run tools/DailyContent");
            // Compares bytes and not text, so a changed line ending or encoding counts as a
            // difference too.
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp, path))),
                path + " differs from what the tool writes: run tools/DailyContent");
        }
        // The reverse direction: the loop above finds files that are missing or changed, this
        // finds files in the owned folders that the tool no longer writes. Backslashes are turned
        // into slashes because the paths are looked up as keys of set.Files.
        var stale = DailyContentTests.OwnedFolders.SelectMany(f => Directory.GetFiles(Path.Combine(root, f), "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Where(f => !set.Files.ContainsKey(f)).ToList();
        Assert.Empty(stale);

        var terms = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(root, TermsFile.Path)))["terms"]!;
        // The table may hold more terms than the tool generates; only the generated ones have to
        // be there with the same English text.
        foreach (var (key, english) in set.Terms) Assert.Equal(english, (string?)terms[key]?["en"]);
        // Every key the content and the remote defaults name has an English text.
        var named = DailyContentTests.KeyNames().Matches(string.Join("\n", set.Files.Where(f => f.Key.EndsWith(".json", StringComparison.Ordinal)).Select(f => System.Text.Encoding.UTF8.GetString(f.Value)))
            + File.ReadAllText(Path.Combine(root, "src/Tiles/Resources/RemoteConfig.json"))).Select(m => m.Groups[2].Value).Distinct().ToList();
        // Guards the next line, which would pass on an empty list if the key pattern stopped
        // matching.
        Assert.NotEmpty(named);
        Assert.All(named, key => Assert.False(terms[key]?["en"] is null, key + " has no English text"));
        // Reached only when the checks above have passed, so after a failure the generated files
        // remain for comparison.
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

}
