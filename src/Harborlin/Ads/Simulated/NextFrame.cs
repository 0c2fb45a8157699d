using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>Runs an action on the next frame (the simulated SDKs never answer inside the caller's own call).</summary>
internal static class NextFrame
{
    public static void Run(Action action, string what) => RunLater(action).Forget(what);

    private static async Task RunLater(Action action)
    {
        await Wait.NextFrame();
        action();
    }
}
