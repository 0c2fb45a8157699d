using Platform.Raylib;
using Platform.Runtime;

namespace Tiles.Bench;

/// <summary>The backend of a benchmark case: "window" opens an unpaced 540 × 960 window (needs a display), else headless.</summary>
internal static class BenchBackend
{
    public static IPlatformBackend Create(string kind, out RaylibWindow? window)
    {
        window = null;
        if (kind != "window") return new HeadlessBackend(540, 960);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window benchmark needs a display: run it under xvfb-run.");
        window = new RaylibWindow(540, 960, "bench") { Resizable = false };
        window.Open(0);
        return window;
    }
}
