/*
 * Tests the daily gift that an opened push brings, from the flow alone up to the started game and
 * the parcel drawing. The flow tests build a DailyGiftFlow over small fakes, start it on a test
 * host, feed it a push and a scene, run frames until a condition holds, then act as the screen by
 * claiming and closing. The game tests start the real game through a kit, deliver the push as a
 * launch payload or an inbox file, and tap the parcels and the claim button. The rig tests check
 * colour choice, cord paths and rim points as plain calculations, then the instantiated parcels
 * and the preview. All three classes sit in one xunit collection, so they do not run in parallel
 * with one another over the static state they share.
 */
using Harborlin;
using Harborlin.Analytics;
using Harborlin.Rewards;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Tiles.Tests.AdsAnalytics;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>The daily gift from an opened push: payloads, the safe moment, the screen's claim, second pushes, kills and errors.</summary>
[Collection("Global")]
public sealed class DailyGiftFlowTests : IDisposable
{
    private readonly TestHost host;
    private readonly RecordingAnalytics analytics = new();
    private readonly SceneLoaderState state = new();
    private readonly AppEvents appEvents = new();
    private readonly FakeFocus focus = new();
    private readonly FakePush push = new();
    private readonly FakeBlocker blocker = new();
    private readonly FakeScreens screens = new();
    /// <summary>
    /// Read through the callback that Start hands to the flow, so a test can change it after the
    /// flow exists and the next check sees the new value.
    /// </summary>
    private bool showingAd;

    public DailyGiftFlowTests()
    {
        // The reset comes before the host is built and the recorder is assigned to the static
        // SDK.Analytics, so it cannot undo either. The field initialisers above have already run
        // by this point.
        StaticState.ResetAll();
        host = new TestHost();
        analytics.Init();
        SDK.Analytics = analytics;
    }

    public void Dispose()
    {
        // The host goes first and the static state is reset after it, so whatever the host does
        // while closing leaves nothing behind for the next test.
        host.Dispose();
        StaticState.ResetAll();
    }

    private static string Undo => InventoryItemIds.PowerUpUndo;

    /// <summary>
    /// Also the item of the default gift: a payload without one usable power-up count gives a
    /// single one of these.
    /// </summary>
    private static string Match => InventoryItemIds.PowerUpMagicMatch;

