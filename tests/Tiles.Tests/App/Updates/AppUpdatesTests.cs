/*
 * Checks how an update request from the init call is remembered across app restarts, when its
 * rewards are paid, and when its pop-up appears. A restart is imitated by building a new
 * AppUpdatesFlow with NewRun, so whatever the flow still knows must have come through PlayerPrefs,
 * while the inventory object stays the same within a test. The usual path is an answer raised
 * through Handlers, the player's agreement, then a run under a higher version, which counts as
 * updated. The second test class plays the whole game start and counts pop-ups over three visits
 * to the map.
 */
using Harborlin;
using Harborlin.GameServer;
using Harborlin.Rewards;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters because
/// AppInfo.Version, PlayerPrefs and the other static state are shared by the whole process.
/// </summary>
[Collection("Global")]
public sealed class AppUpdatesTests : IDisposable
{
    private readonly TestHost host;
    private readonly Handlers handlers = new();
    private readonly Inventory inventory = new();

    public AppUpdatesTests()
    {
        // The reset comes before the host and the version are set up, so neither is wiped by it;
        // Dispose resets again after the host has gone.
        Platform.StaticState.ResetAll();
        host = new TestHost();
        AppInfo.Version = "1.0.0";
    }

    public void Dispose()
    {
        host.Dispose();
        Platform.StaticState.ResetAll();
    }

    /// <summary>
    /// Imitates an app start. The handlers are cleared first so that the flow of the previous run
    /// no longer hears answers; the new flow then registers itself while it is constructed, so
    /// Raise reaches it without further setup. Rewards that are due can also be paid inside this
    /// call.
    /// </summary>
    private AppUpdatesFlow NewRun(string version)
    {
        AppInfo.Version = version;
        handlers.Clear();
        return new AppUpdatesFlow(new AppUpdateRewardsHelper(inventory), handlers);
    }

    /// <summary>
    /// A null type stands for an answer without an update request. Otherwise each reward object is
    /// turned into JSON, as the flow reads rewards from tokens.
    /// </summary>
    private static InitCallResponse Answer(string? type, params object[] rewards) => new()
    {
        UpdateRequired = type is null ? null : new InitCallResponse.UpdateRequiredData { Type = type, Rewards = rewards.Select(JToken.FromObject).ToList() },
    };

    /// <summary>
    /// The property names become the JSON keys, so they must keep this spelling.
    /// </summary>
    private static object Plain(string type, int quantity) => new { reward_type = type, quantity };

    [Fact]
    public void AnAgreedUpdateGivesItsRewardsOnceAcrossRestarts()
    {
        // The version at which the request arrives is the one to beat: DidUpdate stays false here
        // and turns true in the run as 1.1.0.
        var flow = NewRun("1.0.0");
        handlers.Raise(Answer("soft", Plain("power_up_undo", 3)));
        Assert.True(flow.IsSoftUpdate);
        Assert.False(flow.DidUpdate);
        flow.PlayerAgreedToUpdate = true;

        // The updated app: the reward screen opened (the flag set) and the app stopped before the claim.
        flow = NewRun("1.1.0");
        Assert.True(flow.DidUpdate);
        // An answer without a request doesn't drop the agreement here, because the update has
        // happened and its rewards are still owed.
        handlers.Raise(Answer(null));
        Assert.True(flow.PlayerAgreedToUpdate);
        flow.RewardMustBeReceived = true;

        // The next start gives them without the screen, and no later start gives them again.
        NewRun("1.1.0");
        Assert.Equal(3, inventory.GetItemCount("powerup_undo"));
        flow = NewRun("1.1.0");
        Assert.False(flow.PlayerAgreedToUpdate);
        // Finishing when nothing is left to finish must not pay again: the count stays 3 after one
        // more start.
        flow.FinishCurrentUpdateRequest();
        NewRun("1.1.0");
        Assert.Equal(3, inventory.GetItemCount("powerup_undo"));
    }

