/*
 * Covers the file cache of FileDownloader: where a file is stored, when it is fetched again, how
 * many transfers run together, which addresses are refused and how textures are shared. Tests put
 * files or faults on a local GamePeer, run downloads through TestLoop, then compare the request
 * count and the folder's contents, since a cache hit shows only as a request that was not made.
 * xUnit builds a new instance for each test and theory row, so each has its own server, folder and
 * downloader. The second class checks progress values and debug lines, which depend on a shared
 * static setting.
 */
using System.IO.Compression;
using System.Text;
using GameServerPeer;
using Harborlin.Tests.Support;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Downloads;

public sealed class FileDownloaderTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly GamePeer peer = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fd-" + Guid.NewGuid().ToString("N"));
    private readonly FileDownloader downloader;

    public FileDownloaderTests()
    {
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        Resources.AddAssembly(typeof(FileDownloaderTests).Assembly);
        peer.Start();
        downloader = new FileDownloader();
    }

    public void Dispose()
    {
        peer.Dispose();
        loop.Dispose();
        DataFolder.Use(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string Url(string path) => peer.Url(path).ToString();

    private string? Download(string url) => loop.Await(loop.StartCall(() => downloader.DownloadFile(url)));

    [Fact]
    public void A_file_is_fetched_once_and_then_served_from_the_cache()
    {
        peer.AddFile("/files/chapters.json", "{\"chapters\":[]}");
        var url = Url("/files/chapters.json");
        var path = Download(url);
        // The cached path is the data folder, then FileDownloader, then the name derived from the
        // address.
        Assert.Equal(Path.Combine(folder, "FileDownloader", downloader.LocalName(url)), path);
        Assert.Equal("{\"chapters\":[]}", File.ReadAllText(path!));
        Assert.Equal(path, Download(url));
        // The second download returned the same path without a request, so it came from the cache.
        Assert.Equal(1, peer.RequestCount);
        Assert.True(downloader.FileAlreadyDownloaded(url));
        Assert.False(downloader.FileAlreadyDownloaded(""));
    }

    [Fact]
    public void At_most_three_transfers_run_at_once()
    {
        var gates = Enumerable.Range(0, 4).Select(_ => new Gate()).ToArray();
        for (var i = 0; i < 4; i++)
        {
            var gate = gates[i];
            // Each response is held at its own gate between its two chunks, which keeps the
            // transfer open until the test lets it go.
            peer.Map("GET", "/slow/" + i, _ => new PeerResponse { Chunks = [Encoding.UTF8.GetBytes("first "), Encoding.UTF8.GetBytes("rest")], ChunkGate = gate });
        }
        var tasks = Enumerable.Range(0, 4).Select(i => loop.StartCall(() => downloader.DownloadFile(Url("/slow/" + i)))).ToArray();
        loop.RunUntil(() => peer.RequestCount == 3 && gates.Count(g => g.Reached) == 3);
        // The extra time gives a fourth transfer the chance to start wrongly; without it the count
        // of 3 might only mean that it had not started yet.
        loop.RunFor(0.15);
        Assert.Equal(3, peer.RequestCount);
        Assert.Equal(3, downloader.ActiveDownloads);

        // Any three of the four may have started, so the test looks for one that reached its gate
        // instead of assuming the first.
        var first = Array.FindIndex(gates, g => g.Reached);
        gates[first].Open();
        // The other gates are still closed, so the fourth request can arrive only through the slot
        // that was just freed.
        loop.RunUntil(() => peer.RequestCount == 4);
        foreach (var gate in gates) gate.Open();
        loop.RunUntil(() => tasks.All(t => t.IsCompleted));

        Assert.All(tasks, t => Assert.Equal("first rest", File.ReadAllText(t.Result!)));
        // The server's own highest count confirms that the fourth transfer never overlapped with
        // three others.
        Assert.Equal(3, peer.MaxInFlight);
        Assert.Equal(0, downloader.ActiveDownloads);
    }

    [Fact]
    public void The_same_address_twice_makes_one_transfer()
    {
        // The gate holds the response open, so the second call finds the first transfer still
        // under way and not a finished file. Both callers must then get the same path from a
        // single request.
        var gate = new Gate();
        peer.Map("GET", "/one", _ => new PeerResponse { Chunks = ["a"u8.ToArray(), "b"u8.ToArray()], ChunkGate = gate });
        var a = loop.StartCall(() => downloader.DownloadFile(Url("/one")));
        var b = loop.StartCall(() => downloader.DownloadFile(Url("/one")));
        loop.RunUntil(() => gate.Reached);
        gate.Open();
        loop.RunUntil(() => a.IsCompleted && b.IsCompleted);
        // Both tasks are complete here; reading their results does not block.
        var first = ResultOf(a);
        Assert.Equal(first, ResultOf(b));
        Assert.NotNull(first);
        Assert.Equal(1, peer.RequestCount);
    }

    [Fact]
    public void A_gzip_body_is_stored_unpacked_under_the_hash_of_its_address()
    {
        using var packed = new MemoryStream();
        // The GZipStream must be disposed before the bytes are taken, because disposing writes the
        // last block and the trailer.
        using (var zip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zip.Write("level one\nlevel two\n"u8);
        peer.AddFile("/files/pack.txt.gz", packed.ToArray());
        var url = Url("/files/pack.txt.gz");
        var path = Download(url);
        Assert.Equal(downloader.LocalName(url), Path.GetFileName(path));
        Assert.Equal("level one\nlevel two\n", File.ReadAllText(path!));
    }

    [Fact]
    public void A_body_that_is_not_gzip_leaves_no_file_and_is_retried()
    {
        peer.AddFile("/files/bad.gz", "not gzip at all");
        var url = Url("/files/bad.gz");
        using var log = Log.Capture();
        Assert.Null(Download(url));
        Assert.True(log.Errors.Any());
        Assert.Empty(Directory.GetFiles(downloader.DownloadPath));
        // The failure is not remembered: the second call sends a new request, which makes two in
        // all.
        Assert.Null(Download(url));
        Assert.Equal(2, peer.RequestCount);
    }

    [Theory]
    [InlineData("reset mid-body")]
    [InlineData("404")]
    [InlineData("reset before headers")]
    public void A_failed_transfer_leaves_no_cached_file_and_the_next_request_fetches_again(string failure)
    {
        peer.AddFile("/files/big.bin", Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray());
        var url = Url(failure == "404" ? "/files/missing.bin" : "/files/big.bin");
        // The fault is used up by the first request. The next one gets the server's normal answer,
        // which is the whole file for big.bin and another failure for missing.bin, where no file
        // was added.
        peer.Enqueue(failure switch
        {
            "reset mid-body" => new Fault.ResetMidBody(1500),
            "reset before headers" => new Fault.ResetBeforeHeaders(),
            _ => new Fault.Respond(PeerResponse.Text(404, "not found")),
        });
        Assert.Null(Download(url));
        Assert.False(File.Exists(downloader.LocalFilenameForUrl(url)));
        // The download folder may not exist after a failed transfer, and listing a missing folder
        // would throw.
        Assert.Empty(Directory.Exists(downloader.DownloadPath) ? Directory.GetFiles(downloader.DownloadPath) : []);
        Assert.Equal(0, downloader.ActiveDownloads);

        var again = Download(url);
        Assert.Equal(2, peer.RequestCount);
        // The full 4000 bytes show that nothing of the 1500 sent before the reset was kept or
        // counted.
        if (failure == "404") Assert.Null(again);
        else Assert.Equal(4000, new FileInfo(again!).Length);
    }

    [Fact]
    public void A_deleted_file_is_fetched_again()
    {
        peer.AddFile("/files/a.json", "{}");
        var url = Url("/files/a.json");
        var path = Download(url)!;
        // Deleting the file behind the downloader's back shows that the cache goes by what is on
        // disk and not by a remembered success.
        File.Delete(path);
        Assert.Equal(path, Download(url));
        Assert.True(File.Exists(path));
        Assert.Equal(2, peer.RequestCount);
    }

    [Fact]
    public void A_transfer_that_cannot_start_frees_its_slot()
    {
        // With a single slot, one failed start that kept its slot would leave the good download
        // below waiting forever.
        downloader.MaxConcurrentDownloads = 1;
        using var log = Log.Capture();
        Assert.Null(Download("ftp://127.0.0.1/file"));
        Assert.Null(Download("not an address"));
        Assert.Equal(0, downloader.ActiveDownloads);
        peer.AddFile("/files/ok", "ok");
        Assert.NotNull(Download(Url("/files/ok")));
        Assert.True(log.Errors.Any());
    }

    [Fact]
    public void Local_paths_are_honoured_only_inside_the_data_and_app_folders()
    {
        var inside = Path.Combine(folder, "levels", "pack.txt");
        // A path inside the data folder comes back unchanged, although no file was ever created
        // there.
        Assert.Equal(inside, Download(inside));
        using var log = Log.Capture();
        Assert.Null(Download("/etc/passwd"));
        // This path leaves the folder and enters a sibling whose name starts with the same text,
        // such as fd-1 and fd-1-other. A plain comparison of beginnings would let it through.
        Assert.Null(Download(folder + "/../" + Path.GetFileName(folder) + "-other/x"));
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(0, peer.RequestCount);
    }

    [Fact]
    public void Built_in_texts_are_always_cached_and_rewritten_on_every_lookup()
    {
        const string url = "resources://FdTexts/hello";
        var path = Download(url)!;
        Assert.Equal("built-in hello", File.ReadAllText(path));
        File.WriteAllText(path, "changed");
        // The lookup alone restores the text: "changed" is replaced by the built-in content before
        // the file is read again, with no download in between.
        Assert.True(downloader.FileAlreadyDownloaded(url));
        Assert.Equal("built-in hello", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("resources://../secret")]
    [InlineData("resources://FdTexts/../../x")]
    [InlineData("resources:///etc/passwd")]
    [InlineData("resources://FdTexts/absent")]
    public void Unsafe_or_missing_built_in_names_are_refused(string url)
    {
        // Three of the names climb out of the resources or start at the root; the last is well
        // formed but names nothing. All must end the same way, with null, no cached file and a
        // logged error.
        using var log = Log.Capture();
        Assert.Null(Download(url));
        Assert.False(downloader.FileAlreadyDownloaded(url));
        Assert.True(log.Errors.Any());
    }

    [Fact]
    public void Cache_names_are_the_uppercase_digest_and_legacy_files_move_over()
    {
        // The name is 64 uppercase hex digits computed from the address alone, so it can be worked
        // out before anything is fetched.
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", downloader.LocalName("abc"));
        // The old scheme turns slashes and dots into underscores and then adds the extension
        // again: "a/b.c" becomes "a_b_c" plus ".c". Without an extension nothing is added, so
        // "x/y" is just "x_y".
        Assert.Equal(Path.Combine(downloader.DownloadPath, "a_b_c.c"), downloader.LegacyPath("a/b.c"));
        Assert.Equal(Path.Combine(downloader.DownloadPath, "x_y"), downloader.LegacyPath("x/y"));

        Directory.CreateDirectory(downloader.DownloadPath);
        File.WriteAllText(Path.Combine(downloader.DownloadPath, "a_b_c.c"), "old");
        // Asking whether the file is there is what moves it: afterwards the old content sits under
        // the digest name and the old name is gone.
        Assert.True(downloader.FileAlreadyDownloaded("a/b.c"));
        Assert.Equal("old", File.ReadAllText(Path.Combine(downloader.DownloadPath, downloader.LocalName("a/b.c"))));
        Assert.False(File.Exists(Path.Combine(downloader.DownloadPath, "a_b_c.c")));
    }

    [Fact]
    public void Textures_are_shared_per_address_until_removed_from_the_cache()
    {
        // Four bytes for each of the 3 by 2 pixels, 24 in all.
        var pixels = new byte[3 * 2 * 4];
        pixels[0] = 255;
        peer.AddFile("/img.png", Png.Encode(3, 2, pixels), "image/png");
        var url = Url("/img.png");
        var first = loop.Await(loop.StartCall(() => downloader.DownloadTexture(url)))!;
        var second = loop.Await(loop.StartCall(() => downloader.DownloadTexture(url)));
        Assert.Same(first, second);
        Assert.Equal((3, 2), (first.Width, first.Height));

        Assert.True(downloader.RemoveFromCache(url));
        // The second removal finds nothing and returns false.
        Assert.False(downloader.RemoveFromCache(url));
        var sprite = loop.Await(loop.StartCall(() => downloader.DownloadSprite(url)))!;
        Assert.NotSame(first, sprite.Texture);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        // Removal drops the shared texture but not the stored file: the sprite got a new texture
        // without a second request.
        Assert.Equal(1, peer.RequestCount);
        Assert.Null(loop.Await(loop.StartCall(() => downloader.DownloadTexture(" "))));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("truncated png")]
    [InlineData("png with a broken body")]
    public void A_file_that_is_not_an_image_still_gives_one_shared_texture(string kind)
    {
        var png = Png.Encode(4, 4, new byte[4 * 4 * 4]);
        // The broken variant leaves bytes 0 to 40 whole, which covers the PNG signature and the
        // IHDR chunk, and also the last 12 bytes, the size of the closing IEND chunk. The file
        // therefore still looks like a PNG and fails only in its image data.
        var bytes = kind switch
        {
            "text" => "not an image"u8.ToArray(),
            "truncated png" => png[..(png.Length / 2)],
            _ => png.Select((b, i) => i > 40 && i < png.Length - 12 ? (byte)(b ^ 0x5A) : b).ToArray(),
        };
        peer.AddFile("/bad.png", bytes, "image/png");
        var url = Url("/bad.png");
        var first = loop.Await(loop.StartCall(() => downloader.DownloadTexture(url)));
        Assert.NotNull(first);
        // Even an unreadable image is shared and its file kept, so asking again neither builds
        // another texture nor sends another request.
        Assert.Same(first, loop.Await(loop.StartCall(() => downloader.DownloadTexture(url))));
        Assert.Equal(1, peer.RequestCount);
    }

    // The loop has run the task to completion: reading its result does not block.
    private static T ResultOf<T>(Task<T> completed)
    {
        Assert.True(completed.IsCompleted);
        return completed.Result;
    }
}

/// <summary>
/// Checks what a transfer reports while it runs. It switches the static
/// SDK.Settings.DebugLogsEnabled, so it belongs to the Global collection, whose tests run one after
/// another, and resets static state before and after.
/// </summary>
[Collection("Global")]
public sealed class FileDownloaderLogTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly GamePeer peer = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fdl-" + Guid.NewGuid().ToString("N"));

    public FileDownloaderLogTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        peer.Start();
    }

    public void Dispose()
    {
        peer.Dispose();
        loop.Dispose();
        DataFolder.Use(null);
        StaticState.ResetAll();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Debug_lines_trace_a_transfer_and_progress_ends_at_one()
    {
        var body = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        peer.AddFile("/files/p.bin", body);
        var url = peer.Url("/files/p.bin").ToString();
        var downloader = new FileDownloader();
        SDK.Settings.DebugLogsEnabled = true;
        using var log = Log.Capture();

        var progress = new List<float>();
        var path = loop.Await(loop.StartCall(() => downloader.DownloadFile(url, progress.Add)))!;
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Comparing the list with its sorted copy proves that progress never goes back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);

        // This download is served from the cache and adds three lines to the five of the first,
        // eight in all.
        loop.Await(loop.StartCall(() => downloader.DownloadFile(url)));
        var lines = log.Messages.Where(m => m.StartsWith("[FD]", StringComparison.Ordinal)).ToArray();
        var q = "\"" + url + "\"";
        Assert.Equal(
        [
            "[FD] Downloading " + q,
            "[FD] File " + q + " cached path is \"" + path + "\"",
            "[FD] File " + q + " is not cached",
            "[FD] Starting download " + q,
        ], lines[..4]);
        // The duration varies, so a pattern stands in for it. It accepts plain numbers such as
        // 0.012 as well as very small ones written with an exponent, such as 1.2E-05.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape("[FD] Downloaded " + q + " 3000 bytes in ") + @"\d+(\.\d+)?(E-?\d+)? seconds$", lines[4]);
        Assert.Equal(
        [
            "[FD] Downloading " + q,
            "[FD] File " + q + " cached path is \"" + path + "\"",
            "[FD] File " + q + " is cached",
        ], lines[5..]);

        SDK.Settings.DebugLogsEnabled = false;
        loop.Await(loop.StartCall(() => downloader.DownloadFile(url)));
        // The count is still 8 after a third download, so with the setting off no line was
        // written.
        Assert.Equal(8, log.Messages.Count(m => m.StartsWith("[FD]", StringComparison.Ordinal)));
    }
}
