/*
 * Starts a live-ops peer for each test and checks over real HTTP how it validates requests,
 * remembers installs, picks campaigns, plays scripted faults and serves bundles and content files.
 * Body, Trigger and Attribute build sound requests, the Post helpers send them, and the tests
 * compare the answers with the records the peer keeps. Those records build up during a test, so
 * the order of requests often decides the answer, as with campaigns that are answered once per
 * install. Scripts and bundle settings are put in place just before the requests they are meant to
 * affect.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using GameServerPeer;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Harborlin.Tests.Peer;

public sealed class LiveOpsPeerTests : IAsyncLifetime
{
    private readonly LiveOpsPeerServer peer = new();
    /// <summary>
    /// Redirects are not followed, so a scripted 302 reaches the test as it was sent. The proxy is
    /// bypassed for the local peer, and the timeout keeps a silent peer from blocking the run.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };

    public Task InitializeAsync()
    {
        peer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await peer.DisposeAsync();
    }

    /// <summary>
    /// A null trigger list is still written, as a JSON null. The init and catalog paths want
    /// exactly that, while the campaigns path refuses it and needs at least one trigger.
    /// </summary>
    public static JObject Body(string installId = "install-1", JArray? triggers = null, JArray? attributes = null) => new()
    {
        ["bundle_id"] = "com.example.tiles",
        ["install_id"] = installId,
        ["account_id"] = "",
        ["app_version"] = "1.0.0",
        ["platform"] = "android",
        ["language_code"] = "en-US",
        ["attributes"] = attributes ?? new JArray(),
        ["triggers"] = triggers,
    };

    private static JObject Trigger(string key, JObject? arguments = null) => new() { ["key"] = key, ["arguments"] = arguments ?? new JObject() };

    /// <summary>
    /// The value sits under "arguments", not beside the key; a row in Violations checks that the
    /// flat form is refused.
    /// </summary>
    private static JObject Attribute(string key, JToken value) => new() { ["key"] = key, ["arguments"] = new JObject { ["value"] = value } };

    private async Task<(int Status, string Text)> Post(string path, string body, string contentType = "application/json")
    {
        using var response = await http.PostAsync(peer.Url(path), new StringContent(body, Encoding.UTF8, contentType));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private Task<(int Status, string Text)> Post(string path, JObject body) => Post(path, body.ToString());

    /// <summary>
    /// Each row made by Add starts from a body that is sound for its path and spoils one thing, so
    /// a refusal can have only that cause. Rows hold text rather than objects, which leaves room
    /// for bodies that are not valid JSON.
    /// </summary>
    public static TheoryData<string, string> Violations()
    {
        var data = new TheoryData<string, string>();
        void Add(string path, Action<JObject> spoil)
        {
            var body = Body(triggers: path == LiveOpsPeerServer.CampaignsPath ? new JArray { Trigger("app_open") } : null);
            spoil(body);
            data.Add(path, body.ToString());
        }
        Add(LiveOpsPeerServer.InitPath, b => b.Remove("bundle_id"));
        // Unknown members are refused as well as missing ones.
        Add(LiveOpsPeerServer.InitPath, b => b["extra"] = 1);
        Add(LiveOpsPeerServer.InitPath, b => b["install_id"] = "");
        Add(LiveOpsPeerServer.InitPath, b => b["account_id"] = JValue.CreateNull());
        Add(LiveOpsPeerServer.InitPath, b => b["platform"] = "ios");
        Add(LiveOpsPeerServer.InitPath, b => b["language_code"] = 5);
        Add(LiveOpsPeerServer.InitPath, b => b["attributes"] = JValue.CreateNull());
        Add(LiveOpsPeerServer.InitPath, b => b["attributes"] = new JArray { new JObject { ["key"] = "a", ["value"] = 1 } });
        // Two attributes with the same key in one request are a violation, although a later
        // request may send the key again to change its value.
        Add(LiveOpsPeerServer.InitPath, b => b["attributes"] = new JArray { Attribute("a", 1), Attribute("a", 2) });
        Add(LiveOpsPeerServer.InitPath, b => b["attributes"] = new JArray { Attribute("a", new JObject()) });
        // Even an empty array is wrong here: init wants null for its triggers.
        Add(LiveOpsPeerServer.InitPath, b => b["triggers"] = new JArray());
        Add(LiveOpsPeerServer.CatalogPath, b => b["triggers"] = new JArray { Trigger("x") });
        Add(LiveOpsPeerServer.CampaignsPath, b => b["triggers"] = JValue.CreateNull());
        Add(LiveOpsPeerServer.CampaignsPath, b => b["triggers"] = new JArray());
        Add(LiveOpsPeerServer.CampaignsPath, b => b["triggers"] = new JArray { new JObject { ["key"] = "x", ["arguments"] = JValue.CreateNull() } });
        Add(LiveOpsPeerServer.CampaignsPath, b => b["triggers"] = new JArray { new JObject { ["name"] = "x", ["arguments"] = new JObject() } });
        // These two skip Add because no JObject can express them: JSON that breaks off, and a root
        // that is an array.
        data.Add(LiveOpsPeerServer.InitPath, "{\"bundle_id\": ");
        data.Add(LiveOpsPeerServer.InitPath, "[]");
        return data;
    }

    [Theory]
    [MemberData(nameof(Violations))]
    public async Task Every_request_member_is_checked(string path, string body)
    {
        var (status, text) = await Post(path, body);
        Assert.Equal(400, status);
        Assert.StartsWith(path + ": ", (string)JObject.Parse(text)["error"]!);
        Assert.Single(peer.Violations);
        // A refused request must not create an install, even when its install_id could be read.
        Assert.Empty(peer.Installs);
    }

    [Fact]
    public async Task Sound_requests_are_answered_and_a_wrong_content_type_is_refused()
    {
        // A number, a string, an array and null are all accepted as attribute values; only the
        // object in Violations is refused.
        var init = await Post(LiveOpsPeerServer.InitPath, Body(attributes: new JArray { Attribute("n", 1), Attribute("s", "x"), Attribute("l", new JArray(1, 2)), Attribute("z", JValue.CreateNull()) }));
        Assert.Equal(200, init.Status);
        // The catalogs are compared as text, so the order of their members counts too.
        Assert.Equal(LiveOpsPeerServer.DefaultCatalog().ToString(), JObject.Parse(init.Text)["catalog"]!.ToString());
        var catalog = await Post(LiveOpsPeerServer.CatalogPath, Body());
        Assert.Equal(200, catalog.Status);
        Assert.NotNull(JObject.Parse(catalog.Text)["catalog"]);
        // The body is sound, so the content type alone causes this refusal.
        Assert.Equal(400, (await Post(LiveOpsPeerServer.InitPath, Body().ToString(), "text/plain")).Status);
        // The path answers only to POST; a GET is treated as an unknown address.
        Assert.Equal(404, (int)(await http.GetAsync(peer.Url(LiveOpsPeerServer.InitPath))).StatusCode);
    }

    [Fact]
    public async Task Installs_keep_attributes_and_triggers_and_the_campaign_rules_answer_once()
    {
        async Task<JArray> Campaigns(string install, params JObject[] triggers)
        {
            var (status, text) = await Post(LiveOpsPeerServer.CampaignsPath, Body(install, new JArray(triggers.Cast<object>().ToArray())));
            Assert.Equal(200, status);
            return (JArray)JObject.Parse(text)["creatives"]!;
        }
        JObject Views(int n) => Trigger("saga_view", new JObject { ["map_views_counter"] = n });

        // The first app_open of an install earns the welcome creative. The app_install sent with
        // it brings nothing more, and the next app_open gets an empty list.
        var first = await Campaigns("a", Trigger("app_install", new JObject { ["ts"] = 1 }), Trigger("app_open", new JObject { ["ts"] = 2 }));
        var welcome = Assert.Single(first);
        Assert.Equal(1, (int)welcome["id"]!);
        Assert.Equal(peer.Address + "/content/generic/bundle", (string)welcome["file"]!["asset_bundle"]!["url"]!);
        Assert.Empty(await Campaigns("a", Trigger("app_open")));
        Assert.Empty(await Campaigns("a", Views(1)));
        // A counter of 1 is too early and 2 brings creative 2; after that, a counter of 3 brings
        // nothing.
        Assert.Equal(2, (int)Assert.Single(await Campaigns("a", Views(2)))["id"]!);
        Assert.Empty(await Campaigns("a", Views(3)));
        // What has been answered is kept per install, so b still gets its welcome.
        Assert.Single(await Campaigns("b", Trigger("app_open")));

        // The second init sends only "level", which goes from 3 to 4. "lang" must survive from the
        // first, and the keys keep the order in which they first came.
        await Post(LiveOpsPeerServer.InitPath, Body("a", attributes: new JArray { Attribute("level", 3), Attribute("lang", "de") }));
        var init = JObject.Parse((await Post(LiveOpsPeerServer.InitPath, Body("a", attributes: new JArray { Attribute("level", 4) }))).Text);
        Assert.NotNull(init["catalog"]);
        var install = peer.Install("a")!;
        Assert.Equal(["level", "lang"], install.Attributes.Select(a => a.Key));
        Assert.Equal(4L, (long)install.Attribute("level")!);
        // The campaign calls made before do not count as init calls.
        Assert.Equal(2, install.InitCalls);
        // Five campaign calls give six triggers because the first carried two; they are kept in
        // order of arrival, and those of install b stay apart.
        Assert.Equal(["app_install", "app_open", "app_open", "saga_view", "saga_view", "saga_view"], install.Triggers.Select(t => t.Key));
        Assert.Equal(2L, (long)install.Triggers[1].Arguments["ts"]!);

        // Queued creatives take the place of the rules for one answer, in the order given. The
        // same trigger then gets an empty list again.
        peer.AnswerNextCampaigns(PeerCreatives.PastTimer(), PeerCreatives.UnsafeLinks());
        Assert.Equal([12, 13], (await Campaigns("a", Trigger("game_start"))).Select(c => (int)c["id"]!));
        Assert.Empty(await Campaigns("a", Trigger("game_start")));
    }

    /// <summary>
    /// The first column only labels the case in the test report.
    /// </summary>
    public static TheoryData<string, int, string?> FixedAnswers() => new()
    {
        { "500 without body", 500, "" },
        { "503 with body", 503, "<html>down</html>" },
        { "empty 200", 200, "" },
        { "null 200", 200, "null" },
        { "malformed 200", 200, "{\"creatives\": [" },
        { "wrong shape 200", 200, "[{\"creatives\": 5}]" },
        { "404 with body", 404, "{\"error\":\"no\"}" },
        { "302 with body", 302, "{\"creatives\":[]}" },
    };

    [Theory]
    [MemberData(nameof(FixedAnswers))]
    public async Task Scripted_answers_take_their_path_for_the_given_number_of_requests(string name, int status, string? body)
    {
        peer.Script(LiveOpsPeerServer.CampaignsPath, ApiFaults.Status(status, body), times: 2);
        var campaigns = Body(triggers: new JArray { Trigger("app_open") });
        // The script belongs to the campaigns path, so this init is answered normally and uses up
        // none of its two turns.
        Assert.Equal(200, (await Post(LiveOpsPeerServer.InitPath, Body())).Status);
        for (var i = 0; i < 2; i++)
            Assert.Equal((status, body ?? ""), await Post(LiveOpsPeerServer.CampaignsPath, campaigns));
        // The third request gets the regular answer, which shows that the script ended after
        // exactly two.
        Assert.Equal(200, (await Post(LiveOpsPeerServer.CampaignsPath, campaigns)).Status);
        Assert.Empty(peer.Violations);
    }

    [Fact]
    public async Task Hang_delay_truncation_reset_and_refusal()
    {
        var body = Body().ToString();
        // Scripted without a count, a fault covers one request, so each step here has to use up
        // its own before the next is set. The separate client gives up after 300 ms, where the
        // shared one would wait 10 seconds.
        peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Hang());
        using (var quick = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) })
            await Assert.ThrowsAnyAsync<TaskCanceledException>(() => quick.PostAsync(peer.Url(LiveOpsPeerServer.InitPath), new StringContent(body, Encoding.UTF8, "application/json")));

        peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Delay(TimeSpan.FromMilliseconds(400)));
        var watch = Stopwatch.StartNew();
        Assert.Equal(200, (await Post(LiveOpsPeerServer.InitPath, body)).Status);
        // The bound lies 50 ms under the scripted delay to leave room for timer inaccuracy.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(350));

        peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Truncated());
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Post(LiveOpsPeerServer.InitPath, body));
        peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Reset());
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Post(LiveOpsPeerServer.InitPath, body));

        peer.RefuseConnections();
        var refused = await Assert.ThrowsAnyAsync<HttpRequestException>(() => Post(LiveOpsPeerServer.InitPath, body));
        // A socket error directly beneath shows that connecting itself failed, rather than an
        // answer breaking off.
        Assert.IsType<SocketException>(refused.InnerException);
        peer.AcceptConnections();
        // A plain 200 shows that the peer listens again and that no earlier fault is left over.
        Assert.Equal(200, (await Post(LiveOpsPeerServer.InitPath, body)).Status);
    }

    [Fact]
    public async Task Bundles_manifests_their_counts_and_scripts()
    {
        // The peer hands these bytes out as they are, so they need not form an archive. Their
        // length of 16 matters for the slow download at the end.
        var bytes = Encoding.UTF8.GetBytes("not really a zip");
        peer.AddBundle("generic", bytes);
        var manifest = JObject.Parse(await http.GetStringAsync(peer.Url("/content/generic/manifest")));
        Assert.Equal("generic", (string)manifest["bundles"]![0]!["name"]!);
        Assert.Matches("^[0-9a-f]{32}$", (string)manifest["bundles"]![0]!["hash"]!);
        Assert.Equal(bytes, await http.GetByteArrayAsync(peer.Url("/content/generic/bundle")));
        Assert.Equal(bytes, await http.GetByteArrayAsync(peer.Url("/content/generic/bundle")));
        // Manifest and bundle downloads are counted apart: one manifest and two bundles so far.
        Assert.Equal((1, 2), (peer.ManifestDownloads("generic"), peer.BundleDownloads("generic")));

        async Task<int> Status(string path) => (int)(await http.GetAsync(peer.Url(path))).StatusCode;
        Assert.Equal(404, await Status("/content/missing/bundle"));
        Assert.Equal(404, await Status("/content/..%2Fgeneric/bundle"));
        Assert.Equal(404, await Status("/content/generic/other"));

        // The failure count runs down with use: one 500, then the bundle is served again.
        peer.Bundle("generic").FailTimes = 1;
        Assert.Equal(500, await Status("/content/generic/bundle"));
        Assert.Equal(200, await Status("/content/generic/bundle"));
        peer.Bundle("generic").NotFoundForever = true;
        // The bundle is asked for twice to show that this setting is not used up, and the manifest
        // is covered by it too.
        foreach (var path in new[] { "/content/generic/bundle", "/content/generic/bundle", "/content/generic/manifest" })
            Assert.Equal(404, await Status(path));
        peer.Bundle("generic").NotFoundForever = false;

        // The given text replaces the generated manifest word for word, so a client can be fed a
        // manifest with an awkward bundle name.
        peer.Bundle("generic").ManifestText = "{\"bundles\":[{\"name\":\"../x\",\"hash\":\"00\"}]}";
        Assert.Contains("../x", await http.GetStringAsync(peer.Url("/content/generic/manifest")));
        peer.Bundle("generic").ManifestText = "";
        Assert.Equal("", await http.GetStringAsync(peer.Url("/content/generic/manifest")));

        peer.Bundle("generic").Delay = TimeSpan.FromMilliseconds(300);
        var watch = Stopwatch.StartNew();
        Assert.Equal(bytes, await http.GetByteArrayAsync(peer.Url("/content/generic/bundle")));
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(250));
        // Cleared so that it cannot add to the time measured for the slow download.
        peer.Bundle("generic").Delay = TimeSpan.Zero;

        peer.Bundle("generic").SlowPause = TimeSpan.FromMilliseconds(100);
        // Four pieces of 4 bytes have three gaps of 100 ms between them, which gives the 300 ms
        // expected below.
        peer.Bundle("generic").SlowChunkBytes = 4;
        watch.Restart();
        Assert.Equal(bytes, await http.GetByteArrayAsync(peer.Url("/content/generic/bundle")));
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(300), "16 bytes in pieces of 4 take three pauses");
    }

    [Fact]
    public async Task A_content_folder_replaces_the_defaults()
    {
        var root = Path.Combine(Path.GetTempPath(), "liveops-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "creatives"));
        Directory.CreateDirectory(Path.Combine(root, "bundles", "promo"));
        Directory.CreateDirectory(Path.Combine(root, "files", "daily"));
        try
        {
            File.WriteAllText(Path.Combine(root, "catalog.json"), "{\"id\":7,\"config_ref\":\"c\",\"sections\":{}}");
            // The rule answers game_start once session_games_counter reaches 1, and "once": false
            // lets it answer the same install repeatedly.
            File.WriteAllText(Path.Combine(root, "campaigns.json"), "{\"rules\":[{\"trigger\":\"game_start\",\"argument\":\"session_games_counter\",\"from\":1,\"creative\":\"promo\",\"once\":false}]}");
            File.WriteAllText(Path.Combine(root, "creatives", "promo.json"), PeerCreatives.Generic(30, "promo", "Promo", "Body", 60, bundle: "promo").ToString());
            File.WriteAllBytes(Path.Combine(root, "bundles", "promo", "bundle"), [1, 2, 3]);
            File.WriteAllText(Path.Combine(root, "files", "daily", "events.json"), "{\"events\":[]}");
            peer.LoadContent(root);

            Assert.Equal(7, (int)JObject.Parse((await Post(LiveOpsPeerServer.InitPath, Body())).Text)["catalog"]!["id"]!);
            // The app_open is there on purpose: the default rules would add a welcome creative for
            // it, so a single creative shows that the folder's rules replaced them.
            var games = new JArray { Trigger("game_start", new JObject { ["session_games_counter"] = 1 }), Trigger("app_open") };
            var creatives = (JArray)JObject.Parse((await Post(LiveOpsPeerServer.CampaignsPath, Body(triggers: games))).Text)["creatives"]!;
            Assert.Equal(peer.Address + "/content/promo/manifest", (string)Assert.Single(creatives)["file"]!["asset_bundle"]!["manifest_url"]!);
            // The same request from the same install is answered again, as "once" is false.
            Assert.Single((JArray)JObject.Parse((await Post(LiveOpsPeerServer.CampaignsPath, Body(triggers: games))).Text)["creatives"]!);
            Assert.Equal([1, 2, 3], await http.GetByteArrayAsync(peer.Url("/content/promo/bundle")));
            Assert.Equal("{\"events\":[]}", await http.GetStringAsync(peer.Url("/files/daily/events.json")));
            // catalog.json does exist, one level above the files folder, so only the path check
            // can produce this 404.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(peer.Url("/files/..%2Fcatalog.json"))).StatusCode);

            // Content that cannot be parsed makes loading fail with the name of the file in the
            // message, instead of falling back to the defaults.
            File.WriteAllText(Path.Combine(root, "catalog.json"), "{");
            Assert.Contains("catalog.json", Assert.Throws<InvalidDataException>(() => peer.LoadContent(root)).Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
