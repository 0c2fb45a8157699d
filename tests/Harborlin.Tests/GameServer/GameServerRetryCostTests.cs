/*
 * Checks when a retried init call may reuse its request and what that reuse costs. The tests let
 * the loopback peer fail init attempts, change one fact while the client waits to retry, and
 * compare the bodies the peer received. Another test calls the preparation directly, without any
 * exchange, to compare references and count allocated bytes. One more checks which thread an HTTP
 * call ends on. The fixture's loop drives the clock, so a retry starts only when a test advances
 * it.
 */
using GameServerPeer;
using Harborlin.GameServer;
using Newtonsoft.Json.Linq;
using Platform;
using Xunit;

namespace Harborlin.Tests.GameServer;

/// <summary>A client whose request preparation a test can call on its own.</summary>
public sealed class PreparingGameServer : Harborlin.GameServer.GameServer
{
    /// <summary>
    /// Opens the inherited preparation to the test, so its cost can be measured apart from sending.
    /// </summary>
    public Task<BaseInitCallRequest> Prepare(bool firstInit) => PrepareInitCallRequest(firstInit);
}

/// <summary>
/// Retried init calls send the request they sent before while nothing in it changed, and a new one as soon as
/// anything it carries did.
/// </summary>
[Collection("Global")]
public sealed class GameServerRetryCostTests : IDisposable
{
    private readonly GameServerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Date parsing is off because Newtonsoft would otherwise turn date-like strings into date
    /// values, and the comparison would no longer see the text that was sent.
    /// </summary>
    private static JObject Json(string text) =>
        (JObject)JToken.ReadFrom(new Newtonsoft.Json.JsonTextReader(new StringReader(text)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None });

    /// <summary>
    /// A row holds the name of the change, the body member it must alter and that member's new
    /// value as JSON text. The "nothing" row has no member, which makes the test compare whole
    /// bodies.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "nothing", "", "" },
        { "session", "session_id", "4" },
        { "custom attribute added", "custom_attributes", "{\"tier\":\"gold\"}" },
        { "custom attribute changed", "custom_attributes", "{\"tier\":\"silver\"}" },
        { "device model", "device_model", "\"Model Y\"" },
        { "screen", "screen", "{\"width\":720,\"height\":1920,\"dpi\":440.0}" },
        { "app version", "app_version", "\"1.5.0\"" },
        { "attribution", "attribution", "{\"media_source\":\"ads\",\"campaign\":\"spring\"}" },
        { "build variant", "build_variant", "\"beta\"" },
        { "token", "token", "\"token-2\"" },
        { "time zone", "utc_offset", "\"02:00:00\"" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_retry_sends_the_same_body_until_something_it_carries_changes(string change, string member, string expected)
    {
        // A stored token makes both attempts init calls rather than install calls, and gives the
        // "token" row an old value to replace.
        f.Prefs.SetString(Harborlin.GameServer.GameServer.TokenPrefsKey, "token-1");
        // This row needs the attribute in the first request already, so that the retry goes from
        // gold to silver instead of from nothing to silver.
        if (change == "custom attribute changed") f.Server.SetCustomAttribute("tier", "gold");
        // The second failure parks the client in another retry wait, so exactly two requests are
        // there to compare.
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Text(500, "")), 2);
        f.Start();
        f.RunUntilRetryWait(1);

        // The change falls inside the first retry wait, after one request was sent and before the
        // next is prepared. "nothing" matches no case on purpose.
        switch (change)
        {
            case "session": f.Server.Context.SessionNumber = () => 4; break;
            case "custom attribute added": f.Server.SetCustomAttribute("tier", "gold"); break;
            case "custom attribute changed": f.Server.SetCustomAttribute("tier", "silver"); break;
            case "device model": DeviceInfo.Use(DeviceInfo.Current with { DeviceModel = "Model Y" }); break;
            // Only the width changes; the height of 1920 and the dpi of 440 stay as the fixture
            // set them, which is why the expected object repeats them.
            case "screen": DeviceInfo.Use(DeviceInfo.Current with { ScreenWidth = 720 }); break;
            case "app version": AppInfo.Version = "1.5.0"; break;
            case "attribution": f.Server.Context.Attribution = () => ("ads", "spring"); break;
            case "build variant": f.Server.BuildVariant = "beta"; break;
            case "token": f.Prefs.SetString(Harborlin.GameServer.GameServer.TokenPrefsKey, "token-2"); break;
            case "time zone": f.Loop.Clock.SetZone(TimeZoneInfo.CreateCustomTimeZone("plus-two", TimeSpan.FromHours(2), "plus-two", "plus-two")); break;
        }
        f.Loop.AdvanceToNextTimer();
        f.RunUntilRetryWait(2);

