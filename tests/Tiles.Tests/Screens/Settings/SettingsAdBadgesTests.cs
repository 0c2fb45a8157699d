using Harborlin;
using Harborlin.Ads;
using Harborlin.UI;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>
/// The ad marks of the settings in a game: the ways out (the map, the scrapbook) and the replay wear one exactly when
/// the ads configuration holds their placement; the daily challenge's settings lead back to the scrapbook.
/// </summary>
[Collection("Global")]
public class SettingsAdBadgesTests
{
    [Theory]
    [InlineData(SettingsScreenStates.Game, null, "HomeButton", true, true)]
    [InlineData(SettingsScreenStates.Game, "settings_to_replay", "HomeButton", true, false)]
    [InlineData(SettingsScreenStates.Game, "settings_to_saga", "HomeButton", false, true)]
    [InlineData(SettingsScreenStates.DailyChallengeGame, null, "ScrapbookButton", true, true)]
    [InlineData(SettingsScreenStates.DailyChallengeGame, "dc_settings_to_scrap", "ScrapbookButton", false, true)]
    [InlineData(SettingsScreenStates.DailyChallengeGame, "dc_settings_to_replay", "ScrapbookButton", true, false)]
    public void A_way_out_and_the_replay_show_the_ad_mark_exactly_when_their_placement_is_configured(SettingsScreenStates state, string? missing,
        string wayOut, bool wayOutMarked, bool replayMarked)
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var placements = (SDK.Ads as AdManager)?.Config?.Placements;
        Assert.NotNull(placements);
        if (missing is not null) Assert.True(placements.Remove(missing), missing + " is configured to begin with");

        var settings = Open(kit, state);
        var exit = Button(settings, wayOut);
        Assert.True(exit.GameObject.ActiveInHierarchy, wayOut + " shows");
        var other = wayOut == "HomeButton" ? "ScrapbookButton" : "HomeButton";
        Assert.False(Button(settings, other).GameObject.ActiveInHierarchy, other + " stays hidden");
        Assert.Equal(wayOutMarked, Marked(exit));
        Assert.Equal(replayMarked, Marked(Button(settings, "ReplayButton")));
    }

    [Fact]
    public void The_home_settings_show_no_ad_mark_and_the_scrapbook_button_leaves_the_game()
    {
        using var kit = new GameStartKit();
        var home = SettingsMetaScreensTests.OpenFromHome(kit);
        Assert.DoesNotContain(home.GameObject.GetComponentsInChildren<AdVisuals>(false), v => v.UiState.CurrentKey == AdVisualsUIStates.Enabled);
        kit.Host.Start(() => home.Navigation!.Pop());
        kit.Host.RunUntil(() => kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(3), "home again");

        kit.PlayFromHome();
        var settings = Open(kit, SettingsScreenStates.DailyChallengeGame);
        kit.Host.Tap(Button(settings, "ScrapbookButton"));
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.MetaScene && kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(20),
            "the way out of the game");
    }

    private static SettingsScreen Open(GameStartKit kit, SettingsScreenStates state)
    {
        SettingsScreen? settings = null;
        kit.Host.Start(() =>
        {
            settings = kit.SceneContainer!.Resolve<INavigation>().Push<SettingsScreen, SettingsIntent>(new SettingsIntent { State = state });
            return Task.CompletedTask;
        });
        kit.Host.RunUntil(() => settings is not null && settings.GetComponent<Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).ShortNameHash == UIScreenWithoutIntent.AnimatorStateIdle,
            TimeSpan.FromSeconds(3), "the settings");
        kit.Host.Frames(5);
        return settings!;
    }

    private static Platform.UI.Button Button(SettingsScreen settings, string name) =>
        settings.GameObject.GetComponentsInChildren<Platform.UI.Button>(true).Single(b => b.GameObject.Name == name);

    private static bool Marked(Platform.UI.Button button) =>
        button.GetComponent<AdVisuals>() is { } visuals && visuals.UiState.CurrentKey == AdVisualsUIStates.Enabled
        && button.Transform.Find("AdBadge")!.GameObject.ActiveInHierarchy;
}
