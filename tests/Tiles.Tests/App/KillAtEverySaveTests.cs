using Platform.Testing;
using Tiles.Tests.Progression.Flow;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// A game killed between any two of its saves while it gives a reward or records a win, then started again on what
/// the disk held at that moment: every reward arrives exactly once, and a win is either recorded whole (the highest
/// level, the result, the win counter and the queued chest) or not at all. Each case steps through every save of its
/// flow (<see cref="SaveSteps"/>), not random moments.
/// </summary>
[Collection("Global")]
public class KillAtEverySaveTests
{
    public enum Flow
    {
        /// <summary>A gift left on its screen by a killed game is given at the next start.</summary>
        GiftGivenAtStart,

        /// <summary>The gift's claim on its screen.</summary>
        GiftClaimed,

        /// <summary>The chapter end won (the finish flow records it and queues its chest), then the chest opened on the map.</summary>
        LevelWonAndChestOpened,
    }

    private const int ChapterEnd = 10;

    private static readonly string[] PowerUps = [InventoryItemIds.PowerUpUndo, InventoryItemIds.PowerUpShuffle, InventoryItemIds.PowerUpMagicMatch];

    private static readonly Dictionary<string, object?> Gift = new()
    {
        ["powerup_undo"] = "2",
        ["powerup_shuffle"] = "1",
        ["powerup_magicmatch"] = "3",
    };

    private static readonly string[] GiftKeys = [.. PowerUps, DailyGiftFlow.PendingRewardsKey];

    private static readonly string[] WinKeys =
    [
        .. PowerUps, Records.KeyLastLevelWon, Records.KeyWinResults, Records.KeyMaxLevelNumberRewarded, GameEventLoggerMap.KeyGameEndWinCount,
        RewardsModel.KeyPendingRewards, RewardsModel.KeyMaxLevelNumberRewarded,
    ];

    [Theory]
    [InlineData(Flow.GiftGivenAtStart)]
    [InlineData(Flow.GiftClaimed)]
    [InlineData(Flow.LevelWonAndChestOpened)]
    public void A_kill_at_any_save_gives_every_reward_once_and_keeps_a_win_whole(Flow flow)
    {
        var run = flow == Flow.LevelWonAndChestOpened ? RunWin() : RunGift(flow);
        using var steps = run.Steps;
        Assert.True(steps.Steps.Count >= 2, "the flow changed nothing on disk: " + string.Join(" | ", steps.Steps));
        foreach (var step in steps.Steps)
        {
            using var again = new GameStartKit(clockUtc: run.Clock, dataFolder: step.Folder);
            MapLoopTests.ReturnToMap(again);
            again.StartToHome(TimeSpan.FromSeconds(20));
            var inventory = again.Project.Resolve<Inventory>();
            var counts = PowerUps.ToDictionary(id => id, inventory.GetItemCount);
            var at = "after a kill at [" + step + "]";
            if (flow != Flow.LevelWonAndChestOpened)
            {
                Assert.True(run.After.SequenceEqual(counts), at + ": " + string.Join(", ", counts));
                Assert.False(again.Project.Resolve<DailyGiftFlow>().HasPendingRewards, at);
                continue;
            }

            var records = again.Project.Resolve<IRecords>();
            var won = records.MaxLevelNumberWon >= ChapterEnd;
            var games = won ? 1 : 0;
            Assert.True(records.GameResultsCount == run.Results + games, at + $": {records.GameResultsCount} results");
            Assert.True(again.Host.Preferences.GetInt(GameEventLoggerMap.KeyGameEndWinCount) == run.WinEvents + games, at + ": the win counter");
            Assert.True((won ? run.After : run.Before).SequenceEqual(counts), at + ": " + string.Join(", ", counts));
            Assert.Empty(again.Project.Resolve<Rewards>().Model.PendingRewards);
            Assert.True(records.MaxLevelNumberRewarded == (won ? ChapterEnd : ChapterEnd - 1), at + $": rewarded up to {records.MaxLevelNumberRewarded}");
            Assert.Empty(again.Host.Log.Errors);
        }
    }

    private sealed record Run(SaveSteps Steps, DateTime Clock, Dictionary<string, int> Before, Dictionary<string, int> After, int Results = 0, int WinEvents = 0);

