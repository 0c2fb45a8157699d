/*
 * Runs the desktop notification package inside a TestHost and follows a notification from
 * scheduling through delivery, banner and tap to its storage on disk. A test gets its package from
 * For(host.Engine), sends reminders timed against the host's clock and moves that clock with
 * Advance, so seconds or minutes pass without waiting. Results are read from the package's events,
 * statuses, banner and last intent, and from its JSON file in the host's data folder. Tests that
 * begin with stored state or a launch tap put these in place before they ask for the package.
 */
using Platform.Native;
using Platform.UI;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

// The launch-tap id of the command line is process-wide.
[Collection("Global")]
public sealed class DesktopNotificationPackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this and Dispose clear the static state on both
    /// sides of a test; a LaunchTapId left behind would otherwise reach the next one.
    /// </summary>
    public DesktopNotificationPackageTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// FireTime counts from the host's clock at the moment of the call, so a reminder falls due
    /// only when the test advances that clock. The default repeat is TimeSpan.Zero, which leaves a
    /// notification that fires once.
    /// </summary>
    private static LocalNotification Reminder(TestHost host, double seconds, string title = "Closing soon", TimeSpan repeat = default) => new()
    {
        Title = title,
        Text = "Finish today's piece before midnight.",
        FireTime = host.Clock.GetUtcNow().AddSeconds(seconds),
        RepeatInterval = repeat,
        IntentData = "7",
    };

    [Fact]
    public void ADueNotificationIsDeliveredOnceWithItsBannerAndAClickOpensIt()
    {
        using var host = new TestHost();
        var package = DesktopNotificationPackage.For(host.Engine);
        var received = new List<LocalNotificationIntent>();
        var opened = new List<LocalNotificationIntent>();
        package.NotificationReceived += received.Add;
        package.NotificationOpened += opened.Add;
        package.SendNotification(41, "dc_current_challenge_reminder", Reminder(host, 3));

        // At 2.5 s the 3 s reminder is not yet due; the next step reaches 3.5 s and crosses its
        // fire time.
        host.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Empty(received);
        Assert.Null(package.Banner.Showing);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(41, Assert.Single(received).Id);
        Assert.Equal(LocalNotificationStatus.Delivered, package.GetStatus(41));
        Assert.Equal(41, package.Banner.Showing?.Id);
        host.Frames(30);
        Assert.NotNull(host.LabelByText("Closing soon"));

        // The tap raises NotificationOpened, stores the last intent and takes the banner down. The
        // ten seconds that follow show that a delivered reminder does not fire again.
        host.Tap(package.Banner.Panel!);
        Assert.Equal(41, Assert.Single(opened).Id);
        Assert.Equal("7", package.GetLastNotificationIntent()?.Notification.IntentData);
        Assert.Null(package.Banner.Showing);
        host.Advance(TimeSpan.FromSeconds(10));
        Assert.Single(received);
    }

    [Fact]
    public void TheBannerDrawsAboveEveryScreenAndTakesItsClickFromThem()
    {
        using var host = new TestHost();
        var game = Ui.Canvas("Game", 20000);
        var taps = 0;
        Ui.Button("Under", game.Transform, "Under", () => taps++).Rect().Stretch();
        var package = DesktopNotificationPackage.For(host.Engine);
        package.SendNotification(9, "a", Reminder(host, 1));
        host.Advance(TimeSpan.FromSeconds(2));

        var commands = host.DrawList().Commands.ToArray();
        var lastGame = Array.FindLastIndex(commands, c => c.Owner is Scene.Component comp && comp.Transform.Root == game.Transform);
        // FindIndex gives -1 when nothing matches, and -1 is never greater than lastGame, so the
        // check below also fails if no banner was drawn.
        var firstBanner = Array.FindIndex(commands, c => c.Owner is Scene.Component comp && comp.Transform.Root.GameObject.Name == "NotificationBanner");
        Assert.True(firstBanner > lastGame, "the banner draws after the game's canvas");
        // The stretched button lies under the panel, so a tap that fell through would raise taps.
        host.Tap(package.Banner.Panel!);
        Assert.Equal(0, taps);
        Assert.Equal(9, package.GetLastNotificationIntent()?.Id);
    }

    [Fact]
    public void TheBannerLeavesAfterAFewSecondsAndTheNextOneFollows()
    {
        using var host = new TestHost();
        var package = DesktopNotificationPackage.For(host.Engine);
        package.SendNotification(1, "a", Reminder(host, 1, "First"));
        package.SendNotification(2, "a", Reminder(host, 1, "Second"));
        // Both reminders fall due at 1 s and the banner shows them one at a time: the first is up
        // at 1.5 s, and one show and slide later the second has taken its place.
        host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1, package.Banner.Showing?.Id);
        host.Advance(TimeSpan.FromSeconds(NotificationBanner.ShowSeconds + NotificationBanner.SlideSeconds));
        Assert.Equal(2, package.Banner.Showing?.Id);
        host.Advance(TimeSpan.FromSeconds(NotificationBanner.ShowSeconds + NotificationBanner.SlideSeconds + 0.2));
        Assert.Null(package.Banner.Showing);
        Assert.Equal([1, 2], package.Banner.History.Select(i => i.Id));
    }

    [Fact]
    public void TheFileSurvivesARestartAndWhatFellDueMeanwhileCountsAsDelivered()
    {
        string file;
        string copy = Path.Combine(Path.GetTempPath(), "notif-" + Guid.NewGuid().ToString("N") + ".json");
        using (var host = new TestHost())
        {
            var package = DesktopNotificationPackage.For(host.Engine);
            package.RegisterChannel(new LocalNotificationChannel { Id = "dc", Name = "Daily Challenge" });
            package.SendNotification(5, "dc", Reminder(host, 60));
            package.SendNotification(6, "dc", Reminder(host, 7200));
            package.SendNotification(7, "dc", Reminder(host, 60, repeat: TimeSpan.FromMinutes(30)));
            file = package.FilePath;
            // No temporary file may remain beside the saved one once SendNotification has
            // returned.
            Assert.False(File.Exists(file + DataFiles_TempSuffix));
            // Copied while the first host is still alive, so the test does not depend on that
            // host's data folder outliving it.
            File.Copy(file, copy);
        }

        // This host starts at 10:50. Notification 5 was due at 10:01 and is past, 6 is due at
        // 12:00 and still waits, and 7 was due at 10:01 and again at 10:31.
        using var later = new TestHost(new TestHostOptions { StartUtc = new DateTime(2024, 3, 14, 10, 50, 0, DateTimeKind.Utc) });
        // The file must be in the new data folder before the package first reads its state.
        File.Copy(copy, Path.Combine(later.DataFolder, DesktopNotificationPackage.FileName));
        File.Delete(copy);
        var reopened = DesktopNotificationPackage.For(later.Engine);
        var received = new List<int>();
        reopened.NotificationReceived += i => received.Add(i.Id);
        later.Frames(2);

        Assert.Equal("Daily Challenge", Assert.Single(reopened.GetChannels()).Name);
        Assert.Equal(LocalNotificationStatus.Delivered, reopened.GetStatus(5));
        Assert.Equal(LocalNotificationStatus.Scheduled, reopened.GetStatus(6));
        Assert.Equal(LocalNotificationStatus.Delivered, reopened.GetStatus(7));
        Assert.Empty(received); // no banner for what fell due while closed
        Assert.Null(reopened.Banner.Showing);
        // The repeating one goes on: its next showing is the first after the start (10:01 + 30 min steps → 11:01).
        later.Advance(TimeSpan.FromMinutes(11.5));
        // 11.5 minutes after 10:50 is 11:01:30, past the 11:01 showing and short of the one at
        // 11:31.
        Assert.Equal([7], received);
    }

    private const string DataFiles_TempSuffix = Storage.DataFiles.DefaultTempSuffix;

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"notifications\": [{\"id\": \"x\"}]}")]
    public void ADamagedFileReadsAsEmptyIsKeptAsideAndIsReplacedAtTheNextChange(string content)
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataFolder, DesktopNotificationPackage.FileName);
        File.WriteAllText(path, content);
        var package = DesktopNotificationPackage.For(host.Engine);
        Assert.Empty(package.Notifications);
        var aside = Assert.Single(Storage.DamagedFiles.KeptFor(path));
        Assert.Equal(content, File.ReadAllText(aside));
        // Exactly one entry may match, and it has to name both the file and the place where the
        // damaged copy was kept.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.InvalidData && e.Message.Contains(DesktopNotificationPackage.FileName) && e.Message.Contains(aside));
        package.SendNotification(3, "a", Reminder(host, 10));
        Assert.Contains("\"id\": 3", File.ReadAllText(package.FilePath));
    }

    [Fact]
    public void TheCommandLinesTapNamesAStoredNotificationAsTheLaunchingTap()
    {
        using var host = new TestHost();
        // The stored entry is still Scheduled, so the launching tap is matched by its id and needs
        // no delivery first.
        File.WriteAllText(Path.Combine(host.DataFolder, DesktopNotificationPackage.FileName),
            "{\"channels\":[],\"notifications\":[{\"id\":77,\"channel\":\"dc\",\"status\":\"Scheduled\",\"notification\":{\"title\":\"T\",\"intent_data\":\"3\",\"fire_time\":\"2030-01-01T00:00:00+00:00\"}}]}");
        // Set before the package is created, as the command line would be read before the engine's
        // services are asked for.
        LocalNotifications.LaunchTapId = 77;
        var package = DesktopNotificationPackage.For(host.Engine);
        var intent = package.GetLastNotificationIntent();
        Assert.Equal((77, "dc", "3"), (intent!.Id, intent.Channel, intent.Notification.IntentData));
    }

    [Fact]
    public void AnUnknownLaunchTapIsLoggedAndIgnored()
    {
        using var host = new TestHost();
        LocalNotifications.LaunchTapId = 12;
        var package = DesktopNotificationPackage.For(host.Engine);
        Assert.Null(package.GetLastNotificationIntent());
        // The warning quotes the option with its id, so a log reader can tell which tap was
        // dropped.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("--notification-tap 12"));
    }
}
