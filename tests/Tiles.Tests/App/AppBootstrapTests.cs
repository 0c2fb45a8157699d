/*
 * Runs AppBootstrap.Run inside the test process and checks its exit codes and logs: 0 for a
 * finished run, 1 when the data folder is already held, 2 for refused arguments. Each test gets
 * its own temporary folder, which Dispose deletes after resetting static state.
 */
using Platform;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests;

[Collection("Global")]
public class AppBootstrapTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiles-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        StaticState.ResetAll();
        // A run refused early may not have created the folder; the resulting
        // DirectoryNotFoundException is an IOException and is ignored here.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void AHeadlessRunDoesItsFramesWritesItsLogAndExitsCleanly()
    {
        using var log = Log.Capture();
        var code = AppBootstrap.Run(["--headless", "--frames", "5", "--data-dir", folder]);
        Assert.Equal(0, code);
        Assert.True(log.Contains("Tiles stopped after 5 frames"));
        Assert.Contains("Tiles stopped after 5 frames", File.ReadAllText(Path.Combine(folder, FileLogSink.FileName)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASecondGameOnTheSameFolderRefusesWithAClearMessage()
    {
        // Held until the method ends, so Run meets a taken lock, and released before Dispose
        // deletes the folder.
        using var held = DataFolderLock.Acquire(folder);
        using var log = Log.Capture();
        var code = AppBootstrap.Run(["--headless", "--frames", "1", "--data-dir", folder]);
        Assert.Equal(1, code);
        Assert.True(log.Contains(LogLevel.Error, "Another Tiles game is already using the data folder"));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless", "--frames", "many")]
    [InlineData("--frames", "-3")]
    public void BadArgumentsAreRefused(params string[] args)
    {
        using var log = Log.Capture();
        // The folder option is appended last, so in the second case "--frames" is followed by
        // "--data-dir" where its number should be.
        Assert.Equal(2, AppBootstrap.Run([.. args, "--data-dir", folder]));
        Assert.Single(log.Errors);
    }
}
