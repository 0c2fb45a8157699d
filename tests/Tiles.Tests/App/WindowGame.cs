#if DEBUG
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// The real game in its window on a private virtual screen (or on the display TILES_WINDOW_TEST_DISPLAY names), its
/// window probe, its log, and real mouse clicks and keys through xdotool.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    /// <summary>Names a running X display to play on instead of a private virtual screen (a developer's own).</summary>
    public const string DisplayVariable = "TILES_WINDOW_TEST_DISPLAY";

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private readonly VirtualScreen? screen;
    private readonly Process game;
    private readonly List<string> lines = new();
    private readonly string probePath;

    /// <summary>Readings older than this frame are not taken (they may not show the last action yet).</summary>
    private int after;

    public string Display { get; }

    public WindowGame(string work, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        probePath = Path.Combine(work, "probe-" + Guid.NewGuid().ToString("N") + ".txt");
        var pinned = Environment.GetEnvironmentVariable(DisplayVariable);
        if (string.IsNullOrEmpty(pinned)) screen = VirtualScreen.Start(WindowScreenshotTests.Xvfb!, TimeSpan.FromSeconds(30));
        Display = screen?.Display ?? pinned!;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        psi.Environment["TILES_WINDOW_PROBE"] = probePath;
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(typeof(Tiles.Program).Assembly.Location);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
    }

    public bool HasExited => game.HasExited;

    public string Log()
    {
        lock (lines) return string.Join('\n', lines);
    }

    public IReadOnlyList<string> LogLines()
    {
        lock (lines) return lines.ToList();
    }

    /// <summary>The newest reading written after the last action was taken in, or null when there is none yet.</summary>
    public WindowProbeReading? Read()
    {
        var read = File.Exists(probePath) ? WindowProbeReading.Read(probePath) : null;
        return read is not null && read.Frame >= after ? read : null;
    }

    /// <summary>Polls the probe file until a reading meets <paramref name="done"/>; fails with the last reading and the log at the bound.</summary>
    public WindowProbeReading WaitFor(Func<WindowProbeReading, bool> done, string what, TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        WindowProbeReading? last = null;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, $"the game ended while waiting for {what}:\n{Log()}");
            var read = Read();
            if (read is not null)
            {
                last = read;
                if (done(read)) return read;
            }
            Thread.Sleep(15);
        }
        Assert.Fail($"no reading showed {what} within {bound.TotalSeconds} s; last reading:\n{last?.Raw}\n{Log()}");
        return null!;
    }

    /// <summary>
    /// Readings from now on must come from a frame after the game took in what was just done: the file read after the
    /// action shows a frame at or past the one the game was at before it (the file is written every sixth frame and
    /// the window takes the click or key in at the start of its next frame), so the next file written shows its effect.
    /// </summary>
    private void Acted(WindowProbeReading at)
    {
        var now = File.Exists(probePath) ? WindowProbeReading.Read(probePath)?.Frame ?? at.Frame : at.Frame;
        after = Math.Max(at.Frame, now) + 6;
    }

    /// <summary>The game's window, found once (the game has one window for its whole run).</summary>
    private string Window => window ??= XdoOutput("search", "--sync", "--name", "^Tiles$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private string? window;

    public void Click(WindowProbeReading at, (int X, int Y) where)
    {
        Xdo("mousemove", "--window", Window, S(where.X), S(where.Y), "click", "1");
        Acted(at);
    }

    public void Key(WindowProbeReading at, string key)
    {
        Xdo("windowfocus", "--sync", Window, "key", key);
        Acted(at);
    }

    /// <summary>Saves what the window shows as a PNG (needs ImageMagick's import); false when it cannot.</summary>
    public bool Screenshot(string file)
    {
        if (WindowScreenshotTests.FindOnPath("import") is not { } import) return false;
        var psi = new ProcessStartInfo(import) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in new[] { "-window", Window, file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        return p.WaitForExit(30_000) && p.ExitCode == 0;
    }

    /// <summary>Asks the game to close as the system would (SIGTERM) and waits for its exit code.</summary>
    public int Stop()
    {
        Assert.Equal(0, SendSignal(game.Id, 15));
        Assert.True(game.WaitForExit(60_000), "the game did not stop after SIGTERM");
        game.WaitForExit();
        return game.ExitCode;
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Xdo(params string[] args) => XdoOutput(args);

    private string XdoOutput(params string[] args)
    {
        var psi = new ProcessStartInfo(WindowInputTests.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
        return output;
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.Dispose();
        screen?.Dispose();
    }
}
#endif
