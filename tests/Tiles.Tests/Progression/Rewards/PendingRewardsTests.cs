/*
 * Checks that level and chapter rewards are queued once, survive the app being killed and reach
 * the inventory exactly once. The constructor installs a recording preference store and a set of
 * three chapters; Start then plays the part of an app launch by building records, inventory and
 * rewards over a given store. Tests call EnqueueRewards and GiveRewards and compare the queue, the
 * item counts and the screens shown. A kill is simulated by handing Start a store restarted from
 * one of the recorded saves. The chapters and the fake screens outlive such a restart, the game
 * objects do not.
 */
using Harborlin.Rewards;
using Platform.Storage;
using Tiles.ChapterManagement;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.Progression;

/// <summary>
/// These tests replace static state (PlayerPrefs and TileGameConfig.DefaultReward), and xUnit runs
/// the classes of one collection one after another, so no other "Global" class sees the change
/// midway.
/// </summary>
[Collection("Global")]
public sealed class PendingRewardsTests : IDisposable
{
    private const string Flow = "SagaSequential";
    /// <summary>
    /// Start replaces this with the store it is given, so Saves belongs to the game started last.
    /// </summary>
    private CrashablePreferenceStore prefs = new();
    private readonly RewardChapterManager chapters = new();
    private readonly FakeRewardsScreenOpener screens = new();

    public PendingRewardsTests()
    {
        PlayerPrefs.Use(prefs);
        TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;
        // Three chapters of 5 levels; the first and the third give chapter rewards; levels 3 and 5 give their own.
        var set = new TileGameChaptersConfig
        {
            Id = 1,
            Chapters =
            [
                new TileGameChapterConfig { Id = 10, LevelsCount = 5, Rewards = [Chest(1, PowerUp("power_up_undo", 2))] },
                new TileGameChapterConfig { Id = 11, LevelsCount = 5 },
                new TileGameChapterConfig { Id = 12, LevelsCount = 5, Rewards = [PowerUp("power_up_match", 1)] },
            ],
            LevelPackConfigs = [new LevelPackConfig { From = 1, To = 15 }],
        };
        set.Initialize();
        // With five levels each, the chapters end at levels 5, 10 and 15, so chapter rewards fall
        // due at 5 and 15. Level 5 also gets a reward of its own below, which makes it the case
        // for merging.
        chapters.ChaptersConfig = set;
        chapters.LevelRewards[3] = [PowerUp("power_up_shuffle", 1)];
        chapters.LevelRewards[5] = [PowerUp("power_up_shuffle", 4)];
    }

    public void Dispose() => PlayerPrefs.Use(null);

    private static Reward PowerUp(string type, long quantity) => new() { RewardType = type, Quantity = quantity };

    private static Reward Chest(long quantity, params Reward[] content) => new() { RewardType = "chest", Quantity = quantity, Rewards = content.ToList() };

    private sealed record Game(Records Records, Inventory Inventory, Rewards Rewards);

    /// <summary>
    /// Acts as one app launch. Whatever the returned game knows of earlier play must come from the
    /// store, because its records, inventory and rewards are new.
    /// </summary>
    private Game Start(CrashablePreferenceStore store)
    {
        prefs = store;
        // The objects below are given no store, so the global one has to be in place before they
        // are built and initialised.
        PlayerPrefs.Use(store);
        var records = new Records();
        var inventory = new Inventory();
        var rewards = new Rewards(inventory, records, chapters, screens, new RewardsModel());
        rewards.Initialize();
        rewards.SetNavigation(new FakeNavigation(new List<string>()));
        return new Game(records, inventory, rewards);
    }

    /// <summary>
    /// Gives the counts in the fixed order undo, shuffle, match, so "2,5,0" means two undos and
    /// five shuffles. Inventory ids differ from reward types: power_up_match is counted as
    /// powerup_magicmatch.
    /// </summary>
    private static string Counts(Inventory inventory) =>
        string.Join(",", new[] { "powerup_undo", "powerup_shuffle", "powerup_magicmatch" }.Select(inventory.GetItemCount));

    private static string Queue(Rewards rewards) => string.Join(",", rewards.Model.PendingRewards.Select(p => p.Level + ":" + p.Reward!.RewardType));

