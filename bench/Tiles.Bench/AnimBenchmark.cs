/*
 * Measures stepping of tweens and particles, together through the engine's frame and separately
 * through each system's own step call. Setup builds one scene that the three benchmarks share and
 * keep advancing, so it is made to never run down: tweens loop without end and particles outlive
 * the run. Its closing checks stop the run if the load isn't the advertised size.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Animation;
using Platform.Runtime;
using Platform.Scene;

namespace Tiles.Bench;

/// <summary>
/// One frame of the animation phase with 1,000 running object tweens and 5 particle systems of 200 live particles
/// each (stepped through the engine's frame loop, and each part alone). Stepping should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimBenchmark
{
    private const float Dt = 1f / 60f;
    private Engine engine = null!;
    private AnimationRuntime runtime = null!;
    private readonly List<ParticleSystem> systems = new();

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { FixedDeltaTime = Dt });
        engine.Start();
        runtime = AnimationRuntime.Install(engine);
        var root = new GameObject("root");
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("tweened", root.Transform);
            // Endless loops keep all 1,000 running for the whole measurement.
            var kind = i % 4;
            // The index modulo four gives 250 tweens of each kind. The last kind goes through
            // getter and setter delegates, so that path is measured beside the transform
            // shortcuts; the differing durations keep the kinds from turning round in step.
            Tween t = kind switch
            {
                0 => go.Transform.TweenLocalMove(new Vector3(i, 10, 0), 1f),
                1 => go.Transform.TweenScale(2f, 0.8f),
                2 => go.Transform.TweenLocalRotate(new Vector3(0, 0, 90), 1.3f),
                _ => Tweens.To(() => go.Transform.LocalPosition.X, x => go.Transform.LocalPosition = go.Transform.LocalPosition with { X = x }, 5f, 0.7f),
            };
            t.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        for (var s = 0; s < 5; s++)
        {
            var ps = new GameObject("particles").AddComponent<ParticleSystem>();
            ps.Main.MaxParticles = 200;
            ps.Main.StartLifetime = 1e9f; // they must stay alive for millions of measured steps
            ps.Main.Loop = true;
            // With no emission over time, the 200 particles come only from the Emit call below,
            // which also matches MaxParticles.
            ps.Emission.RateOverTime = 0f;
            ps.SizeOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Enabled = true;
            ps.RotationOverLifetime.Enabled = true;
            // Fixed seeds 1 to 5 give each system its own random sequence, repeated from run to
            // run.
            ps.UseAutoRandomSeed = false;
            ps.RandomSeed = (uint)(s + 1);
            ps.Main.PlayOnAwake = false;
            ps.Play();
            ps.Emit(200);
            systems.Add(ps);
        }
        // A few frames run before the counts are checked, so a tween or particle that ended at
        // once would be noticed here instead of quietly lightening the load.
        for (var i = 0; i < 3; i++) engine.RunFrame();
        if (runtime.Tweens.ActiveCount != 1000) throw new InvalidOperationException("expected 1,000 running tweens");
        if (systems.Sum(s => s.ParticleCount) != 1000) throw new InvalidOperationException("expected 1,000 live particles");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "frame: 1,000 tweens and 5 × 200 particles")]
    public void Frame() => engine.RunFrame();

    [Benchmark(Description = "1,000 tweens stepped")]
    public void TweensOnly() => runtime.Tweens.Update(Dt, Dt);

    /// <summary>
    /// Advances each system by one frame's time without the engine. Returning the summed count,
    /// 1,000 while all particles live, gives the benchmark a result that depends on the loop.
    /// </summary>
    [Benchmark(Description = "5 × 200 particles stepped")]
    public int ParticlesOnly()
    {
        var live = 0;
        foreach (var ps in systems)
        {
            ps.Simulate(Dt);
            live += ps.ParticleCount;
        }
        return live;
    }
}
