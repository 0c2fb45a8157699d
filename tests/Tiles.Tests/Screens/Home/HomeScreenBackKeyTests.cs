/*
 * Starts the game to the home screen, puts one of four things over the map and presses Escape,
 * then checks whether the engine has quit. With nothing over the map the first press must quit,
 * and the test ends there. Otherwise the first press must leave the game running, the obstacle is
 * removed or confirmed gone, and a second press must quit. The Over value picks the branch both
 * before and after the first press.
 */
using Harborlin.UI;
using Platform.Input;
using Platform.Native;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The back key (Escape) on the first screen: it leaves the game through the engine's close, unless something over the map has the key.</summary>
[Collection("Global")]
public sealed class HomeScreenBackKeyTests
{
    public enum Over
    {
        Nothing,
        TheSettings,
        ASystemDialog,
        TheMapsPopUps,
    }

    [Theory]
    [InlineData(Over.Nothing)]
    [InlineData(Over.TheSettings)]
    [InlineData(Over.ASystemDialog)]
    [InlineData(Over.TheMapsPopUps)]
    public void The_back_key_on_the_home_screen_closes_the_game_once_nothing_over_the_map_takes_it(Over over)
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var host = kit.Host;
        var home = (global::Tiles.HomeScreen)kit.TopScreen!;
        // Resolved up front because two cases use it: the pop-up case blocks and unblocks it, and
        // the settings case waits until it is free.
        var buttons = kit.Project.Resolve<Blocks>().NavigationButtonBlocks.AllNavigationButtonsBlock;
        switch (over)
        {
            case Over.TheSettings:
                host.Tap(home.NavigationButtons.GetButton(NavigationButtonType.Settings)!.GameObject);
                host.RunUntil(() => kit.TopScreen is SettingsScreen { Navigation: NavigationScreen { InputEnabled: true } }, TimeSpan.FromSeconds(5), "the settings");
                break;
            case Over.ASystemDialog:
                // The returned value is dropped because the answer is not read; the dialog's end
                // is checked later through Pending.
                _ = NativeDialogs.For(host.Engine).ShowTwoButton("Leave?", "A question", "Yes", "No");
                host.Frames(2);
                break;
            case Over.TheMapsPopUps:
                buttons.Block("test_map_pop_ups");
                break;
        }

        host.Key(Key.Escape);
        host.Frames(5);
        Assert.Equal(over == Over.Nothing, host.Engine.HasQuit);
        if (over == Over.Nothing)
        {
            // The close saved the preferences on its way out.
            Assert.True(File.Exists(Path.Combine(host.DataFolder, "prefs.json")));
            return;
        }

        // What lay over the map took the key; once it is gone, the key closes the game.
        switch (over)
        {
            case Over.TheSettings:
                host.RunUntil(() => kit.TopScreen is global::Tiles.HomeScreen && !buttons.IsBlocked && kit.SceneContainer!.Resolve<INavigation>() is NavigationScreen { InputEnabled: true },
                    TimeSpan.FromSeconds(5), "the settings closed by the key");
                break;
            case Over.ASystemDialog:
                Assert.Empty(NativeDialogs.For(host.Engine).Pending);
                break;
            case Over.TheMapsPopUps:
                // The block was set by hand, so it is lifted by hand, with the same key.
                buttons.Unblock("test_map_pop_ups");
                break;
        }

        host.Key(Key.Escape);
        host.Frames(5);
        Assert.True(host.Engine.HasQuit);
    }
}
