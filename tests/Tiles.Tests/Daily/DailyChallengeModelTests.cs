/*
 * Checks which seasons the daily-challenge model shows, which one it takes as current and which
 * status it reports, then the config validation and the unlock itself. Each test starts with a new
 * kit whose clock stands at T0, with no seasons and nothing unlocked. It places seasons relative
 * to T0 and calls UpdateCurrentScrapbook, which returns the status and also sets CurrentScrapbook.
 * Time moves only when a test advances the kit's clock. The class belongs to the "Global"
 * collection because the kit replaces process-wide state, and xUnit does not run tests of one
 * collection in parallel.
 */
using Harborlin;
using Harborlin.AssetBundles;
using Platform;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Daily;

[Collection("Global")]
public sealed class DailyChallengeModelTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);
    private readonly DailyChallengeKit kit = new(T0);

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Goes through the kit at each use, because Restart replaces the model.
    /// </summary>
    private DailyChallengeModel Model => kit.Model;

    /// <summary>
    /// Season 1 is live in all three cases but stays hidden, since nothing is unlocked and the
    /// unlocking time is DateTimeOffset.MaxValue. With an upcoming season the status says so;
    /// without one, reachability chooses between the online and the offline status. Only the
    /// offline one keeps the screen from being shown.
    /// </summary>
    [Theory]
    [InlineData(true, true, DailyChallengeStatus.NoCurrentHasUpcoming)]
    [InlineData(false, true, DailyChallengeStatus.NoScrapbooksOnline)]
    [InlineData(false, false, DailyChallengeStatus.NoScrapbooksOffline)]
    public void NeverUnlockedShowsNoSeasonAndTellsWhy(bool upcoming, bool online, DailyChallengeStatus expected)
    {
        kit.Season(1, T0.AddDays(-3), T0.AddDays(3));
        if (upcoming) kit.Season(2, T0.AddDays(1), T0.AddDays(9));
        kit.Reachable = online;

        Assert.False(Model.IsUnlocked);
        Assert.Equal(DateTimeOffset.MaxValue, Model.UnlockingTime);
        Assert.Empty(Model.GetVisibleScrapbookIds());
        Assert.Empty(Model.GetPastAndCurrentScrapbookIds());
        Assert.Equal(expected, Model.UpdateCurrentScrapbook());
        Assert.Null(Model.CurrentScrapbook);
        Assert.Equal(expected == DailyChallengeStatus.NoScrapbooksOffline, Model.CantShowDcScreen());
        Assert.Equal(expected != DailyChallengeStatus.NoScrapbooksOffline, Model.WaitingForMoreAdventures());
    }

    /// <summary>
    /// The two lookups treat the start instant differently. At exactly T0 the season is already in
    /// the visible list, but GetScrapbookId still gives -1, so the status is NoCurrentHasPast
    /// although the season has not ended. One second later it is current.
    /// </summary>
    [Fact]
    public void ASeasonStartingNowIsVisibleButNotCurrent()
    {
        kit.Unlock(T0.AddDays(-30));
        kit.Season(1, T0, T0.AddDays(7));
        Assert.Equal([1], Model.GetVisibleScrapbookIds());
        Assert.Equal(-1, Model.GetScrapbookId(T0));
        Assert.Equal(DailyChallengeStatus.NoCurrentHasPast, Model.UpdateCurrentScrapbook());

        kit.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(DailyChallengeStatus.HasCurrentScrapbook, Model.UpdateCurrentScrapbook());
        Assert.Equal(1, Model.CurrentScrapbook!.Id);
        // The test never sets DisplayedScrapbook, so the displayed season follows the newly found
        // current one.
        Assert.True(Model.IsCurrentScrapbookDisplayed);
    }

    [Fact]
    public void OfOverlappingSeasonsTheHigherPriorityIsCurrentAndTheListEndsWithIt()
    {
        kit.Unlock(T0.AddDays(-30));
        kit.Season(7, T0.AddDays(-2), T0.AddDays(4), priority: 7);
        kit.Season(2, T0.AddDays(-5), T0.AddDays(2), priority: 2);
        // Has the highest priority of the three, but it ended ten days ago: priority counts only
        // among seasons that are running.
        kit.Season(3, T0.AddDays(-20), T0.AddDays(-10), priority: 9);

        Assert.Equal(DailyChallengeStatus.HasCurrentScrapbook, Model.UpdateCurrentScrapbook());
        Assert.Equal(7, Model.CurrentScrapbook!.Id);
        // The order follows the dates, not the ids or priorities: the starts lie 20, 5 and 2 days
        // back.
        Assert.Equal([3, 2, 7], Model.GetVisibleScrapbookIds());
        Assert.Equal([3, 2, 7], Model.GetPastAndCurrentScrapbookIds());
        // Three days ago only season 2 was running, and in three days only season 7 will be.
        // Thirty days ahead none is, which gives null.
        Assert.Equal(2, Model.GetClosestScrapbook(T0.AddDays(-3))!.Id);
        Assert.Equal(7, Model.GetClosestScrapbook(T0.AddDays(3))!.Id);
        Assert.Null(Model.GetClosestScrapbook(T0.AddDays(30)));

        Model.DisplayedScrapbook = Model.GetScrapbook(2);
        Assert.False(Model.IsCurrentScrapbookDisplayed);
        Assert.Null(Model.GetScrapbook(99));
    }

    [Fact]
    public void TheCurrentSeasonEndsThePastListAndMustBeVisible()
    {
        kit.Unlock(T0.AddDays(-30));
        // Season 1 wins by priority although season 2 started later. Season 2 comes after the
        // current season in date order, so the past-and-current list is cut before it.
        kit.Season(1, T0.AddDays(-2), T0.AddDays(2), priority: 1);
        kit.Season(2, T0.AddDays(-1), T0.AddDays(5), priority: 0);
        Model.UpdateCurrentScrapbook();
        Assert.Equal(1, Model.CurrentScrapbook!.Id);
        Assert.Equal([1], Model.GetPastAndCurrentScrapbookIds());

        // Set by hand to bring about a current season that the visible list lacks. The method
        // looks for the current season there to know where to stop, and throws when it is missing
        // instead of returning an empty list.
        Model.CurrentScrapbook = kit.Model.GetScrapbook(2);
        kit.Unlock(T0.AddDays(10)); // the unlock after both ends: nothing is visible any more
        var error = Assert.Throws<InvalidOperationException>(() => Model.GetPastAndCurrentScrapbookIds());
        Assert.Equal(DailyChallengeModel.NotVisibleError, error.Message);
    }

    [Fact]
    public void AHeldUpdateBlockFreezesTheCurrentSeason()
    {
        kit.Unlock(T0.AddDays(-30));
        kit.Season(1, T0.AddDays(-1), T0.AddHours(1));
        Model.UpdateCurrentScrapbook();
        // The season ends one hour after T0 and the clock then moves two hours. While the block is
        // held, an update leaves the ended season in CurrentScrapbook, so it cannot vanish during
        // a game.
        kit.Blocks.ScrapbookUpdateBlock.Block("dc_game");
        kit.Clock.Advance(TimeSpan.FromHours(2));
        Model.UpdateCurrentScrapbook();
        Assert.Equal(1, Model.CurrentScrapbook?.Id);
        // Must name the same reason that was blocked. Releasing the block changes nothing by
        // itself; the next update clears the season.
        kit.Blocks.ScrapbookUpdateBlock.Unblock("dc_game");
        Assert.Equal(DailyChallengeStatus.NoCurrentHasPast, Model.UpdateCurrentScrapbook());
        Assert.Null(Model.CurrentScrapbook);
    }

    [Fact]
    public void TheLegacyFlagWithProgressUnlocksAtThatSeasonsStart()
    {
        var lastWeek = T0.AddDays(-7);
        kit.Season(1, T0.AddDays(-40), T0.AddDays(-20));
        kit.Season(2, lastWeek, T0.AddDays(7));
        // Progress in season 2 picks the unlocking time: the start of that season, seven days
        // back. Season 1 ended before that and therefore stays hidden.
        kit.Progress.Get(2).CompleteLevel();
        // The kit has already built the model, so the old flag is converted when the model is
        // asked, not when it is constructed. The conversion also removes the key.
        PlayerPrefsEx.SetBool(DailyChallengeModel.KeyLegacyUnlocked, true);

        Assert.True(Model.IsUnlocked);
        Assert.Equal(lastWeek, Model.UnlockingTime);
        Assert.False(PlayerPrefs.HasKey(DailyChallengeModel.KeyLegacyUnlocked));
        Assert.Equal([2], Model.GetVisibleScrapbookIds());
        Assert.Equal(DailyChallengeStatus.HasCurrentScrapbook, Model.UpdateCurrentScrapbook());
    }

    [Fact]
    public void TheLegacyFlagWithoutProgressUnlocksNowAndHidesEndedSeasons()
    {
        kit.Season(1, T0.AddDays(-40), T0.AddDays(-20));
        kit.Season(2, T0.AddDays(-7), T0.AddDays(7));
        // With no progress to date the unlock by, the current time T0 is taken. Season 1 ended 20
        // days earlier and is hidden, while season 2 is still running and is visible.
        PlayerPrefsEx.SetBool(DailyChallengeModel.KeyLegacyUnlocked, true);

        Assert.True(Model.IsUnlocked);
        Assert.Equal(T0, Model.UnlockingTime);
        Assert.False(PlayerPrefs.HasKey(DailyChallengeModel.KeyLegacyUnlocked));
        Assert.Equal([2], Model.GetVisibleScrapbookIds());
        // Starts again from the store as of its last save, which shows that the converted time was
        // written out and not just held in memory.
        kit.Restart(kit.Prefs.RestartAfterSave(kit.Prefs.Saves.Count - 1));
        Assert.True(kit.Model.IsUnlocked);
        Assert.Equal(T0, kit.Model.UnlockingTime);
    }

    [Fact]
    public void OneUnlockInstantGivesOneVisibleListInEveryZone()
    {
        // The unlock falls between the end of season 1 and the end of season 2.
        var unlock = new DateTimeOffset(2026, 6, 1, 3, 0, 0, TimeSpan.Zero);
        // The seasons end one minute before and one minute after the unlock, so reading the stored
        // time in the wrong zone would shift it by hours and change the visible list.
        kit.Season(1, T0.AddDays(-20), unlock.AddMinutes(-1));
        kit.Season(2, T0.AddDays(-20), unlock.AddMinutes(1));
        kit.Season(3, T0.AddDays(-1), T0.AddDays(6));
        kit.Unlock(unlock);
        var seen = new List<string>();
        foreach (var offset in new[] { -5, 0, 9 })
        {
            kit.Clock.SetZone(TimeZoneInfo.CreateCustomTimeZone("Test/" + offset, TimeSpan.FromHours(offset), "z", "z"));
            // The new model has to read the unlocking time back from the store under the zone just
            // set; the old one could still hold it in memory.
            kit.Restart();
            Assert.Equal(unlock, kit.Model.UnlockingTime);
            seen.Add(string.Join(",", kit.Model.GetVisibleScrapbookIds()));
        }
        Assert.Equal(["2,3", "2,3", "2,3"], seen);
    }

    [Theory]
    [InlineData("current", DailyChallengeStatus.HasCurrentScrapbook)]
    [InlineData("upcoming", DailyChallengeStatus.NoCurrentHasUpcoming)]
    [InlineData("none online", DailyChallengeStatus.NoScrapbooksOnline)]
    [InlineData("none offline", DailyChallengeStatus.NoScrapbooksOffline)]
    [InlineData("bundle missing", DailyChallengeStatus.WaitingForAssets)]
    [InlineData("no pictures", DailyChallengeStatus.InvalidData)]
    [InlineData("past", DailyChallengeStatus.NoCurrentHasPast)]
    public void EveryStatus(string situation, DailyChallengeStatus expected)
    {
        kit.Unlock(T0.AddDays(-30));
        switch (situation)
        {
            case "current":
                kit.Season(1, T0.AddDays(-1), T0.AddDays(1));
                break;
            case "upcoming":
                kit.Season(1, T0.AddDays(1), T0.AddDays(2));
                break;
            case "none offline":
                kit.Reachable = false;
                break;
            case "bundle missing":
                kit.Season(1, T0.AddDays(-1), T0.AddDays(1));
                // The season names a main bundle, and its bundle manager is a fake to which the
                // test adds none. The status becomes WaitingForAssets, yet the season still counts
                // as current.
                kit.Manager.Events[1].State.AssetBundleMain = "season_1_main";
                kit.Manager.Events[1].AssetBundleManager = new Tiles.Tests.Progression.FakeThemeBundles();
                break;
            case "no pictures":
                // The first 0 is the priority and the second a segment count: one picture with no
                // segments. Leaving the count out would give the default of two pictures with
                // three segments each.
                kit.Season(1, T0.AddDays(-1), T0.AddDays(1), 0, 0);
                break;
            case "past":
                kit.Season(1, T0.AddDays(-10), T0.AddDays(-1));
                break;
        }
        Assert.Equal(expected, Model.UpdateCurrentScrapbook());
        // Missing assets or invalid data do not clear the current season; in the other four
        // situations CurrentScrapbook is null.
        Assert.Equal(expected == DailyChallengeStatus.HasCurrentScrapbook || expected == DailyChallengeStatus.InvalidData
            || expected == DailyChallengeStatus.WaitingForAssets, Model.CurrentScrapbook is not null);
    }

    /// <summary>
    /// An enabled section with zeros gets 80, 1 and 1, and the three repairs give two log messages.
    /// A disabled section keeps its zeros and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 80, 1, 1, 2)]
    [InlineData(false, 0, 0, 0, 0)]
    public void ValidationRepairsAnEnabledSectionAndLogsTwoMessages(bool enabled, int unlockLevel, int free, int rewarded, int messages)
    {
        using var log = Log.Capture();
        var config = JsonSectionReader.Read("{\"enabled\":" + (enabled ? "true" : "false") + ",\"unlock_level\":0,\"free_segments\":0,\"rewarded_segments\":0}");
        config.Validate();
        Assert.Equal((unlockLevel, free, rewarded), (config.UnlockLevel, config.SegmentsCountFree, config.SegmentsCountRewarded));
        Assert.Equal(messages, log.Entries.Count(e => e.Level == LogLevel.InvalidData));
        // The JSON has no notification section, so this text is filled in without it, in the
        // disabled case too.
        Assert.Equal("DC_Push_ClosingSoon_Body", config.CurrentChallengeEndsNotifications!.BodyLocalizationKeyFallback);
    }

    private static class JsonSectionReader
    {
        public static DailyChallengeConfig Read(string json) => Harborlin.JSON.Deserialize<DailyChallengeConfig>(json)!;
    }

    [Fact]
    public void TheUnlockHappensOnceAtTheLevelAndClearsTheButtonsBlock()
    {
        var messages = new CountingMessage();
        var unlocker = new DailyChallengeUnlocker(Model, kit.Records, messages, kit.Blocks);
        var button = kit.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.DailyChallenge)!;
        var raised = 0;
        unlocker.DailyChallengeUnlocked += () => raised++;
        unlocker.Initialize();
        Assert.Contains(DailyChallengeUnlocker.BlockReason, button.Reasons);

        // Walks up to the unlock one condition at a time: 78 levels won is one short, 79 is enough
        // but the feature is off, and only with both in place does the call return true.
        kit.Records.MaxLevelNumberWon = 78; // level 79 unlocked
        Assert.False(unlocker.TryShowDailyChallengeUnlockPopup().Result);
        TileGameConfig.DailyChallengeConfig.Enabled = false;
        kit.Records.MaxLevelNumberWon = 79;
        Assert.False(unlocker.TryShowDailyChallengeUnlockPopup().Result);
        Assert.False(Model.IsUnlocked);

        TileGameConfig.DailyChallengeConfig.Enabled = true;
        Assert.True(unlocker.TryShowDailyChallengeUnlockPopup().Result);
        Assert.False(unlocker.TryShowDailyChallengeUnlockPopup().Result);
        // Taken after a second call that returned false, so the event and the message must both
        // have happened on the first call alone.
        Assert.Equal((1, 1), (raised, messages.Shown));
        Assert.True(Model.IsUnlocked);
        Assert.Equal(T0, Model.UnlockingTime);
        Assert.False(button.IsBlocked);
    }

    private sealed class CountingMessage : IDailyChallengeUnlockedMessage
    {
        public int Shown;

        public Task<bool> ShowDcUnlockedPopup()
        {
            Shown++;
            return Task.FromResult(true);
        }
    }
}
