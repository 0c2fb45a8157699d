/*
 * Checks that SDK.RetryCooldown waits for the requested seconds, capped by the maximum, and ends
 * without an exception when cancelled or unable to wait. A ManualScheduler given to Wait.Use lets
 * tests move time by hand; it is shared state, so a finally block takes it out again.
 */
using Harborlin;
using Platform;
using Xunit;

namespace Harborlin.Tests.Sdk;

[Collection("Global")]
public sealed class RetryCooldownTests : IDisposable
{
    private readonly SdkFixture sdk = new();

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// The wait is the smaller of both figures, so 300 s with a maximum of 120 s gives 120,000 ms;
    /// zero and negative times finish at once.
    /// </summary>
    [Theory]
    [InlineData(30f, 120f, 30_000)]
    [InlineData(300f, 120f, 120_000)]
    [InlineData(10.5f, 120f, 10_500)]
    [InlineData(0f, 120f, 0)]
    [InlineData(-5f, 120f, 0)]
    public async Task RetryCooldown_waits_the_capped_time_in_real_time(float seconds, float max, int milliseconds)
    {
        var scheduler = new ManualScheduler();
        Wait.Use(scheduler);
        try
        {
            var wait = SDK.RetryCooldown(seconds, max, null);
            if (milliseconds > 0)
            {
                // Stops one millisecond short and then adds it, which pins the length from both
                // sides.
                scheduler.Advance(TimeSpan.FromMilliseconds(milliseconds - 1));
                Assert.False(wait.IsCompleted);
                scheduler.Advance(TimeSpan.FromMilliseconds(1));
            }
            Assert.True(wait.IsCompletedSuccessfully);
            await wait;
        }
        finally
        {
            Wait.Use(null);
        }
    }

    [Fact]
    public async Task A_cancelled_or_failing_cooldown_ends_early_without_an_error()
    {
        var scheduler = new ManualScheduler();
        Wait.Use(scheduler);
        try
        {
            using var source = new CancellationTokenSource();
            var wait = SDK.RetryCooldown(30f, 120f, source);
            scheduler.Advance(TimeSpan.FromSeconds(5));
            Assert.False(wait.IsCompleted);
            source.Cancel();
            // Cancelling ends the wait as a success, not as a cancelled task, so a retry loop can
            // await it without a catch.
            Assert.True(wait.IsCompletedSuccessfully);

            // Asking a disposed source for its token throws ObjectDisposedException; the cooldown
            // must not pass that on to the caller.
            var disposed = new CancellationTokenSource();
            disposed.Dispose();
            await SDK.RetryCooldown(30f, 120f, disposed);
        }
        finally
        {
            Wait.Use(null);
        }
        // Without a frame loop the wait cannot even start; the caller still goes on.
        await SDK.RetryCooldown(30f, 120f, null);
    }
}
