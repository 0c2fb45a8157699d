/*
 * Exercises the daily challenge's season art and the events and rewards behind it. Season bundles
 * are written as real files into a temporary folder, registered in the fake bundle source under an
 * id, and read back through the asset provider. Other tests cover the art's error reports, the
 * prefetching of bundles after an events update, a season set from a model, and the questions
 * asked about picture rewards. The constructor replaces process-wide services such as the clock,
 * the preferences and the data folder, and Dispose undoes this; xUnit creates a new instance for
 * each test case.
 */
using Harborlin;
using Harborlin.GameServer;
using Harborlin.ProgressionEvents;
using Harborlin.Rewards;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Storage;
using Tiles.Tests.Progression;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// constructor swaps static state.
/// </summary>
[Collection("Global")]
public sealed class DailyChallengeAssetsTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances, and separate test runs on one machine, out
    /// of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dca-" + Guid.NewGuid().ToString("N"));
    private readonly FakeThemeBundles bundles = new();

    /// <summary>
    /// The reset comes first; done later, it could wipe the services and the config installed here.
    /// </summary>
    public DailyChallengeAssetsTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        PlayerPrefs.Use(new MemoryPreferenceStore());
        // The time stands still at noon UTC on 10 January 2027, inside the first season of the
        // events test and inside the season set from a model. Moving it changes which seasons are
        // active.
        Clock.Use(new ManualTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture), TimeZoneInfo.Utc));
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig();
    }

    /// <summary>
    /// Opened bundles are unloaded before the folder is deleted, since a file still held open can
    /// block the deletion on some systems. An IOException from the deletion is swallowed, so a
    /// leftover folder does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        foreach (var bundle in bundles.Opened) bundle.Unload(true);
        Clock.Use(null);
        StaticState.ResetAll();
        DataFolder.Use(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static Texture Png(int size, Color32 pixel)
    {
        var texture = new Texture(size, size, "t");
        texture.Fill(pixel);
        return texture;
    }

    /// <summary>A season bundle whose pictures carry the given sprite names (and, when given, its own announcement).</summary>
    private string SeasonBundle(string id, params string[] pictures) => SeasonBundle(id, null, pictures);

    /// <summary>
    /// Writes the bundle and returns its path without registering it; the caller stores the path in
    /// bundles.CachedFiles. The file names in the document must equal the names given to the
    /// builder, because sprites are looked up by them. The 4-pixel background.png also serves as
    /// the button art and as the banner that Popup names.
    /// </summary>
    private string SeasonBundle(string id, DailyChallengeBundleFormat.PopupTemplateEntry? popup, params string[] pictures)
    {
        var builder = new AssetBundleBuilder().AddTexture("background.png", Png(4, new Color32(1, 2, 3)));
        foreach (var name in pictures) builder.AddTexture("pictures/" + name + ".png", Png(4, new Color32(9, 9, 9)));
        var document = new DailyChallengeBundleFormat.AssetDocument
        {
            Name = DailyChallengeAsset.NameForAssetInBundle,
            GameBackground = "background.png",
            Pictures = pictures.Select(n => (DailyChallengeBundleFormat.SpriteEntry?)new DailyChallengeBundleFormat.SpriteEntry { Name = n, File = "pictures/" + n + ".png" }).ToList(),
            DcButton = new DailyChallengeBundleFormat.LookEntry { Art = "background.png", MainColor = "#FF8800FF" },
            DcPopupTheme = new DailyChallengeBundleFormat.LookEntry { MainColor = "#3366CCFF", AccentColor = "#FFCC00FF" },
            DcPopupTemplate = popup,
        };
        builder.AddText(DailyChallengeBundleFormat.AssetFile, JSON.Serialize(document));
        var path = Path.Combine(folder, id + ".bundle");
        File.WriteAllBytes(path, builder.Build());
        return path;
    }

    /// <summary>
    /// One id is taken through its stages: not cached, cached with a missing file, then loadable.
    /// The later success shows that the first two failures were not remembered.
    /// </summary>
    [Fact]
    public void The_provider_gives_none_before_the_bundle_is_cached_without_remembering_it_and_the_asset_after()
    {
        var provider = new DailyChallengeAssetProviderAssetBundles(() => bundles);
        Assert.Null(provider.GetDailyChallengeAsset(" "));
        Assert.Null(provider.GetDailyChallengeAsset("season"));

        // Reported cached but its file cannot be loaded: none, and tried again later.
        bundles.CachedFiles["season"] = Path.Combine(folder, "gone.bundle");
        Assert.Null(provider.GetDailyChallengeAsset("season"));

        bundles.CachedFiles["season"] = SeasonBundle("season", "pic_a", "pic_b");
        var asset = provider.GetDailyChallengeAsset("season")!;
        Assert.Same(asset, provider.GetDailyChallengeAsset("season"));
        // One opening for two successful requests means the second was answered from memory. The
        // attempt on the missing file is not counted as opened either.
        Assert.Single(bundles.Opened);
        Assert.Equal("pic_b", asset.GetPictureSprite("pic_b")!.Name);
        Assert.Null(asset.GetPictureSprite("pic_c"));
        // The colour text #FF8800FF is read as red, green, blue, alpha, so 0x88 becomes 136 / 255,
        // about 0.53.
        Assert.Equal(new Color(1f, 0x88 / 255f, 0f, 1f), asset.DcButton!.MainColor);

        // A cached bundle without the asset stays none for the process.
        var other = Path.Combine(folder, "other.bundle");
        File.WriteAllBytes(other, new AssetBundleBuilder().AddText("note.txt", "x").Build());
        bundles.CachedFiles["other"] = other;
        Assert.Null(provider.GetDailyChallengeAsset("other"));
        Assert.Null(provider.GetDailyChallengeAsset("other"));
        // The two openings are the season bundle and this one. The second request for "other"
        // opened nothing, so here the missing asset is remembered, unlike a bundle that is not
        // cached yet.
        Assert.Equal(2, bundles.Opened.Count);
    }

    /// <summary>
    /// Gives an entry that passes the checks, then lets the caller change it. The rejection cases
    /// each alter one property, so the reason logged can be traced to that property.
    /// </summary>
    private static DailyChallengeBundleFormat.PopupTemplateEntry Popup(Action<DailyChallengeBundleFormat.PopupTemplateEntry>? change = null)
    {
        var entry = new DailyChallengeBundleFormat.PopupTemplateEntry
        {
            Name = "winter_popup", Width = 900, Height = 1080, PanelColor = "#E0F0FFFF", Art = "background.png", ArtHeight = 250,
            TitleColor = "#102040FF", TextColor = "#203040FF",
        };
        change?.Invoke(entry);
        return entry;
    }

    /// <summary>
    /// The reason texts are narrower than the checks. A height of 100 is refused with the text
    /// about the width, and a banner height of 500 with the text about a minimum of 120. The banner
    /// thus has an upper limit as well; 250 on the same 1080-high panel is accepted.
    /// </summary>
    public static TheoryData<string, Action<DailyChallengeBundleFormat.PopupTemplateEntry>> BadPopups => new()
    {
        { "its name is not a plain name", e => e.Name = "../winter" },
        { "its name is not a plain name", e => e.Name = null },
        { "its panel is not 600 to 1000 wide", e => e.Width = 4000 },
        { "its panel is not 600 to 1000 wide", e => e.Height = 100 },
        { "its banner is not 120 high at least", e => e.ArtHeight = 50 },
        { "its banner is not 120 high at least", e => e.ArtHeight = 500 },
        { "its banner \"missing.png\" is not in the bundle", e => e.Art = "missing.png" },
    };

    /// <summary>
    /// A refused announcement leaves DcPopupTheme null but does not spoil the rest of the asset:
    /// its colours remain in DcPopupThemeLook. The expected 0.2, 0.4 and 0.8 are 0x33, 0x66 and
    /// 0xCC divided by 255.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPopups))]
    public void A_seasons_announcement_not_as_described_is_not_used_and_its_colours_paint_the_games_own(string reason, Action<DailyChallengeBundleFormat.PopupTemplateEntry> change)
    {
        // The host must exist before the asset is loaded, because the reason is looked for in its
        // log.
        using var host = new Platform.Testing.TestHost(new Platform.Testing.TestHostOptions());
        bundles.CachedFiles["season"] = SeasonBundle("season", Popup(change), "pic_a");
        var asset = new DailyChallengeAssetProviderAssetBundles(() => bundles).GetDailyChallengeAsset("season")!;
        Assert.Null(asset.DcPopupTheme);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f, 1f), asset.DcPopupThemeLook!.MainColor);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The pattern itself supplies the expected answer. In .NET, $ also matches before one final
    /// line feed, so "winter\n" is a plain name, while "winter\n\n" and "winter\r\n" are not. The
    /// same holds at the length limit: 64 characters pass, with or without that line feed, and 65
    /// fail. Letters and digits outside ASCII are refused.
    /// </summary>
    [Theory]
    [InlineData("winter_popup")]
    [InlineData("A-Z_09")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("../winter")]
    [InlineData("win ter")]
    [InlineData("winter\n")]
    [InlineData("winter\n\n")]
    [InlineData("\n")]
    [InlineData("\nwinter")]
    [InlineData("winter\r\n")]
    [InlineData("w\u00e9nter")]
    [InlineData("winter\u0660")]
    [InlineData("\uff21")]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901234")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345")]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901234\n")]
    public void A_plain_template_name_is_what_the_plain_name_pattern_takes(string name) =>
        Assert.Equal(System.Text.RegularExpressions.Regex.IsMatch(name, "^[A-Za-z0-9_-]{1,64}$"), DcSeasonPopupTemplate.IsPlainName(name));

    /// <summary>
    /// One colour is made unreadable on purpose. Unlike a bad name or size, it does not reject the
    /// announcement; only that colour is replaced, by UiPalette.Text.
    /// </summary>
    [Fact]
    public void A_seasons_announcement_is_built_from_its_bundles_description()
    {
        using var host = new Platform.Testing.TestHost(new Platform.Testing.TestHostOptions());
        bundles.CachedFiles["season"] = SeasonBundle("season", Popup(e => e.TitleColor = "not a colour"), "pic_a");
        var template = new DailyChallengeAssetProviderAssetBundles(() => bundles).GetDailyChallengeAsset("season")!.DcPopupTheme!;
        Assert.Equal("winter_popup", template.Name);
        var screen = template.Instantiate().GetComponent<NewDailyChallengeMessageScreen>()!;
        Assert.Equal("winter_popup", screen.SeasonTemplate);
        Assert.Null(screen.ThemePage);
        // The image is found by its own name and its grandparent's name. Single throws unless
        // exactly one matches, so renaming "Face" or "Panel", or adding a level between them,
        // breaks this lookup.
        var body = screen.GameObject.GetComponentsInChildren<Platform.UI.Image>(true).Single(i => i.GameObject.Name == "Face" && i.Transform.Parent!.Parent!.GameObject.Name == "Panel");
        Assert.Equal(new Color(0xE0 / 255f, 0xF0 / 255f, 1f, 1f), body.Color);
        // The panel is two levels above the face image and takes its size from the entry's Width
        // and Height.
        Assert.Equal(new System.Numerics.Vector2(900, 1080), ((Platform.UI.RectTransform)body.Transform.Parent!.Parent!).SizeDelta);
        var art = screen.GameObject.GetComponentsInChildren<Platform.UI.Image>(true).Single(i => i.GameObject.Name == "SeasonArt");
        // The texture width of 4 identifies background.png as the banner, and the height of 250
        // comes from ArtHeight.
        Assert.Equal((4, 250f), (art.Sprite!.Texture.Width, ((Platform.UI.RectTransform)art.Transform).SizeDelta.Y));
        // A colour that does not read takes the shared look's.
        Assert.Equal(UiPalette.Text, screen.GameObject.GetComponentsInChildren<Platform.UI.Label>(true).Single(l => l.GameObject.Name == "Title").Color);
        Assert.NotNull(screen.descriptionLocalize);
        Assert.NotNull(screen.dailyChallengeButtonInstantiator);
    }

    /// <summary>
    /// The columns after the asset are errors, warnings and descriptions. A wrong name, a missing
    /// background, an empty picture list and a null picture are errors; a missing popup theme or
    /// button is only a warning. A null picture is reported under its own index, and the pictures
    /// beside it are still described.
    /// </summary>
    public static TheoryData<string, DailyChallengeAsset, string[], string[], string[]> Reports => new()
    {
        {
            "complete", new DailyChallengeAsset { GameBackgroundSprite = new Sprite(Png(2, default)), PictureSprites = [new Sprite(Png(2, default), name: "p0")], DcPopupTheme = DcPopupTemplates.Message, DcButton = new(), DcScrapbookButton = new() },
            [], [], ["PictureSprites #0 name is 'p0'."]
        },
        {
            "empty and misnamed", new DailyChallengeAsset { Name = "Other" },
            ["Asset must be named DailyChallengeAsset.", "GameBackgroundSprite equals null.", "There are no picture sprites."],
            ["DcPopupTheme is null.", "DcButton is null.", "DcScrapbookButton is null."], []
        },
        {
            "a missing picture", new DailyChallengeAsset { GameBackgroundSprite = new Sprite(Png(2, default)), PictureSprites = [new Sprite(Png(2, default), name: "p0"), null], DcPopupTheme = DcPopupTemplates.Message, DcButton = new() },
            ["PictureSprites #1 is null."], ["DcScrapbookButton is null."], ["PictureSprites #0 name is 'p0'."]
        },
    };

    /// <summary>
    /// Validity is expected exactly when the error list is empty; warnings are not consulted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void Season_art_reports_its_errors_warnings_and_pictures(string _, DailyChallengeAsset asset, string[] errors, string[] warnings, string[] descriptions)
    {
        var info = asset.AssetInfo();
        Assert.Equal(errors, info.Errors);
        Assert.Equal(warnings, info.Warnings);
        Assert.Equal(descriptions, info.Descriptions);
        Assert.Equal(errors.Length == 0, asset.IsValid());
    }

    /// <summary>
    /// An empty icon list is an error. Otherwise the icons are described in list order, counted
    /// from 0.
    /// </summary>
    [Fact]
    public void Tile_icons_report_their_names_or_that_there_are_none()
    {
        Assert.Equal(["There are no icon textures."], new TileIconsAsset([]).AssetInfo().Errors);
        var info = new TileIconsAsset([new Sprite(Png(2, default), name: "gift"), new Sprite(Png(2, default), name: "bell")]).AssetInfo();
        Assert.Empty(info.Errors);
        Assert.Equal(["Icon #0 name is gift", "Icon #1 name is bell"], info.Descriptions);
    }

    private sealed class EventsFile(string text) : IResourceProvider
    {
        public bool TryLoad(string path, Type type, out object? asset)
        {
            asset = path == "Test/events" ? new TextAsset("events", text) : null;
            return asset is not null;
        }
    }

    /// <summary>
    /// Seasons two and three start after the fixed clock time and are still fetched, so the
    /// prefetch does not wait for a season to begin. The missing icons of season two and the blank
    /// icons name of season three lead to no load.
    /// </summary>
    [Fact]
    public void After_each_events_update_every_seasons_bundles_not_cached_are_loaded_and_then_kept_persistent()
    {
        const string events = """
            {"events": [
              {"id": 1, "priority": 1, "start_time": "2027-01-01T00:00:00+00:00", "end_time": "2027-01-28T23:59:59+00:00",
               "asset_bundle_main": "dc_a", "config": {"asset_bundle_tile_icons": "icons_a"}, "levels": []},
              {"id": 2, "priority": 1, "start_time": "2027-01-29T00:00:00+00:00", "end_time": "2027-02-25T23:59:59+00:00",
               "asset_bundle_main": "dc_b", "levels": []},
              {"id": 3, "priority": 1, "start_time": "2027-02-26T00:00:00+00:00", "end_time": "2027-03-25T23:59:59+00:00",
               "asset_bundle_main": "dc_c", "config": {"asset_bundle_tile_icons": " "}, "levels": []}
            ]}
            """;
        Resources.AddProvider(new EventsFile(events));
        // Being listed is enough to skip the load of icons_a; the text is no real path, and the
        // bundle is not opened here.
        bundles.CachedFiles["icons_a"] = "cached elsewhere";
        var manager = new ScrapbookEventManager(bundles) { GameServer = () => null };
        // Created before the init call is handled, so that it is in place when the events update
        // arrives.
        using var prefetch = new DailyChallengeAssetBundles(manager, () => bundles);
        var updates = 0;
        prefetch.AssetBundlesUpdated += () => updates++;

        var init = new InitCallResponse { Configs = new() { ["progression_events"] = new InitCallResponse.ConfigData { Url = "resources://Test/events" } } };
        // Blocks until the update has finished, so the assertions see its final state. GetResult
        // also rethrows a failure as the original exception, not wrapped in an AggregateException.
        manager.HandleInitCall(init).GetAwaiter().GetResult();

        // The update is announced once for the whole batch, not once per bundle.
        Assert.Equal(1, updates);
        Assert.Equal(["dc_a", "dc_b", "dc_c"], bundles.Loads);
        Assert.Equal(["dc_a", "dc_b", "dc_c"], bundles.Persistent);
    }

    /// <summary>
    /// Data keeps the very model passed in, while State receives its own id, priority, bundle name
    /// and levels. Nothing is written under the storage keys for the id, so loading with a null
    /// fallback gives null for both.
    /// </summary>
    [Fact]
    public void A_season_set_from_a_model_has_its_state_and_data_without_storage()
    {
        // The offsets count: midnight at +01:00 is 23:00 UTC on the day before, so the season runs
        // from 31 December 23:00 to 19 January 23:00 UTC. The fixed clock lies between, which
        // makes it active.
        var model = new ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig>
        {
            Id = 77, Priority = 5, StartTime = DateTimeOffset.Parse("2027-01-01T00:00:00+01:00", System.Globalization.CultureInfo.InvariantCulture),
            EndTime = DateTimeOffset.Parse("2027-01-20T00:00:00+01:00", System.Globalization.CultureInfo.InvariantCulture), AssetBundleMain = "dc_x",
            Levels = [new() { Number = 1, Config = new ScrapbookEventLevelConfig { Segments = [new LevelConfig { Id = 1 }] } }],
        };
        var season = new ScrapbookEvent();
        season.SetDataAndState(model);
        Assert.Same(model, season.Data);
        Assert.Equal((77, 5, "dc_x", 1), (season.State.Id, season.State.Priority, season.State.AssetBundleMain, season.State.Levels!.Count));
        Assert.True(season.IsActive);
        Assert.Null(SimpleStorage.Instance.Load<object>(ProgressionEventKeys.DataKeyForId(77), null));
        Assert.Null(SimpleStorage.Instance.Load<object>(ProgressionEventKeys.StateKeyForId(77), null));
    }

    private static Reward Undo(int n) => new() { RewardType = "power_up_undo", Quantity = n };

    /// <summary>
    /// Each argument after the first is the reward list of one segment. A null there means a
    /// segment whose list is missing, whereas passing no further argument gives a picture without
    /// segments.
    /// </summary>
    private static ProgressionEventLevel<ScrapbookEventLevelConfig> Picture(List<Reward>? own, params List<Reward>?[] segments) => new()
    {
        Rewards = own,
        Config = new ScrapbookEventLevelConfig { Segments = segments.Select(r => (LevelConfig?)new LevelConfig { Rewards = r }).ToList() },
    };

    /// <summary>
    /// A picture's own reward takes precedence: segment rewards are used only when there is none
    /// and no segment lacks one. With no segments that condition holds trivially, so the last row
    /// is true for both segment questions, yet HasRewards is false because there is nothing to
    /// give. An empty own list counts the same as null.
    /// </summary>
    public static TheoryData<string, ProgressionEventLevel<ScrapbookEventLevelConfig>, bool, bool, bool, bool> PictureRewards => new()
    {
        // name, picture, HasPictureReward, HasAllSegmentRewards, UsesSegmentRewards, HasRewards
        { "own reward", Picture([Undo(2)], [], []), true, false, false, true },
        { "own reward and segment rewards", Picture([Undo(2)], [Undo(1)]), true, true, false, true },
        { "every segment rewarded", Picture(null, [Undo(1)], [Undo(1)]), false, true, true, true },
        { "one segment without", Picture([], [Undo(1)], []), false, false, false, false },
        { "a segment with a missing list", Picture(null, [Undo(1)], null), false, false, false, false },
        { "no segments", Picture(null), false, true, true, false },
    };

    [Theory]
    [MemberData(nameof(PictureRewards))]
    public void Picture_reward_questions(string _, ProgressionEventLevel<ScrapbookEventLevelConfig> picture, bool own, bool allSegments, bool usesSegments, bool hasRewards)
    {
        Assert.Equal(own, RewardExtensions.HasPictureReward(picture));
        Assert.Equal(allSegments, RewardExtensions.HasAllSegmentRewards(picture));
        Assert.Equal(usesSegments, RewardExtensions.UsesSegmentRewards(picture));
        Assert.Equal(hasRewards, RewardProcessor.HasRewards(picture));
    }

    /// <summary>
    /// HasRewards looks at what the entries convert to, not at the length of the list. Coins alone
    /// give false, and adding one undo power-up to the same list gives true.
    /// </summary>
    [Fact]
    public void A_picture_reward_list_counts_only_when_something_converts()
    {
        // The configured default is a coins reward too while this test runs, so it adds nothing
        // that would make the coins-only list count.
        TileGameConfig.DefaultReward = new Reward { RewardType = "coins", Quantity = 1 };
        try
        {
            using var log = Log.Capture();
            Assert.False(RewardProcessor.HasRewards(Picture([new Reward { RewardType = "coins", Quantity = 3 }])));
            Assert.True(RewardProcessor.HasRewards(Picture([new Reward { RewardType = "coins", Quantity = 3 }, Undo(1)])));
        }
        finally
        {
            // The default is static, so it is put back even when an assertion fails.
            TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;
        }
    }
}
