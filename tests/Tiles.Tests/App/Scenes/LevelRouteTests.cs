/*
 * Plays the whole game headless along ten routes into a level and checks that each one ends in a
 * game that can be won with its hand drawn correctly. One theory prepares the stored progress,
 * ads, clock and window, starts the game to the home screen, then follows the route's own taps
 * through a LevelRoutePlayer. The player keeps the count of hand checks and the complaints, which
 * the shared ending reads after a last winning game. Stored values and window size have to be set
 * before the start.
 */
using Harborlin.Ads.Simulated;
using Harborlin.UI;
using Platform.Native;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App.Scenes;

/// <summary>
/// Every way into a level, in the whole game headless with a simulated ad network that fills: from the map, the result
/// card's next level and try again, the game's settings' replay, a revive, a daily-challenge segment of the scrapbook,
/// "How to play" from the home screen's settings, and a tablet's window. After every tap the hand as drawn is the
/// model's hand, and the log holds no warning and no error.
/// </summary>
[Collection("Global")]
public sealed class LevelRouteTests
{
    /// <summary>
    /// Each value is both a theory case and a branch of the switch in the test; a new one needs an
    /// InlineData line and a case, or it is not run or goes to the ending with no level open.
    /// </summary>
    public enum Route
    {
        MapPlay,
        MapPlayOfAPowerUpsUnlockLevel,
        NextLevel,
        TryAgainAfterALoss,
        ReplayFromTheSettings,
        ReviveAfterTryAgain,
        ReviveOnTheMapsGame,
        DailyChallengeFromTheScrapbookThenTryAgain,
        HowToPlayFromTheHomeSettings,
        NextLevelOnATablet,
    }

    /// <summary>A day of the first built-in season (1 to 28 December 2026).</summary>
    private static readonly DateTime SeasonDay = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Full fill and no failures keep chance out of the runs. The delays are short enough for the
    /// waits below: a rewarded video of 0.5 s ends well inside its 5 s limit.
    /// </summary>
    private static SimulatedAdNetworkSettings Ads => new()
    {
        FillRate = 1f, FailureRate = 0f, LoadDelaySeconds = 0.1f, InitDelaySeconds = 0.1f, InterstitialCloseDelaySeconds = 0.2f, RewardedDurationSeconds = 0.5f,
    };

    /// <summary>A player who won up to the level and has seen every unlock and reward on the map.</summary>
    private static Dictionary<string, int> Won(int level) => new()
    {
        ["powerUpUnlocked_" + PowerUpConstants.Undo] = level >= 2 ? 1 : 0,
        ["powerUpUnlocked_" + PowerUpConstants.Shuffle] = level >= 3 ? 1 : 0,
        ["powerUpUnlocked_" + PowerUpConstants.MagicMatch] = level >= 4 ? 1 : 0,
        [Records.KeyLastLevelWon] = level,
        [Records.KeyLastLevelUnlockShown] = level + 1,
        [Records.KeyMaxLevelNumberRewarded] = level,
        [Records.KeyLastLevelChapterCompleteShown] = level + 1,
        [RewardsModel.KeyMaxLevelNumberRewarded] = level,
    };

