using Harborlin.UI;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Progression.Map;

/// <summary>
/// The scrapbook opened from the home screen's daily button hides the whole display: once it has opened the map under
/// it is switched off (it draws nothing and updates nothing), and it is back from the moment the scrapbook starts
/// closing, so no frame of the way back lacks both.
/// </summary>
[Collection("Global")]
public sealed class MapCoverTests
{
    /// <summary>A day of the first built-in season (1 to 28 December 2026).</summary>
    private static readonly DateTime SeasonDay = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    private static Dictionary<string, int> WonFive => new()
    {
        ["powerUpUnlocked_" + PowerUpConstants.Undo] = 1,
        ["powerUpUnlocked_" + PowerUpConstants.Shuffle] = 1,
        ["powerUpUnlocked_" + PowerUpConstants.MagicMatch] = 1,
        [Records.KeyLastLevelWon] = 5,
        [Records.KeyLastLevelUnlockShown] = 6,
        [Records.KeyMaxLevelNumberRewarded] = 5,
        [Records.KeyLastLevelChapterCompleteShown] = 6,
        [RewardsModel.KeyMaxLevelNumberRewarded] = 5,
    };

    [Fact]
    public void The_scrapbook_over_the_map_switches_the_map_off_until_it_starts_closing()
    {
        using var kit = new GameStartKit(storedInts: WonFive, clockUtc: SeasonDay);
        kit.Host.Preferences.SetString(DailyChallengeModel.KeyUnlockingTime, "2026-11-01T00:00:00.0000000Z");
        kit.StartToHome(TimeSpan.FromSeconds(30));
        var map = kit.SceneContainer!.Resolve<MapPresenter>().Map;
        var cover = kit.SceneContainer!.Resolve<MapCover>();
        Assert.True(map.GameObject.ActiveInHierarchy);
        var homeCommands = UiRuntime.For(kit.Host.Engine).DrawList.CommandCount;

        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is HomeScreen home && kit.MapIdle
            && home.NavigationButtons.GetButton(NavigationButtonType.DailyChallenge) is { } button && button.GameObject.ActiveInHierarchy && button.Interactable,
            TimeSpan.FromSeconds(10), "the daily-challenge button");
        kit.Host.Tap(((HomeScreen)kit.TopScreen!).NavigationButtons.GetButton(NavigationButtonType.DailyChallenge)!.GameObject);
        kit.Host.RunUntil(() =>
        {
            // Until the page has opened over everything, the map still shows through it.
            var top = kit.TopScreen as ScrapbookScreen;
            Assert.True(top is { CoversMap: true } || map.GameObject.ActiveInHierarchy, "the map went before the scrapbook covered it");
            return !kit.DismissOverlays() && top is { CoversMap: true, Navigation: NavigationScreen { InputEnabled: true } } && kit.MapIdle;
        }, TimeSpan.FromSeconds(20), "the scrapbook");
        var scrapbook = (ScrapbookScreen)kit.TopScreen!;
        kit.Host.Frames(3);
        Assert.True(cover.IsCovered);
        Assert.False(map.GameObject.ActiveInHierarchy);
        Assert.True(map.Exists);
        var covered = UiRuntime.For(kit.Host.Engine).DrawList.CommandCount;

        kit.Host.Tap(scrapbook.NavigationButtons!.GetButton(NavigationButtonType.BackToMap)!.GameObject);
        kit.Host.RunUntil(() =>
        {
            Assert.True(scrapbook is { Exists: true, CoversMap: true } || map.GameObject.ActiveInHierarchy, "a frame without the scrapbook and without the map");
            return !kit.DismissOverlays() && kit.TopScreen is HomeScreen && kit.MapIdle && !kit.Tree.Transitions!.IsShowing;
        }, TimeSpan.FromSeconds(20), "the home screen again");
        Assert.False(cover.IsCovered);
        Assert.True(map.GameObject.ActiveInHierarchy);
        Assert.True(homeCommands > covered, $"the scrapbook's frame drew {covered} commands, the map's {homeCommands}");
        Assert.Empty(kit.Host.Log.Errors);
    }
}
