/*
 * Drives a started game through the settings and the screens reached from them, partly with taps
 * and partly by calling the screens' handlers. OpenFromHome and OpenInGame are the two ways in, by
 * the home bar's gear or the game screen's; OpenFromHome also serves other settings tests. A tap
 * only begins a screen change, so a RunUntil on kit.TopScreen comes before the cast to the new
 * screen. Language and clipboard are static state, which is why the class belongs to the shared
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Harborlin.UI;
using Platform.Localization;
using Platform.Native;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The settings from the home screen, the language picker, the invitation and the way to the debug screen.</summary>
[Collection("Global")]
public class SettingsMetaScreensTests
{
    /// <summary>Runs to the home screen and opens the settings with its gear.</summary>
    internal static SettingsScreen OpenFromHome(GameStartKit kit)
    {
        kit.StartToHome();
        var home = (HomeScreen)kit.TopScreen!;
        // Both conditions matter: a tap on a gear that does not take input yet would be lost, and
        // the wait for the settings below would time out.
        kit.Host.RunUntil(() => kit.MapIdle && home.NavigationButtons.GetButton(NavigationButtonType.Settings)!.Interactable, TimeSpan.FromSeconds(5), "the home bar");
        kit.Host.Tap(home.NavigationButtons.GetButton(NavigationButtonType.Settings)!);
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "the settings");
        var settings = (SettingsScreen)kit.TopScreen!;
        // The wait above ends as soon as the settings are the top screen; these frames let the
        // opening go on before callers tap or measure.
        kit.Host.Frames(30);
        return settings;
    }

    /// <summary>Starts level 1 from home and opens the settings with the game screen's gear.</summary>
    internal static (GameScreen Game, SettingsScreen Settings) OpenInGame(GameStartKit kit)
    {
        kit.StartToHome();
        kit.PlayFromHome();
        var host = kit.Host;
        // Kept before the gear is tapped, because kit.TopScreen is the settings afterwards and the
        // caller gets both screens.
        var screen = (GameScreen)kit.TopScreen!;
        var gear = screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!;
        host.RunUntil(() => gear.Interactable, TimeSpan.FromSeconds(5), "the gear");
        host.Tap(gear.GameObject);
        host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "the settings");
        host.Frames(30);
        return (screen, (SettingsScreen)kit.TopScreen!);
    }

    /// <summary>
    /// With 10 the loop makes nine taps that must leave the settings on top, and the tap after it
    /// is the tenth. With 1 the loop body does not run and the first tap has to open the debug
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 1)]
    public void TheVersionOpensTheDebugScreenAtTheTenthTapOrAtOnceInDebugMode(bool debugMode, int tapsToOpen)
    {
        using var kit = new GameStartKit();
        var settings = OpenFromHome(kit);
        Assert.Equal(SettingsScreenStates.Home, settings.UiState.CurrentKey);
        Assert.True(kit.Host.ByText("Language").ActiveInHierarchy);
        settings.UseDebugMode(() => debugMode);
        // The screen already loaded inside OpenFromHome, before the debug mode was supplied, so
        // its loading step is run again by hand with the new answer in place.
        settings.OnScreenLoading();
        for (var i = 1; i < tapsToOpen; i++)
        {
            kit.Host.Tap(settings.Version!);
            kit.Host.Frames(2);
            Assert.IsType<SettingsScreen>(kit.TopScreen);
        }
        kit.Host.Tap(settings.Version!);
        kit.Host.RunUntil(() => kit.TopScreen is DebugInfoScreen, TimeSpan.FromSeconds(2), "the debug screen");
        Assert.Empty(kit.Host.Log.Errors);
    }

    /// <summary>
    /// Follows two separate marks through the picker: which language is current and which is
    /// selected. A click moves only the selection; the current language changes on confirming.
    /// </summary>
    [Fact]
    public void TheLanguagePickerMarksTheCurrentLanguageAndConfirmSwitchesEveryText()
    {
        using var kit = new GameStartKit();
        var settings = OpenFromHome(kit);
        var languages = kit.Project.Resolve<LanguageSelector>().Languages;
        Assert.Contains("de", languages);
        kit.Host.Tap(kit.Host.ByText("Language"));
        kit.Host.RunUntil(() => kit.TopScreen is LanguageScreen, TimeSpan.FromSeconds(2), "the picker");
        var picker = (LanguageScreen)kit.TopScreen!;
        kit.Host.Frames(30);
        Assert.Equal(languages.Count, picker.buttons.Count);
        var english = picker.buttons.Single(b => b.Language == LocalizationManager.CurrentLanguage);
        // Nothing is selected when the picker opens, not even the language in use.
        Assert.Equal(LanguageButtonStates.UnselectedAndCurrent, english.State);
        Assert.All(picker.buttons.Where(b => b != english), b => Assert.Equal(LanguageButtonStates.Unselected, b.State));

        english.HandleClick();
        Assert.Equal(LanguageButtonStates.SelectedAndCurrent, english.State);
        var german = picker.buttons.Single(b => LocalizationManager.GetLanguageCode(b.Language) == "de");
        german.HandleClick();
        Assert.Equal(LanguageButtonStates.Selected, german.State);
        // English loses the selection to German but stays current, since nothing has been
        // confirmed yet.
        Assert.Equal(LanguageButtonStates.UnselectedAndCurrent, english.State);

        picker.ConfirmButtonPressed();
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "back to the settings");
        Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
        Assert.Equal("Einstellungen", kit.Host.ByText("Einstellungen").GetComponent<Platform.UI.Label>()!.Text);
        // Only the prefix is compared, so the check does not depend on the translated word for the
        // switch's state.
        Assert.StartsWith("Ton: ", settings.SoundLabel!.Text, StringComparison.Ordinal);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void ClosingThePickerWithoutConfirmingChangesNothing()
    {
        using var kit = new GameStartKit();
        OpenFromHome(kit);
        var before = LocalizationManager.CurrentLanguageCode;
        kit.Host.Tap(kit.Host.ByText("Language"));
        kit.Host.RunUntil(() => kit.TopScreen is LanguageScreen, TimeSpan.FromSeconds(2), "the picker");
        var picker = (LanguageScreen)kit.TopScreen!;
        // A language other than the current one must be picked, or an unwanted switch on closing
        // would go unnoticed.
        picker.buttons.First(b => LocalizationManager.GetLanguageCode(b.Language) != before).HandleClick();
        picker.Close();
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "back to the settings");
        Assert.Equal(before, LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void TheInvitationCopiesItsLinkAndLogsEachWay()
    {
        using var kit = new GameStartKit();
        OpenFromHome(kit);
        kit.Host.Tap(kit.Host.ByText("Invite friends"));
        kit.Host.RunUntil(() => kit.TopScreen is InviteFriendsScreen, TimeSpan.FromSeconds(2), "the invitation");
        var invite = (InviteFriendsScreen)kit.TopScreen!;
        kit.Host.Frames(30);
        // Overwritten first, so that a link left by an earlier copy cannot satisfy the check
        // below.
        Clipboard.Text = string.Empty;
        kit.Host.Tap(kit.Host.ByText("Copy link"));
        Assert.Equal(invite.baseLink, Clipboard.Text);
        Assert.True(invite.copiedText!.Enabled);
        // The link has to stand on a line of its own at the end of the message.
        Assert.EndsWith("\n" + invite.baseLink, invite.InvitationBody, StringComparison.Ordinal);
        Assert.Empty(kit.Host.Log.Errors);
    }

    /// <summary>
    /// Calls the handlers directly and runs no frame between them, so all three requests arrive
    /// before the first exit can progress. The replay is included because it is a competing way out
    /// of the same game.
    /// </summary>
    [Fact]
    public void TwoQuickTapsOnLeaveRunOneExit()
    {
        using var kit = new GameStartKit();
        var (_, settings) = OpenInGame(kit);
        var host = kit.Host;
        var exits = 0;
        // GameProcess is resolved from the scene's container, so this can only be done once the
        // game scene is running, and before the first exit.
        kit.SceneContainer!.Resolve<GameProcess>().GameStopped += _ => exits++;
        settings.OnClickHomeButton();
        settings.OnClickHomeButton();
        settings.OnClickReplay();
        // Already blocked when the calls return, not only once the scene has changed.
        Assert.True(settings.ControlsBlock!.IsBlocked);
        host.RunUntil(() => kit.ActiveScene == "MetaScene" && kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(10), "back home");
        // Counted after home is reached, so a late second stop during the transition would show up
        // too.
        Assert.Equal(1, exits);
    }
}
