#if DEBUG_SCENES
using System.Diagnostics;

namespace Tiles.Bench;

/// <summary>
/// Runs a first start (consent, packs checked, seasons written) once, unrecorded, in a process of its own, so a window
/// probe then records only steady play. It runs the game's own build (TILES_BIN, else the release build of this
/// checkout), which finds its native libraries beside it.
/// </summary>
internal static class FirstStartRun
{
    public static int Run(string data, string framesVariable)
    {
        var bin = Environment.GetEnvironmentVariable("TILES_BIN") ?? "src/Tiles/bin/Release/net10.0/Tiles";
        var first = new ProcessStartInfo(bin) { ArgumentList = { "--data-dir", data }, RedirectStandardOutput = true };
        first.Environment[framesVariable] = "1";
        using var process = Process.Start(first)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
#endif
