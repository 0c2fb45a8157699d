/*
 * Checks the stopwatch container against a clock that moves only when a test advances it, so
 * expected times are exact and no test waits. The constructor installs that clock and wires the
 * container to a fake focus source and a game pause; xUnit builds a new instance per test case, so
 * no stopwatch carries over. Tests start a stopwatch, move time with Run, switch the two pause
 * sources and compare the reading. Errors go to a captured log, which several tests also check,
 * because misuse is reported there and not thrown.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.App;

public sealed class StopwatchTests : IDisposable
{
    private readonly ManualTimeProvider clock = ManualTimeProvider.At(new DateTime(2024, 3, 14, 10, 0, 0, DateTimeKind.Utc));
    private readonly FocusSource focus = new();
    private readonly GamePause pause = new();
    /// <summary>
    /// Capture starts in a field initializer, which runs before the constructor body, so errors
    /// logged while the container initializes are caught too.
    /// </summary>
    private readonly CapturingLogSink log = Log.Capture();
    private readonly StopwatchesContainer container;

    public StopwatchTests()
    {
        Clock.Use(clock);
        container = new StopwatchesContainer(pause, focus);
        container.Initialize();
    }

    public void Dispose()
    {
        container.Dispose();
        log.Dispose();
        Clock.Use(null);
    }

    private void Run(double seconds) => clock.Advance(TimeSpan.FromSeconds(seconds));

    private sealed class FocusSource : IAppFocusEvents
    {
        /// <summary>
        /// Raising this with no subscriber does nothing, because Raise uses a null-conditional
        /// call.
        /// </summary>
        public event Action<bool>? FocusChanged;

        public void Raise(bool hasFocus) => FocusChanged?.Invoke(hasFocus);
    }

    // Each step: run for some seconds, or change focus or game pause; then the time every stopwatch shows.
    public static TheoryData<string, double> PauseTable() => new()
    {
        { "run 2; focus off; run 10; focus on; run 3", 5 },
        { "run 1; pause on; focus off; run 4; focus on; run 4; pause off; run 2", 3 },
        { "run 1; focus off; focus off; run 4; focus on; run 2", 3 },
        { "run 1; pause off; run 2", 3 },
        { "pause on; run 3; pause off; run 1; pause on; pause off; run 1", 2 },
    };

    [Theory]
    [MemberData(nameof(PauseTable))]
    public void PausesLeaveOutTheirSpans(string script, double expected)
    {
        container.StartStopwatch(StopwatchIds.Game);
        foreach (var step in script.Split("; "))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "run": Run(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "focus": focus.Raise(parts[1] == "on"); break;
                case "pause": pause.SetPause(parts[1] == "on", "test"); break;
            }
        }
        Assert.Equal(expected, container.GetTime(StopwatchIds.Game), 3);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void PauseReasonsOutliveStartsAndResets()
    {
        // Paused while stopped, then started: it reads 0 until the last reason goes.
        focus.Raise(false);
        container.StartStopwatch(StopwatchIds.PlayerInactive);
        Run(5);
        Assert.Equal(0f, container.GetTime(StopwatchIds.PlayerInactive));
        focus.Raise(true);
        Run(2);
        Assert.Equal(2f, container.GetTime(StopwatchIds.PlayerInactive), 3);

        // A reset while paused keeps it paused.
        focus.Raise(false);
        container.RestartStopwatch(StopwatchIds.PlayerInactive);
        Run(4);
        Assert.Equal(0f, container.GetTime(StopwatchIds.PlayerInactive));
        focus.Raise(true);
        Run(1);
        Assert.Equal(1f, container.GetTime(StopwatchIds.PlayerInactive), 3);

        container.ResetStopwatch(StopwatchIds.PlayerInactive);
        Assert.Equal(0f, container.GetTime(StopwatchIds.PlayerInactive));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DoubleStartsAndUnknownIdsAreLoggedAndHarmless()
    {
        container.StartStopwatch(StopwatchIds.PowerUpReminderCooldown);
        Run(3);
        container.StartStopwatch(StopwatchIds.PowerUpReminderCooldown);
        // The second start is refused and the first run goes on, so the 3 seconds already measured
        // still stand below.
        Assert.Equal(["Stopwatch power_up_reminder_cooldown can't be started twice. It's already started."], log.Errors.Select(e => e.Message));
        Assert.Equal(3f, container.GetTime(StopwatchIds.PowerUpReminderCooldown), 3);
        // Emptied so that the next check sees only what the restart logs: restarting a running
        // stopwatch is no error.
        log.Clear();

        container.RestartStopwatch(StopwatchIds.PowerUpReminderCooldown);
        Assert.Equal(0f, container.GetTime(StopwatchIds.PowerUpReminderCooldown));
        Assert.Empty(log.Errors);

        Assert.Equal(0f, container.GetTime("never_added"));
        container.StartStopwatch("never_added");
        // The read and the start each log the message once, hence 2; the read still returns 0.
        Assert.Equal(2, log.Errors.Count(e => e.Message == "There's no stopwatch with id never_added."));

        // Adding an id twice keeps the running stopwatch.
        Run(2);
        container.AddStopwatch(new StopwatchSetting { Id = StopwatchIds.PowerUpReminderCooldown });
        Assert.Equal(2f, container.GetTime(StopwatchIds.PowerUpReminderCooldown), 3);
    }

    [Fact]
    public void SettingsChooseWhichPausesApply()
    {
        container.AddStopwatch(new StopwatchSetting { Id = "focus_only", ShouldPauseWhenAppNotInFocus = true });
        container.AddStopwatch(new StopwatchSetting { Id = "never" });
        container.StartStopwatch("focus_only");
        container.StartStopwatch("never");
        pause.SetPause(true, "test");
        Run(2);
        focus.Raise(false);
        Run(3);
        // Game pause touches neither stopwatch. Focus loss stops only the first, so it keeps its 2
        // seconds while the other reaches 2 + 3 = 5.
        Assert.Equal((2f, 5f), (container.GetTime("focus_only"), container.GetTime("never")));
    }

    /// <summary>
    /// The inputs are exact in binary, so the halves are true ties: 62.5 ms goes down to 62 and
    /// 187.5 ms up to 188, the even neighbours.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2, 2500)]
    [InlineData(3.5, 4, 3500)]
    [InlineData(0.0625, 0, 62)]
    [InlineData(0.1875, 0, 188)]
    [InlineData(0.5, 0, 500)]
    [InlineData(1.5, 2, 1500)]
    public void WholeSecondsAndMillisecondsRoundHalvesToEven(double seconds, int wholeSeconds, int milliseconds)
    {
        container.StartStopwatch(StopwatchIds.Game);
        Run(seconds);
        Assert.Equal((wholeSeconds, milliseconds), (container.GetTimeSeconds(StopwatchIds.Game), container.GetTimeMilliseconds(StopwatchIds.Game)));
    }

    [Fact]
    public void TheMockMeasuresNothing()
    {
        // The mock accepts the same calls but reads 0 even after 5 seconds.
        var mock = new StopwatchesContainerMock();
        mock.AddStopwatch(new StopwatchSetting { Id = "x" });
        mock.StartStopwatch("x");
        Run(5);
        Assert.Equal((0f, 0, 0), (mock.GetTime("x"), mock.GetTimeSeconds("x"), mock.GetTimeMilliseconds("x")));
    }
}
