using Harborlin;
using Harborlin.Analytics;
using Platform;
using Xunit;

namespace Tiles.Tests.BoardView.PowerUps;

/// <summary>
/// A power-up reminder in a settled board's steady play, once one has played, allocates nothing on its frame: its
/// pulse's tween comes from the pool, its attention waits on the callback and the wait made before, and its analytics
/// event is a constant name handed to the facade.
/// </summary>
[Collection("Global")]
public sealed class PowerUpReminderAllocationTests : IDisposable
{
    public PowerUpReminderAllocationTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    /// <summary>A facade whose one tracker counts the events and keeps nothing of them.</summary>
    private sealed class CountingAnalytics : Harborlin.Analytics.Analytics
    {
        public readonly Counter Tracker = new();

        protected override List<AnalyticsTracker> SetupTrackerList() => [Tracker];

        public sealed class Counter : AnalyticsTracker
        {
            public int Logged;
            public string? Last;

            public override bool ReadsParametersOnlyDuringTheCall => true;

            public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null)
            {
                Logged++;
                Last = analyticsEvent.ArgumentValue;
            }
        }
    }

    [Fact]
    public void A_reminder_after_the_first_allocates_nothing_on_its_frame_its_event_included()
    {
        var analytics = new CountingAnalytics();
        analytics.Init();
        SDK.Analytics = analytics;
        using var kit = new BoardKit();
        kit.Settle();
        var shuffle = kit.Host.Scenes.ActiveScene.GetRootGameObjects()
            .Select(r => r.GetComponentInChildren<BoardScenePowerUps>(true)).First(c => c is not null)!
            .Views.Single(v => v.PowerUp!.Type == PowerUpConstants.Shuffle);
        // The board's own animations end first: the frames after are steady. Then the reminders are turned on.
        kit.Host.Frames(60);
        var steady = FrameBytes(kit);
        Assert.Equal(0, shuffle.RemindersPlayed);
        kit.PowerUpSettings.PowerUpCtaConfig = new PowerUpCtaConfig
        {
            Shuffle = new PowerUpCtaConfig.ShuffleCtaConfig { Enabled = true, NoInputDuration = 3 },
            Cooldown = 4,
        };

        // The first reminder of the process makes the engine's first waiter, timer room and token registration.
        for (var reminder = 1; reminder <= 3; reminder++)
        {
            var logged = analytics.Tracker.Logged;
            long bytes = 0;
            for (var frame = 0; frame < 600 && shuffle.RemindersPlayed < reminder; frame++)
            {
                bytes = FrameBytes(kit);
                if (shuffle.RemindersPlayed < reminder) steady = bytes;
            }
            Assert.Equal(reminder, shuffle.RemindersPlayed);
            Assert.Equal(logged + 1, analytics.Tracker.Logged);
            Assert.Equal("animation_shown_" + PowerUpConstants.Shuffle, analytics.Tracker.Last);
            // Compared with the frame before: the debug board's key check allocates the same on every frame.
            if (reminder > 1) Assert.True(bytes == steady, $"reminder {reminder}: {bytes} B on its frame, {steady} B on the one before");
        }
    }

    private static long FrameBytes(BoardKit kit)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Host.Frames(1);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
