/*
 * Lets the SDK's writers loose on a folder with files and directories that others can read, then
 * checks every permission below it. ModeRecordingSteps stands in for the normal file steps and
 * notes each temporary file's mode just before it is moved or replaced into position. The test
 * class sets up the folder, a local server for downloads and the static state, and undoes all of
 * it in Dispose. The final scan covers the files at rest, the recorded list the moment before they
 * became visible under their real names.
 */
using System.IO.Compression;
using GameServerPeer;
using Harborlin.Analytics;
using Harborlin.Tests.Support;
using Platform;
using Platform.Assets;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Sdk;

/// <summary>Records the mode of every temporary file at the moment it is moved into place.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ModeRecordingSteps : FileSteps
{
    public List<(string File, UnixFileMode Mode)> Installed { get; } = new();

    public override void Move(string source, string destination)
    {
        // Read before the base call, because the source path no longer exists once the move is
        // done.
        Installed.Add((source, File.GetUnixFileMode(source)));
        base.Move(source, destination);
    }

    public override void Replace(string source, string destination)
    {
        Installed.Add((source, File.GetUnixFileMode(source)));
        base.Replace(source, destination);
    }
}

/// <summary>
/// Everything the SDK writes into an older data folder whose files other users could read ends up owner-only: the
/// analytics queue, cloud-save files and their temporary copies, the stored remote configuration, downloads, bundles
/// and the preferences.
/// </summary>
[Collection("Global")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OwnerOnlyFilesTests : IDisposable
{
    /// <summary>
    /// Three bits each for owner, group and others: 110 100 100 is 644, readable by everyone. The
    /// folder value below is 755.
    /// </summary>
    private const UnixFileMode Wide = (UnixFileMode)0b110_100_100;
    private const UnixFileMode WideFolder = (UnixFileMode)0b111_101_101;
    private readonly string root = Path.Combine(Path.GetTempPath(), "hrl-modes-" + Guid.NewGuid().ToString("N"));
    private readonly TestLoop loop = new();
    private readonly GamePeer peer = new();

    /// <summary>
    /// Static state is reset first so that nothing from an earlier test still points at another
    /// folder. The root is created wide before the SDK is directed to it, like a folder left from
    /// before.
    /// </summary>
    public OwnerOnlyFilesTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(root, WideFolder);
        DataFolder.Use(root);
        peer.Start();
    }

    /// <summary>
    /// The overrides are removed before the folder is deleted, and a failed delete is ignored so
    /// that leftovers in the temp folder do not fail the test.
    /// </summary>
    public void Dispose()
    {
        FileSteps.Use(null);
        peer.Dispose();
        loop.Dispose();
        PlayerPrefs.Use(null);
        DataFolder.Use(null);
        StaticState.ResetAll();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void Old(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!, WideFolder);
        File.WriteAllText(path, "{}");
        // Set explicitly after the write, since the mode of a newly created file depends on the
        // process's umask.
        File.SetUnixFileMode(path, Wide);
    }

    [Fact]
    public void Every_file_the_sdk_writes_is_600_and_every_folder_700()
    {
        // Unix modes do not exist on Windows; there the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        // The progress file is saved again below and so replaces a wide file, while the save named
        // fresh has no predecessor. old.json is not saved by name here, yet the final scan expects
        // it to be tightened too.
        Old("CloudSave/progress.json");
        Old("SimpleStorage/old.json");
        Old("FileDownloader/0000");
        using var folderLock = DataFolderLock.Acquire(root);
        var steps = new ModeRecordingSteps();
        FileSteps.Use(steps);
        var prefs = FilePreferenceStore.InFolder(root);
        PlayerPrefs.Use(prefs);

        var queue = new BinaryQueue(forceFlush: true, Path.Combine(root, HarborlinAnalyticsTracker.QueueFileName));
        queue.Initialize();
        queue.Add("event"u8);
        var cloudSave = new Harborlin.GameServer.CloudSave(() => null);
        cloudSave.Save("progress", new Dictionary<string, int> { ["level"] = 3 });
        cloudSave.Save("fresh", 1);
        SimpleStorage.Instance.Save("remote", new Dictionary<string, string> { ["a"] = "b" });
        peer.AddFile("/files/plain.json", "{}");
        using (var packed = new MemoryStream())
        {
            // The inner using closes the gzip stream before ToArray, because its last data is
            // written on disposal; leaveOpen keeps the memory stream usable for that.
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write("{\"x\":1}"u8);
            peer.AddFile("/files/packed.json.gz", packed.ToArray());
        }
        var downloader = new FileDownloader();
        Assert.NotNull(loop.Await(loop.StartCall(() => downloader.DownloadFile(peer.Url("/files/plain.json").ToString()))));
        Assert.NotNull(loop.Await(loop.StartCall(() => downloader.DownloadFile(peer.Url("/files/packed.json.gz").ToString()))));
        new AssetBundleCache(Path.Combine(root, "Bundles")).Store("bundle", Hash128.Of("b"u8), 0, "b"u8);
        prefs.SetString("k", "v");
        prefs.Save();

        // Assert.All passes on an empty list, so this proves that writes really went through the
        // recorder. The minimum of 10 files below guards the scan in the same way.
        Assert.NotEmpty(steps.Installed);
        Assert.All(steps.Installed, t => Assert.True(t.Mode == DataFiles.OwnerOnly, t.File + " was " + t.Mode));
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Assert.True(files.Length >= 10, string.Join(", ", files));
        Assert.All(files, file => Assert.True(File.GetUnixFileMode(file) == DataFiles.OwnerOnly, file + " is " + File.GetUnixFileMode(file)));
        // GetDirectories does not return the starting folder itself, so the root, created as 755,
        // is appended to be checked as well.
        Assert.All(Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Append(root),
            folder => Assert.True(File.GetUnixFileMode(folder) == DataFiles.OwnerOnlyFolder, folder + " is " + File.GetUnixFileMode(folder)));
    }
}
