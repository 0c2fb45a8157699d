using Platform;
using Platform.Testing;
using Xunit;

namespace Harborlin.Tests.Devices;

[Collection("Global")]
public sealed class PushTokenSearchTests
{
    /// <summary>
    /// The search on the engine's own waits: a token that arrives is handed over at the first whole second after it, a
    /// search that finds none ends at its last second with none, and the engine's stop ends a search with a
    /// cancellation. Once a search has begun, its waits and its end cost the main thread nothing: a search run to its
    /// end costs what as many idle frames cost.
    /// </summary>
    [Fact]
    public void The_search_answers_at_whole_seconds_ends_with_the_engine_and_its_waits_and_end_cost_nothing()
    {
        StaticState.ResetAll();
        var host = new TestHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            DevicePlugins.Use(new DesktopDevicePlugins());
            var answers = new List<string?>(8);
            Exception? failure = null;
            Action<string?> found = answers.Add;
            Action<Exception> failed = e => failure = e;

            PushTokenUtils.Search(3, found, failed);
            host.Advance(TimeSpan.FromSeconds(1.5));
            PluginMessages.Send(PushTokenUtils.CallbackObjectName, nameof(PushTokenCallbackBehaviour.OnPushTokenReceived), "push-1");
            host.Advance(TimeSpan.FromSeconds(0.4));
            Assert.Empty(answers);
            host.Advance(TimeSpan.FromSeconds(0.2));
            Assert.Equal(["push-1"], answers);

            long Search(bool search)
            {
                if (search) PushTokenUtils.Search(3, found, failed);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Advance(TimeSpan.FromSeconds(4)); // whole seconds, so the host's own once-a-second work falls in as often
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var searching = Search(search: true);
            Assert.Equal(["push-1", null], answers); // the desktop's answer is no token: none by the last second
            Assert.Equal(Search(search: false), searching);

            PushTokenUtils.Search(5, found, failed);
            host.Advance(TimeSpan.FromSeconds(2));
            host.Dispose();
            Assert.IsAssignableFrom<OperationCanceledException>(failure);
            Assert.Equal(2, answers.Count);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            host.Dispose();
        }
    }
}