    [Fact]
    public void TheUpdateRewardsAndTheClearedFlagsAreOneSave()
    {
        // Keeps a copy of the preferences for each save, so the states between the steps can be
        // examined afterwards and not just the final one.
        var store = new RecordingPreferenceStore();
        PlayerPrefs.Use(store);
        try
        {
            var flow = NewRun("1.0.0");
            handlers.Raise(Answer("soft", Plain("power_up_undo", 3), Plain("power_up_shuffle", 1)));
            flow.PlayerAgreedToUpdate = true;
            flow = NewRun("1.1.0");
            flow.RewardMustBeReceived = true;
            NewRun("1.1.0");
        }
        finally
        {
            PlayerPrefs.Use(null);
        }

        // A kill after any save: either the rewards are still due (the flags set) or given (the flags cleared).
        Assert.Contains(store.Saves, save => save.GetValueOrDefault("powerup_shuffle") is 1);
        foreach (var save in store.Saves)
        {
            // One item is enough to count as given, so a save with only part of the rewards is
            // caught by the second assertion and not skipped.
            var given = save.GetValueOrDefault("powerup_undo") is 3 || save.GetValueOrDefault("powerup_shuffle") is 1;
            var due = save.GetValueOrDefault(AppUpdatesFlow.PrefsKeyRewardMustBeReceived) is 1 || save.GetValueOrDefault(AppUpdatesFlow.PrefsKeyPlayerAgreedToUpdate) is 1;
            Assert.False(given && due, "a save holds the update rewards given and still due");
            Assert.False(given && !(save.GetValueOrDefault("powerup_undo") is 3 && save.GetValueOrDefault("powerup_shuffle") is 1), "a save holds half of the rewards");
        }
    }

    /// <summary>
    /// Each case starts from an agreed soft request at 1.0.0. In the last one the app runs as 1.2.0
    /// and gets a new request: the old agreement is dropped, and DidUpdate falls back to false
    /// because the new request has not been met by an update yet.
    /// </summary>
    [Theory]
    [InlineData(true, false, "soft", true)]    // a request, not updated: cached, the agreement stays
    [InlineData(false, false, null, false)]    // no request, not updated: the cache and flags deleted
    [InlineData(false, true, "soft", true)]    // no request, updated: kept for the reward flow
    [InlineData(true, true, "soft", false)]    // a request, updated: the old one finished, the new one cached
    public void TheInitCallDecidesTheCachedRequest(bool requestInAnswer, bool updated, string? expectedType, bool expectedAgreed)
    {
        var flow = NewRun("1.0.0");
        handlers.Raise(Answer("soft"));
        flow.PlayerAgreedToUpdate = true;
        flow = NewRun(updated ? "1.2.0" : "1.0.0");
        Assert.Equal(updated, flow.DidUpdate);
        handlers.Raise(Answer(requestInAnswer ? "soft" : null));
        Assert.Equal(expectedType is not null, flow.IsSoftUpdate);
        Assert.Equal(expectedAgreed, flow.PlayerAgreedToUpdate);
        // A deleted request is stored as the text null. The empty default tells that apart from a
        // key that was never written.
        if (expectedType is null) Assert.Equal("null", PlayerPrefs.GetString(AppUpdatesFlow.PrefsKeyUpdateLastRequiredReceived, ""));
        if (requestInAnswer) Assert.False(flow.DidUpdate);
    }

    [Fact]
    public void ANewForcedRequestAfterAnAgreedUpdateGivesTheOldRewardsAtOnce()
    {
        var flow = NewRun("1.0.0");
        handlers.Raise(Answer("soft", Plain("power_up_shuffle", 2)));
        flow.PlayerAgreedToUpdate = true;
        flow = NewRun("1.1.0");
        handlers.Raise(Answer("force", Plain("power_up_undo", 1)));
        // The old request is paid by the answer itself, with no reward screen, before the new one
        // takes its place. Single then shows that the old shuffle reward was not carried into the
        // new list.
        Assert.Equal(2, inventory.GetItemCount("powerup_shuffle"));
        Assert.True(flow.IsForceUpdate);
        Assert.False(flow.DidUpdate);
        Assert.Equal("powerup_undo", AppUpdateRewardsHelper.ItemsOf(Assert.Single(flow.Rewards!))[0].Item);
    }

