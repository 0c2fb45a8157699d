/*
 * Opens the debug screen over a running level and works its tabs, then checks the effect on the
 * game, inventory, records and cheat overlay. OpenDebug goes through the settings screen and
 * forces debug mode on or off; Element switches to a tab and finds one control by its label. Tests
 * mostly call the controls' handlers directly, and use real taps, keys and drags where the input
 * itself is under test. The screens stack as game, settings, debug, so they must be closed in
 * reverse to reach the game again.
 */
using Harborlin.UI.DebugElements;
using Platform.Input;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The debug screen's tabs and controls, the game's cheats and their overlay over a running game.</summary>
[Collection("Global")]
public class DebugScreensTests
{
    /// <summary>
    /// Text of four characters or fewer is shown whole and null becomes empty. Longer tokens keep
    /// their length: the 17 characters of the last case become 13 stars and "1234".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData("abcd", "abcd")]
    [InlineData("secret-token-1234", "*************1234")]
    public void TheTokenIsMaskedButItsLastFour(string? token, string shown) =>
        Assert.Equal(shown, DebugInfoScreen.MaskToken(token));

    /// <summary>
    /// Returns once the settings button accepts input, not merely when the game screen appears. The
    /// caller owns the kit and must dispose it.
    /// </summary>
    private static (GameStartKit Kit, GameScreen Screen) StartGame()
    {
        var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var screen = (GameScreen)kit.TopScreen!;
        kit.Host.RunUntil(() => screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.Interactable, TimeSpan.FromSeconds(5), "the gear");
        return (kit, screen);
    }

    private static (GameScreen Screen, DebugInfoScreen Debug) OpenDebug(GameStartKit kit, bool debugMode)
    {
        var (screen, settings) = SettingsMetaScreensTests.OpenInGame(kit);
        for (var i = 0; i < SettingsScreen.ClicksCountToOpenDebug; i++) settings.OnClickVersion();
        kit.Host.RunUntil(() => kit.TopScreen is DebugInfoScreen, TimeSpan.FromSeconds(2), "the debug screen");
        var debug = (DebugInfoScreen)kit.TopScreen!;
        // The debug mode source has to be replaced before the screen loads again, because that
        // second load is what builds the tabs the test sees.
        debug.UseDebugMode(() => debugMode);
        debug.OnScreenLoading();
        kit.Host.Frames(90);
        return (screen, debug);
    }

    /// <summary>
    /// The list holds the items of the current tab only, so the tab is switched first when needed.
    /// Change returns true in every case, which lets the switch sit inside the condition; the
    /// lookup then demands exactly one element of that type and label.
    /// </summary>
    private static T Element<T>(DebugInfoScreen debug, string tab, string label) where T : BaseElementModelWithLabelText =>
        debug.listView!.CurrentTab == tab || Change(debug, tab)
            ? debug.listView.listView.Items.OfType<T>().Single(e => e.LabelText == label)
            : throw new InvalidOperationException();

    private static bool Change(DebugInfoScreen debug, string tab)
    {
        debug.listView!.ChangeTab(tab);
        return true;
    }

    [Theory]
    [InlineData(false, "General,Ad,Level")]
    [InlineData(true, "General,Game Flow,Edit DDA,DDA,Ad,Level")]
    public void TheTabsFollowDebugModeAndTheLoadedLevel(bool debugMode, string tabs)
    {
        using var kit = new GameStartKit();
        var (_, debug) = OpenDebug(kit, debugMode);
        Assert.Equal(tabs, string.Join(",", debug.listView!.TabModels.Select(t => t.LabelText)));
        // The screen opens on the General tab, so these are its items without a tab change.
        var general = debug.listView.listView.Items;
        Assert.Equal(debugMode, general.OfType<Button>().Any(b => b.LabelText.StartsWith("Clear Player Prefs", StringComparison.Ordinal)));
        // The exception must end up as one logged error and not escape the click.
        Element<Button>(debug, "General", "Throw Test Exception").OnClick!();
        Assert.Single(kit.Host.Log.Errors);
    }

