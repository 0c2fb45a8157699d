/*
 * Checks that a log capture follows the async flow that opened it, through awaits and into tasks
 * started from it.
 */
using Xunit;

namespace Platform.Tests;

public class LogTests
{
    [Fact]
    public async Task CaptureSeesOnlyItsOwnFlowIncludingAwaitedContinuations()
    {
        using var outer = Log.Capture();
        Task other;
        using (ExecutionContext.SuppressFlow())
            other = Task.Run(() => Log.Error("from an unrelated flow"));
        Log.Error("mine");
        await Task.Yield();
        Log.InvalidData("after await");
        // Waiting here ensures the unrelated error has been logged, so its absence below means
        // something.
        await other;
        await Task.Run(() => Log.Warning("started from mine"));
        Assert.Equal(new[] { "mine", "after await", "started from mine" }, outer.Messages.ToArray());
        Assert.Equal(LogLevel.InvalidData, outer.Entries[1].Level);
    }
}
