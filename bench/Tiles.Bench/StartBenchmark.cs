using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>
/// The game's start headless, in a warm process: the composition root and project tree to the first frame, and on to
/// <see cref="TileGameApplication.AppStartedTask"/> with the splash durations at zero (so the figure is the start's own
/// work, not the splash minimum). Offline: the SDK's game server is a closed loopback port. The window's start is
/// timed by "--stats" ("first frame … after process start").
/// </summary>
[MemoryDiagnoser]
public class StartBenchmark
{
    [GlobalSetup]
    public void Setup() => Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);

    [Benchmark]
    public int ToFirstFrame()
    {
        using var host = Start(out _);
        host.Frames(1);
        return host.Time.FrameCount;
    }

    [Benchmark]
    public int ToAppStarted()
    {
        using var host = Start(out var tree);
        TileGameConfig.SplashScreenConfig = new SplashScreenConfig { DurationMin = 0, DurationMax = 0 };
        host.RunUntil(() => tree.Application!.AppStartedTask.IsCompleted, TimeSpan.FromSeconds(5));
        return host.Time.FrameCount;
    }

    private static TestHost Start(out ProjectTree tree)
    {
        StaticState.ResetAll();
        var built = new ProjectTree();
        tree = built;
        var host = new TestHost(new TestHostOptions { ProjectInstallers = [new ProjectContextInstaller(built)], BuildProject = built.Build });
        AppBootstrap.RegisterScenes(host.Scenes);
        return host;
    }
}
