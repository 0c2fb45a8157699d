#if DEBUG
using System.Diagnostics;
using Platform.Rendering;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The widget sandbox in the real window: "--notch" reaches the safe area, and the header moves below it.</summary>
public class WidgetSandboxWindowTests
{
    private static RgbaImage Shot(params string[] extra)
    {
        var work = Path.Combine(Path.GetTempPath(), "tiles-widgets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var shot = Path.Combine(work, "shot.png");
            using var screen = VirtualScreen.Start(WindowScreenshotTests.Xvfb!, TimeSpan.FromSeconds(30));
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = screen.Display;
            foreach (var a in new[] { typeof(Tiles.Program).Assembly.Location, "--scene", "WidgetSandboxScene", "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(work, "data") }.Concat(extra))
                psi.ArgumentList.Add(a);
            using var process = Process.Start(psi)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not stop within two minutes");
            }
            var log = stdout.Result + stderr.Result;
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {log}");
            Assert.DoesNotContain("[Error]", log);
            var image = Png.Decode(File.ReadAllBytes(shot));
            Assert.NotNull(image);
            return image.Value;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The pixel at (x, y) from the top-left.</summary>
    private static (int R, int G, int B) At(RgbaImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    private static bool IsHeader((int R, int G, int B) p) => Math.Abs(p.R - 41) < 12 && Math.Abs(p.G - 33) < 12 && Math.Abs(p.B - 61) < 12;

    [NeedsDisplayFact]
    public void The_header_sits_at_the_top_without_a_notch_and_below_a_simulated_one()
    {
        var plain = Shot();
        Assert.Equal(540, plain.Width);
        // The header is the dark band 8 to 93 pixels from the top (16 and 170 canvas units at half scale); its left end is clear of the texts.
        Assert.True(IsHeader(At(plain, 16, 45)), $"no header at the top: {At(plain, 16, 45)}");

        var notched = Shot("--notch", "90,60");
        Assert.Equal((0, 0, 0), At(notched, 270, 45)); // the simulated notch
        Assert.Equal((0, 0, 0), At(notched, 270, 930)); // the bottom inset
        Assert.True(IsHeader(At(notched, 16, 140)), $"no header below the notch: {At(notched, 16, 140)}");
        Assert.False(IsHeader(At(plain, 16, 140)));
    }
}
#endif
