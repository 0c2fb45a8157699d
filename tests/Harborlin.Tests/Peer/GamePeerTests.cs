/*
 * Starts a game server peer for each test and talks to it over HTTP, checking token expiry, strict
 * schema checks and the limits of its files folder. xUnit awaits InitializeAsync before a test and
 * DisposeAsync after it, so each test has its own running peer, tokens and violations.
 */
using System.Net;
using System.Text;
using GameServerPeer;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Harborlin.Tests.Peer;

public sealed class GamePeerTests : IAsyncLifetime
{
    /// <summary>
    /// Strict checking starts off because the bodies here carry only the members a test needs.
    /// </summary>
    private readonly GamePeer peer = new() { Strict = false };
    private readonly HttpClient http = new();

    public Task InitializeAsync()
    {
        peer.Start();
        peer.MapCall("/events/log", (_, install, _) => PeerResponse.Json(200, new JObject { ["install"] = install.InstallId }.ToString()));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await peer.DisposeAsync();
    }

    private async Task<(int Status, JObject Body)> Post(string path, JObject body)
    {
        using var response = await http.PostAsync(peer.Url(path), new StringContent(body.ToString(), Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        // An answer without a body becomes an empty object, so callers can index it.
        return ((int)response.StatusCode, text.Length == 0 ? new JObject() : JObject.Parse(text));
    }

    [Fact]
    public async Task Tokens_expire_at_the_chosen_request()
    {
        var install = await Post("/api/v4/install_init", new JObject { ["install_id"] = Guid.NewGuid().ToString() });
        var token = (string)install.Body["token"]!;
        Assert.Equal(200, (await Post("/api/v4/events/log", new JObject { ["token"] = token })).Status);
        Assert.Equal(2000L, (long)(await Post("/api/v4/events/log", new JObject())).Body["code"]!);

        // Requests are counted from the start: install_init was 1 and the two log calls 2 and 3,
        // so the next call is refused although its token worked before.
        peer.ExpireTokensAtRequest(4);
        var refused = await Post("/api/v4/events/log", new JObject { ["token"] = token });
        Assert.Equal((422, 2020L), (refused.Status, (long)refused.Body["code"]!));
    }

    [Fact]
    public async Task Strict_mode_keeps_schema_violations()
    {
        peer.Strict = true;
        var answer = await Post("/api/v4/install_init", new JObject { ["app_id"] = 5 });
        Assert.Equal(400, answer.Status);
        Assert.Single(peer.SchemaViolations);
    }

    [Fact]
    public async Task The_files_folder_is_confined()
    {
        var root = Path.Combine(Path.GetTempPath(), "peer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "packs"));
        File.WriteAllText(Path.Combine(root, "packs", "p1.txt"), "pack");
        // This sibling's path begins with the root's own path, so a plain prefix comparison would
        // take it for a file inside.
        File.WriteAllText(root + "-secret.txt", "secret");
        peer.FilesRoot = root;
        try
        {
            Assert.Equal("pack", await http.GetStringAsync(peer.Url("/files/packs/p1.txt")));
            // The encoded slash keeps the client from resolving the ".." before sending.
            using var escape = await http.GetAsync(peer.Url("/files/..%2F" + Path.GetFileName(root) + "-secret.txt"));
            Assert.Equal(HttpStatusCode.NotFound, escape.StatusCode);
        }
        finally
        {
            Directory.Delete(root, true);
            File.Delete(root + "-secret.txt");
        }
    }
}