    /// <summary>
    /// At level 5 the chapter's entry is listed before the level's own. Raising the loaded event
    /// after clearing the level rewards must rebuild the list, leaving just the chapter ends.
    /// </summary>
    [Fact]
    public void LevelsWithRewardsListChapterEndsAndLevelRewardsInOrderAndFollowANewChapterSet()
    {
        var game = Start(prefs);
        Assert.Equal("3:False,5:True,5:False,15:True",
            string.Join(",", game.Rewards.Model.LevelsWithRewards.Select(l => l.LevelNumber + ":" + l.IsChapterReward)));
        Assert.False(game.Rewards.Model.ShouldGiveRewards(5));

        chapters.LevelRewards.Clear();
        chapters.RaiseLoaded();
        Assert.Equal("5:True,15:True", string.Join(",", game.Rewards.Model.LevelsWithRewards.Select(l => l.LevelNumber + ":" + l.IsChapterReward)));
    }

    [Fact]
    public void AWonLevelQueuesItsRewardsOnceAndALaterLevelWithoutRewardsStillMovesTheMark()
    {
        var game = Start(prefs);

        // The first call raises the mark to 5, so the repeat and the lower level 3 add nothing.
        // Two entries remain, the level's own reward ahead of the chapter's chest.
        game.Rewards.EnqueueRewards(5, Flow);
        game.Rewards.EnqueueRewards(5, Flow);
        game.Rewards.EnqueueRewards(3, Flow);
        Assert.Equal("5:power_up_shuffle,5:chest", Queue(game.Rewards));
        Assert.True(game.Rewards.Model.ShouldGiveRewards(5));

        game.Rewards.EnqueueRewards(7, Flow);
        Assert.Equal(7, game.Rewards.Model.MaxLevelNumberRewarded);
        Assert.Equal(2, game.Rewards.Model.PendingRewards.Count);

        // Restarting from the last save shows that the queue, its flow text and the mark of 7 were
        // all written, not merely held in memory.
        var again = Start(prefs.RestartAfterSave(prefs.Saves.Count - 1));
        Assert.Equal("5:power_up_shuffle,5:chest", Queue(again.Rewards));
        Assert.Equal(Flow, again.Rewards.Model.PendingRewards[0].GameTypeFlow);
        Assert.Equal(7, again.Rewards.Model.MaxLevelNumberRewarded);
    }

    [Fact]
    public void AChapterEndWithALevelAndAChapterRewardShowsOneMergedScreenAndGivesBoth()
    {
        var game = Start(prefs);
        game.Rewards.EnqueueRewards(5, Flow);

        var giving = game.Rewards.GiveRewards(5, showRewardsScreen: true, "Map");

        Assert.True(giving.IsCompletedSuccessfully);
        var shown = Assert.Single(screens.Shown);
        Assert.True(shown.RewardResultData!.IsChest == false);
        // The chest is opened into its content for display: four shuffles from the level and two
        // undos from the chest share one screen, which is therefore not marked as a chest.
        Assert.Equal("powerup_shuffle=4,powerup_undo=2", string.Join(",", shown.RewardResultData.Items.Select(i => i.Id + "=" + i.Count)));
        Assert.Equal("2,4,0", Counts(game.Inventory));
        Assert.Empty(game.Rewards.Model.PendingRewards);
        Assert.Equal(5, game.Records.MaxLevelNumberRewarded);
    }

    [Fact]
    public void NothingIsGivenWhileTheRewardsScreenIsOpenAndAKillThenKeepsTheRewardQueued()
    {
        var game = Start(prefs);
        game.Rewards.EnqueueRewards(3, Flow);
        // An unfinished source keeps the fake screen open, so GiveRewards stays pending until
        // SetResult is called.
        screens.HeldClose = new TaskCompletionSource();

        var giving = game.Rewards.GiveRewards(3, showRewardsScreen: true, "Map");

        Assert.False(giving.IsCompleted);
        Assert.Equal("0,0,0", Counts(game.Inventory));
        // A kill at this moment must not lose the reward: the last save still has it queued, since
        // it is given only after the screen closes.
        var afterKill = Start(prefs.RestartAfterSave(prefs.Saves.Count - 1));
        Assert.Equal("3:power_up_shuffle", Queue(afterKill.Rewards));

        screens.HeldClose.SetResult();
        Assert.True(giving.IsCompletedSuccessfully);
        Assert.Equal("0,1,0", Counts(game.Inventory));
    }

