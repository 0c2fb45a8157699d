/*
 * Runs FileDownloader against local servers that redirect it or send oversized bodies, and checks
 * both the returned path and what is left on disk. Each test queues a response on a GamePeer,
 * downloads through TestLoop until the task ends, then inspects the download folder. The
 * constructor points DataFolder at a fresh temporary folder, and Dispose stops the servers, drops
 * that setting and deletes the folder.
 */
using System.Globalization;
using System.Security.Cryptography;
using GameServerPeer;
using Harborlin.Tests.Support;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Downloads;

/// <summary>Downloads from servers that redirect, send huge or endless bodies.</summary>
public sealed class FileDownloaderHostileTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly GamePeer peer = new();
    /// <summary>
    /// A second server on its own port counts as another origin, even though both run on the same
    /// machine.
    /// </summary>
    private readonly GamePeer elsewhere = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fdh-" + Guid.NewGuid().ToString("N"));
    private readonly FileDownloader downloader;

    public FileDownloaderHostileTests()
    {
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        peer.Start();
        elsewhere.Start();
        downloader = new FileDownloader();
    }

    public void Dispose()
    {
        peer.Dispose();
        elsewhere.Dispose();
        loop.Dispose();
        DataFolder.Use(null);
        // A file still in use must not turn a passed test into a failed one, so the leftover
        // folder is tolerated.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string? Download(string url) => loop.Await(loop.StartCall(() => downloader.DownloadFile(url)));

    [Theory]
    [InlineData("same origin", true)]
    [InlineData("other origin over http", false)]
    public void A_download_follows_a_redirect_only_within_its_origin_or_to_https(string target, bool followed)
    {
        peer.AddFile("/files/new.json", "{\"where\":\"here\"}");
        elsewhere.AddFile("/files/new.json", "{\"where\":\"elsewhere\"}");
        var location = target == "same origin"
            ? "/files/new.json"
            : string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{elsewhere.Port}/files/new.json");
        // The queued redirect answers the first request only; a followed one then finds the file
        // added above.
        peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(302, location)));

        var path = Download(peer.Url("/files/old.json").ToString());

        Assert.Equal(0, elsewhere.RequestCount);
        if (followed) Assert.Equal("{\"where\":\"here\"}", File.ReadAllText(path!));
        else Assert.Null(path);
        // Moving to another host is allowed when the target is https. This is asked of the rule
        // directly, since the peers here are reached over http.
        Assert.True(FileDownloader.MayFollowRedirect(new Uri("http://a.example/x"), new Uri("https://b.example/y")));
    }

    [Fact]
    public void A_gzip_bomb_stops_at_the_size_limit_and_leaves_no_file()
    {
        downloader.MaxFileBytes = 8 * 1024 * 1024;
        // The body would unpack to 4 GiB, while the limit of 8 * 1024 * 1024 is the 8388608 bytes
        // named in the log line.
        peer.Enqueue(new Fault.Respond(PeerResponse.GzipBomb(4L * 1024 * 1024 * 1024)));
        using var log = Log.Capture();

        Assert.Null(Download(peer.Url("/files/bomb.json.gz").ToString()));

        Assert.Empty(Directory.GetFiles(downloader.DownloadPath));
        Assert.True(log.Contains(LogLevel.Error, "larger than 8388608 bytes"));
        Assert.Equal(0, downloader.ActiveDownloads);
    }

    [Theory]
    [InlineData("plain", 24 * 1024 * 1024)]
    [InlineData("gzip", 40 * 1024 * 1024)]
    public void A_large_body_streams_whole_into_the_cache(string kind, int length)
    {
        var url = peer.Url(kind == "gzip" ? "/files/zeros.bin.gz" : "/files/large.bin").ToString();
        peer.Enqueue(new Fault.Respond(kind == "gzip" ? PeerResponse.GzipBomb(length) : PeerResponse.Generated(length)));

        var path = Download(url);

        Assert.Equal(length, new FileInfo(path!).Length);
        // The packed body unpacks to zeros, so a zeroed array of the same length is what must be
        // stored.
        using var expected = kind == "gzip" ? (Stream)new MemoryStream(new byte[length]) : new GeneratedBody(length);
        using var stored = File.OpenRead(path!);
        Assert.Equal(SHA256.HashData(expected), SHA256.HashData(stored));
        // The finished file must be the only one in the folder, so a leftover partial file would
        // fail here.
        Assert.Equal([Path.GetFileName(path!)], Directory.GetFiles(downloader.DownloadPath).Select(Path.GetFileName));
    }
}
