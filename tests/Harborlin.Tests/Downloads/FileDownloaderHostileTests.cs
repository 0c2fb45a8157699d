using System.Globalization;
using GameServerPeer;
using Harborlin.Tests.Support;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Downloads;

/// <summary>Downloads from servers that redirect, send huge or endless bodies.</summary>
public sealed class FileDownloaderHostileTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly GamePeer peer = new();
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
        peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(302, location)));

        var path = Download(peer.Url("/files/old.json").ToString());

        Assert.Equal(0, elsewhere.RequestCount);
        if (followed) Assert.Equal("{\"where\":\"here\"}", File.ReadAllText(path!));
        else Assert.Null(path);
        Assert.True(FileDownloader.MayFollowRedirect(new Uri("http://a.example/x"), new Uri("https://b.example/y")));
    }
}
