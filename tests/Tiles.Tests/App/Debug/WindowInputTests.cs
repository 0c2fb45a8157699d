#if DEBUG
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>A fact that needs a private virtual screen (Xvfb) and xdotool to play the real window.</summary>
public sealed class NeedsXvfbAndXdotoolFactAttribute : FactAttribute
{
    public NeedsXvfbAndXdotoolFactAttribute()
    {
        if (WindowScreenshotTests.Xvfb is null || WindowInputTests.Xdotool is null)
            Skip = "Playing the window needs Xvfb and xdotool (.ci/run installs both).";
    }
}

/// <summary>
/// The real executable in its window on a private virtual screen, played with xdotool: the clicks and keys go
/// through the X server, the window library and the window backend's input path, as a player's do.
/// </summary>
public class WindowInputTests
{
    internal static readonly string? Xdotool = WindowScreenshotTests.FindOnPath("xdotool");

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Where the sandbox puts a control at 540 × 960, in window coordinates (y down).</summary>
    private static (int X, int Y) WindowPoint(Func<TestHost, Vector2> find)
    {
        using var host = new TestHost(new TestHostOptions());
        host.Resize(540, 960);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(UISandboxScene.Name);
        host.Frames(2);
        var p = find(host);
        return ((int)p.X, (int)(960 - p.Y));
    }

    private static void Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    [NeedsXvfbAndXdotoolFact]
    public void Quick_clicks_and_key_taps_on_the_window_all_count()
    {
        var play = WindowPoint(h => h.ScreenCenterOf(h.ByText("Play")));
        var field = WindowPoint(h => h.ScreenCenterOf(h.ByText("Type your name").Transform.Parent!.GameObject));
        var work = Path.Combine(Path.GetTempPath(), "tiles-input-" + Guid.NewGuid().ToString("N"));
        using var screen = VirtualScreen.Start(WindowScreenshotTests.Xvfb!, TimeSpan.FromSeconds(30));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Display;
        foreach (var a in new[] { typeof(Tiles.Program).Assembly.Location, "--scene", "UISandboxScene", "--frames", "7200", "--data-dir", Path.Combine(work, "data") })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var lines = new List<string>();
        void Take(string? line)
        {
            if (line is null) return;
            lock (lines)
            {
                lines.Add(line);
                Monitor.PulseAll(lines);
            }
        }
        game.ErrorDataReceived += (_, e) => Take(e.Data);
        game.OutputDataReceived += (_, e) => Take(e.Data);
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        bool WaitFor(string fragment, int seconds)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            lock (lines)
            {
                while (!lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || game.HasExited) return false;
                    Monitor.Wait(lines, left);
                }
                return true;
            }
        }
        string Log()
        {
            lock (lines) return string.Join('\n', lines);
        }
        try
        {
            Assert.True(WaitFor("Window 540x960", 60), "the window did not open: " + Log());
            string S(int v) => v.ToString(CultureInfo.InvariantCulture);
            Xdo(screen.Display, "search", "--sync", "--name", "^Tiles$", "mousemove", "--window", "%1", S(play.X), S(play.Y));
            Thread.Sleep(300);
            // Ten clicks a millisecond apart: most of them start and end inside one frame.
            Xdo(screen.Display, "click", "--repeat", "10", "--delay", "1", "1");
            Assert.True(WaitFor("Sandbox status: Play pressed (10)", 30), "not every click counted: " + Log());
            Thread.Sleep(300);
            Assert.DoesNotContain("Play pressed (11)", Log());

            Xdo(screen.Display, "search", "--name", "^Tiles$", "mousemove", "--window", "%1", S(field.X), S(field.Y), "click", "1");
            Thread.Sleep(300);
            Xdo(screen.Display, "type", "--delay", "1", "Adax");
            Xdo(screen.Display, "key", "--delay", "0", "BackSpace", "Return");
            Assert.True(WaitFor("Sandbox status: Hello, Ada", 30), "the typed name did not arrive: " + Log());

            Assert.Equal(0, SendSignal(game.Id, 15));
            Assert.True(game.WaitForExit(60_000), "the game did not stop after SIGTERM");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {Log()}");
            Assert.DoesNotContain("[Error]", Log());
            Assert.DoesNotContain("[Exception]", Log());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
#endif