    [Fact]
    public void RewardsAreGroupedByTypeAndAnEmptyListGetsTheDefault()
    {
        var flow = NewRun("1.0.0");
        var chest = new { reward_type = "chest", quantity = 1, content = new[] { Plain("power_up_undo", 1), Plain("power_up_shuffle", 1) } };
        handlers.Raise(Answer("soft", chest, Plain("power_up_undo", 2)));
        // The chest is replaced by its content, giving undo 1, shuffle 1, undo 2. Grouping then
        // moves undo 2 up beside undo 1, in order of first appearance, without adding the
        // quantities together.
        Assert.Equal(["power_up_undo 1", "power_up_undo 2", "power_up_shuffle 1"], flow.Rewards!.Select(r => $"{r.RewardType} {r.Quantity}"));

        // The same flow takes a second answer, which replaces the first list; having no rewards,
        // it falls back to two of each of three power-ups.
        handlers.Raise(Answer("force"));
        Assert.Equal(["power_up_match 2", "power_up_shuffle 2", "power_up_undo 2"], flow.Rewards!.Select(r => $"{r.RewardType} {r.Quantity}"));
    }

    internal sealed class Handlers : IInitCallHandlers
    {
        private readonly List<Action<InitCallResponse>> handlers = new();

        public void RegisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Add(handler);

        public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Remove(handler);

        public void Clear() => handlers.Clear();

        public void Raise(InitCallResponse response)
        {
            // Iterates over a copy, because a handler that registers or unregisters during the
            // call would otherwise change the list being enumerated and make it throw.
            foreach (var handler in handlers.ToArray()) handler(response);
        }
    }
}

[Collection("Global")]
public sealed class UpdatePopupOnTheMapTests
{
    /// <summary>
    /// A forced request returns on each of the three visits; a soft one stays away once Later has
    /// been clicked.
    /// </summary>
    [Theory]
    [InlineData("force", 3)]
    [InlineData("soft", 1)]
    public void TheUpdatePopUpShowsOnReturnsToTheMap(string type, int expectedShows)
    {
        var handlers = new AppUpdatesTests.Handlers();
        using var kit = new GameStartKit(c => c.Bind<IInitCallHandlers>().FromInstance(handlers));
        Harborlin.AppInfo.Version = "1.0.0";
        var shows = 0;
        // The answer is raised only after the start has completed.
        kit.Host.RunUntil(() => kit.App.AppStartedTask.IsCompleted, TimeSpan.FromSeconds(5));
        handlers.Raise(new InitCallResponse { UpdateRequired = new InitCallResponse.UpdateRequiredData { Type = type } });
        for (var visit = 0; visit < 3; visit++)
        {
            if (visit > 0)
            {
                kit.PlayFromHome();
                var process = kit.SceneContainer!.Resolve<GameProcess>();
                kit.Host.Start(() => process.ExitGame(GameProcess.GameScreenName), "leaving the game");
                // The scene name alone is not enough: the loader and the transition overlay must
                // have finished too, or the pop-up would be looked for too early.
                kit.Host.RunUntil(() => kit.ActiveScene == TileGameScenes.MetaScene && !kit.Loader.IsDuringTransition && !kit.Tree.Transitions!.IsShowing,
                    TimeSpan.FromSeconds(20));
            }
            else
            {
                // Both kinds show at the first visit.
                kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is UpdatePopup, TimeSpan.FromSeconds(8));
            }

            // Gives a pop-up time to open. Finding none is no failure here, since the total is
            // checked at the end.
            kit.Host.Frames(10);
            if (kit.TopScreen is UpdatePopup popup)
            {
                shows++;
                Assert.Equal(type == "force" ? UpdatePopupUIStates.ForcedUpdate : UpdatePopupUIStates.SoftUpdate, popup.State);
                if (type == "force")
                {
                    // The forced pop-up has no way out but the update; the next switch clears the stack.
                    Assert.False(popup.AndroidBackClosesScreen);
                    kit.Host.Frames(30);
                    var scene = kit.SceneContainer!.Resolve<Harborlin.UI.INavigation>();
                    kit.Host.Start(() => scene.Pop(animated: false), "closing");
                }
                else
                {
                    popup.OnLaterClicked();
                }

                var nav = (Harborlin.UI.NavigationScreen)kit.SceneContainer!.Resolve<Harborlin.UI.INavigation>();
                // Waits until the pop-up object is gone and the home screen takes input again, so
                // that the next visit can start a level from there.
                kit.Host.RunUntil(() => kit.TopScreen is global::Tiles.HomeScreen && nav.InputEnabled && !popup.Exists, TimeSpan.FromSeconds(2));
                if (visit == 0) kit.StartToHome();
            }
        }

        Assert.Equal(expectedShows, shows);
        Assert.Empty(kit.Host.Log.Errors);
    }
}