    [Fact]
    public void TheOverlayShowsNothingUntilSwitchedOnThenWinsTheGame()
    {
        using var kit = new GameStartKit();
        var (screen, debug) = OpenDebug(kit, debugMode: true);
        var overlays = screen.CheatOverlays!;
        // The buttons exist from the start and are merely inactive, so the lookup succeeds even
        // while the cheats are off.
        foreach (var key in (string[])[GameCheatOverlays.WinButtonKey, GameCheatOverlays.LoseButtonKey, GameCheatOverlays.TeleportButtonKey])
            Assert.False(overlays.Button(key)!.ActiveSelf);
        Assert.False(overlays.trueWinRateText!.GameObject.ActiveSelf);

        Element<Toggle>(debug, "Game Flow", "Show cheats in GameScreen").OnValueChangedHandler!(true);
        debug.Close();
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2));
        ((SettingsScreen)kit.TopScreen!).Close();
        kit.Host.RunUntil(() => kit.TopScreen is GameScreen, TimeSpan.FromSeconds(2));
        kit.Host.Frames(10);
        Assert.True(kit.Project.Resolve<Cheats>().FinishGameCheats.EnableGameScreenWinLoseButtons, "switch");
        Assert.True(overlays.Button(GameCheatOverlays.WinButtonKey)!.ActiveSelf, "self");
        Assert.True(overlays.GameObject.ActiveInHierarchy, "overlay");
        Assert.True(overlays.Button(GameCheatOverlays.WinButtonKey)!.ActiveInHierarchy);
        Assert.True(overlays.Button(GameCheatOverlays.LoseButtonKey)!.ActiveInHierarchy);
        // The switch governs the win and lose buttons; the teleport button stays hidden.
        Assert.False(overlays.Button(GameCheatOverlays.TeleportButtonKey)!.ActiveSelf);

        var game = kit.Project.Resolve<IGameModel>().Game!;
        kit.Host.Tap(overlays.Button(GameCheatOverlays.WinButtonKey)!);
        Assert.Equal(GameStates.Victory, game.State);
    }

    [Fact]
    public void ForcedResultsWaitForThePowerUpGatesAndTheKeysWinOrLose()
    {
        var (kit, _) = StartGame();
        using var __ = kit;
        var cheats = kit.Project.Resolve<Cheats>();
        var game = kit.Project.Resolve<IGameModel>().Game!;
        var gate = kit.Project.Resolve<Blocks>().PowerUpBlocks.GetPowerUpBlock(PowerUpConstants.Undo)!;
        // One blocked power-up is enough to hold a forced result back: the game is still
        // incomplete right after the call.
        gate.Block("busy");
        cheats.FinishGameCheats.ForceLoseGame();
        Assert.Equal(GameStates.Incomplete, game.State);
        gate.Unblock("busy");
        // The suite runs a debug build, where L loses at once (a fresh play: revivable).
        kit.Host.Key(Key.L);
        kit.Host.Frames(2);
        Assert.Equal(GameStates.LossRevivable, game.State);
    }

    [Fact]
    public void PowerUpCountsAndTheMaximumLevelWonAreEdited()
    {
        using var kit = new GameStartKit();
        var (_, debug) = OpenDebug(kit, debugMode: true);
        var inventory = kit.Project.Resolve<Inventory>();
        var records = kit.Project.Resolve<IRecords>();
        var undo = Element<InputField>(debug, "Game Flow", "Undo");
        // The entered number replaces the count, so 2 after 5 lowers it, and a negative number is
        // stored as 0.
        foreach (var (text, expected) in (ReadOnlySpan<(string, int)>)[("5", 5), ("2", 2), ("-3", 0)])
        {
            undo.OnEndEditHandler!(text);
            Assert.Equal(expected, inventory.GetItemCount(PowerUpConstants.Undo));
        }
        undo.OnEndEditHandler!("many");
        Assert.Contains(kit.Host.Log.Errors, e => e.Message.Contains("It's not possible to parse many to int.", StringComparison.Ordinal));

        // This value can only rise: 0 changes nothing, 12 also moves the last unlock shown to 12,
        // and 100000 is capped at the number of shipped levels.
        var max = Element<InputField>(debug, "Game Flow", "Set Max. Level Won (needs restart, increment only)");
        var before = records.MaxLevelNumberWon;
        max.OnEndEditHandler!("0");
        Assert.Equal(before, records.MaxLevelNumberWon);
        max.OnEndEditHandler!("12");
        Assert.Equal(12, records.MaxLevelNumberWon);
        Assert.Equal(12, records.LastLevelUnlockShown);
        max.OnEndEditHandler!("100000");
        Assert.Equal(BuiltInChapterLevels.ShippedLevelsCount, records.MaxLevelNumberWon);
    }

    [Fact]
    public void ALongTabScrollsWithItsRowsWholeAndANewTabStartsAtTheTop()
    {
        using var kit = new GameStartKit();
        var (_, debug) = OpenDebug(kit, debugMode: true);
        debug.listView!.ChangeTab("Game Flow");
        kit.Host.Frames(5);
        var scroller = debug.scroller!;
        // Half a unit of tolerance keeps layout rounding from failing a row that is at its minimum
        // height.
        Assert.All(debug.listView.listView.Cells, c => Assert.True(((Platform.UI.RectTransform)c.Transform).Rect.Height >= DebugListScroller.MinRowHeight - 0.5f));
        // The tab must be longer than its view, or the drag and the scroll below would have
        // nothing to move.
        Assert.True(scroller.MaxOffset > 0f);
        // A cell carries views for several kinds of element, so the first active input field is
        // the one really on show.
        var caption = debug.listView.listView.Cells.Select(c => c.inputFieldView).First(v => v is { GameObject.ActiveSelf: true })!;
        Assert.True(caption.LayoutElement!.PreferredHeight > DebugListScroller.MinRowHeight, "the long caption wraps onto a taller row");

        var center = kit.Host.ScreenCenterOf(scroller.GameObject);
        kit.Host.Drag(center - new System.Numerics.Vector2(0f, 150f), center + new System.Numerics.Vector2(0f, 150f));
        kit.Host.Frames(2);
        Assert.True(scroller.Offset > 0f, "dragged");
        // Far more than the content's length, to show that the offset stops exactly at its
        // maximum. It also leaves the list at the very end, so the reset on the next tab change is
        // a real one.
        scroller.ScrollBy(100000f);
        kit.Host.Frames(1);
        Assert.Equal(scroller.MaxOffset, scroller.Offset);

        debug.listView.ChangeTab("General");
        kit.Host.Frames(2);
        Assert.Equal(0f, scroller.Offset);
    }
}