    [Theory]
    [InlineData(Route.MapPlay)]
    [InlineData(Route.MapPlayOfAPowerUpsUnlockLevel)]
    [InlineData(Route.NextLevel)]
    [InlineData(Route.TryAgainAfterALoss)]
    [InlineData(Route.ReplayFromTheSettings)]
    [InlineData(Route.ReviveAfterTryAgain)]
    [InlineData(Route.ReviveOnTheMapsGame)]
    [InlineData(Route.DailyChallengeFromTheScrapbookThenTryAgain)]
    [InlineData(Route.HowToPlayFromTheHomeSettings)]
    [InlineData(Route.NextLevelOnATablet)]
    public void Every_way_into_a_level_draws_each_tile_the_hand_holds_in_its_slot(Route route)
    {
        var daily = route == Route.DailyChallengeFromTheScrapbookThenTryAgain;
        // Won(5) makes level 6 the next one, so a replay below expects 6 and a win followed by the
        // next level expects 7. Won(1) leads to level 2 with all three power-ups still locked.
        // Won(12) has all three unlocked, so the tutorial route can see them held back.
        using var kit = new GameStartKit(storedInts: Won(route switch { Route.HowToPlayFromTheHomeSettings => 12, Route.MapPlayOfAPowerUpsUnlockLevel => 1, _ => 5 }), ads: Ads, clockUtc: daily ? SeasonDay : null);
        if (route == Route.NextLevelOnATablet)
        {
            // Set before the start, so that the home screen already comes up in the tablet's
            // window.
            kit.Host.Ui().Profile = DeviceProfile.Tablet();
            kit.Host.Resize(768, 1024);
        }

        // A player past the newcomers' first minutes, to whom interstitials show.
        kit.Host.Preferences.SetFloat(Harborlin.Analytics.AnalyticsSessionHelper.LifetimeSessionLengthKey, 3600f);
        // An unlocking time before SeasonDay makes the daily challenge open to this player; the
        // scrapbook route waits for its button to become interactable.
        if (daily) kit.Host.Preferences.SetString(DailyChallengeModel.KeyUnlockingTime, "2026-11-01T00:00:00.0000000Z");
        kit.StartToHome(TimeSpan.FromSeconds(30));
        var player = new LevelRoutePlayer(kit);
        // Hand checks made before the route's last game. Zero means "not decided yet" and is
        // filled in after the switch; -1 asks for the checks of the whole run to count.
        var checksBefore = 0;
        switch (route)
        {
            case Route.MapPlay:
            case Route.MapPlayOfAPowerUpsUnlockLevel:
                kit.PlayFromHome();
                break;
            case Route.NextLevel:
            case Route.NextLevelOnATablet:
                kit.PlayFromHome();
                Assert.Equal(GameStates.Victory, player.Play());
                player.OnResult("NextButton");
                Assert.Equal(7, player.Model.LevelNumber);
                break;
            case Route.TryAgainAfterALoss:
                kit.PlayFromHome();
                Assert.Equal(GameStates.LossRevivable, player.Play(win: false));
                player.OnResult("ReplaySmallButton", "ReplayButton");
                Assert.Equal(6, player.Model.LevelNumber);
                break;
            case Route.ReplayFromTheSettings:
                kit.PlayFromHome();
                // The outcome is not asserted: the level only has to be under way when the
                // settings' replay is tapped.
                player.Play(maxTaps: 4);
                player.ReplayFromSettings();
                Assert.Equal(6, player.Model.LevelNumber);
                break;
            case Route.ReviveAfterTryAgain:
            case Route.ReviveOnTheMapsGame:
                kit.PlayFromHome();
                // This route first loses and tries again, so its revive falls in the second game;
                // the other route goes straight on and revives the game opened from the map.
                if (route == Route.ReviveAfterTryAgain)
                {
                    Assert.Equal(GameStates.LossRevivable, player.Play(win: false));
                    player.OnResult("ReplaySmallButton");
                }

                Assert.Equal(GameStates.LossRevivable, player.Play(win: false));
                // Kept from before the revive, because the same game object has to go on to the
                // Revived state; a fresh game would not satisfy the wait below.
                var game = player.Game;
                // The condition acts as well as checks: each poll dismisses overlays first, and
                // the tap comes last so that it is tried only with the revive button present and a
                // rewarded video cached.
                kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is ResultScreen { ButtonRevive: { } revive } result && TileGameAdManager.Instance!.HasCachedRewardedVideo
                    && player.TapWhenReady(result, revive.GameObject.Name), TimeSpan.FromSeconds(20), "the revive");
                // The video watched to its end (closing it earlier skips it).
                kit.Host.RunUntil(() => SimulatedAdScreen.Current is { IsOnScreen: true }, TimeSpan.FromSeconds(5), "the video");
                // Holds on to this one screen, so the reward is read from the video that was
                // started even if Current changes.
                var video = SimulatedAdScreen.Current!;
                kit.Host.RunUntil(() => video.RewardEarned, TimeSpan.FromSeconds(5), "the video's reward");
                // All three have to hold before play goes on: the state alone could change while
                // input is still off or another screen is on top.
                kit.Host.RunUntil(() => !kit.DismissOverlays() && game.State == GameStates.Revived && game.IsInputEnabled && kit.TopScreen is GameScreen,
                    TimeSpan.FromSeconds(20), "the revived game");
                break;
            case Route.DailyChallengeFromTheScrapbookThenTryAgain:
                OpenTheScrapbookAndPlay(kit, player);
                Assert.Equal(GameType.DailyChallenge, player.Model.TypeHelper!.GameType);
                Assert.Equal(GameStates.LossRevivable, player.Play(win: false));
                checksBefore = -1; // the scrapbook's game counts too
                player.OnResult("ReplaySmallButton", "ReplayButton");
                break;
            case Route.HowToPlayFromTheHomeSettings:
                HowToPlay(kit, player);
                break;
        }

