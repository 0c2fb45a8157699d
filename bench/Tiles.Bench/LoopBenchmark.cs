/*
 * Setup starts one engine and hangs the spinner objects under a single root, and each measured
 * Frame call then runs that same engine one frame further, so state carries over between calls
 * until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Runtime;
using Platform.Scene;

namespace Tiles.Bench;

/// <summary>One frame of the loop with 5,000 objects whose component has an Update; the loop itself should allocate nothing.</summary>
[MemoryDiagnoser]
public class LoopBenchmark
{
    private Engine engine = null!;

    [Params(5000)]
    public int Objects { get; set; }

    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0 });
        engine.Start();
        var root = new GameObject("root");
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("spinner", root.Transform);
            go.AddComponent<Spinner>();
        }
        // Whatever the first frames do only once falls here, in setup, and stays out of the
        // measured figures.
        for (var i = 0; i < 3; i++) engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "frame with 5,000 updating objects")]
    public void Frame() => engine.RunFrame();
}
