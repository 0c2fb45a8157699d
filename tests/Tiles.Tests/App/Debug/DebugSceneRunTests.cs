#if DEBUG
using Platform;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>A theory that runs only where a virtual screen (Xvfb) or a display is available.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute() => Skip = NeedsDisplayFactAttribute.NoDisplayReason;
}

/// <summary>Each debug scene runs offline, headless and in the window, without one error line or exception trace.</summary>
[Collection("Global")]
public class DebugSceneRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiles-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        StaticState.ResetAll();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Scenes => new(AppBootstrap.SceneNames);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_headless_run_logs_no_error(string scene)
    {
        using var log = Log.Capture();
        Assert.Equal(0, AppBootstrap.Run(["--headless", "--frames", "300", "--scene", scene, "--data-dir", folder]));
        Assert.True(log.Contains(LogLevel.Info, "Tiles stopped after 300 frames"));
        Assert.Empty(log.Errors);
    }

    [NeedsDisplayTheory]
    [MemberData(nameof(Scenes))]
    public void A_windowed_run_logs_no_error(string scene)
    {
        var (exitCode, output) = WindowScreenshotTests.RunWindowed("--scene", scene, "--frames", "180", "--data-dir", folder);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.Contains("Tiles stopped after 180 frames", output);
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Exception]", output);
        Assert.DoesNotContain("ALSA lib", output);
    }
}
#endif