        var (first, second) = (f.Peer.Requests[0], f.Peer.Requests[1]);
        Assert.Equal("/api/v4/init", second.Path);
        if (member.Length == 0)
        {
            // Raw bodies are compared here, so even a different member order would fail.
            Assert.Equal(first.Body, second.Body);
            return;
        }
        var before = Json(first.BodyText);
        var after = Json(second.BodyText);
        Assert.True(JToken.DeepEquals(JToken.Parse(expected), after[member]), after[member]?.ToString());
        // Guards the row itself: had the first body held the expected value already, the check
        // above would prove nothing.
        Assert.False(JToken.DeepEquals(before[member], after[member]));
        // With the changed member taken out of both, the rest must match, so the change touched
        // nothing else.
        before.Remove(member);
        after.Remove(member);
        Assert.True(JToken.DeepEquals(before, after), after.ToString());
    }

    [Fact]
    public void A_first_start_retried_stays_an_install_call_and_becomes_a_later_call_once_it_holds_a_token()
    {
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Text(500, "")), 2);
        f.Start();
        f.RunUntilRetryWait(1);
        f.Loop.AdvanceToNextTimer();
        f.RunUntilRetryWait(2);
        // The token appears during the second wait, so only the third attempt can pick it up and
        // switch from install_init to init.
        f.Prefs.SetString(Harborlin.GameServer.GameServer.TokenPrefsKey, "token-1");
        f.Loop.AdvanceToNextTimer();
        // Until the third answer is read, not only received by the peer: an answer still on its way when the test
        // ends is posted through xunit's own context after the last pump, and xunit would wait for it forever.
        f.Loop.RunUntil(() => f.Attempts == 3);

        Assert.Equal(["/api/v4/install_init", "/api/v4/install_init", "/api/v4/init"], f.Paths);
        Assert.Equal(f.Peer.Requests[0].Body, f.Peer.Requests[1].Body);
        var later = Json(f.Peer.Requests[2].BodyText);
        Assert.Equal("token-1", (string?)later["token"]);
        // The indexer gives null only for a missing member; an explicit JSON null would be a token
        // object and fail here.
        Assert.Null(later["install_id"]);
    }

    [Fact]
    public void A_call_started_on_the_main_thread_ends_on_it_though_the_exchange_runs_on_the_pool()
    {
        var client = new Harborlin.Network.WebRequestHttpClient(f.Peer.BaseUri);
        var main = Environment.CurrentManagedThreadId;
        // The refused round comes last because the peer is not told to accept connections again.
        // Without an answer the status is 0; the unmapped path gives 404.
        foreach (var refuse in new[] { false, true })
        {
            if (refuse) f.Peer.RefuseConnections();
            var ended = f.Loop.StartCall(async () =>
            {
                var response = await client.SendAsync<GameServerRequest, GameServerEmptyResponse, GameServerErrorResponse>("/api/v4/none", Harborlin.Network.HttpMethod.Post, new GameServerRequest());
                // The thread is read after the await, so it is the one the continuation resumed
                // on.
                return (Environment.CurrentManagedThreadId, response.HttpStatusCode);
            });
            var (thread, status) = f.Loop.Await(ended);
            Assert.Equal(main, thread);
            Assert.Equal(refuse ? 0 : 404, status);
        }
    }

    [Fact]
    public void Preparing_a_retry_with_nothing_changed_gives_the_request_sent_before_and_allocates_nothing()
    {
        f.Prefs.SetString(Harborlin.GameServer.GameServer.TokenPrefsKey, "token-1");
        var server = new PreparingGameServer { Context = f.Server.Context };
        var first = f.Loop.Await(f.Loop.StartCall(() => server.Prepare(firstInit: false)));
        // Warm-up: the second preparation takes the paths the later ones take.
        f.Loop.Await(f.Loop.StartCall(() => server.Prepare(firstInit: false)));

        Task<BaseInitCallRequest>? again = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The calls are made directly on this thread because the counter covers the current thread
        // only, and going through the loop would add delegates and tasks of its own.
        for (var i = 0; i < 10; i++) again = server.Prepare(firstInit: false);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(again!.IsCompletedSuccessfully);
        // The same object must come back, and the zero below also rules out a new Task per call.
        Assert.Same(first, again.Result);
        Assert.Equal(0, allocated);
    }
}
