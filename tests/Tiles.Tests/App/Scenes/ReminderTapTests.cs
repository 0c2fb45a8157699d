/*
 * Follows reminder taps from the notification layer to the daily-challenge handling of the map
 * scene. One test schedules a reminder in the running game and clicks its desktop banner; another
 * puts a tap in a recording package before the game starts, as a launch from a notification would.
 * Both read DailyChallengeNotificationTaps from the scene container and look for the scrapbook
 * screen. A last test checks that the home bar's daily-challenge button loses its block once the
 * feature is enabled and the level reached.
 */
using Harborlin.Notifications;
using Platform.DI;
using Platform.Native;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The reminders' taps in the running game: the desktop banner over the map, and a tap that launched the app.</summary>
[Collection("Global")]
public sealed class ReminderTapTests
{
    private const string DayEnd = NotificationService.CurrentChallengeNotificationKey;

    [Fact]
    public void AReminderDueWhileTheMapShowsSlidesInAndItsClickReachesTheMapScene()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var service = kit.Project.Resolve<NotificationService>();
        var taps = kit.SceneContainer!.Resolve<DailyChallengeNotificationTaps>();
        // Due 3 s ahead on the host's clock, within the 5 s wait for the banner. Exactly one id
        // has to come back, and it is matched with the handled tap later.
        var id = Assert.Single(service.Scheduler.ScheduleNotification(
            new NotificationData { CategoryIdentifier = DayEnd, Title = "Today's challenge closes soon", Body = "One piece left", IntentData = "3" },
            new NotificationTimeData(kit.Host.Clock.GetUtcNow().AddSeconds(3), 1, TimeSpan.FromDays(1)))!);

        var banner = DesktopNotificationPackage.For(kit.Host.Engine).Banner;
        kit.Host.RunUntil(() => banner.Showing is not null, TimeSpan.FromSeconds(5), "the banner");
        // Gives the banner half a second to slide in before its label is looked up and it is
        // tapped.
        kit.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.IsType<global::Tiles.HomeScreen>(kit.TopScreen);
        Assert.NotNull(kit.Host.LabelByText("One piece left"));
        // Showing the banner is not a tap: nothing may be handled until the click.
        Assert.Empty(taps.Handled);

        kit.Host.Tap(banner.Panel!);
        Assert.Equal(id, Assert.Single(taps.Handled).id);
        // The tap opens the daily challenge's scrapbook screen over the map.
        var helper = kit.SceneContainer!.Resolve<NavigationHelper>();
        kit.Host.RunUntil(() => helper.ScrapbookScreen is not null, TimeSpan.FromSeconds(5), "the scrapbook");
        Assert.Null(banner.Showing);
        // The click also has to clear the stored entry of this channel, not just the banner.
        Assert.Empty(NotificationStorage.Load().GetChannelNotifications(DayEnd));
    }

    /// <summary>
    /// A tap is handled when the challenge is unlocked and the category is the day's end; the
    /// second and third cases each break one of the two conditions.
    /// </summary>
    [Theory]
    [InlineData(true, DayEnd, 1)]
    [InlineData(false, DayEnd, 0)] // locked: the map as usual
    [InlineData(true, "other_category", 0)]
    public void ALaunchingReminderTapIsHandledByTheMapScenesFirstScreen(bool unlocked, string category, int handled)
    {
        // The tap is recorded before the kit exists and without the opened event, so the game has
        // to learn of it from the launch callback checked below.
        var package = new RecordingNotificationPackage();
        package.SendNotification(77, category, new LocalNotification { Title = "T", IntentData = "5" });
        package.Tap(77, raiseOpened: false);
        // Replaces the service's binding so that its scheduler works on the prepared package.
        using var kit = new GameStartKit(c => c.Bind<NotificationService, IInitializable>()
            .FromMethod(_ => new NotificationService(null, new NotificationScheduler(() => package))).AsSingle());
        if (unlocked) kit.Host.Preferences.SetString(DailyChallengeModel.KeyUnlockingTime, "2020-01-01T00:00:00.0000000Z");

        // A handled tap opens the scrapbook instead of the map.
        try
        {
            kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.App.AppStartedTask.IsCompleted
                && (handled == 1 ? kit.TopScreen is global::Tiles.ScrapbookScreen : kit.TopScreen is global::Tiles.HomeScreen && kit.MapIdle), TimeSpan.FromSeconds(10), "the first screen");
        }
        catch (TestHostTimeoutException e)
        {
            // Rethrows with the top screen and the log, since the timeout alone does not tell
            // where the start stopped.
            throw new TestHostTimeoutException(e.Message + " top " + kit.TopScreen + ", log " + string.Join(" | ", kit.Host.Log.Entries.Select(x => x.Message)));
        }
        // The launch tap is known in all three cases, even where the map scene leaves it
        // unhandled.
        Assert.Equal("77", kit.Project.Resolve<NotificationService>().LaunchTriggerCallback?.id);
        Assert.Equal(handled, kit.SceneContainer!.Resolve<DailyChallengeNotificationTaps>().Handled.Count);
    }

    [Fact]
    public void TheHomeBarsDailyChallengeButtonUnlocksOnceTheUnlockLevelIsReached()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.Project.Resolve<Records>().MaxLevelNumberWon = 79; // level 80 unlocked
        var model = kit.Project.Resolve<DailyChallengeModel>();
        Assert.False(model.IsUnlocked); // the built-in section is disabled
        var blocks = kit.Project.Resolve<Blocks>().NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.DailyChallenge)!;
        // The level is high enough already, so the block seen here comes from the disabled
        // section.
        Assert.Contains(DailyChallengeUnlocker.BlockReason, blocks.Reasons);

        // After enabling, the test goes into a level and back to the map before it expects the
        // unlock.
        TileGameConfig.DailyChallengeConfig.Enabled = true;
        kit.PlayFromHome();
        kit.BackToMap();
        var home = Assert.IsType<global::Tiles.HomeScreen>(kit.TopScreen);
        Assert.True(model.IsUnlocked);
        Assert.False(blocks.IsBlocked);
        Assert.False(home.NavigationButtons.DailyChallengeLock!.ActiveSelf);
        Assert.True(kit.Host.Log.Contains("The daily challenge is unlocked (level 80 reached)."));
    }
}