        // The other routes leave out the checks made so far. With 4 checks before and 3 in the
        // last game, they count 3 and fail the minimum of 5, while the scrapbook route counts all
        // 7 and passes.
        if (checksBefore == 0) checksBefore = player.HandChecks;
        // Whatever the route did, it has to leave a level in play here, and that level has to be
        // winnable.
        Assert.Equal(GameStates.Victory, player.Play());
        Assert.True(player.HandChecks - Math.Max(0, checksBefore) >= 5, $"only {player.HandChecks - checksBefore} taps were checked with tiles in the hand");
        var complaints = player.Complaints();
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }

    /// <summary>The home screen's daily-challenge button, then today's playable piece of the season's picture.</summary>
    private static void OpenTheScrapbookAndPlay(GameStartKit kit, LevelRoutePlayer player)
    {
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is global::Tiles.HomeScreen home && kit.MapIdle
            && home.NavigationButtons.GetButton(NavigationButtonType.DailyChallenge) is { } button && button.GameObject.ActiveInHierarchy && button.Interactable,
            TimeSpan.FromSeconds(10), "the daily-challenge button");
        // The button found inside the wait's lambda is out of scope here, so it is looked up
        // again.
        kit.Host.Tap(((global::Tiles.HomeScreen)kit.TopScreen!).NavigationButtons.GetButton(NavigationButtonType.DailyChallenge)!.GameObject);
        // Waiting for at least one cell matters: the list can still be empty when the screen
        // appears, and the search below throws when it finds no segment.
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is global::Tiles.ScrapbookScreen { Navigation: NavigationScreen { InputEnabled: true } } s
            && s.pictureListView.Cells.Count > 0 && kit.MapIdle, TimeSpan.FromSeconds(20), "the scrapbook");
        var scrapbook = (global::Tiles.ScrapbookScreen)kit.TopScreen!;
        var segment = scrapbook.pictureListView.Cells.SelectMany(c => c.Segments).First(s => s.GetState() == DailyChallengeSegmentState.Playable);
        kit.Host.Tap(segment.GameObject);
        player.WaitForGame(null);
    }

    /// <summary>The home screen's gear, then "How to play".</summary>
    private static void HowToPlay(GameStartKit kit, LevelRoutePlayer player)
    {
        // Relies on StartToHome having left the home screen on top; with any other screen there
        // the cast throws.
        kit.Host.Tap(((global::Tiles.HomeScreen)kit.TopScreen!).NavigationButtons.GetButton(NavigationButtonType.Settings)!.GameObject);
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen settings && player.TapWhenReady(settings, "TutorialButton"), TimeSpan.FromSeconds(10), "How to play");
        var adShown = false;
        kit.Host.RunUntil(() =>
        {
            // Read before the overlays are dismissed and gathered with |=, so an ad seen in one
            // poll still counts after it has gone.
            adShown |= SimulatedAdScreen.Current is { IsOver: false };
            kit.DismissOverlays();
            return kit.TopScreen is MainTutorialScreen;
        }, TimeSpan.FromSeconds(30), "the tutorial's first step");
        // The player has won 12 levels, yet the tutorial has to open level 1 and carry the
        // settings as its source.
        Assert.Equal((1, GameModel.TutorialSourceSettings), (player.Model.LevelNumber, player.Model.TutorialSource));
        Assert.False(adShown, "an ad came before the tutorial");
        // The power-ups this player has are held back during the tutorial, not drawn padlocked.
        var views = kit.SceneContainer!.Resolve<INavigation>().Stack.OfType<GameScreen>().Single().PowerUpViewsContainer!.PowerUpViews;
        Assert.Equal(3, views.Count);
        // Interactable alone would not tell held back from locked, so the lock and the badge are
        // checked too; the message names the power-up and its badge state.
        Assert.All(views, v => Assert.True(!v.Interactable && !v.IsLockedShown && v.Badge!.State != PowerupStatusBadgeStates.Locked, $"{v.PowerUp?.Type}: {v.Badge!.State}"));
    }
}
