/*
 * Checks Unix permissions by first making files and folders that others may read, then running the
 * code that has to narrow them. OldFile prepares such a file under a temporary root, and ModeOf
 * reads the result back. The tests cover taking the folder lock, which narrows an existing tree,
 * the writers, which narrow what they touch, and the folders that must be left alone. xUnit
 * constructs the class anew for each test, so every test has its own root.
 */
using Platform.Storage;
using Xunit;

namespace Platform.Tests;

/// <summary>The data folder and every file the game writes are its owner's only (folders 700, files 600).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OwnerOnlyModeTests : IDisposable
{
    /// <summary>
    /// Octal 644: the owner reads and writes, group and others read.
    /// </summary>
    private const UnixFileMode Wide = (UnixFileMode)0b110_100_100;
    /// <summary>
    /// Octal 755: others may list and enter the folder.
    /// </summary>
    private const UnixFileMode WideFolder = (UnixFileMode)0b111_101_101;
    private readonly string root = Path.Combine(Path.GetTempPath(), "modes-" + Guid.NewGuid().ToString("N"));

    public OwnerOnlyModeTests() => Directory.CreateDirectory(root, WideFolder);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private static UnixFileMode ModeOf(string path) => File.GetUnixFileMode(path);

    /// <summary>
    /// Makes a file as an older run could have left it, with missing parent folders, and returns
    /// its full path. The mode is set after writing because the process's umask can reduce a mode
    /// given at creation, while SetUnixFileMode applies it exactly.
    /// </summary>
    private string OldFile(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!, WideFolder);
        File.WriteAllText(path, "old");
        File.SetUnixFileMode(path, Wide);
        return path;
    }

    [Fact]
    public void Taking_the_lock_narrows_an_older_folder_and_everything_in_it_but_not_what_links_point_to()
    {
        // Unix modes do not exist on Windows, so the test ends here and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var files = new[] { "prefs.json", "hrl_analytics_binary_queue", "CloudSave/progress.json", "FileDownloader/ABC", "Bundles/b/1/data" }.Select(OldFile).ToArray();
        var outside = Path.Combine(Path.GetTempPath(), "modes-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not ours");
        File.SetUnixFileMode(outside, Wide);
        // Changing a mode through a link changes the target, so a walk that treated the link as an
        // ordinary file would turn the outside file from 644 to 600.
        File.CreateSymbolicLink(Path.Combine(root, "link"), outside);
        try
        {
            using (DataFolderLock.Acquire(root))
            {
                // Checked while the lock is held, so the lock file can be checked along with the
                // rest.
                Assert.Equal(DataFiles.OwnerOnlyFolder, ModeOf(root));
                // Includes folders that hold no file directly: "Bundles" and "Bundles/b" exist
                // because of "Bundles/b/1/data".
                Assert.All(new[] { "CloudSave", "FileDownloader", "Bundles", "Bundles/b", "Bundles/b/1" },
                    folder => Assert.Equal(DataFiles.OwnerOnlyFolder, ModeOf(Path.Combine(root, folder))));
                Assert.All(files, file => Assert.Equal(DataFiles.OwnerOnly, ModeOf(file)));
                Assert.Equal(DataFiles.OwnerOnly, ModeOf(Path.Combine(root, DataFolderLock.LockFileName)));
                Assert.Equal(Wide, ModeOf(outside));
            }
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void Writers_create_owner_only_files_and_narrow_older_ones_they_rewrite()
    {
        if (OperatingSystem.IsWindows()) return;
        var atomic = OldFile("a.json");
        DataFiles.WriteAllTextAtomic(atomic, "new");
        var opened = OldFile("queue");
        // A creation mode has no effect on a file that exists already, so opening one has to
        // narrow it explicitly; the same goes for the truncating open below.
        DataFiles.OpenOwnerOnly(opened, FileMode.Open, FileAccess.ReadWrite).Dispose();
        var truncated = OldFile("log");
        DataFiles.OpenOwnerOnly(truncated, FileMode.Create, FileAccess.Write).Dispose();
        var created = Path.Combine(root, "new", "deeper", "file");
        // Neither "new" nor "new/deeper" exists yet, and both must come out as 700.
        DataFiles.WriteAllBytesAtomic(created, "x"u8);
        // The sink moves this older log to the ".1" name and starts a new one, so both names are
        // checked.
        OldFile(FileLogSink.FileName);
        using (new FileLogSink(root)) { }

        Assert.All(new[] { atomic, opened, truncated, created, Path.Combine(root, FileLogSink.FileName), Path.Combine(root, FileLogSink.FileName + ".1") },
            file => Assert.Equal(DataFiles.OwnerOnly, ModeOf(file)));
        Assert.Equal(DataFiles.OwnerOnlyFolder, ModeOf(Path.Combine(root, "new")));
        Assert.Equal(DataFiles.OwnerOnlyFolder, ModeOf(Path.Combine(root, "new", "deeper")));
    }

    [Fact]
    public void A_home_or_root_folder_is_never_walked()
    {
        if (OperatingSystem.IsWindows()) return;
        var file = OldFile("keep.txt");
        // The trailing slash makes the text differ from home although the folder is the same; it
        // must still be recognised as the home folder.
        DataFolder.RestrictToOwner(root + "/", home: root);
        DataFolder.RestrictToOwner("/", home: root);
        // Unchanged modes on both the file and the folder show that neither call reached them.
        Assert.Equal(Wide, ModeOf(file));
        Assert.Equal(WideFolder, ModeOf(root));
    }
}
