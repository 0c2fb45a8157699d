/*
 * Runs the game's entry point inside the test process, with real command lines and a temporary
 * data folder, and judges it by exit code, captured log and the files left behind. Exit code 0 is
 * a normal end, 1 a data folder already in use and 2 a refused command line. Other tests call the
 * start-up file helpers and the option parser directly. The runs share static state and the
 * console, so Dispose resets the former and the stats test restores the latter.
 */
using System.Runtime.InteropServices;
using Platform;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// static state and Console.Out belong to the whole process.
/// </summary>
[Collection("Global")]
public class AppBootstrapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row gets its own folder. This only
    /// forms the name; a test that writes files before a run creates the folder first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiles-boot-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test may end without having created the folder. The exception for a missing directory
    /// derives from IOException, so the catch covers that as well as a failed delete.
    /// </summary>
    public void Dispose()
    {
        StaticState.ResetAll();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A run of a few frames ends during the project's start (spread over frames), a longer one after it.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void AHeadlessRunDoesItsFramesWritesItsLogAndExitsCleanly(int frames)
    {
        // Capturing starts before the run so that start-up messages are included.
        using var log = Log.Capture();
        var code = AppBootstrap.Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder]);
        Assert.Equal(0, code);
        Assert.True(log.Contains($"Tiles stopped after {frames} frames"));
        // The same line must reach the log file, which is read only after Run has returned.
        Assert.Contains($"Tiles stopped after {frames} frames", File.ReadAllText(Path.Combine(folder, FileLogSink.FileName)));
        Assert.Empty(log.Errors);
        // Like the rest of the data folder, the start-up profile and the push inbox (made by the SDK's start) are the owner's only.
        Assert.Equal(DataFiles.OwnerOnly, File.GetUnixFileMode(Path.Combine(folder, AppBootstrap.JitProfileFile)));
        // A five-frame run ends during start-up, so the inbox folder is expected only from the
        // longer run.
        if (frames >= 40)
            Assert.Equal(DataFiles.OwnerOnlyFolder, File.GetUnixFileMode(Path.Combine(folder, Harborlin.PushNotifications.DesktopPushClient.InboxFolderName)));
    }

    /// <summary>
    /// A first start takes the build's profile (or font cache) when its own is missing or empty; what the player's folder
    /// holds already, a link in its place, or a build file that is empty, too large or missing is left alone.
    /// </summary>
    [Theory]
    [InlineData("missing", 10, "build")]
    [InlineData("empty", 10, "build")]
    [InlineData("own", 10, "own")]
    [InlineData("link", 10, "link")]
    [InlineData("missing", 0, "missing")]
    [InlineData("missing", -1, "missing")]
    [InlineData("missing", AppBootstrap.MaxSeedBytes + 1, "missing")]
    public void A_first_start_takes_the_builds_file_only_where_the_data_folder_has_none(string before, int buildBytes, string after)
    {
        // Build and data are separate folders under the test's own, and the link's target lies
        // outside both, so a write that followed the link would be noticed.
        var build = Path.Combine(folder, "build");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(build);
        Directory.CreateDirectory(data);
        var shipped = Path.Combine(build, AppBootstrap.JitProfileFile);
        // A size of −1 writes no build file at all, 0 writes an empty one, and MaxSeedBytes + 1 is
        // the smallest size that is too large.
        if (buildBytes >= 0) File.WriteAllBytes(shipped, Enumerable.Repeat((byte)'b', buildBytes).ToArray());
        var path = Path.Combine(data, AppBootstrap.JitProfileFile);
        var outside = Path.Combine(folder, "outside.txt");
        // "missing" has no case because the path is simply left absent.
        switch (before)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "own": File.WriteAllText(path, "own"); break;
            case "link":
                File.WriteAllText(outside, "someone else's");
                File.CreateSymbolicLink(path, outside);
                break;
        }

        AppBootstrap.SeedFromBuild(path, build);

        // For "link" the proof is the unchanged text of the target. "missing" accepts either no
        // file or an empty one, since both mean that nothing was seeded.
        switch (after)
        {
            case "build":
                Assert.Equal(File.ReadAllBytes(shipped), File.ReadAllBytes(path));
                Assert.Equal(DataFiles.OwnerOnly, File.GetUnixFileMode(path));
                break;
            case "own": Assert.Equal("own", File.ReadAllText(path)); break;
            case "link": Assert.Equal("someone else's", File.ReadAllText(outside)); break;
            case "missing": Assert.False(File.Exists(path) && new FileInfo(path).Length > 0); break;
        }
    }

    [Fact]
    public void A_link_in_place_of_the_start_up_profile_is_replaced_by_an_owner_only_file_and_its_target_left_alone()
    {
        Directory.CreateDirectory(folder);
        var outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "someone else's");
        // The mode is 0644, readable by others. Setting it outright makes it independent of the
        // umask, and a permission change applied through the link would show in the last
        // assertion.
        File.SetUnixFileMode(outside, (UnixFileMode)0b110_100_100);
        var profile = Path.Combine(folder, AppBootstrap.JitProfileFile);
        File.CreateSymbolicLink(profile, outside);

        AppBootstrap.PrepareJitProfile(profile);

        // The path itself must no longer be a link; otherwise the checks on it could be describing
        // the target.
        Assert.Null(new FileInfo(profile).LinkTarget);
        Assert.Equal(DataFiles.OwnerOnly, File.GetUnixFileMode(profile));
        Assert.Equal("someone else's", File.ReadAllText(outside));
        Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(outside));
    }

    [Fact]
    public void WithStatsARunPrintsOneLineOfFiguresAtExit()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out is process-wide, so it is put back in a finally block even if the run
        // throws; otherwise later output would go to this writer.
        Console.SetOut(output);
        int code;
        try { code = AppBootstrap.Run(["--headless", "--frames", "150", "--stats", "--data-dir", folder]); }
        finally { Console.SetOut(previous); }
        Assert.Equal(0, code);
        // Exactly one line may start with "stats:". The figures vary from run to run, so only
        // their format and the frame count are fixed; TrimEnd drops a carriage return left by the
        // split.
        var line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("stats:", StringComparison.Ordinal));
        Assert.Matches(@"^stats: frames 150, frame time p50 \d+\.\d\d ms, p99 \d+\.\d\d ms, allocated \d+\.\d B/frame, gc gen0 \d+ gen1 \d+ gen2 \d+, first frame \d+ ms after process start, longest start frame \d+ ms \(frame \d+\)$",
            line.TrimEnd());

        // A fresh writer keeps the first run's line out of the check that a run without the option
        // prints none.
        output = new StringWriter();
        Console.SetOut(output);
        try { code = AppBootstrap.Run(["--headless", "--frames", "5", "--data-dir", folder]); }
        finally { Console.SetOut(previous); }
        Assert.DoesNotContain("stats:", output.ToString());
    }

    [Fact]
    public void ASecondGameOnTheSameFolderRefusesWithAClearMessage()
    {
        // The lock is held by the test itself for the whole run, so Run meets a folder in use and
        // returns 1, distinct from the 2 of a bad command line.
        using var held = DataFolderLock.Acquire(folder);
        using var log = Log.Capture();
        var code = AppBootstrap.Run(["--headless", "--frames", "1", "--data-dir", folder]);
        Assert.Equal(1, code);
        Assert.True(log.Contains(LogLevel.Error, "Another Tiles game is already using the data folder"));
    }

    [Fact]
    public void HelpListsEveryOptionAndTheScenesAndExitsCleanly()
    {
        // The names are taken from the option and scene tables, so an entry added there without a
        // mention in the usage fails here.
        var usage = CommandLine.Usage();
        foreach (var option in CommandLine.Options) Assert.Contains(option.Name, usage);
        foreach (var scene in AppBootstrap.SceneNames) Assert.Contains(scene, usage);
        using var log = Log.Capture();
        Assert.Equal(0, AppBootstrap.Run(["--help", "--data-dir", folder]));
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(Path.Combine(folder, FileLogSink.FileName)), "help starts no game");
    }

    /// <summary>
    /// The shipped chapter set is parsed only to check a level number that was given: not for the usage, not for a
    /// start's command line (it would cost a JSON parse before the first frame).
    /// </summary>
    [Fact]
    public void The_chapter_set_is_read_only_to_check_a_level_number_given()
    {
        // The flag checked below is static, so a level number parsed by an earlier test could have
        // left it set.
        StaticState.ResetAll();
        Assert.Equal(0, AppBootstrap.Run(["--help", "--data-dir", folder]));
        CommandLine.Usage();
        LaunchOptions.Parse(["--data-dir", folder, "--stats", "--device", "tablet", "--frames", "3"]);
        Assert.False(BuiltInChapterLevels.ShippedLevelsCountRead);

        // Only here does an option need the level count, to check the upper bound, and so the flag
        // turns true.
        Assert.Equal("3", LaunchOptions.Parse(["--play-level", "3"]).Value("--play-level"));
        Assert.True(BuiltInChapterLevels.ShippedLevelsCountRead);
    }

    /// <summary>
    /// Writes a file for an option to name and returns its path. The folder is created here because
    /// no run has made it yet.
    /// </summary>
    private string PayloadFile(string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. Opening one for reading normally waits for a
    /// writer, so a check that opened the path before looking at its type would hang the test.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>Each bad command line exits 2 before anything starts, with one error line that names the problem.</summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--scene Nope", "Unknown scene 'Nope'; the scenes of this build are StartupScene")]
    [InlineData("--frames -3", "0 or more (not '-3')")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--device huge", "Unknown device 'huge'")]
    [InlineData("--notch 10", "--notch needs two numbers")]
    [InlineData("--notch 10,-1", "--notch needs two numbers")]
    [InlineData("--screenshot x.jpg", "PNG images only")]
    [InlineData("--headless --frames 1 --screenshot x.png", "--screenshot needs the window")]
    [InlineData("--scene UISandboxScene --scene AdsDebugScene", "--scene is given twice")]
    [InlineData("--ads-demo popup", "Unknown ad kind 'popup'")]
    [InlineData("--play-level 0", "built-in level number from 1 to 150 (not '0')")]
    [InlineData("--play-level 151", "built-in level number from 1 to 150 (not '151')")]
    [InlineData("--play-level x", "built-in level number from 1 to 150 (not 'x')")]
    [InlineData("--attribution-conversion-data [1]", "needs a JSON object")]
    [InlineData("--push-payload MISSING", "no such file")]
    [InlineData("--push-payload FOLDER", "a folder, not a file")]
    [InlineData("--push-payload /dev/zero", "not a regular file")]
    [InlineData("--push-payload FIFO", "not a regular file")]
    [InlineData("--push-payload BIG", "larger than 65536 bytes")]
    [InlineData("--push-payload GARBAGE", "not a JSON object")]
    [InlineData("--level-file MISSING", "--level-file: the file '")]
    [InlineData("--level-file MISSING", "cannot be used: no such file.")]
    [InlineData("--level-file FOLDER", "cannot be used: a folder, not a file.")]
    [InlineData("--level-file /dev/zero", "--level-file: the file '/dev/zero' cannot be used: not a regular file.")]
    [InlineData("--level-file FIFO", "cannot be used: not a regular file.")]
    [InlineData("--level-file BIGLEVEL", "cannot be used: larger than 1048576 bytes.")]
    [InlineData("--level-file GARBAGE", "cannot be played: it does not read as a level record (line 1, position 5).")]
    public void ABadCommandLineExitsWithOneLine(string commandLine, string line)
    {
        Directory.CreateDirectory(folder);
        var fifo = Path.Combine(folder, "pipe");
        // C# has no octal literals, so the mode 600, read and write for the owner, is parsed from
        // text.
        if (commandLine.Contains("FIFO")) Assert.Equal(0, MakeFifo(fifo, Convert.ToInt32("600", 8)));
        // The capitalised words are replaced after the split, so a temporary path containing
        // spaces remains one argument. BIG wraps the limit's worth of bytes in 8 bytes of JSON,
        // giving 65544 against 65536; BIGLEVEL is one byte over its limit. The query is lazy: the
        // files are written when the arguments are spread into the Run call.
        var args = commandLine.Split(' ').Select(a => a switch
        {
            "MISSING" => Path.Combine(folder, "missing.json"),
            "FOLDER" => folder,
            "FIFO" => fifo,
            "BIG" => PayloadFile("big.json", [.. "{\"a\":\""u8, .. new byte[DesktopPushClientLimit], .. "\"}"u8]),
            "GARBAGE" => PayloadFile("garbage.json", "{not json"u8.ToArray()),
            "BIGLEVEL" => PayloadFile("big-level.json", new byte[BoardScene.MaxLevelFileBytes + 1]),
            _ => a,
        });
        using var log = Log.Capture();
        // The data folder comes last, so in the row that ends with "--frames" the next argument is
        // "--data-dir", which must not be taken as the missing value.
        Assert.Equal(2, AppBootstrap.Run([.. args, "--data-dir", folder]));
        var error = Assert.Single(log.Errors);
        Assert.Contains(line, error.Message);
        // The problem is told in the message alone, with no exception attached and no second line.
        Assert.Null(error.Exception);
        Assert.DoesNotContain('\n', error.Message);
        Assert.False(File.Exists(Path.Combine(folder, FileLogSink.FileName)), "a refused command line starts no game");
    }

    /// <summary>
    /// The oversized payload follows the client's limit, but the expected text in the row above
    /// spells out 65536, so a changed limit needs that row changed too.
    /// </summary>
    private const int DesktopPushClientLimit = Harborlin.PushNotifications.DesktopPushClient.MaxPayloadBytes;

    /// <summary>
    /// Zero frames is a valid count: the game starts, takes the payload and stops with 0.0 s of
    /// game time. Wall time varies, so only the words after its figure are checked.
    /// </summary>
    [Fact]
    public void AGoodPushPayloadFileIsTakenAndTheStoppedLineGivesBothTimes()
    {
        var path = PayloadFile("push.json", "{\"gift\":\"parcel\"}"u8.ToArray());
        using var log = Log.Capture();
        Assert.Equal(0, AppBootstrap.Run(["--headless", "--frames", "0", "--push-payload", path, "--data-dir", folder]));
        Assert.Empty(log.Errors);
        Assert.True(log.Contains(LogLevel.Info, "Tiles stopped after 0 frames, 0.0 s of game time,"));
        Assert.True(log.Contains(LogLevel.Info, "s of wall time"));
    }

    /// <summary>
    /// The first row shows that a headless run must be given a frame count. These rows check the
    /// exit code and that one error is logged, not its wording.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless", "--frames", "many")]
    [InlineData("--frames", "-3")]
    public void BadArgumentsAreRefused(params string[] args)
    {
        using var log = Log.Capture();
        Assert.Equal(2, AppBootstrap.Run([.. args, "--data-dir", folder]));
        Assert.Single(log.Errors);
    }
}