    /// <summary>
    /// Pairs a push's JSON with the expected rewards, written as type×count and joined by spaces. A
    /// count must be text holding a positive number: in the first row "0" drops the shuffle and the
    /// campaign key is ignored, which leaves two undos. When no count survives, the default single
    /// match is expected. The joined text also fixes the order, as the last row shows.
    /// </summary>
    public static TheoryData<string, string> Payloads => new()
    {
        { "{\"powerup_undo\":\"2\",\"powerup_shuffle\":\"0\",\"campaign\":\"spring\"}", "power_up_undo×2" },
        { "{\"campaign\":\"spring\",\"template_id\":\"7\"}", "power_up_match×1" },
        { "{\"powerup_magicmatch\":\"lots\"}", "power_up_match×1" },
        { "{\"powerup_undo\":3}", "power_up_match×1" }, // a number, not text
        { "{\"powerup_undo\":\"-4\",\"powerup_shuffle\":\"\"}", "power_up_match×1" },
        { "{\"powerup_shuffle\":\"1\",\"powerup_undo\":\"5\"}", "power_up_shuffle×1 power_up_undo×5" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void APayloadGivesItsPositivePowerUpCountsOrTheDefault(string json, string expected)
    {
        // The JSON goes through the game's own parser, so the values carry the types a real
        // payload would have. That matters for the row where 3 is a number and must not count.
        var payload = Harborlin.JSON.Deserialize<Dictionary<string, object?>>(json)!;
        var rewards = DailyGiftFlow.GenerateRewards(payload);
        Assert.Equal(expected, string.Join(" ", rewards.Select(r => r.RewardType + "×" + r.Quantity)));
    }

    /// <summary>
    /// Start covers the missing payload, since the fake push holds none when the flow initialises;
    /// the empty dictionary is then tried by calling the flow directly. An empty payload differs
    /// from one that holds other keys, which does give the default gift.
    /// </summary>
    [Fact]
    public void NoPayloadOrAnEmptyOneGivesNoGift()
    {
        var flow = Start();
        push.Payload = new Dictionary<string, object?>();
        Run(flow.ShowDailyGiftFlow());
        Assert.False(flow.HasPendingRewards);
        Assert.False(flow.IsFlowInProgress);
        Assert.Empty(screens.Shown);
        // The key must not exist at all here. After a claimed gift it does exist and holds the
        // text "null", so the two end states can be told apart.
        Assert.False(PlayerPrefs.HasKey(DailyGiftFlow.PendingRewardsKey));
    }

    [Fact]
    public void TheGiftWaitsForASafeMomentThenShowsBlockedUntilTheClaimGivesIt()
    {
        // Set before Start and without raising the opened event, so the flow has to find the
        // payload by itself while it initialises.
        push.Payload = Payload("powerup_undo", "2");
        var flow = Start(); // the launching push
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(flow.IsFlowInProgress);
        Assert.Empty(screens.Shown); // no scene yet
        // The gift is stored while it still waits for a scene, so a process that ends before the
        // screen opens does not lose it.
        Assert.Contains("\"quantity\":2", PlayerPrefs.GetString(DailyGiftFlow.PendingRewardsKey));

        SceneReady(TileGameScenes.MetaScene);
        host.RunUntil(() => screens.Shown.Count == 1, what: "the gift screen");
        var item = Assert.Single(screens.Shown[0].RewardResultData.Items);
        Assert.Equal((Undo, 2), (item.Id, item.Count));
        Assert.Equal([DailyGiftFlow.BlockReason], blocker.Held);
        // The flow stays unfinished while the screen is open, because the task returned by the
        // fake screen completes only in Close.
        Assert.False(flow.FlowFinishedTask.IsCompleted);

        // Claiming and closing are separate steps: GiveRewards fills the inventory, and Close
        // completes the task the flow is waiting on.
        flow.GiveRewards(); // the screen's claim
        screens.Close();
        host.RunUntil(() => flow.FlowFinishedTask.IsCompleted);
        Assert.Empty(blocker.Held);
        Assert.Equal(2, Inventory.GetItemCount(Undo));
        Assert.False(flow.HasPendingRewards);
        Assert.Equal("null", PlayerPrefs.GetString(DailyGiftFlow.PendingRewardsKey));
        var given = Assert.Single(analytics.Named(AnalyticEvents.ItemTransaction));
        // The inventory started empty, so a gift of 2 leaves a balance of 2 and both texts read
        // "2".
        Assert.Equal(("Daily_Gift", "2", "daily_reward", "2"), (given.ScreenName, given.ArgumentValue, given.PayloadString!["type"], given.PayloadString["balance"]));
    }

    /// <summary>
    /// The two gifts use different items so that their counts show which was given when: the second
    /// push adds 3 shuffles at once while the undos stay at 0, and the claim then adds the 2 undos.
    /// The second push must therefore not replace the gift that is on the screen.
    /// </summary>
    [Fact]
    public void ASecondPushWhileTheScreenIsOpenIsGrantedAtOnceAndTheFirstOnClaim()
    {
        var flow = Start();
        SceneReady(TileGameScenes.GameScene);
        Open(Payload("powerup_undo", "2"));
        host.RunUntil(() => screens.Shown.Count == 1);

        Open(Payload("powerup_shuffle", "3"));
        host.Frames(2);
        Assert.Equal(3, Inventory.GetItemCount(InventoryItemIds.PowerUpShuffle));
        Assert.Equal(0, Inventory.GetItemCount(Undo));
        Assert.Single(screens.Shown); // no second screen

        flow.GiveRewards();
        screens.Close();
        host.RunUntil(() => !flow.IsFlowInProgress);
        Assert.Equal(2, Inventory.GetItemCount(Undo));
    }

    /// <summary>
    /// The first flow is left with its screen open and unclaimed. What the next start gives can
    /// then come only from the stored gift, because the new inventory is empty and the push payload
    /// has already been taken.
    /// </summary>
    [Fact]
    public void AGiftLeftOnTheScreenByAKilledProcessIsGivenAtTheNextStartWithoutAScreen()
    {
        Start();
        SceneReady(TileGameScenes.MetaScene);
        Open(Payload("powerup_magicmatch", "4"));
        host.RunUntil(() => screens.Shown.Count == 1);
        PlayerPrefs.Save(); // the process ends here

        var next = Restart();
        Assert.Equal(4, Inventory.GetItemCount(Match));
        Assert.False(next.HasPendingRewards);
        // This one entry is the screen from before the restart, as both flows share the same fake;
        // a second entry would mean the restart had opened a screen too.
        Assert.Single(screens.Shown);
        Assert.Equal("null", PlayerPrefs.GetString(DailyGiftFlow.PendingRewardsKey));
    }

    /// <summary>
    /// The fake screen throws instead of opening. The flow must still release the navigation block
    /// and complete its task, or whoever waits for either would be stuck, and the gift must stay
    /// unclaimed instead of being given or dropped.
    /// </summary>
    [Fact]
    public void AnErrorInTheFlowReleasesTheBlockCompletesTheTaskAndKeepsTheGiftPending()
    {
        screens.Fail = true;
        var flow = Start();
        SceneReady(TileGameScenes.MetaScene);
        Open(Payload("powerup_undo", "1"));
        host.RunUntil(() => flow.FlowFinishedTask.IsCompleted, what: "the failed flow");
        Assert.Empty(blocker.Held);
        Assert.True(flow.HasPendingRewards);
        Assert.True(host.Log.Contains("The daily gift failed; its rewards stay pending"));
        Assert.Equal(0, Inventory.GetItemCount(Undo));

        // The failed gift of 1 stays pending beside the new one. The new 2 are added directly,
        // giving 2, and the later claim adds the pending 1, giving 3.
        Open(Payload("powerup_undo", "2")); // still pending: granted at once, no second screen
        host.Frames(1);
        Assert.Equal(2, Inventory.GetItemCount(Undo));
        flow.GiveRewards(); // a later claim
        Assert.Equal(3, Inventory.GetItemCount(Undo));
    }

    [Fact]
    public void AWaitingGiftIsNotOnScreenAndASwitchBegunInItsLastPollSendsItBackToWaiting()
    {
        // The scene loader no longer waits for a gift that is only waiting: a switch may begin right after the check
        // that found the moment safe, and the gift must not open over it.
        var safeChecks = 0;
        var flow = new DailyGiftFlow(state, Inventory, appEvents, focus, push, blocker, screens, () =>
        {
            // The ad check serves as a hook into the flow's poll. Its first call starts a scene
            // switch yet still answers that no ad is showing, so the switch begins in the middle
            // of the check. Later calls leave the state alone, which lets the test end the switch
            // itself.
            if (++safeChecks == 1) state.IsDuringTransition = true;
            return false;
        });
        // Start is not used here because it would pass its own ad callback. Initialize still runs
        // on the host's loop, as it does there.
        host.Start(() =>
        {
            flow.Initialize();
            return Task.CompletedTask;
        });
        SceneReady(TileGameScenes.MetaScene);
        Open(Payload("powerup_undo", "2"));
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(screens.Shown);
        Assert.Empty(blocker.Held);
        // The two flags part here: a gift that waits is in progress but not on screen, and
        // navigation is not blocked for it.
        Assert.True(flow.IsFlowInProgress);
        Assert.False(flow.IsShowingScreen);

        state.IsDuringTransition = false;
        host.RunUntil(() => screens.Shown.Count == 1, what: "the gift screen after the switch");
        Assert.True(flow.IsShowingScreen);
        flow.GiveRewards();
        screens.Close();
        host.RunUntil(() => !flow.IsFlowInProgress);
        Assert.False(flow.IsShowingScreen);
    }

    /// <summary>
    /// The screen is still set to fail when the flow restarts, so the undo found in the new
    /// inventory cannot have come through a screen.
    /// </summary>
    [Fact]
    public void AGiftPendingAfterAnErrorIsGivenAtTheNextStart()
    {
        screens.Fail = true;
        var flow = Start();
        SceneReady(TileGameScenes.MetaScene);
        Open(Payload("powerup_undo", "1"));
        host.RunUntil(() => flow.FlowFinishedTask.IsCompleted);
        Restart();
        Assert.Equal(1, Inventory.GetItemCount(Undo));
    }

    /// <summary>
    /// The columns are first screen rendered, scene switch running, ad showing, active scene and
    /// whether the gift must wait. The first two rows are the safe cases, one for each scene that
    /// allows a gift; the other rows each break one condition.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, TileGameScenes.MetaScene, false)]
    [InlineData(true, false, false, TileGameScenes.GameScene, false)]
    [InlineData(false, false, false, TileGameScenes.MetaScene, true)] // first screen not rendered
    [InlineData(true, true, false, TileGameScenes.MetaScene, true)] // scene switch
    [InlineData(true, false, true, TileGameScenes.GameScene, true)] // ad showing
    [InlineData(true, false, false, TileGameScenes.StartupScene, true)]
    [InlineData(true, false, false, null, true)]
    public void TheSafeMoment(bool firstScreen, bool transition, bool ad, string? scene, bool wait)
    {
        // No push is set, so no gift is waiting and ShouldWait can be asked directly about the
        // state prepared below.
        var flow = Start();
        state.ActiveScene = scene;
        state.IsDuringTransition = transition;
        showingAd = ad;
        if (firstScreen) appEvents.TryInvokeFirstScreenRendered();
        Assert.Equal(wait, flow.ShouldWait());
    }

    /// <summary>
    /// Loading a new scene must cancel the first screen reported for the scene before it. The game
    /// scene allows a gift and neither a switch nor an ad is running, so the missing first screen
    /// is all that makes the flow wait.
    /// </summary>
    [Fact]
    public void ANewSceneWaitsForItsOwnFirstScreenAndAFocusGainTakesAPendingPush()
    {
        var flow = Start();
        SceneReady(TileGameScenes.MetaScene);
        appEvents.InvokeNewSceneLoaded(TileGameScenes.GameScene);
        state.ActiveScene = TileGameScenes.GameScene;
        Assert.True(flow.ShouldWait());

        // The payload is placed without raising the opened event, which leaves the focus gain as
        // the trigger under test.
        push.Payload = Payload("powerup_undo", "2");
        host.Start(() =>
        {
            focus.Raise(true);
            return Task.CompletedTask;
        });
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(screens.Shown);
        // The first screen of the new scene makes the moment safe, and the gift that has waited
        // since the focus gain may open.
        appEvents.TryInvokeFirstScreenRendered();
        host.RunUntil(() => screens.Shown.Count == 1);
    }

    /// <summary>
    /// Settable so that Restart can swap in an empty inventory. A flow keeps the instance it was
    /// built with, while the assertions read whichever is current.
    /// </summary>
    private Inventory Inventory { get; set; } = new();

    /// <summary>
    /// The count is passed as text on purpose: a number would be ignored and the default gift given
    /// instead.
    /// </summary>
    private static Dictionary<string, object?> Payload(string key, string value) => new() { [key] = value };

    /// <summary>The push service reports an opened push on the main loop.</summary>
    private void Open(Dictionary<string, object?> payload) => host.Start(() =>
    {
        push.Open(payload);
        return Task.CompletedTask;
    });

    /// <summary>
    /// Sets the scene before reporting its first screen, so that a check made in response already
    /// sees the right scene. With no switch and no ad, this is enough to make the moment safe.
    /// </summary>
    private void SceneReady(string scene)
    {
        state.ActiveScene = scene;
        appEvents.TryInvokeFirstScreenRendered();
    }

    /// <summary>
    /// Builds a flow over the shared fakes and initialises it on the host's loop. The restart tests
    /// read the inventory straight after this returns, so they depend on the work of Initialize
    /// being done by then.
    /// </summary>
    private DailyGiftFlow Start()
    {
        var flow = new DailyGiftFlow(state, Inventory, appEvents, focus, push, blocker, screens, () => showingAd);
        host.Start(() =>
        {
            flow.Initialize();
            return Task.CompletedTask;
        });
        return flow;
    }

    /// <summary>
    /// Imitates a new process: a new flow and an empty inventory, while PlayerPrefs and the fakes
    /// carry over. The inventory must be replaced before Start, which passes it to the flow. The
    /// earlier flow is not torn down and keeps its event handlers, so a push opened after this
    /// would reach it as well.
    /// </summary>
    private DailyGiftFlow Restart()
    {
        Inventory = new Inventory();
        return Start();
    }

    private void Run(Task flow)
    {
        host.RunUntilComplete(flow);
    }

    private sealed class FakeFocus : IAppFocusEvents
    {
        public event Action<bool>? FocusChanged;

        public void Raise(bool focus) => FocusChanged?.Invoke(focus);
    }

    private sealed class FakePush : IDailyGiftPushSource
    {
        public event Action? PushNotificationOpened;

        public Dictionary<string, object?>? Payload { get; set; }

        public void Open(Dictionary<string, object?> payload)
        {
            // The payload is stored before the event is raised, so a handler that pops it at once
            // finds it.
            Payload = payload;
            PushNotificationOpened?.Invoke();
        }

        /// <summary>
        /// Hands a payload over once and then returns null, so the launch, focus and opened paths
        /// cannot each take the same push.
        /// </summary>
        public Dictionary<string, object?>? PopPendingPushNotificationPayload()
        {
            var payload = Payload;
            Payload = null;
            return payload;
        }
    }

    private sealed class FakeBlocker : IBlockAllNavigations
    {
        /// <summary>
        /// A list rather than a set, so unbalanced calls show: blocking twice and releasing once
        /// leaves an entry, and the tests that expect an empty list fail.
        /// </summary>
        public List<string> Held { get; } = new();

        public void BlockAllNavigations(bool block, string blockReason)
        {
            if (block) Held.Add(blockReason);
            else Held.Remove(blockReason);
        }
    }

    private sealed class FakeScreens : IDailyGiftScreenOpener
    {
        /// <summary>
        /// Belongs to the latest screen shown. It is null until then, so Close must not be called
        /// before a screen has opened.
        /// </summary>
        private TaskCompletionSource? open;

        public List<DailyGiftScreenIntent> Shown { get; } = new();

        public bool Fail { get; set; }

        public Task ShowAndWaitForClose(DailyGiftScreenIntent intent)
        {
            // Thrown directly from the call rather than through a failed task, and before the
            // intent is recorded, so a failed opening leaves Shown unchanged.
            if (Fail) throw new InvalidOperationException("no template");
            Shown.Add(intent);
            // Continuations do not run inside Close. The flow resumes later, which is why the
            // tests run the host after closing before they check the end state.
            open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return open.Task;
        }

        public void Close() => open!.TrySetResult();
    }
}

/// <summary>The daily gift in the started game: the parcel screen over the map, the choice and the claim.</summary>
[Collection("Global")]
public sealed class DailyGiftGameTests
{
    [Fact]
    public void APushThatOpenedTheAppShowsTheParcelsOverTheMapAndTheClaimGivesTheGift()
    {
        using var kit = new Tiles.Tests.App.GameStartKit();
        // Set before the host runs any frames, so the game finds the payload as the push that
        // launched it.
        Harborlin.PushNotifications.DesktopPushClient.SetLaunchPayload(new Dictionary<string, object?> { ["powerup_undo"] = "2" });
        var inventory = kit.Project.Resolve<Inventory>();
        var flow = kit.Project.Resolve<DailyGiftFlow>();
        // Both registrations must give one instance, or code that watches the flow through the
        // interface would see a flow that has no gift.
        Assert.Same(flow, kit.Project.Resolve<IDailyGiftFlowState>());
        DailyGiftScreen? screen = null;
        // The condition also stores the screen as it polls. The opener is cast to its concrete
        // type because the screen is read from there.
        kit.Host.RunUntil(() => (screen = ((DailyGiftScreenOpener)kit.Project.Resolve<IDailyGiftScreenOpener>()).Screen) is not null, TimeSpan.FromSeconds(10), "the gift screen");
        Assert.IsType<TilesOneSignalAnalyticsDelegate>(SDK.PushNotifications.AnalyticsDelegate);
        Assert.Equal(TileGameScenes.MetaScene, kit.ActiveScene);
        Assert.True(flow.IsFlowInProgress);
        Assert.Contains(DailyGiftFlow.BlockReason, kit.Project.Resolve<Blocks>().NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        // The positions and the cloud state below hold once the opening has finished, so its task
        // is awaited first.
        kit.Host.RunUntilComplete(screen!.Opening, TimeSpan.FromSeconds(10));
        Assert.Equal(3, screen.Parcels.Count);
        // The clouds have parted (the top band breathes a little), the bottom ones faded, the parcels hang in view.
        Assert.Equal(Platform.Animation.Animator.StringToHash(DailyGiftObjectsTemplate.PartedState), screen.Clouds!.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.InRange(screen.Clouds.FactorRemap.X, GiftCloudsRoutine.RemapFloor - GiftCloudsRoutine.Amplitude, GiftCloudsRoutine.RemapFloor + GiftCloudsRoutine.Amplitude);
        Assert.Equal(0f, screen.Clouds.TopBotFactor.Y, 3);
        Assert.All(screen.Parcels, p => Assert.InRange(p.Transform.LocalPosition.Y, -100f, 200f));
        Assert.Empty(kit.Host.Log.Errors);

        screen.ClaimButtonPressed(); // nothing chosen yet: ignored
        kit.Host.Tap(screen.Parcels[2].Button!.GameObject);
        Assert.Equal(2, screen.SelectedParcel);
        screen.ClaimButtonPressed(); // still opening: ignored
        // Both early presses must have given nothing: the one with no parcel chosen and the one
        // made during the opening.
        Assert.Equal(0, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        kit.Host.RunUntil(() => screen.ClaimButton!.GameObject.ActiveSelf, TimeSpan.FromSeconds(5), "the claim button");
        kit.Host.Tap(screen.ClaimButton!.GameObject);
        kit.Host.RunUntilComplete(screen.Claiming, TimeSpan.FromSeconds(5));
        Assert.Equal(2, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        kit.Host.RunUntil(() => !flow.IsFlowInProgress, TimeSpan.FromSeconds(10), "the end of the gift");
        // Counted again after the flow has ended, to show that finishing does not give the same
        // gift a second time.
        Assert.Equal(2, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        Assert.False(flow.HasPendingRewards);
        // The game must still reach its home screen after the gift, which a leftover block or
        // screen could prevent.
        kit.StartToHome();
    }

    /// <summary>
    /// Takes the draw group from bits 56 to 59 of the sort key. A key whose top byte is 0x12 gives
    /// 2, because the mask drops the four bits above the group.
    /// </summary>
    private static int Group(in Platform.Rendering.DrawCommand c) => (int)((c.SortKey >> 56) & 0xF);

    private sealed class FolderCleanup(string folder) : IDisposable
    {
        public void Dispose()
        {
            // The folder may be missing if a test stops early, and Directory.Delete throws on a
            // missing folder.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The gift's objects come from "DailyGift Objects" and are drawn by its two cameras over the game: the parcels on the
    /// base camera's layer, the clouds on the overlay camera's canvas above them, the gift's screen above both and the
    /// home screen below all three; the map's camera draws none of it. At the end the cameras go off and the objects
    /// and their template go with the screen.
    /// </summary>
    [Fact]
    public void The_gift_draws_its_parcels_and_clouds_in_two_camera_layers_over_the_game()
    {
        using var kit = new Tiles.Tests.App.GameStartKit();
        // The random part of the name gives each run a folder of its own, so no run picks up the
        // payload file of another.
        var inbox = Path.Combine(Path.GetTempPath(), "tiles-inbox-" + Guid.NewGuid().ToString("N"));
        Harborlin.PushNotifications.DesktopPushClient.InboxFolder = inbox;
        // Declared after the kit and therefore disposed before it, also when an assertion fails.
        using var cleanup = new FolderCleanup(inbox);
        kit.StartToHome();
        var flow = kit.Project.Resolve<DailyGiftFlow>();
        var opener = (DailyGiftScreenOpener)kit.Project.Resolve<IDailyGiftScreenOpener>();
        var cameras = kit.Project.Resolve<DailyGiftCameraContainer>();
        Assert.False(cameras.BaseCamera.Enabled || cameras.OverlayCamera.Enabled);
        // WriteAllText does not create folders, so this relies on the inbox existing once the game
        // has reached home. The file arrives while the map is open, so the gift comes without a
        // launch payload.
        File.WriteAllText(Path.Combine(inbox, "gift.json"), "{\"powerup_shuffle\":\"1\"}");
        kit.Host.RunUntil(() => opener.Screen is not null, TimeSpan.FromSeconds(10), "the gift screen");
        var screen = opener.Screen!;
        kit.Host.RunUntilComplete(screen.Opening, TimeSpan.FromSeconds(10));
        kit.Host.Frames(2);

        var objects = screen.Objects!;
        Assert.Same(cameras.OverlayCamera.Transform.Parent, objects.Transform.Parent);
        // One live handle while the gift shows; the same count must be back at 0 at the end, or
        // the template would stay loaded.
        Assert.Equal(1, Platform.Assets.Addressables.Registry.LiveHandles(DailyGiftObjectsTemplate.Address));
        Assert.True(cameras.BaseCamera.Enabled && cameras.OverlayCamera.Enabled);
        // Turning on the gift's two cameras must not change which camera counts as the main one.
        Assert.Same(Platform.Rendering.Camera.Main, kit.SceneContainer!.Resolve<Platform.Rendering.Camera>());

        var list = kit.Host.DrawList();
        var commands = list.Commands.ToArray();
        // Tells whether a draw command belongs to a part of the scene. Owners that are not
        // components, or that no longer exist, count as outside, and Exists is checked before the
        // transform is touched.
        bool Under(object? owner, Platform.Scene.Component root) => owner is Platform.Scene.Component c && c.Exists && c.Transform.IsChildOf(root.Transform);
        var parcels = commands.Where(c => Under(c.Owner, screen.Controller!)).ToList();
        var clouds = commands.Where(c => Under(c.Owner, objects.CloudsCanvas!)).ToList();
        var gift = commands.Where(c => Under(c.Owner, screen)).ToList();
        var home = commands.Where(c => c.Owner is Platform.Scene.Component o && o.Exists && o.GetComponentInParent<global::Tiles.HomeScreen>() is not null).ToList();
        // These checks come first because Assert.All passes on an empty list, so a part that was
        // not drawn at all would go unnoticed.
        Assert.NotEmpty(parcels);
        Assert.NotEmpty(clouds);
        Assert.NotEmpty(gift);
        Assert.NotEmpty(home);
        Assert.All(parcels, c => Assert.Equal(cameras.BaseCamera.DrawGroup, Group(c)));
        Assert.All(clouds, c => Assert.Equal(cameras.OverlayCamera.DrawGroup, Group(c)));
        // The clouds and the gift's screen share the overlay camera's group, so the group alone
        // cannot tell which is on top; the order check below does that.
        Assert.All(gift, c => Assert.Equal(cameras.OverlayCamera.DrawGroup, Group(c)));
        Assert.All(home, c => Assert.Equal(1, Group(c)));
        // In the frame's order: the home screen, then the parcels, then the clouds, then the gift's screen.
        int First(List<Platform.Rendering.DrawCommand> part) => part.Min(c => Array.IndexOf(commands, c));
        // Both helpers return positions in the full command list, so the results for different
        // parts can be compared.
        int Last(List<Platform.Rendering.DrawCommand> part) => part.Max(c => Array.IndexOf(commands, c));
        // The parts must not interleave: the last command of one comes before the first of the
        // next. If the home screen ended at position 40, the parcels could start at 41 at the
        // earliest.
        Assert.True(Last(home) < First(parcels) && Last(parcels) < First(clouds) && Last(clouds) < First(gift), "layer order");
        // The gift's renderers are drawn by their own camera only: the map's camera leaves their layers out.
        Assert.DoesNotContain(commands, c => Group(c) == 0 && Under(c.Owner, objects));

        kit.Host.Tap(screen.Parcels[0].Button!.GameObject);
        kit.Host.RunUntil(() => screen.ClaimButton!.GameObject.ActiveSelf, TimeSpan.FromSeconds(5), "the claim button");
        kit.Host.Tap(screen.ClaimButton!.GameObject);
        kit.Host.RunUntil(() => !flow.IsFlowInProgress, TimeSpan.FromSeconds(10), "the end of the gift");
        // Two more frames let the closing screen's objects and handles go before they are checked.
        kit.Host.Frames(2);
        Assert.False(cameras.BaseCamera.Enabled || cameras.OverlayCamera.Enabled);
        // The variable still refers to the old instance, so its Exists flag shows that the scene
        // object was destroyed.
        Assert.False(objects.Exists);
        Assert.Equal(0, Platform.Assets.Addressables.Registry.LiveHandles(DailyGiftObjectsTemplate.Address));
        Assert.Equal(1, kit.Project.Resolve<Inventory>().GetItemCount(InventoryItemIds.PowerUpShuffle));
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void APayloadFileDroppedIntoTheInboxOnTheMapShowsTheParcelsAndTheClaimGivesTheGift()
    {
        using var kit = new Tiles.Tests.App.GameStartKit();
        var inbox = Path.Combine(Path.GetTempPath(), "tiles-inbox-" + Guid.NewGuid().ToString("N"));
        Harborlin.PushNotifications.DesktopPushClient.InboxFolder = inbox;
        try
        {
            var inventory = kit.Project.Resolve<Inventory>();
            var flow = kit.Project.Resolve<DailyGiftFlow>();
            var opener = (DailyGiftScreenOpener)kit.Project.Resolve<IDailyGiftScreenOpener>();
            kit.StartToHome();
            // An empty inbox must not bring up a gift, so the screen seen later comes from the
            // file.
            Assert.Null(opener.Screen);
            File.WriteAllText(Path.Combine(inbox, "gift.json"), "{\"powerup_shuffle\":\"3\"}");
            kit.Host.RunUntil(() => opener.Screen is not null, TimeSpan.FromSeconds(5), "the gift screen");
            // The file is consumed when it is read; if it stayed, the same gift could be picked up
            // again.
            Assert.False(File.Exists(Path.Combine(inbox, "gift.json")));
            var screen = opener.Screen!;
            kit.Host.RunUntilComplete(screen.Opening, TimeSpan.FromSeconds(10));
            kit.Host.Tap(screen.Parcels[1].Button!.GameObject);
            kit.Host.RunUntil(() => screen.ClaimButton!.GameObject.ActiveSelf, TimeSpan.FromSeconds(5), "the claim button");
            kit.Host.Tap(screen.ClaimButton!.GameObject);
            kit.Host.RunUntil(() => !flow.IsFlowInProgress, TimeSpan.FromSeconds(10), "the end of the gift");
            Assert.Equal(3, inventory.GetItemCount(InventoryItemIds.PowerUpShuffle));
            Assert.Empty(kit.Host.Log.Errors);
        }
        finally
        {
            // Runs on failure too, and checks first because the folder may not have been created
            // yet.
            if (Directory.Exists(inbox)) Directory.Delete(inbox, recursive: true);
        }
    }

    [Fact]
    public void AFirstStartFromAPushGoesStraightToTheTutorialLevelAndShowsTheParcelsOverItsGameScreen()
    {
        // The first start opens no map: the map scene switches to the tutorial level at once, before any screen of
        // its own, so the gift must not hold that switch while it waits for a screen to show over. The game scene
        // shows its first screen before the loader reports the load, and that screen counts.
        using var kit = new Tiles.Tests.App.GameStartKit(tutorialShown: false);
        Harborlin.PushNotifications.DesktopPushClient.SetLaunchPayload(new Dictionary<string, object?> { ["powerup_undo"] = "2" });
        var inventory = kit.Project.Resolve<Inventory>();
        var flow = kit.Project.Resolve<DailyGiftFlow>();
        var opener = (DailyGiftScreenOpener)kit.Project.Resolve<IDailyGiftScreenOpener>();
        // A local function rather than a string, so the text describes the game at the moment a
        // wait fails and not at the start of the test.
        string State() => $" scene {kit.ActiveScene}, top {kit.TopScreen}, gift waiting {flow.IsFlowInProgress}, safe {!flow.ShouldWait()}, log "
            + string.Join(" | ", kit.Host.Log.Entries.Select(x => x.Message + x.Exception));
        try
        {
            // DismissOverlays acts on each poll as well as answering. A poll in which it returns
            // true does not count, so the wait ends on a later one with the level itself on top.
            kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && kit.TopScreen is GameScreen && kit.App.Splash is null,
                TimeSpan.FromSeconds(20), "the tutorial level");
            // The gift must come through the switch from the map scene to the level still pending,
            // neither lost nor given without its screen.
            Assert.True(flow.HasPendingRewards);
            kit.Host.RunUntil(() => !kit.DismissOverlays() && opener.Screen is not null, TimeSpan.FromSeconds(10), "the gift screen over the level");
        }
        catch (TestHostTimeoutException e)
        {
            // Throws the same exception type again with the scene, top screen and log added, since
            // the timeout message alone does not say where the start stopped.
            throw new TestHostTimeoutException(e.Message + State());
        }

        var screen = opener.Screen!;
        Assert.Equal(TileGameScenes.GameScene, kit.ActiveScene);
        Assert.NotNull(DailyGiftScreen.FindGameScreen());
        kit.Host.RunUntilComplete(screen.Opening, TimeSpan.FromSeconds(10));
        kit.Host.Tap(screen.Parcels[0].Button!.GameObject);
        Assert.Equal(0, screen.SelectedParcel);
        kit.Host.RunUntil(() => screen.ClaimButton!.GameObject.ActiveSelf, TimeSpan.FromSeconds(5), "the claim button");
        kit.Host.Tap(screen.ClaimButton!.GameObject);
        kit.Host.RunUntilComplete(screen.Claiming, TimeSpan.FromSeconds(10));
        kit.Host.RunUntil(() => !flow.IsFlowInProgress, TimeSpan.FromSeconds(10), "the end of the gift");
        Assert.Equal(2, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        Assert.DoesNotContain(DailyGiftFlow.BlockReason, kit.Project.Resolve<Blocks>().NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        // The first level has undo still locked: the two undos the gift flew into its button stand on its padlock.
        var undo = DailyGiftScreen.FindGameScreen()!.GetComponentsInChildren<PowerUpView>().Single(v => v.PowerUp?.Type == PowerUpConstants.Undo);
        Assert.Equal(PowerupStatusBadgeStates.Locked, undo.Badge!.State);
        Assert.True(undo.Badge.LockedCounter!.ActiveInHierarchy);
        Assert.Equal("2", undo.Badge.LockedCounterText!.Text);
        // The log is compared through Assert.True so that a failure can carry the state text with
        // the logged errors.
        Assert.True(kit.Host.Log.Errors.ToList() is [], State());
    }
}

/// <summary>The parcel rig's helpers: parachute colours and cord paths; the rig itself and its preview.</summary>
[Collection("Global")]
public sealed class ParcelRigTests
{
    /// <summary>
    /// Each row lists the options for parcels 0, 1 and 2. The results fit (start + index) modulo
    /// (options - 1): with 4 options and start 1 that is 1, 2, then 3 modulo 3 = 0. The row with
    /// one option guards the case where that divisor would be 0, and expects option 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "0 1 0")]
    [InlineData(3, 0, "0 1 0")]
    [InlineData(4, 1, "1 2 0")]
    [InlineData(1, 0, "0 0 0")]
    public void ParachutesShiftThroughTheColourOptions(int options, int start, string expected) =>
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 3).Select(i => ParachuteColourSetter.OptionFor(i, start, options))));

    /// <summary>
    /// The offset shifts where the first corner's run begins and wraps round the 12 points: 13 acts
    /// as 1, and -1 starts at point 11. Each of the four corners takes three neighbouring points.
    /// </summary>
    [Theory]
    [InlineData(0, "0 1 2|3 4 5|6 7 8|9 10 11")]
    [InlineData(13, "1 2 3|4 5 6|7 8 9|10 11 0")]
    [InlineData(-1, "11 0 1|2 3 4|5 6 7|8 9 10")]
    public void EachCornerLinksToItsRunOfCanopyPoints(int offset, string expected)
    {
        var canopy = Enumerable.Range(0, 12).Select(i => "p" + i).ToArray();
        var path = ParcelLineConnector.CordPath("centre", ["c0", "c1", "c2", "c3"], canopy, offset);
        // Per corner the path holds the centre, the corner and then three pairs of rim point and
        // corner, so 2 + 2 * 3 = 8 entries and 32 in all.
        Assert.Equal(4 * (2 + 2 * 3), path.Count);
        var runs = Enumerable.Range(0, 4).Select(c =>
        {
            // In a corner's 8 entries the rim points stand at 2, 4 and 6 and the returns to the
            // corner at 3, 5 and 7. The line goes back to the corner after each rim point, which
            // is how one continuous line draws separate cords.
            var part = path.Skip(c * 8).Take(8).ToList();
            Assert.Equal(["centre", "c" + c], part.Take(2));
            Assert.All(part.Skip(3).Where((_, k) => k % 2 == 0), p => Assert.Equal("c" + c, p));
            return string.Join(" ", part.Skip(2).Where((_, k) => k % 2 == 0).Select(p => p[1..]));
        });
        Assert.Equal(expected, string.Join("|", runs));
    }

    /// <summary>
    /// Segments a-b and c-d cross when each has its ends on opposite sides of the other, which
    /// makes both products negative. For (0,0)-(2,2) and (0,2)-(2,0) both products are -16, so they
    /// cross. The small negative limit keeps segments that merely touch, or share an end, from
    /// counting.
    /// </summary>
    private static bool Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, System.Numerics.Vector2 d)
    {
        static float Side(System.Numerics.Vector2 p, System.Numerics.Vector2 q, System.Numerics.Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        var d1 = Side(c, d, a);
        var d2 = Side(c, d, b);
        var d3 = Side(a, b, c);
        var d4 = Side(a, b, d);
        return d1 * d2 < -1e-3f && d3 * d4 < -1e-3f;
    }

    /// <summary>
    /// Every parcel's cords, as the line renderer draws them (also swaying): each corner's cords fan up to its own
    /// quarter of the rim, and no cord crosses a cord of another corner.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-6f)]
    [InlineData(6f)]
    public void The_parachute_cords_do_not_cross(float sway)
    {
        using var host = new Platform.Testing.TestHost();
        var objects = DailyGiftObjectsTemplate.Template.Instantiate();
        var parcels = objects.ParcelsController!.Parcels;
        Assert.Equal(3, parcels.Count);
        foreach (var parcel in parcels)
        {
            parcel.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, sway);
            var cords = parcel.Cords!;
            cords.Draw();
            var path = cords.Line!.Positions.Select(p => new System.Numerics.Vector2(p.X, p.Y)).ToList();
            // PointCount / 4 is a whole-number division giving the rim points per corner; 12
            // points give 3 each and a path of 32.
            Assert.Equal(4 * (2 + 2 * (cords.PointCount / 4)), path.Count);
            // The corner to rim runs: per corner, after the centre and the corner, pairs of rim point and corner.
            var runs = new List<(int Corner, System.Numerics.Vector2 From, System.Numerics.Vector2 To)>();
            var per = 2 + 2 * (cords.PointCount / 4);
            // The corner stands at offset 1 of its block and the rim points at 2, 4 and so on.
            // With 8 entries per corner, corner 1 is at 9 and its rim points are at 10, 12 and 14;
            // the step of 2 skips the returns to the corner.
            for (var c = 0; c < 4; c++)
                for (var j = 2; j < per; j += 2)
                    runs.Add((c, path[c * per + 1], path[c * per + j]));
            // Comparing the lower corner with the higher one checks each pair once and leaves out
            // cords of the same corner, which share an end.
            foreach (var a in runs)
                foreach (var b in runs)
                    if (a.Corner < b.Corner) Assert.False(Cross(a.From, a.To, b.From, b.To), $"cords of corners {a.Corner} and {b.Corner} cross (sway {sway})");
            // Each corner's cords go up to the quarter of the rim on its own side: the right corners' right of the left ones'.
            if (sway == 0f) Assert.True(runs.Where(r => r.Corner is 0 or 1).Min(r => r.To.X) > runs.Where(r => r.Corner is 2 or 3).Max(r => r.To.X));
        }
    }

    /// <summary>The developer preview plays the gift's opening without a flow: cover, parting, the parcels with one undo.</summary>
    [Fact]
    public void The_parcel_preview_covers_parts_and_drops_the_parcels_with_one_undo()
    {
        using var host = new Platform.Testing.TestHost();
        var cameras = DailyGiftCameraContainer.Create();
        var objects = DailyGiftObjectsTemplate.Template.Instantiate(cameras.OverlayCamera.Transform.Parent);
        // With no opener or flow in this test, the cameras, canvas and rewards are joined by hand.
        // The clouds and the gift's canvas go to the overlay camera, the parcels to the base
        // camera.
        objects.CloudsCanvas!.WorldCamera = cameras.OverlayCamera;
        objects.ParcelsController!.Camera = cameras.BaseCamera;
        var canvas = Platform.UI.Ui.Canvas("Gift", 100, mode: Platform.UI.RenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = cameras.OverlayCamera;
        var content = Platform.UI.Ui.Node("Content", canvas.Transform);
        content.Stretch();
        var rewards = DailyGiftScreenTemplate.BuildContent(content, () => { }, out _);
        rewards.ParcelsCamera = cameras.BaseCamera;
        cameras.BaseCamera.Enabled = cameras.OverlayCamera.Enabled = true;
        var demo = canvas.GameObject.AddComponent<ParcelDemo>();
        demo.CloudView = objects.CloudTransitionView;
        demo.ParcelsRewards = rewards;
        demo.ParcelsController = objects.ParcelsController;

        // Started on the host's loop. The task returned is the one the first trigger began, so the
        // wait below covers the whole preview.
        var running = host.Start(() =>
        {
            demo.Trigger();
            Assert.True(demo.Active);
            var first = demo.Running;
            demo.Trigger(); // a second one while it runs: ignored
            // The second trigger must leave the running task in place; a new one would mean that
            // two previews drive the same objects.
            Assert.Same(first, demo.Running);
            return first;
        });
        host.RunUntilComplete(running, TimeSpan.FromSeconds(10));
        // The extra frames let remaining movement end, because the parcels are compared with their
        // rest positions exactly.
        host.Frames(90);
        Assert.False(demo.Active);
        Assert.True(rewards.IsVisible);
        Assert.False(rewards.ParcelsLocked);
        Assert.Equal(Platform.Animation.Animator.StringToHash(DailyGiftObjectsTemplate.PartedState),
            objects.CloudTransitionView!.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.All(objects.ParcelsController.Parcels, p => Assert.Equal(p.RestPosition, p.Transform.LocalPosition));
        // Inactive reward views may also sit under the container, so only the visible ones count
        // towards the single undo.
        var shown = rewards.RewardContainerView!.GetComponentsInChildren<PowerUpRewardView>().Where(v => v.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal([PowerUpConstants.Undo], shown.Select(v => v.PowerUpType));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Three points shared among four corners is 0 each in whole-number division, so no rim pairs
    /// are added and the path is four times centre and corner, 8 entries.
    /// </summary>
    [Fact]
    public void FewerThanFourCanopyPointsGiveOnlyTheCentreAndTheCorners()
    {
        var path = ParcelLineConnector.CordPath("centre", ["c0", "c1", "c2", "c3"], ["p0", "p1", "p2"], 0);
        Assert.Equal(["centre", "c0", "centre", "c1", "centre", "c2", "centre", "c3"], path);
    }

    /// <summary>
    /// With centre (0, 100) and radius 50, a start angle of 90 puts the first point at the right
    /// end of the rim, (50, 100), and the last at its mirror, (-50, 100). The two between them dip
    /// below the centre's height.
    /// </summary>
    [Fact]
    public void CanopyPointsRunAlongTheFrontRimFromTheStartAngleRoundToItsMirror()
    {
        var points = ParcelLineConnector.CanopyPoints(new System.Numerics.Vector2(0f, 100f), 50f, 4, 90, 0.2f);
        Assert.Equal(50f, points[0].X, 3);
        Assert.Equal(100f, points[0].Y, 3);
        Assert.Equal(-50f, points[3].X, 3);
        Assert.Equal(100f, points[3].Y, 3);
        // Right to left, on the near side of the rim (below its centre), mirrored about the middle.
        Assert.True(points[0].X > points[1].X && points[1].X > points[2].X && points[2].X > points[3].X);
        Assert.True(points[1].Y < 100f && points[2].Y < 100f);
        // The rim is centred on x = 0, so mirrored points differ only in the sign of x.
        Assert.Equal(points[1].X, -points[2].X, 3);
    }
}