    private static Run RunGift(Flow flow)
    {
        using var first = new GameStartKit();
        Harborlin.PushNotifications.DesktopPushClient.SetLaunchPayload(new Dictionary<string, object?>(Gift));
        var inventory = first.Project.Resolve<Inventory>();
        var opener = (DailyGiftScreenOpener)first.Project.Resolve<IDailyGiftScreenOpener>();
        first.Host.RunUntil(() => opener.Screen is not null, TimeSpan.FromSeconds(10), "the gift screen");
        var before = PowerUps.ToDictionary(id => id, inventory.GetItemCount);
        var after = PowerUps.ToDictionary(id => id, id => before[id] + int.Parse((string)Gift[id]!, System.Globalization.CultureInfo.InvariantCulture));
        var screen = opener.Screen!;
        first.Host.RunUntilComplete(screen.Opening, TimeSpan.FromSeconds(10));
        var clock = first.Host.Clock.GetUtcNow().UtcDateTime;
        if (flow == Flow.GiftGivenAtStart)
        {
            // Killed with the gift on its screen; the next start gives it, step by step.
            var killed = Path.Combine(Path.GetTempPath(), "tiles-test-" + Guid.NewGuid().ToString("N"));
            GameStartKit.CopyFolder(first.DataFolder, killed);
            first.Dispose();
            var steps = new SaveSteps(killed, GiftKeys);
            using (var second = new GameStartKit(clockUtc: clock, dataFolder: killed))
            {
                second.StartToHome();
                steps.Stop();
                Assert.True(after.SequenceEqual(PowerUps.ToDictionary(id => id, second.Project.Resolve<Inventory>().GetItemCount)));
            }
            return new Run(steps, clock, before, after);
        }

        first.Host.Tap(screen.Parcels[1].Button!.GameObject);
        first.Host.RunUntil(() => screen.ClaimButton!.GameObject.ActiveSelf, TimeSpan.FromSeconds(5), "the claim button");
        var claimed = new SaveSteps(first.DataFolder, GiftKeys);
        first.Host.Tap(screen.ClaimButton!.GameObject);
        first.Host.RunUntil(() => !first.Project.Resolve<DailyGiftFlow>().IsFlowInProgress, TimeSpan.FromSeconds(10), "the end of the gift");
        claimed.Stop();
        Assert.True(after.SequenceEqual(PowerUps.ToDictionary(id => id, inventory.GetItemCount)));
        return new Run(claimed, first.Host.Clock.GetUtcNow().UtcDateTime, before, after);
    }

    private static Run RunWin()
    {
        // The player has won chapter one up to its last level, whose win queues the chapter's chest.
        using var first = new GameStartKit(storedInts: new Dictionary<string, int>
        {
            [Records.KeyLastLevelWon] = ChapterEnd - 1,
            [Records.KeyLastLevelUnlockShown] = ChapterEnd,
            [Records.KeyMaxLevelNumberRewarded] = ChapterEnd - 1,
            [Records.KeyLastLevelChapterCompleteShown] = ChapterEnd - 1,
            [RewardsModel.KeyMaxLevelNumberRewarded] = ChapterEnd - 1,
            [GameEventLoggerMap.KeyGameEndWinCount] = ChapterEnd - 1,
        });
        first.StartToHome(TimeSpan.FromSeconds(20));
        first.PlayFromHome();
        var model = first.Project.Resolve<GameModel>();
        Assert.Equal(ChapterEnd, model.LevelNumber);
        var inventory = first.Project.Resolve<Inventory>();
        var records = first.Project.Resolve<IRecords>();
        var before = PowerUps.ToDictionary(id => id, inventory.GetItemCount);
        var results = records.GameResultsCount;
        var winEvents = first.Host.Preferences.GetInt(GameEventLoggerMap.KeyGameEndWinCount);

        var steps = new SaveSteps(first.DataFolder, WinKeys);
        model.Game!.ForceWinGame();
        MapLoopTests.ReturnToMap(first);
        steps.Stop();
        var after = PowerUps.ToDictionary(id => id, inventory.GetItemCount);
        Assert.True(after.Any(p => p.Value > before[p.Key]), "the chapter's chest gave nothing");
        Assert.Equal(ChapterEnd, records.MaxLevelNumberRewarded);
        return new Run(steps, first.Host.Clock.GetUtcNow().UtcDateTime, before, after, results, winEvents);
    }
}
