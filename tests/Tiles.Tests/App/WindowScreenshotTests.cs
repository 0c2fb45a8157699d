using System.Diagnostics;
using Platform.Rendering;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>A fact that runs only where a virtual screen (xvfb-run) or a display is available; elsewhere it is skipped with the reason.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (WindowScreenshotTests.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No virtual screen (xvfb-run) and no DISPLAY: the window test needs one (.ci/run installs xvfb).";
    }
}

/// <summary>Starts the real executable in its window under a virtual screen and checks the screenshot it saves.</summary>
public class WindowScreenshotTests
{
    internal static readonly string? XvfbRun = FindOnPath("xvfb-run");

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [NeedsDisplayFact]
    public void The_window_renders_the_sandbox_and_saves_a_screenshot_of_its_size()
    {
        var work = Path.Combine(Path.GetTempPath(), "tiles-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var shot = Path.Combine(work, "shot.png");
            var game = typeof(Tiles.Program).Assembly.Location;
            string[] gameArgs = [game, "--scene", "UISandboxScene", "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(work, "data")];
            var useXvfb = XvfbRun is not null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var psi = new ProcessStartInfo(useXvfb ? XvfbRun! : "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (useXvfb)
            {
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
            }
            foreach (var a in gameArgs) psi.ArgumentList.Add(a);
            using var process = Process.Start(psi)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the game did not stop within two minutes");
            var log = stdout.Result + stderr.Result;
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {log}");
            Assert.True(File.Exists(shot), "no screenshot was written: " + log);

            var image = Png.Decode(File.ReadAllBytes(shot));
            Assert.NotNull(image);
            Assert.Equal(540, image.Value.Width);
            Assert.Equal(960, image.Value.Height);
            var colours = new HashSet<uint>();
            var px = image.Value.Pixels;
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(BitConverter.ToUInt32(px, i));
            Assert.True(colours.Count > 20, $"the screenshot is (nearly) one flat colour: {colours.Count} colours");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
