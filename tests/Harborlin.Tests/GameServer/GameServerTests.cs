/*
 * Exercises the game-server client end to end against a loopback peer: the install and init calls,
 * retry waits, giving up, re-inits, token renewal, handlers and settings. A typical test queues
 * faults on the peer, starts the client through the fixture, moves the test clock, and then checks
 * the paths, bodies, events or logs that resulted. Faults must be queued before the step that
 * triggers the request they answer. RunUntil pumps the loop until a condition holds, while the
 * Advance calls move the clock, so waits of minutes pass without real time.
 */
using System.Runtime.Serialization;
using GameServerPeer;
using Harborlin.Analytics;
using Harborlin.GameServer;
using Newtonsoft.Json.Linq;
using Platform;
using Xunit;

namespace Harborlin.Tests.GameServer;

/// <summary>
/// The peer's echo route reads the member "n", so the data member name has to match it.
/// </summary>
[DataContract]
public sealed class EchoRequest : GameServerRequest
{
    [DataMember(Name = "n")] public int N { get; set; }
}

[DataContract]
public sealed class EchoAnswer
{
    [DataMember(Name = "echo")] public int Echo { get; set; }
}

[Collection("Global")]
public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so a peer, a clock and
    /// preferences are never carried from one case to the next.
    /// </summary>
    private readonly GameServerFixture f = new();

    public GameServerTests()
    {
        // Sends the number back under another name, so a test can tell that its own request was
        // answered and that the answer was deserialized.
        f.Peer.MapCall("/echo", (body, install, _) => PeerResponse.Json(200, new JObject { ["echo"] = body["n"] }.ToString()));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Keeps date-like strings as text; the test of the first start compares installed_at character
    /// by character.
    /// </summary>
    private static JObject Json(string text) =>
        (JObject)JToken.ReadFrom(new Newtonsoft.Json.JsonTextReader(new StringReader(text)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None });

    /// <summary>
    /// Single throws unless the peer knows exactly one install, so reading the token also checks
    /// that a repeated install call did not create a second one.
    /// </summary>
    private string PeerToken => f.Peer.Installs.Single().Token;

    [Fact]
    public void First_start_makes_an_install_call_then_later_calls_carry_the_token()
    {
        // The peer will put this token in its init answer; the client must go on using the one
        // from the install call, which is checked after the re-init below.
        f.Peer.InitAnswerToken = "token-from-init-must-not-be-stored";
        f.StartAndSucceed();

        var install = f.Peer.Requests.Single();
        Assert.Equal("/api/v4/install_init", install.Path);
        Assert.Empty(f.Peer.SchemaViolations);
        var body = Json(install.BodyText);
        Assert.Equal("tiles-app", (string?)body["app_id"]);
        Assert.Equal(f.Server.InstallId, (string?)body["install_id"]);
        Assert.Equal(f.Server.ExternalId, (string?)body["external_id"]);
        Assert.Equal("2024-02-01T08:30:00.0000000Z", (string?)body["installed_at"]);
        // An install call leaves the token member out altogether, whereas set_app_id further down
        // is present with an explicit JSON null.
        Assert.Null(body["token"]);
        Assert.Equal(IDFAHelper.ZeroIDFA, (string?)body["idfa"]);
        Assert.Equal(JTokenType.Null, body["set_app_id"]!.Type);
        Assert.Equal(new JObject(), body["custom_attributes"]);
        Assert.Equal("00:00:00", (string?)body["utc_offset"]);
        Assert.Equal(3, (int)body["session_id"]!);
        Assert.Equal(1080, (int)body["screen"]!["width"]!);
        Assert.Equal(PeerToken, f.Server.Token);

        // The request to re-init is taken up by the init loop, which needs the clock to move
        // before it acts.
        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        var init = f.Peer.Requests[1];
        Assert.Equal("/api/v4/init", init.Path);
        Assert.Equal(PeerToken, (string?)Json(init.BodyText)["token"]);
        Assert.Equal(PeerToken, f.Server.Token);
        Assert.Empty(f.Peer.SchemaViolations);

        var events = f.Analytics.Tracker.Events;
        Assert.Equal([AnalyticEvents.InstallInitCallCompleted, AnalyticEvents.InitCallCompleted], events.Select(e => e.Name));
        Assert.Equal(200, events[0].PayloadObject!["http_code"]);
        Assert.Equal(1, events[0].PayloadObject!["count"]);
        // A successful call has no "error" key at all, rather than one with a zero code.
        Assert.False(events[0].PayloadObject!.ContainsKey("error"));
    }

    [Fact]
    public void Identities_are_made_once_and_the_offset_keeps_its_sign()
    {
        var install = f.Server.InstallId;
        Assert.True(Guid.TryParseExact(install, "D", out _));
        // A second read must give the same id, so it is kept after being made and not generated
        // per read.
        Assert.Equal(install, f.Server.InstallId);
        Assert.NotEqual(install, f.Server.ExternalId);
        // Minus five and a half hours must become -05:30:00. Custom TimeSpan formats drop the
        // sign, so it has to be written separately.
        Assert.Equal("-05:30:00", Harborlin.GameServer.GameServer.FormatUtcOffset(TimeSpan.FromHours(-5.5)));
        Assert.Equal("09:00:00", Harborlin.GameServer.GameServer.FormatUtcOffset(TimeSpan.FromHours(9)));
    }

    [Theory]
    [InlineData("500")]
    [InlineData("503 html")]
    [InlineData("400")]
    [InlineData("refused")]
    [InlineData("reset")]
    [InlineData("garbage")]
    public void Failed_init_calls_retry_after_10_20_up_to_120_seconds(string failure)
    {
        // The wait grows by 10 seconds per failure and is capped: the 12th failure gives 120, and
        // the 13th gives 120 again instead of 130.
        var expected = new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 120 };
        // "refused" falls into the default arm, but that fault is not queued, because no request
        // gets far enough to be answered.
        Fault fault = failure switch
        {
            "500" => new Fault.Respond(PeerResponse.Text(500, "")),
            "503 html" => new Fault.Respond(PeerResponse.Text(503, "<html>down</html>", "text/html")),
            "400" => new Fault.Respond(PeerResponse.Json(400, "{\"code\":1,\"message\":\"bad\"}")),
            "reset" => new Fault.ResetBeforeHeaders(),
            "garbage" => new Fault.Respond(PeerResponse.Text(200, "{{{")),
            _ => new Fault.Respond(PeerResponse.Text(500, "")),
        };
        if (failure == "refused") f.Peer.RefuseConnections();
        else f.Peer.Enqueue(fault, expected.Length);

        f.Start();
        var waits = new List<double>();
        for (var attempt = 1; attempt <= expected.Length; attempt++)
        {
            f.RunUntilRetryWait(attempt);
            // Connections are accepted again before the last wait ends. In the other cases the
            // queued faults are used up by then, so the next attempt succeeds either way.
            if (attempt == expected.Length) f.Peer.AcceptConnections();
            waits.Add(f.Loop.AdvanceToNextTimer().TotalSeconds);
        }
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);

        Assert.Equal(expected.Select(s => (double)s), waits);
        // 13 failures and one success make 14. Attempts are counted from the logged events because
        // refused connections never show up in the peer's own count.
        Assert.Equal(expected.Length + 1, f.Attempts);
        // None of these failures makes the client give up, not even a 400 that carries an error
        // code.
        Assert.Empty(f.FailedCodes);
    }

    [Fact]
    public void ForceRetryInit_cuts_the_wait_short()
    {
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Text(500, "")));
        f.Start();
        f.RunUntilRetryWait(1);
        // The clock is not advanced first, so the second attempt does not come from the 10-second
        // wait running out.
        f.Server.ForceRetryInit();
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        Assert.Equal(2, f.Peer.RequestCount);
    }

    [Fact]
    public void Code_2020_deletes_the_token_and_the_next_attempt_is_an_install_call()
    {
        // The peer never issued this token, so it refuses the init call with code 2020.
        f.Prefs.SetString(Harborlin.GameServer.GameServer.TokenPrefsKey, "stale-token");
        f.Start();
        f.RunUntilRetryWait(1);
        // The token is already gone during the wait, before the next attempt chooses between init
        // and install_init.
        Assert.Equal("", f.Server.Token);
        Assert.Equal(10, f.Loop.AdvanceToNextTimer().TotalSeconds);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);

        Assert.Equal(["/api/v4/init", "/api/v4/install_init"], f.Paths);
        Assert.Equal(PeerToken, f.Server.Token);
        Assert.Equal(InvalidTokenCode, f.Analytics.Tracker.Events[0].PayloadObject!["error"]);
    }

    private const long InvalidTokenCode = ErrorCodes.InvalidToken;

    [Theory]
    [InlineData(1234L)]
    [InlineData(2000L)]
    [InlineData(3001L)]
    public void Three_422_answers_give_up_with_InitCallFailed(long lastCode)
    {
        // The three codes differ so that the event can be seen to carry the last one, not the
        // first.
        f.Peer.EnqueueError(1111);
        f.Peer.EnqueueError(2222);
        f.Peer.EnqueueError(lastCode);
        using var log = Log.Capture();
        f.Start();
        f.RunUntilRetryWait(1);
        f.Loop.AdvanceToNextTimer();
        f.RunUntilRetryWait(2);
        f.Loop.AdvanceToNextTimer();
        f.Loop.RunUntil(() => f.FailedCodes.Count == 1);

        Assert.Equal([lastCode], f.FailedCodes);
        Assert.True(log.Contains(LogLevel.Error, "[HRLSDK][GameServer] /api/init failed for more than three times. No more retries"));
        Assert.True(log.Contains(LogLevel.Error, "[HRLSDK][GameServer] /api/init failed. Code 1111 \"error\""));
        // Holds for the 3001 row too: as the third refusal in a row it ends the retries, but does
        // not set the force-update mark that it sets when it comes as the first answer.
        Assert.False(f.Server.ShowForceUpdatePopup);
        // Far longer than the longest retry wait of 120 seconds, so a retry still pending would
        // have shown up as a fourth request.
        f.Loop.AdvanceSeconds(1000);
        Assert.Equal(3, f.Peer.RequestCount);
        Assert.False(f.Server.InitCallTask.IsCompleted);

        // Focus does not leave the given-up state; a forced re-init does.
        f.Server.OnApplicationFocus(true);
        f.Loop.AdvanceSeconds(2);
        Assert.Equal(3, f.Peer.RequestCount);
        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
    }

    [Fact]
    public void Between_re_inits_the_loop_keeps_one_wait_instead_of_a_new_one_every_second()
    {
        f.StartAndSucceed();
        // Counts the delays asked for so far. If the count is unchanged after 30 seconds, the loop
        // is not polling with short waits.
        var waits = f.Loop.RequestedDelays.Count;
        f.Loop.AdvanceSeconds(30);
        Assert.Equal(waits, f.Loop.RequestedDelays.Count);
        Assert.Equal(1, f.Peer.RequestCount);

        // The long wait must still be interruptible: a forced re-init has to get through within a
        // second.
        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        Assert.Equal(2, f.Peer.RequestCount);
    }

    [Fact]
    public void Code_3001_marks_the_force_update_until_the_next_success()
    {
        f.Peer.EnqueueError(ErrorCodes.UpdateRequired, "update");
        f.Start();
        // A single answer is enough here, unlike other 422 codes, which are retried until the
        // third.
        f.Loop.RunUntil(() => f.FailedCodes.Count == 1);
        Assert.Equal([ErrorCodes.UpdateRequired], f.FailedCodes);
        Assert.True(f.Server.ShowForceUpdatePopup);
        // The mark stores the app version that was refused, not a plain flag.
        Assert.Equal(GameServerFixture.AppVersion, f.Prefs.GetString(Harborlin.GameServer.GameServer.ForceUpdatePrefsKey));
        f.Loop.AdvanceSeconds(500);
        Assert.Equal(1, f.Peer.RequestCount);

        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        // The successful init call clears both the property and the stored mark.
        Assert.False(f.Server.ShowForceUpdatePopup);
        Assert.Equal("", f.Prefs.GetString(Harborlin.GameServer.GameServer.ForceUpdatePrefsKey));
    }

    [Fact]
    public void Code_3002_stops_without_a_mark()
    {
        f.Peer.EnqueueError(ErrorCodes.UserBanned, "banned");
        f.Start();
        f.Loop.RunUntil(() => f.FailedCodes.Count == 1);
        f.Loop.AdvanceSeconds(500);
        Assert.Equal([ErrorCodes.UserBanned], f.FailedCodes);
        Assert.Equal(1, f.Peer.RequestCount);
        Assert.False(f.Server.ShowForceUpdatePopup);
        // After giving up, the task stays incomplete rather than failing, so code that awaits it
        // learns of the failure only through InitCallFailed.
        Assert.False(f.Server.InitCallTask.IsCompleted);
    }

    [Fact]
    public void A_throwing_failure_subscriber_stops_neither_the_others_nor_the_init_loop()
    {
        // Subscribed between the fixture's handler and the one below. An ordinary multicast call
        // would stop at this exception and never reach the last handler, so the client has to call
        // them one by one.
        f.Server.InitCallFailed += _ => throw new InvalidOperationException("failure handler broke");
        var later = new List<long>();
        f.Server.InitCallFailed += later.Add;
        f.Peer.EnqueueError(ErrorCodes.UserBanned, "banned");
        using var log = Log.Capture();
        f.Start();
        f.Loop.RunUntil(() => later.Count == 1);
        Assert.Equal([ErrorCodes.UserBanned], f.FailedCodes);
        Assert.True(log.Contains("failure handler broke"));

        // The loop still takes up a forced re-init.
        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        Assert.Equal(2, f.Peer.RequestCount);
    }

    /// <summary>
    /// The limit is the same for both ways of returning: 121 seconds repeats the call, 60 does not.
    /// </summary>
    [Theory]
    [InlineData(121, true, true)]
    [InlineData(60, true, false)]
    [InlineData(121, false, true)]
    public void Returning_after_more_than_120_seconds_repeats_the_init_call(int seconds, bool focus, bool repeats)
    {
        f.StartAndSucceed();
        f.Loop.AdvanceSeconds(seconds);
        // Focus passes no duration, so the client must work out the elapsed time itself; the pause
        // callback is handed the seconds.
        if (focus) f.Server.OnApplicationFocus(true);
        else f.Server.OnApplicationPause(false, seconds);
        f.Loop.AdvanceSeconds(1);
        // Waiting for the task alone could end too early, since it may still be the completed one
        // of the first init call; the request count shows that the second call was made.
        if (repeats) f.Loop.RunUntil(() => f.Peer.RequestCount == 2 && f.Server.InitCallTask.IsCompleted);
        else f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        Assert.Equal(repeats ? 2 : 1, f.Peer.RequestCount);
    }

    [Fact]
    public void The_lifecycle_helper_focus_event_reaches_the_client()
    {
        var lifecycle = new Platform.Scene.GameObject("HarborlinSDK").AddComponent<AppLifecycleHelper>();
        // The fixture's context sets no lifecycle subscription, so the SDK's own one is put in
        // before the client starts.
        f.Server.Context.SubscribeLifecycle = GameServerContext.FromSdk().SubscribeLifecycle;
        SDKCore.LifecycleHelper = lifecycle;
        f.StartAndSucceed();
        // The time passes before focus is lost, so the client cannot be measuring it from the loss
        // of focus.
        f.Loop.AdvanceSeconds(121);
        lifecycle.HandleFocus(false);
        lifecycle.HandleFocus(true);
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Peer.RequestCount == 2 && f.Server.InitCallTask.IsCompleted);
    }

    [Fact]
    public void Returning_while_retrying_does_not_start_a_second_call()
    {
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Text(500, "")));
        f.Start();
        f.RunUntilRetryWait(1);
        // Half of the 10-second retry wait passes, the app returns to focus, and the other half
        // follows below.
        f.Loop.Clock.Advance(TimeSpan.FromSeconds(5));
        f.Server.OnApplicationFocus(true);
        f.Loop.AdvanceSeconds(5);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        // Leaves room for a surplus call to appear. The two expected requests are the failed one
        // and its retry.
        f.Loop.AdvanceSeconds(3);
        Assert.Equal(2, f.Peer.RequestCount);
    }

    [Fact]
    public void Handlers_run_in_order_before_the_task_completes_and_a_throwing_one_stops_none()
    {
        var seen = new List<string>();
        // Records whether the task is complete while the handler runs; False shows that handlers
        // come before anyone awaiting the task.
        f.Server.RegisterInitCallHandler(_ => seen.Add("first:" + f.Server.InitCallTask.IsCompleted));
        f.Server.RegisterInitCallHandler(_ => throw new InvalidOperationException("handler broke"));
        f.Server.RegisterInitCallHandler(r => seen.Add("third:" + r.Account!.PublicId));
        using var log = Log.Capture();
        f.StartAndSucceed();

        var publicId = f.Peer.Installs.Single().PublicId;
        Assert.Equal(["first:False", "third:" + publicId], seen);
        Assert.True(log.Contains("handler broke"));

        seen.Clear();
        // Registered after a successful init, the handler runs at once, inside this call, with the
        // answer already held.
        f.Server.RegisterInitCallHandler(r => seen.Add("late:" + r.Account!.PublicId));
        Assert.Equal(["late:" + publicId], seen);

        seen.Clear();
        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        // Handlers stay registered and run again in order on a re-init. "first:False" also shows
        // that the task is incomplete again by then, although it had completed after the first
        // call.
        Assert.Equal(["first:False", "third:" + publicId, "late:" + publicId], seen);
    }

    [Fact]
    public void Init_call_answer_reaches_the_handlers_in_full()
    {
        f.Peer.Settings = new JObject { ["ads_mediation"] = "one", ["n"] = 3 };
        f.Peer.Configs["chapter_set"] = "http://127.0.0.1/chapters.json";
        f.Peer.DebugEnabled = true;
        Dictionary<string, object?>? fetched = null;
        f.Server.Context.RemoteSettingsFetched = s => fetched = s;
        f.StartAndSucceed();

        var response = f.Loop.Await(f.Server.InitCallTask);
        Assert.Equal("http://127.0.0.1/chapters.json", response.ConfigUrl("chapter_set"));
        // A name the peer did not send gives null instead of throwing.
        Assert.Null(response.ConfigUrl("progression_events"));
        Assert.True(f.Server.DebugMode);
        Assert.Equal("one", fetched!["ads_mediation"]);
        // Whole numbers arrive boxed as long, so comparing with an int 3 would not do.
        Assert.Equal(3L, fetched["n"]);
    }

    [Fact]
    public void A_call_made_during_a_reinit_waits_for_it()
    {
        f.StartAndSucceed();
        var hold = new Gate();
        // The peer keeps the re-init answer back until the gate opens, which fixes the client in
        // the middle of its re-init.
        f.Peer.Enqueue(new Fault.Hold(hold) { PathFilter = "/api/v4/init" });
        f.Server.ForceReinit();
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => hold.Reached);

        var call = f.Loop.StartCall(() => f.Server.Call<EchoAnswer>("/echo", new EchoRequest { N = 7 }));
        // Gives a call that did not wait the time to reach the peer. The two requests are the
        // install call and the held init call.
        f.Loop.RunFor(0.15);
        Assert.False(call.IsCompleted);
        Assert.Equal(2, f.Peer.RequestCount);

        hold.Open();
        f.Loop.RunUntil(() => call.IsCompleted);
        // The echo call goes out third, only after the init call has been answered.
        Assert.Equal("/api/v4/echo", f.Peer.Requests[2].Path);
        Assert.Equal(7, f.Loop.Await(call).Data!.Echo);
    }

    [Fact]
    public void A_token_rejected_mid_session_is_renewed_and_never_logged()
    {
        // Debug logging has to be on, or the check that no token is logged would pass for want of
        // request logs.
        SDK.Settings.DebugLogsEnabled = true;
        using var log = Log.Capture();
        f.StartAndSucceed();
        var firstToken = f.Server.Token;

        f.Peer.ExpireTokens();
        // The refused call is not repeated by the client: the caller gets the 2020 answer, and the
        // renewal runs separately in the init loop.
        var refused = f.Loop.Await(f.Loop.StartCall(() => f.Server.LoggedCall<EchoAnswer>("/echo", new EchoRequest { N = 1 })));
        Assert.Equal(ErrorCodes.InvalidToken, refused.ErrorData!.ErrorCode);
        Assert.Equal(ErrorCodes.InvalidToken, f.Analytics.Named(AnalyticEvents.GSRequestCompleted).Single().PayloadObject!["error"]);

        // The re-init is refused with the stale token, drops it, and the install call brings a new one.
        f.Loop.AdvanceSeconds(1);
        // The first install call counts as attempt 1 and the refused re-init as attempt 2. Echo
        // calls log a different event and are not counted.
        f.RunUntilRetryWait(2);
        f.Loop.AdvanceToNextTimer();
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        var secondToken = f.Server.Token;
        Assert.NotEqual(firstToken, secondToken);
        Assert.Equal(secondToken, PeerToken);

        var answer = f.Loop.Await(f.Loop.StartCall(() => f.Server.LoggedCall<EchoAnswer>("/echo", new EchoRequest { N = 2 })));
        Assert.True(answer.IsSuccessful);
        Assert.Equal(["/api/v4/install_init", "/api/v4/echo", "/api/v4/init", "/api/v4/install_init", "/api/v4/echo"], f.Paths);

        Assert.True(log.Contains("[HRLSDK][GameServer] /echo call completed 200"));
        Assert.True(log.Contains("[HRLSDK][GameServer] /echo call failed 422 errorData: 2020 \"Invalid token\""));
        // Confirms that HTTP requests really were logged, which gives the two absence checks below
        // their meaning.
        Assert.True(log.Contains("[HRLSDK][Http] Request POST"));
        var all = string.Join("\n", log.Entries.Select(e => e.ToString()));
        Assert.DoesNotContain(firstToken, all, StringComparison.Ordinal);
        Assert.DoesNotContain(secondToken, all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both parts must match: a 422 with a signature error and a 400 with a token code each leave
    /// the token alone.
    /// </summary>
    [Theory]
    [InlineData(422, ErrorCodes.InvalidToken, true)]
    [InlineData(422, ErrorCodes.TokenIsEmpty, true)]
    [InlineData(422, GamePeer.InvalidSignature, false)]
    [InlineData(400, ErrorCodes.InvalidToken, false)]
    public void Only_a_422_token_refusal_of_a_call_renews_the_token(int status, long code, bool renews)
    {
        f.StartAndSucceed();
        // The filter keeps this answer for the echo call, so a re-init that follows is answered
        // normally.
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(status, new JObject { ["code"] = code, ["message"] = "refused" }.ToString())) { PathFilter = "/api/v4/echo" });

        var refused = f.Loop.Await(f.Loop.StartCall(() => f.Server.Call<EchoAnswer>("/echo", new EchoRequest { N = 1 })));
        Assert.False(refused.IsSuccessful);
        // Time for the loop to take up a re-init if one was asked for; without it, the cases that
        // expect none would pass too easily.
        f.Loop.AdvanceSeconds(2);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);

        Assert.Equal(renews ? ["/api/v4/install_init", "/api/v4/echo", "/api/v4/init"] : ["/api/v4/install_init", "/api/v4/echo"], f.Paths);
    }

    [Theory]
    [InlineData(null, "[HRLSDK][GameServer] Failed to initialize. Config is null")]
    [InlineData("not a url", "[HRLSDK][GameServer] Failed to initialize. Invalid server url \"not a url\"")]
    public void A_missing_or_invalid_config_is_logged_and_nothing_is_sent(string? url, string error)
    {
        using var log = Log.Capture();
        // Attribute arguments must be constants, so a null url stands for a config that is null as
        // a whole.
        var config = url is null ? null : new GameServerConfig { productionEnvironment = new ServerEnvironmentSettings { ServerUrl = url } };
        f.Server.Init(config);
        // Longer than the first retry wait of 10 seconds, so a client that had entered its retry
        // loop would have sent something.
        f.Loop.AdvanceSeconds(30);
        Assert.True(log.Contains(LogLevel.Error, error));
        Assert.Equal(0, f.Peer.RequestCount);
        Assert.False(f.Server.InitCallTask.IsCompleted);
    }

    [Fact]
    public void Settings_replace_the_server_address_and_the_signing_key()
    {
        var settings = new Dictionary<string, string?>();
        // The lookup reads the dictionary when it is called, so values added further down take
        // effect without installing it again.
        BuildSettings.UseEnvironment(k => settings.GetValueOrDefault(k));
        var config = f.Config();
        // An address reserved for documentation; the init call can only succeed if the setting
        // replaces it.
        config.productionEnvironment!.ServerUrl = "http://192.0.2.1:1/";
        Assert.Equal("asset-key", config.SignatureKey);

        settings["HARBORLIN_GAME_SERVER_URL"] = f.Peer.BaseUri.OriginalString;
        settings["HARBORLIN_GAME_SERVER_SIGNATURE_KEY"] = "setting-key";
        // The same config object now gives another key, so the setting is looked up on reading and
        // not fixed when the config is created.
        Assert.Equal("setting-key", config.SignatureKey);
        f.Server.Init(config);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);
        // The expected value is computed independently: HMAC-SHA256 over the UTF-8 bytes of the
        // text, keyed with the UTF-8 bytes of the setting, in lowercase hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData("setting-key"u8.ToArray(), "msg"u8.ToArray())),
            f.Server.ComputeSignature("msg"));
    }

    /// <summary>
    /// A missing, negative or non-numeric value falls back to 30 seconds; fractions are accepted
    /// with a decimal point.
    /// </summary>
    [Theory]
    [InlineData(null, 30)]
    [InlineData("5", 5)]
    [InlineData("0.5", 0.5)]
    [InlineData("-1", 30)]
    [InlineData("soon", 30)]
    public void The_api_time_out_is_a_setting(string? value, double seconds)
    {
        // Answers for this one name only; other settings read as missing.
        BuildSettings.UseEnvironment(k => k == "HARBORLIN_GAME_SERVER_TIMEOUT_SECONDS" ? value : null);
        Assert.Equal(TimeSpan.FromSeconds(seconds), GameServerSettings.RequestTimeout);
    }
}