    /// <summary>
    /// Giving for level 5 also gives what is queued for lower levels: 1 shuffle from level 3 and 4
    /// from level 5 make 5. The entry for level 15 stays, as it lies above the level asked for.
    /// </summary>
    [Fact]
    public void AStaleEntryAtTheHeadDoesNotBlockTheRewardsOfALaterLevel()
    {
        var game = Start(prefs);
        game.Rewards.EnqueueRewards(3, Flow);
        game.Rewards.EnqueueRewards(5, Flow);
        game.Rewards.EnqueueRewards(15, Flow);

        game.Rewards.GiveRewards(5, showRewardsScreen: false, "Game_Screen");

        Assert.Equal("2,5,0", Counts(game.Inventory));
        Assert.Equal("15:power_up_match", Queue(game.Rewards));
        Assert.Equal(5, game.Records.MaxLevelNumberRewarded);
        Assert.Empty(screens.Shown);

        // Giving an earlier level than anything queued gives nothing.
        game.Rewards.GiveRewards(14, showRewardsScreen: false, "Map");
        Assert.Equal("15:power_up_match", Queue(game.Rewards));
    }

    [Fact]
    public void AnUnconvertibleRewardIsDroppedWithoutBeingShown()
    {
        var game = Start(prefs);
        chapters.LevelRewards[3] = [PowerUp("coins", 5), PowerUp("power_up_undo", 1)];
        game.Rewards.EnqueueRewards(3, Flow);
        // The default reward is made a type that is no power-up either, so it cannot stand in for
        // the coins. Only the undo is then left to show and give.
        TileGameConfig.DefaultReward = PowerUp("gems", 1);

        game.Rewards.GiveRewards(3, showRewardsScreen: true, "Map");

        Assert.Empty(game.Rewards.Model.PendingRewards);
        Assert.Single(screens.Shown);
        Assert.Equal("1,0,0", Counts(game.Inventory));
        // The default is static, so it is put back for the tests that run later.
        TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;
    }

    /// <summary>
    /// ShowRewards opens one screen per queued entry, two for level 5, whereas GiveRewards merges
    /// them into one.
    /// </summary>
    [Fact]
    public void ShowingRewardsNeitherGivesNorRemovesThem()
    {
        var game = Start(prefs);
        game.Rewards.EnqueueRewards(5, Flow);

        game.Rewards.ShowRewards(5, "Map");

        Assert.Equal(2, screens.Shown.Count);
        Assert.Equal("0,0,0", Counts(game.Inventory));
        Assert.Equal(2, game.Rewards.Model.PendingRewards.Count);
    }

    public static TheoryData<bool> ScreenOrNot => new() { true, false };

    /// <summary>
    /// Plays the whole life of the rewards of three levels, then for every save it made restarts from what that save
    /// wrote, finishes the giving and checks that every item arrived exactly once.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenOrNot))]
    public void RewardsAreGivenExactlyOnceWhateverSaveAKillFollows(bool showRewardsScreen)
    {
        // Two undos come from the chest at level 5, 1 + 4 shuffles from levels 3 and 5, and one
        // match from the end of the third chapter at 15.
        const string Expected = "2,5,1";
        void Play(Game game)
        {
            foreach (var level in new[] { 3, 5, 15 })
            {
                game.Rewards.EnqueueRewards(level, Flow);
                game.Rewards.GiveRewards(level, showRewardsScreen, "Map");
            }
        }

        var first = Start(new CrashablePreferenceStore());
        Play(first);
        Assert.Equal(Expected, Counts(first.Inventory));
        // Start overwrites prefs on each restart, so the store of the first run is kept here and
        // every kill is taken from it.
        var original = prefs;
        var saves = original.Saves.Count;
        // Guards against an empty proof: with few or no saves the loop below would check next to
        // nothing.
        Assert.True(saves > 5);

        for (var kill = 0; kill < saves; kill++)
        {
            var restarted = Start(original.RestartAfterSave(kill));
            // Replaying from level 3 is deliberate. Levels already marked must not be queued
            // again, while entries the kill left in the queue must still be given.
            Play(restarted);
            Assert.True(Expected == Counts(restarted.Inventory), $"after a kill following save {kill}: {Counts(restarted.Inventory)}");
            Assert.Empty(restarted.Rewards.Model.PendingRewards);
        }
    }
}
