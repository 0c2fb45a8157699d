/*
 * Drives the game through starts, games, replays and map views, and checks what its
 * live-operations client then holds: the triggers waiting in the user's queue and the attributes
 * set on that user. Each test builds its own GameStartKit and calls StartToHome first, because the
 * helpers read the client's user, which they take to exist. No peer is set up by these tests, so
 * queued triggers can be read straight from the client. PeerConfig serves the tests that do talk
 * to a peer: it hands the client a configuration with the peer's address.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.LiveOps;

/// <summary>The client's configuration pointing at a test peer.</summary>
internal sealed class PeerConfig(string address) : IResourceProvider
{
    public bool TryLoad(string requested, Type type, out object? asset)
    {
        // Both the name and the type must match; any other request gets null and false. The slash
        // is added here, so the address is passed in without one.
        asset = requested == LiveOpsConfig.ResourceName && type == typeof(LiveOpsConfig)
            ? new LiveOpsConfig { productionSettings = new LiveOpsEnvironmentSettings { ServerUrl = address + "/" } }
            : null;
        return asset is not null;
    }
}

[Collection("Global")]
public sealed class LiveOpsBridgeTests
{
    private static Harborlin.LiveOps.LiveOps Client(GameStartKit kit) => kit.Project.Resolve<Harborlin.LiveOps.LiveOps>();

    private static string[] Queued(GameStartKit kit) => Client(kit).LiveOpsUser!.TriggerQueue.Select(t => t.Key).ToArray();

    /// <summary>
    /// nth counts from 0 among the triggers with this key, in queue order, so 1 is the second
    /// game_start however many other triggers lie between. Too few of them makes ElementAt throw.
    /// </summary>
    private static object? Argument(GameStartKit kit, string trigger, string argument, int nth = 0) =>
        Client(kit).LiveOpsUser!.TriggerQueue.Where(t => t.Key == trigger).ElementAt(nth).Arguments[argument];

    /// <summary>
    /// A key that was never set reads as null, which lets a test check that an attribute is absent.
    /// </summary>
    private static object? Attribute(GameStartKit kit, string key) => Client(kit).LiveOpsUser!.Attributes.GetValueOrDefault(key);

    [Fact]
    public void Offline_the_first_start_queues_install_open_and_the_map_view_and_a_game_counts_its_start_and_lifetime_play()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        Assert.Equal(["app_install", "app_open", "saga_view"], Queued(kit));
        Assert.Equal(1, Convert.ToInt32(Argument(kit, "saga_view", "map_views_counter")));
        Assert.True(kit.Project.Resolve<LiveOpsManager>().Initialized);

        kit.PlayFromHome();
        Assert.Equal(1, Convert.ToInt32(Argument(kit, "game_start", "session_games_counter")));
        // The values come as plain objects, and Convert.ToInt32 turns null into 0, so a missing
        // attribute fails here as 0 instead of 1.
        Assert.Equal(1, Convert.ToInt32(Attribute(kit, LiveOpsAttributes.LifetimeGamesClassic)));
        Assert.Null(Attribute(kit, LiveOpsAttributes.LifetimeGameDailyChallenge));

        var process = kit.SceneContainer!.Resolve<GameProcess>();
        kit.Host.Start(() =>
        {
            // The replay is set off without being awaited, so its progress has to be seen from
            // outside: the wait below ends once a second game_start is queued.
            process.ReplayGame(GameProcess.GameScreenName, null);
            return Task.CompletedTask;
        });
        kit.Host.RunUntil(() => !kit.DismissOverlays() && Queued(kit).Count(k => k == "game_start") == 2, TimeSpan.FromSeconds(20), "the replay's start");
        Assert.Equal(2, Convert.ToInt32(Argument(kit, "game_start", "session_games_counter", 1)));
        Assert.Equal(2, Convert.ToInt32(Attribute(kit, LiveOpsAttributes.LifetimeGamesClassic)));
        Assert.Equal(2, Platform.Storage.PlayerPrefs.GetInt(GameStatsProvider.Key(LevelType.Classic), 0));

        kit.BackToMap();
        Assert.Equal(2, Convert.ToInt32(Argument(kit, "saga_view", "map_views_counter", 1)));
        // Coming back to the map queues a second saga_view but no second app_open, which belongs
        // to the start of the game.
        Assert.Single(Queued(kit), k => k == "app_open");
    }

    [Fact]
    public void A_later_start_sends_only_app_open()
    {
        // The stored install flag is what makes this a later start: compared with the first start,
        // app_install is missing from the queue.
        using var kit = new GameStartKit(storedInts: new Dictionary<string, int> { [LiveOpsManager.LiveOpsInstalledPrefsKey] = 1 });
        kit.StartToHome();
        Assert.Equal(["app_open", "saga_view"], Queued(kit));
    }

    /// <summary>
    /// A list gives its numbers, an object without the list gives an empty array, and text that
    /// does not parse leaves the attribute null. The account id must be set in all three cases, so
    /// a bad setting may not stop the rest of the answer from being used.
    /// </summary>
    [Theory]
    [InlineData("{\"ab_variant_ids\": [3, 7]}", new[] { 3, 7 })]
    [InlineData("{}", new int[0])]
    [InlineData("not json", null)]
    public void The_game_servers_liveops_attributes_set_the_experiment_variants_and_the_account_id_the_user(string setting, int[]? expected)
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var response = new Harborlin.GameServer.InitCallResponse
        {
            Account = new Harborlin.GameServer.InitCallResponse.AccountData { PublicId = "acc-42" },
            Configs = new(),
            Settings = new Dictionary<string, object?> { [LiveOpsAttributesConfig.SettingName] = setting },
        };
        // The handler is called directly with a response built here, so no game server has to
        // answer.
        kit.Project.Resolve<LiveOpsManager>().OnInitCallCompleted(response);
        Assert.Equal("acc-42", Client(kit).LiveOpsUser!.UserId);
        Assert.Equal(expected, (int[]?)Attribute(kit, LiveOpsAttributes.GsExperimentVariant));
    }

    [Fact]
    public void With_no_creative_waiting_TryShowCreative_completes_at_once()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var queue = kit.Project.Resolve<LiveOpsCreativesQueue>();
        var nav = kit.SceneContainer!.Resolve<Harborlin.UI.INavigation>();
        var task = kit.Host.Start(() => queue.TryShowCreative(nav));
        // No frames are asked for between the start and this check, so a wait for a later frame
        // inside TryShowCreative would fail it.
        Assert.True(task.IsCompleted);
    }
}
