#if DEBUG
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// The real game in its window on a private virtual screen, from a fresh data folder, played with real mouse clicks
/// (xdotool) on the positions the game's own layout reports through its window probe: the consent, level 1 with the
/// first-time tutorial to a win, the way back, and the map with level 2 current.
/// </summary>
public class WindowPlayTests
{
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Finish an icon the hand holds most of; else the icon with the most free tiles.</summary>
    private static (int X, int Y) NextTile(WindowProbeReading probe)
    {
        var held = probe.Hand.GroupBy(i => i).ToDictionary(g => g.Key, g => g.Count());
        var free = probe.Tiles.GroupBy(t => t.Icon).ToDictionary(g => g.Key, g => g.Count());
        var best = probe.Tiles.OrderByDescending(t => held.GetValueOrDefault(t.Icon)).ThenByDescending(t => free[t.Icon]).ThenBy(t => t.Y).First();
        return (best.X, best.Y);
    }

    private static void Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(WindowInputTests.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    [NeedsXvfbAndXdotoolFact]
    public void From_a_fresh_data_folder_real_clicks_win_level_one_and_the_map_then_shows_level_two_current()
    {
        var work = Path.Combine(Path.GetTempPath(), "tiles-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var probePath = Path.Combine(work, "probe.txt");
        using var screen = VirtualScreen.Start(WindowScreenshotTests.Xvfb!, TimeSpan.FromSeconds(30));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["TILES_WINDOW_PROBE"] = probePath;
        foreach (var a in new[] { typeof(Tiles.Program).Assembly.Location, "--data-dir", Path.Combine(work, "data") }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var lines = new List<string>();
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        string Log()
        {
            lock (lines) return string.Join('\n', lines);
        }
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        void Click((int X, int Y) at) => Xdo(screen.Display, "search", "--sync", "--name", "^Tiles$", "mousemove", "--window", "%1", S(at.X), S(at.Y), "click", "1");
        // A reading written after the game has run a few frames past the last action, so it shows what that did (the
        // file is written every sixth frame; the window gets the click before its next frame).
        var after = 0;
        WindowProbeReading? Next()
        {
            var read = File.Exists(probePath) ? WindowProbeReading.Read(probePath) : null;
            return read is not null && read.Frame >= after ? read : null;
        }

        try
        {
            // Generous: on a busy machine the game's frames come slowly, and every step below waits for them.
            var deadline = DateTime.UtcNow.AddSeconds(300);
            WindowProbeReading? probe = null;
            var won = false;
            var taps = 0;
            while (DateTime.UtcNow < deadline && !game.HasExited)
            {
                Thread.Sleep(50);
                probe = Next();
                if (probe is null) continue;
                if (probe.Dialogs > 0)
                {
                    Xdo(screen.Display, "search", "--sync", "--name", "^Tiles$", "windowfocus", "--sync", "%1", "key", "Escape");
                }
                else if (probe.Top == "PPTCScreen" && probe.Buttons.TryGetValue("AcceptButton", out var accept)) Click(accept);
                else if (probe.Scene == "GameScene" && probe.Tiles.Count > 0)
                {
                    Click(NextTile(probe));
                    taps++;
                    Assert.True(taps < 300, "the level did not end: " + probe.Raw);
                }
                else if (probe.Top == "ResultScreen" && probe.Buttons.TryGetValue("HomeButton", out var home)) Click(home);
                else if (probe.Top == "RewardsScreen" && probe.Buttons.TryGetValue("CollectButton", out var collect)) Click(collect);
                else if (probe.Scene == "MetaScene" && probe.Top == "HomeScreen" && probe.Idle && probe.Current >= 2)
                {
                    won = true;
                    break;
                }
                else
                {
                    continue;
                }
                // The next reading is one the game wrote after it took this action in.
                after = probe.Frame + 12;
            }
            Assert.True(won, "the map did not come back with level 2 current; last probe:\n" + probe?.Raw + "\n" + Log());
            Assert.Equal(2, probe!.Current);
            Assert.Contains("PlayLevelButton", probe.Buttons.Keys);

            Assert.Equal(0, SendSignal(game.Id, 15));
            Assert.True(game.WaitForExit(60_000), "the game did not stop after SIGTERM");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {Log()}");
            Assert.DoesNotContain("[Exception]", Log());
            var prefs = File.ReadAllText(Path.Combine(work, "data", "prefs.json"));
            Assert.Contains("\"tiles_last_level_won\"", prefs);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
#endif
