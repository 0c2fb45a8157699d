using Harborlin;
using Harborlin.Ads;
using Harborlin.UI;
using Platform.Testing;
using Tiles.Tests.App;
using Tiles.Tests.BoardView;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>
/// The ad marks of the settings in a game reached as a player reaches it (a map level from Play, a random level past
/// the last one, a piece of the scrapbook's picture) and opened with the game screen's gear: the way out (the map, the
/// scrapbook) and the replay wear one exactly when the ads configuration holds the placement of the game's own flow.
/// </summary>
[Collection("Global")]
public class SettingsAdBadgesTests
{
    public enum Way
    {
        MapLevel,
        RandomLevel,
        DailyChallenge,
    }

    /// <summary>A day of the first built-in season (1 to 28 December 2026).</summary>
    private static readonly DateTime SeasonDay = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>The way in, the placement taken out of the configuration (none: all there), and the marks expected.</summary>
    public static TheoryData<Way, string?, bool, bool> Cases => new()
    {
        { Way.MapLevel, null, true, true },
        { Way.MapLevel, "settings_to_replay", true, false },
        { Way.MapLevel, "settings_to_saga", false, true },
        { Way.RandomLevel, null, true, true },
        { Way.RandomLevel, "random_settings_to_saga", false, true },
        { Way.RandomLevel, "random_settings_to_replay", true, false },
        // The map levels' placements do not speak for a random level's buttons.
        { Way.RandomLevel, "settings_to_saga", true, true },
        { Way.DailyChallenge, null, true, true },
        { Way.DailyChallenge, "dc_settings_to_scrap", false, true },
        { Way.DailyChallenge, "dc_settings_to_replay", true, false },
        { Way.DailyChallenge, "settings_to_replay", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_way_out_and_the_replay_show_the_ad_mark_exactly_when_their_placement_is_configured(Way way, string? missing, bool wayOutMarked, bool replayMarked)
    {
        using var kit = Reach(way);
        var placements = (SDK.Ads as AdManager)?.Config?.Placements;
        Assert.NotNull(placements);
        if (missing is not null) Assert.True(placements.Remove(missing), missing + " is configured to begin with");

        var settings = OpenWithTheGear(kit);
        Assert.Equal(way == Way.DailyChallenge ? SettingsScreenStates.DailyChallengeGame : SettingsScreenStates.Game, settings.UiState.CurrentKey);
        var wayOut = way == Way.DailyChallenge ? "ScrapbookButton" : "HomeButton";
        var exit = Button(settings, wayOut);
        Assert.True(exit.GameObject.ActiveInHierarchy, wayOut + " shows");
        var other = wayOut == "HomeButton" ? "ScrapbookButton" : "HomeButton";
        Assert.False(Button(settings, other).GameObject.ActiveInHierarchy, other + " stays hidden");
        Assert.Equal(wayOutMarked, Marked(exit));
        Assert.Equal(replayMarked, Marked(Button(settings, "ReplayButton")));
    }

    /// <summary>
    /// In every language each ad mark the settings show keeps the room from its button's text that the text keeps from
    /// the button's sides, and the text stays whole on one line ("Zurück zum Album" ran into the mark).
    /// </summary>
    [Theory]
    [InlineData(Way.MapLevel)]
    [InlineData(Way.DailyChallenge)]
    public void Every_ad_mark_keeps_clear_of_its_buttons_text_in_every_language(Way way)
    {
        using var kit = Reach(way);
        var settings = OpenWithTheGear(kit);
        var marked = settings.GameObject.GetComponentsInChildren<Platform.UI.Button>(false).Where(Marked).ToList();
        Assert.Equal(2, marked.Count);
        var faults = new List<string>();
        foreach (var language in kit.Project.Resolve<LanguageSelector>().Languages)
        {
            Platform.Localization.LocalizationManager.CurrentLanguageCode = language;
            kit.Host.Frames(5);
            foreach (var button in marked)
            {
                var label = button.GetComponentInChildren<Platform.UI.Label>(false)!;
                var rt = (Platform.UI.RectTransform)label.Transform;
                var world = rt.WorldRect;
                var scale = world.Width / rt.Rect.Width;
                var badge = ((Platform.UI.RectTransform)button.Transform.Find("AdBadge")!).WorldRect;
                if (!label.Layout.Fits || label.Layout.Lines.Count != 1) faults.Add($"{language}: '{label.PlainText}' is not whole on one line");
                foreach (var line in label.Layout.Lines)
                {
                    var gap = badge.X - (world.X + (line.Left + line.Width) * scale);
                    if (gap < UiKit.ButtonTextPadding * scale - 0.5f)
                        faults.Add(System.FormattableString.Invariant($"{language}: '{label.PlainText}' ends {gap:0.#} px before the ad mark of {button.GameObject.Name}"));
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_home_settings_show_no_ad_mark_and_the_scrapbook_button_leads_back_to_the_scrapbook()
    {
        using (var first = new GameStartKit())
        {
            var home = SettingsMetaScreensTests.OpenFromHome(first);
            Assert.DoesNotContain(home.GameObject.GetComponentsInChildren<AdVisuals>(false), v => v.UiState.CurrentKey == AdVisualsUIStates.Enabled);
        }

        using var kit = Reach(Way.DailyChallenge);
        var settings = OpenWithTheGear(kit);
        kit.Host.Tap(Button(settings, "ScrapbookButton"));
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.MetaScene && kit.TopScreen is ScrapbookScreen && !kit.Loader.IsDuringTransition,
            TimeSpan.FromSeconds(20), "the way back to the scrapbook");
    }

    /// <summary>Starts the game and plays into a level the given way, up to its game screen.</summary>
    private static GameStartKit Reach(Way way)
    {
        var won = way == Way.RandomLevel ? 150 : 5;
        var kit = new GameStartKit(storedInts: new Dictionary<string, int>
        {
            ["powerUpUnlocked_" + PowerUpConstants.Undo] = 1,
            ["powerUpUnlocked_" + PowerUpConstants.Shuffle] = 1,
            ["powerUpUnlocked_" + PowerUpConstants.MagicMatch] = 1,
            [Records.KeyLastLevelWon] = won,
            [Records.KeyLastLevelUnlockShown] = won + 1,
            [Records.KeyMaxLevelNumberRewarded] = won,
            [Records.KeyLastLevelChapterCompleteShown] = won + 1,
            [RewardsModel.KeyMaxLevelNumberRewarded] = won,
        }, clockUtc: way == Way.DailyChallenge ? SeasonDay : null);
        try
        {
            if (way == Way.DailyChallenge) kit.Host.Preferences.SetString(DailyChallengeModel.KeyUnlockingTime, "2026-11-01T00:00:00.0000000Z");
            kit.StartToHome(TimeSpan.FromSeconds(30));
            switch (way)
            {
                case Way.MapLevel:
                    kit.PlayFromHome();
                    break;
                case Way.RandomLevel:
                    kit.TapPlay();
                    kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is SagaMapCompleteScreen, TimeSpan.FromSeconds(5), "the all-levels-completed pop-up");
                    kit.Host.Frames(40);
                    kit.Host.Tap(kit.Host.ByText("Play random"));
                    break;
                case Way.DailyChallenge:
                    var home = (HomeScreen)kit.TopScreen!;
                    kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.MapIdle && home.NavigationButtons.GetButton(NavigationButtonType.DailyChallenge) is { } button
                        && button.GameObject.ActiveInHierarchy && button.Interactable, TimeSpan.FromSeconds(10), "the daily-challenge button");
                    kit.Host.Tap(home.NavigationButtons.GetButton(NavigationButtonType.DailyChallenge)!.GameObject);
                    kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is ScrapbookScreen { Navigation: NavigationScreen { InputEnabled: true } } s
                        && s.pictureListView.Cells.Count > 0 && kit.MapIdle, TimeSpan.FromSeconds(20), "the scrapbook");
                    var scrapbook = (ScrapbookScreen)kit.TopScreen!;
                    kit.Host.Tap(scrapbook.pictureListView.Cells.SelectMany(c => c.Segments).First(s => s.GetState() == DailyChallengeSegmentState.Playable).GameObject);
                    break;
            }

            kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && kit.TopScreen is GameScreen && !kit.Loader.IsDuringTransition
                && !kit.Tree.Transitions!.IsShowing, TimeSpan.FromSeconds(20), "the game screen");
            var flow = kit.Project.Resolve<GameModel>().TypeFlowHelper?.GameTypeFlow;
            Assert.Equal(way switch { Way.MapLevel => GameTypeFlow.SagaSequential, Way.RandomLevel => GameTypeFlow.SagaRandom, _ => GameTypeFlow.DcCurrentScrapbook }, flow);
            return kit;
        }
        catch
        {
            kit.Dispose();
            throw;
        }
    }

    /// <summary>Taps the game screen's gear once it takes taps and runs until the settings stand open.</summary>
    private static SettingsScreen OpenWithTheGear(GameStartKit kit)
    {
        var screen = (GameScreen)kit.TopScreen!;
        var gear = screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!;
        // A level of a type met for the first time introduces it first: the player accepts its pop-up.
        kit.Host.RunUntil(() => !kit.DismissOverlays() && !(kit.TopScreen is SimplePopup && TutorialDriver.Step(kit)) && kit.TopScreen is GameScreen && gear.Interactable,
            TimeSpan.FromSeconds(20), "the gear");
        kit.Host.Tap(gear.GameObject);
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen settings && settings.GetComponent<Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).ShortNameHash == UIScreenWithoutIntent.AnimatorStateIdle,
            TimeSpan.FromSeconds(3), "the settings");
        kit.Host.Frames(5);
        return (SettingsScreen)kit.TopScreen!;
    }

    private static Platform.UI.Button Button(SettingsScreen settings, string name) =>
        settings.GameObject.GetComponentsInChildren<Platform.UI.Button>(true).Single(b => b.GameObject.Name == name);

    private static bool Marked(Platform.UI.Button button) =>
        button.GetComponent<AdVisuals>() is { } visuals && visuals.UiState.CurrentKey == AdVisualsUIStates.Enabled
        && button.Transform.Find("AdBadge")!.GameObject.ActiveInHierarchy;
}
