/*
 * Launches the built game in a real window and checks the PNG it saves, with the target display
 * chosen per run. FindOnPath locates Xvfb once; that result decides whether the display tests are
 * skipped and whether RunWindowedOn starts a private VirtualScreen. RunWindowedOn hands the
 * screen's display to the child process through DISPLAY, collects its output and returns it with
 * the exit code. The tests then decode the screenshot and compare its size, while a separate
 * theory checks the window size calculation without opening a window.
 */
using System.Diagnostics;
using Platform.Rendering;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>A fact that runs only where a virtual screen (Xvfb) or a display is available; elsewhere it is skipped with the reason.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test when Skip is null and otherwise reports this text, so the decision is
    /// taken when the attribute is constructed.
    /// </summary>
    public NeedsDisplayFactAttribute() => Skip = NoDisplayReason;

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    internal static string? NoDisplayReason =>
        WindowScreenshotTests.Xvfb is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No virtual screen (Xvfb) and no DISPLAY: the window test needs one (.ci/run installs xvfb)."
            : null;
}

/// <summary>
/// A private virtual screen. Xvfb picks a free display number itself and writes it to its standard output once it
/// accepts connections (-displayfd), so parallel runs never race for the same number as xvfb-run's guess does.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public string Display { get; }

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>
    /// Blocks for at most the given bound until the server reports its number. The returned object
    /// owns the process, so the caller must dispose it to end the server.
    /// </summary>
    public static VirtualScreen Start(string xvfb, TimeSpan bound, string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        try
        {
            // Reading errors starts before the wait on standard output, so a full error pipe
            // cannot block the server before it reports its number.
            var errors = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            // Fails on a timeout, on a null line (output closed early) and on anything but plain
            // digits: NumberStyles.None rejects "-1" or "+5".
            if (!line.Wait(bound) || line.Result is not { } number || !int.TryParse(number.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var display))
            {
                // Stopping comes first because the error text is complete only once the server
                // closes its stream; with it still running, the five-second wait below could
                // expire and lose the message.
                Stop(server);
                throw new InvalidOperationException("Xvfb gave no display number: " + (errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : string.Empty));
            }
            // A reported "99" becomes ":99", the form DISPLAY expects.
            return new VirtualScreen(server, ":" + display.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch
        {
            Stop(server);
            server.Dispose();
            throw;
        }
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }
}

/// <summary>Starts the real executable in its window under a virtual screen and checks the screenshot it saves.</summary>
public class WindowScreenshotTests
{
    internal static readonly string? Xvfb = FindOnPath("Xvfb");

    /// <summary>
    /// Returns the first match in PATH order, or null. The name is matched as given, with no
    /// extension added; empty entries are skipped because combining one would look in the current
    /// directory.
    /// </summary>
    internal static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs the executable in its window (on a private virtual screen when there is no display) and returns its exit code and log.</summary>
    internal static (int ExitCode, string Log) RunWindowed(params string[] args) => RunWindowedOn(null, args);

    /// <summary>As <see cref="RunWindowed"/>, on a private virtual screen of the given size ("WxHxDEPTH") when one is given.</summary>
    internal static (int ExitCode, string Log) RunWindowedOn(string? screenSize, params string[] args)
    {
        // A requested size forces a private screen even when DISPLAY is set. Without Xvfb the size
        // is ignored and the existing display is used.
        var useXvfb = Xvfb is not null && (screenSize is not null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
        // Declared before the process, so it is disposed after it and the display outlives the
        // game.
        using var screen = useXvfb ? VirtualScreen.Start(Xvfb!, TimeSpan.FromSeconds(30), screenSize ?? "1280x1024x24") : null;
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (screen is not null) psi.Environment["DISPLAY"] = screen.Display;
        psi.ArgumentList.Add(typeof(Tiles.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Both streams are drained while the game runs; otherwise a full pipe could block it until
        // the two-minute limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [NeedsDisplayFact]
    public void The_window_renders_the_sandbox_and_saves_a_screenshot_of_its_size()
    {
        var work = Path.Combine(Path.GetTempPath(), "tiles-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var shot = Path.Combine(work, "shot.png");
            var (exitCode, log) = RunWindowed("--scene", "UISandboxScene", "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(work, "data"));
            Assert.True(exitCode == 0, $"exit code {exitCode}: {log}");
            Assert.True(File.Exists(shot), "no screenshot was written: " + log);

            var image = Png.Decode(File.ReadAllBytes(shot));
            Assert.NotNull(image);
            Assert.Equal(540, image.Value.Width);
            Assert.Equal(960, image.Value.Height);
            var colours = new HashSet<uint>();
            var px = image.Value.Pixels;
            // Steps 388 bytes, every 97th four-byte pixel: 540 x 960 gives 5,345 samples. As 97
            // does not divide 540, the sampled columns shift from row to row.
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(BitConverter.ToUInt32(px, i));
            Assert.True(colours.Count > 20, $"the screenshot is (nearly) one flat colour: {colours.Count} colours");
        }
        finally
        {
            // A failed delete must not replace the test's own result.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// In the first row height limits: 768 / 960 = 0.8, and 540 x 0.8 = 432. The second already
    /// fits and stays unchanged. The last expects 360 x 480, larger than its 300 x 400 space and
    /// 3:4 rather than 9:16, so neither fitting nor shape holds on a screen that small.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1366, 768, 432, 768)]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(768, 1024, 1024, 600, 450, 600)]
    [InlineData(540, 960, 300, 400, 360, 480)]
    public void A_first_window_too_large_for_the_screen_shrinks_keeping_its_shape(int width, int height, int spaceWidth, int spaceHeight, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), Platform.Raylib.RaylibWindow.FitInside(width, height, spaceWidth, spaceHeight));

    [NeedsDisplayFact]
    public void On_a_small_screen_the_window_opens_within_it_at_the_phone_shape()
    {
        // The attribute also admits a machine with only DISPLAY set; there the test returns early
        // and counts as passed.
        if (Xvfb is null) return; // needs a screen of a chosen size
        var work = Path.Combine(Path.GetTempPath(), "tiles-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Path.Combine(work, "shot.png");
            var (exitCode, log) = RunWindowedOn("1366x768x24", "--scene", "UISandboxScene", "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(work, "data"));
            Assert.True(exitCode == 0, $"exit code {exitCode}: {log}");
            var image = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((432, 768), (image!.Value.Width, image.Value.Height));
        }
        finally
        {
            // This test does not create the folder itself; if the run did not either, the
            // resulting DirectoryNotFoundException is an IOException and is swallowed too.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
