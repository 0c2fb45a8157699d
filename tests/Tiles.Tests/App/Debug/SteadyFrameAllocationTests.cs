#if DEBUG
using System.Numerics;
using Platform;
using Platform.Localization;
using Platform.Runtime;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// Steady frames of the debug scenes allocate nothing on the main thread, with the pointer resting over the scene
/// (so the hover path runs) and the scenes' animations, particles and tweens stepping. Counted per frame with the
/// thread's allocation counter, on the headless host's fixed step, so the figures do not depend on timing.
/// </summary>
[Collection("Global")]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    public SteadyFrameAllocationTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static List<(int Frame, long Bytes)> AllocatingFrames(TestHost host, int frames)
    {
        // Steady means nothing of other threads is still on its way to the main thread: background work the scene
        // began (which a busy machine finishes late) is waited for, not guessed done after a number of frames.
        host.RunUntil(() => host.Engine.Background.PendingCount == 0 && host.Engine.Background.RunningCount == 0 && host.Engine.MainThread.PendingCount == 0,
            TimeSpan.FromSeconds(30), "the scene's background work");
        host.Frames(1);
        var found = new List<(int, long)>();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) found.Add((host.Time.FrameCount, bytes));
        }
        return found;
    }

    [Theory]
    [InlineData(AppBootstrap.StartupScene)]
    [InlineData(UISandboxScene.Name)]
    [InlineData(AnimSandboxScene.Name)]
    [InlineData(WidgetSandboxScene.Name)]
    public void Steady_frames_of_the_engine_scenes_allocate_nothing(string scene)
    {
        using var host = new TestHost();
        LocalizationManager.Use(LocalizationContext.CreateDefault());
        host.Resize(540, 960);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(scene);
        host.PointerMove(new Vector2(270, 500));
        host.Frames(120);
        host.PointerMove(new Vector2(200, 420));
        host.Frames(60);

        var allocating = AllocatingFrames(host, 120);
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Select(f => $"{f.Frame}: {f.Bytes} B")));
    }

    [Fact]
    public void Steady_frames_of_the_ads_scene_allocate_only_in_the_sdks_once_a_second_bookkeeping()
    {
        using var host = new TestHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            host.Resize(540, 960);
            AdsDebugScene.PrepareHeadless();
            AppBootstrap.RegisterScenes(host.Scenes);
            host.LoadScene("AdsDebugScene");
            host.RunUntil(() => TileGameAdManager.Instance!.HasCachedInterstitial, TimeSpan.FromSeconds(10));
            host.PointerMove(host.ScreenCenterOf(host.ByText("Show interstitial")));
            host.Frames(300);

            // The status text is not formatted again while nothing it shows changes; what is left is the session's
            // end time stored once a second and the preference file written after it.
            var allocating = AllocatingFrames(host, 240);
            Assert.True(allocating.Count <= 8, "frames that allocated: " + string.Join(", ", allocating.Select(f => $"{f.Frame}: {f.Bytes} B")));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The real game driven to the scenes a player lives in (the driver presses, drags and taps through the same
    /// pointer events a mouse makes), after the scene has settled and the SDK's start-up is behind it: the frame's own
    /// work (input, pointer events, the components' updates, animation, layout, the draw list, the end of the frame)
    /// allocates nothing in any frame, the two times the SDK stores once a second (the session's end and the daily
    /// check) included; what runs now and then rather than every frame (timers, queued flows, routines, container
    /// ticks, preference saves) may allocate in rare frames only.
    /// The wheel-scrolled map is not here: each chapter it scrolls into logs a map-interaction analytics event, and
    /// logging an event allocates (bench/Tiles.Bench probe-player-alloc map-wheel).
    /// </summary>
    [Theory]
    [InlineData("map-rest")]
    [InlineData("map-drag")]
    [InlineData("board-141")]
    [InlineData("scrapbook-drag")]
    [InlineData("result")]
    public void Steady_frames_of_the_scenes_a_player_sees_allocate_nothing(string scenario)
    {
        using var kit = new GameStartKit(prepare: store => PlayerSceneDriver.Prepare(store, scenario),
            ads: new Harborlin.Ads.Simulated.SimulatedAdNetworkSettings { FillRate = 1f });
        var host = kit.Host;
        var driver = PlayerSceneDriver.Attach(host.Engine, kit.Tree, scenario);
        host.RunUntil(() => driver.Steady, TimeSpan.FromSeconds(60), scenario);
        // The SDK's start-up (the first ad loads, the first retries of the offline server calls) happens once.
        host.Frames(WarmUpFrames);

        AssertSteadyFramesAllocateNothing(host, driver, scenario);
    }

    /// <summary>
    /// Tiles tapped on the 115-tile board, each flying to the hand, the hand making room, threes matching and leaving:
    /// the tap's pointer events, its tweens and sequences, the body animator's states and the match's removal allocate
    /// nothing in the frame's own work. Measured from the sixth tap on (the first moves and matches fill the pools),
    /// while the driver goes on tapping; the SDK's start-up falls in these frames, among the occasional work.
    /// </summary>
    [Fact]
    public void Tiles_tapped_on_the_big_board_allocate_nothing()
    {
        const string scenario = "board-141";
        using var kit = new GameStartKit(prepare: store => PlayerSceneDriver.Prepare(store, scenario),
            ads: new Harborlin.Ads.Simulated.SimulatedAdNetworkSettings { FillRate = 1f });
        var host = kit.Host;
        var driver = PlayerSceneDriver.Attach(host.Engine, kit.Tree, scenario);
        host.RunUntil(() => driver.Steady && driver.Taps >= 6, TimeSpan.FromSeconds(60), scenario);
        var before = driver.Taps;

        AssertSteadyFramesAllocateNothing(host, driver, scenario);

        Assert.True(driver.Taps - before >= 6, $"only {driver.Taps - before} tiles were tapped in the measured frames");
    }

    private static void AssertSteadyFramesAllocateNothing(TestHost host, PlayerSceneDriver driver, string scenario)
    {
        long frameWork = 0, occasional = 0;
        var frameSteps = new System.Text.StringBuilder(4096);
        Engine.StepAllocations = (step, n) =>
        {
            if (n == 0) return;
            if (frameSteps.Length < 2000) frameSteps.Append(step).Append(' ').Append(n).Append("; ");
            if (OccasionalSteps.Contains(step)) occasional += n;
            else frameWork += n;
        };
        var allocating = new List<string>();
        var occasionalFrames = new List<string>();
        try
        {
            for (var i = 0; i < MeasuredFrames; i++)
            {
                frameWork = occasional = 0;
                frameSteps.Clear();
                host.Frames(1);
                // What an occasional step starts (a routine starting a tween) may cost in the same frame's animation.
                if (occasional > 0) occasionalFrames.Add($"{host.Time.FrameCount}: {occasional + frameWork} B ({frameSteps})");
                else if (frameWork != 0) allocating.Add($"{host.Time.FrameCount}: {frameWork} B ({frameSteps})");
            }
        }
        finally
        {
            Engine.StepAllocations = null;
        }

        Assert.Null(driver.LeftFor);
        Assert.True(allocating.Count == 0, $"{scenario}: frames whose own work allocated: " + string.Join(", ", allocating));
        Assert.True(occasionalFrames.Count <= MeasuredFrames / 50, $"{scenario}: frames with occasional work that allocated: " + string.Join(", ", occasionalFrames));
    }

    private static readonly HashSet<string> OccasionalSteps = ["scene loads", "timers", "first drain", "ticks", "routines", "second drain", "preference save"];

    private const int WarmUpFrames = 2400;
    private const int MeasuredFrames = 600;
}
#endif
