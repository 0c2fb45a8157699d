/*
 * Runs the live-operations client against a loopback peer on a loop with a manual clock, and
 * checks call order, retry pauses, the trigger queue on disk, request bodies, logging and the
 * choice of address. A test builds a LiveOpsFixture, scripts the peer's answers and then moves
 * time itself: RunUntilWaiting stops at a pending retry pause, and AdvanceSeconds lets it end. A
 * fault must be in place before the call it is meant for, so tests about the first init call build
 * the fixture with start: false and start it later. Results are read from the recorded outcomes,
 * the requests the peer received and the queue file.
 */
using GameServerPeer;
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Xunit;
using StatusCode = Harborlin.Network.StatusCode;

namespace Harborlin.Tests.LiveOps;

/// <summary>
/// The fixture replaces process-wide state such as preferences, data folder, plugins and build
/// settings. Sharing a collection keeps xUnit from running these tests in parallel with others in
/// it.
/// </summary>
[Collection("Global")]
public sealed class LiveOpsProtocolTests
{
    /// <summary>
    /// Each row gives the fault, then the expected status, HTTP code, and whether data and error
    /// data are present. A body that cannot be parsed gives Failed but keeps the HTTP code, while a
    /// reset has no code and gives 0. A 4xx with JSON fills the error data, a 5xx body is not
    /// passed on, and the 302 row shows that data alone does not make an answer successful.
    /// </summary>
    public static TheoryData<string, Fault, StatusCode, int, bool, bool> Outcomes() => new()
    {
        { "500 without body", ApiFaults.Status(500), StatusCode.Completed, 500, false, false },
        { "500 with body", ApiFaults.Status(500, "{\"creatives\":[]}"), StatusCode.Completed, 500, false, false },
        { "503 without body", ApiFaults.Status(503), StatusCode.Completed, 503, false, false },
        { "503 with body", ApiFaults.Status(503, "<html>busy</html>", "text/html"), StatusCode.Completed, 503, false, false },
        { "200 empty", ApiFaults.EmptyOk(), StatusCode.Completed, 200, false, false },
        { "200 null", ApiFaults.NullOk(), StatusCode.Completed, 200, false, false },
        { "200 malformed", ApiFaults.Malformed(), StatusCode.Failed, 200, false, false },
        { "200 wrong shape", ApiFaults.WrongShape(), StatusCode.Failed, 200, false, false },
        { "400 with JSON", ApiFaults.Status(400, "{\"error\":\"bad\"}"), StatusCode.ServerError, 400, false, true },
        { "404 with JSON", ApiFaults.Status(404, "{\"error\":\"gone\"}"), StatusCode.ServerError, 404, false, true },
        { "404 without body", ApiFaults.Status(404), StatusCode.Completed, 404, false, false },
        { "429 with text", ApiFaults.Status(429, "slow down", "text/plain"), StatusCode.Failed, 429, false, false },
        { "302 with body", ApiFaults.RedirectWithBody(302, "{\"creatives\":[]}"), StatusCode.Completed, 302, true, false },
        { "truncated body", ApiFaults.Truncated(), StatusCode.Failed, 200, false, false },
        { "reset", ApiFaults.Reset(), StatusCode.Failed, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_unsuccessful_campaigns_answer_keeps_the_queue_and_sends_it_again(string name, Fault fault, StatusCode status, int http, bool data, bool error)
    {
        using var rig = new LiveOpsFixture();
        rig.RunUntilInitSucceeded();
        // Scripted after init has succeeded, so the fault meets the first campaigns call; the
        // second gets the peer's normal answer.
        rig.Peer.Script(LiveOpsPeerServer.CampaignsPath, fault);
        var request = rig.Fire("game_start").Single();

        // Stopping at the pause catches the client between its two attempts, when the trigger must
        // still be on disk and its task still open.
        Assert.Equal(TimeSpan.FromSeconds(1), rig.RunUntilWaiting());
        Assert.Equal(new CallOutcome(RequestHandler.CampaignsPath, status, http, data, error, false), rig.Http.To(RequestHandler.CampaignsPath).Single());
        Assert.Equal(["game_start"], rig.QueuedOnDisk);
        Assert.False(request.Task.IsCompleted);

        rig.Loop.AdvanceSeconds(1);
        rig.Loop.RunUntil(() => request.Task.IsCompleted);
        // The trigger is sent twice even where the first request reached the peer: it leaves the
        // queue only on a successful answer, so a server can see the same trigger more than once.
        Assert.Equal([["game_start"], ["game_start"]], rig.CampaignBatches);
        Assert.Empty(rig.QueuedOnDisk);
        Assert.Empty(rig.User.TriggerQueue);
    }

    [Fact]
    public void Refused_at_start_the_init_call_retries_at_1_2_3_s_and_the_triggers_wait_on_disk()
    {
        using var rig = new LiveOpsFixture(start: false);
        // Connections have to be refused before Start, or the first init call would get through
        // and no retry would be seen.
        rig.Peer.RefuseConnections();
        rig.Start();
        rig.Fire("app_install", "app_open");
        var pauses = new List<TimeSpan>();
        for (var i = 0; i < 3; i++)
        {
            pauses.Add(rig.RunUntilWaiting());
            // Advancing by exactly the pause just read ends that pause and lets the next attempt
            // begin; the loop's clock does not pass it by itself.
            rig.Loop.AdvanceSeconds(pauses[^1].TotalSeconds);
        }
        // Init pauses grow by one second per failure, unlike campaigns pauses, which double.
        Assert.Equal([1.0, 2.0, 3.0], pauses.Select(p => p.TotalSeconds));
        // Only init calls are recorded although two triggers are queued: campaigns calls are held
        // back until init has succeeded.
        Assert.All(rig.Http.Outcomes, o => Assert.Equal((RequestHandler.InitPath, StatusCode.Failed, 0), (o.Path, o.Status, o.HttpStatus)));
        Assert.Equal(["app_install", "app_open"], rig.QueuedOnDisk);

        // The fourth pause is now pending. The peer comes back and a third trigger is fired during
        // it, so the next attempt finds all three queued and sends them as one batch in firing
        // order.
        var next = rig.RunUntilWaiting();
        rig.Peer.AcceptConnections();
        rig.Fire("saga_view");
        rig.Loop.AdvanceSeconds(next.TotalSeconds);
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0);
        Assert.Equal([["app_install", "app_open", "saga_view"]], rig.CampaignBatches);
        Assert.Equal(1, (int)Assert.Single(rig.Models).Id);
        Assert.Equal(PeerCreatives.GenericPopup, rig.Models[0].InternalName);
        Assert.Empty(rig.QueuedOnDisk);
    }

    [Fact]
    public void Stopped_mid_run_the_campaigns_call_pauses_1_2_4_s_and_delivers_once_back()
    {
        using var rig = new LiveOpsFixture();
        rig.RunUntilInitSucceeded();
        rig.Peer.RefuseConnections();
        rig.Fire("game_start");
        var pauses = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            pauses.Add(rig.RunUntilWaiting().TotalSeconds);
            rig.Loop.AdvanceSeconds(pauses[^1]);
        }
        // Campaigns pauses double after each failure: 1, 2, then 4 seconds.
        Assert.Equal([1.0, 2.0, 4.0], pauses);
        Assert.Equal(["game_start"], rig.QueuedOnDisk);
        var next = rig.RunUntilWaiting();
        rig.Peer.AcceptConnections();
        rig.Loop.AdvanceSeconds(next.TotalSeconds);
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0);
        // Refused attempts never reached the peer, so it has one batch although the client tried
        // several times.
        Assert.Equal([["game_start"]], rig.CampaignBatches);
    }

    [Fact]
    public void A_hanging_call_ends_at_the_time_out_as_a_network_error_and_is_retried()
    {
        using var rig = new LiveOpsFixture(start: false, timeoutSeconds: 0.3);
        rig.Peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Hang());
        rig.Start();
        Assert.Equal(TimeSpan.FromSeconds(1), rig.RunUntilWaiting());
        // A time-out is reported like a lost connection, Failed with HTTP code 0, and so takes the
        // ordinary retry path.
        Assert.Equal((StatusCode.Failed, 0), (rig.Http.Outcomes.Single().Status, rig.Http.Outcomes.Single().HttpStatus));
        Assert.True(rig.Log.Contains("timed out after 0.3 s"));
        rig.Loop.AdvanceSeconds(1);
        rig.RunUntilInitSucceeded();
        Assert.Equal(2, rig.Peer.RequestsTo(LiveOpsPeerServer.InitPath).Count());
    }

    [Fact]
    public void The_time_out_is_a_setting_of_30_s()
    {
        using var rig = new LiveOpsFixture(start: false);
        // The fixture sets the time-out through this lookup, so it has to answer null before the
        // default can show.
        Harborlin.BuildSettings.UseEnvironment(_ => null);
        Assert.Equal(TimeSpan.FromSeconds(30), new Harborlin.LiveOps.WebRequestHttpClient(null, new EngineLiveOpsLogger(false)).RequestTimeout);
        // A value that is not a number falls back to 30 s and logs the setting's name instead of
        // failing.
        Harborlin.BuildSettings.UseEnvironment(name => name == "HARBORLIN_LIVEOPS_TIMEOUT_SECONDS" ? "forever" : null);
        Assert.Equal(TimeSpan.FromSeconds(30), LiveOpsSettings.RequestTimeout);
        Assert.True(rig.Log.Contains("liveops_timeout_seconds"));
    }

    [Fact]
    public void After_two_failures_the_whole_queue_goes_in_one_request_oldest_first_and_exactly_those_are_released()
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.Script(LiveOpsPeerServer.CampaignsPath, ApiFaults.Status(500), times: 2);
        rig.Start();
        var requests = rig.Fire("app_install", "app_open", "saga_view");
        Assert.Equal(TimeSpan.FromSeconds(1), rig.RunUntilWaiting());
        rig.Loop.AdvanceSeconds(1);
        Assert.Equal(TimeSpan.FromSeconds(2), rig.RunUntilWaiting());
        rig.Loop.AdvanceSeconds(2);
        rig.Loop.RunUntil(() => requests.All(r => r.Task.IsCompleted));
        Assert.All(requests, r => Assert.True(r.Task.Result));
        string[] all = ["app_install", "app_open", "saga_view"];
        // Each attempt carries the whole queue again in firing order, and nothing is released in
        // part after a failure.
        Assert.Equal([all, all, all], rig.CampaignBatches);
        Assert.Empty(rig.User.TriggerQueue);
        // The peer's own record has each trigger once, because the two attempts answered with 500
        // added nothing to it.
        Assert.Equal(["app_install", "app_open", "saga_view"], rig.Peer.Install(LiveOpsFixture.InstallId)!.Triggers.Select(t => t.Key));
    }

    [Fact]
    public void Pauses_are_capped_init_at_60_s_and_campaigns_doubling_to_60_s_then_1_s_after_a_success()
    {
        // The block disposes this fixture before the second one is built, since both set the same
        // process-wide state and Dispose resets it.
        using (var offline = new LiveOpsFixture(start: false))
        {
            // The configuration is registered when a process begins, so a new one takes effect
            // only after Restart. This one has no server address, and every init attempt fails.
            offline.Config = new LiveOpsConfig();
            offline.Restart(start: false);
            offline.Loop.Start(() =>
            {
                offline.Client.Init(LiveOpsFixture.InstallId);
                return Task.CompletedTask;
            });
            var pauses = new List<double>();
            // 62 rounds are needed to see the cap: pauses of 1 to 60 s, then two more that stay at
            // 60 s.
            for (var i = 0; i < 62; i++)
            {
                pauses.Add(offline.RunUntilWaiting().TotalSeconds);
                offline.Loop.AdvanceSeconds(pauses[^1]);
            }
            Assert.Equal(Enumerable.Range(1, 60).Select(n => (double)n).Concat([60.0, 60.0]), pauses);
            Assert.Empty(offline.Peer.Requests);
        }

        using var rig = new LiveOpsFixture();
        rig.RunUntilInitSucceeded();
        // Eight failures reach the cap: after 1, 2, 4, 8, 16 and 32 s the next doubling would be
        // 64 s and is held to 60 s, as is the eighth. The ninth attempt succeeds.
        rig.Peer.Script(LiveOpsPeerServer.CampaignsPath, ApiFaults.Status(503), times: 8);
        var first = rig.Fire("game_start").Single();
        var campaignPauses = new List<double>();
        for (var i = 0; i < 8; i++)
        {
            campaignPauses.Add(rig.RunUntilWaiting().TotalSeconds);
            rig.Loop.AdvanceSeconds(campaignPauses[^1]);
        }
        rig.Loop.RunUntil(() => first.Task.IsCompleted);
        Assert.Equal([1.0, 2.0, 4.0, 8.0, 16.0, 32.0, 60.0, 60.0], campaignPauses);

        // One more failure after that success pauses for 1 s again, so a delivered call resets the
        // doubling.
        rig.Peer.Script(LiveOpsPeerServer.CampaignsPath, ApiFaults.Status(503));
        rig.Fire("game_start");
        Assert.Equal(TimeSpan.FromSeconds(1), rig.RunUntilWaiting());
    }

    [Fact]
    public void A_trigger_or_attribute_changed_during_a_held_call_goes_with_the_next_request()
    {
        using var rig = new LiveOpsFixture();
        rig.RunUntilInitSucceeded();
        rig.Do(() => rig.Client.SetAttribute("saga_current_level", 3));
        var gate = new Gate();
        rig.Peer.Script(LiveOpsPeerServer.CampaignsPath, ApiFaults.Hold(gate));
        var first = rig.Fire("game_start").Single();
        // Once the gate is reached the peer has the first request, so its body is fixed with level
        // 3 and later changes can no longer enter it.
        rig.Loop.RunUntil(() => gate.Reached);

        var second = rig.Fire("saga_view").Single();
        rig.Do(() => rig.Client.SetAttribute("saga_current_level", 4));
        rig.Do(() => rig.Client.SetAttribute("language", "de"));
        // Only one campaigns call runs at a time; the second trigger waits for the held one to
        // end.
        Assert.Single(rig.Peer.RequestsTo(LiveOpsPeerServer.CampaignsPath));
        gate.Open();
        rig.Loop.RunUntil(() => second.Task.IsCompleted);

        Assert.True(first.Task.Result);
        Assert.Equal([["game_start"], ["saga_view"]], rig.CampaignBatches);
        var bodies = rig.Peer.RequestsTo(LiveOpsPeerServer.CampaignsPath).Select(r => JObject.Parse(r.BodyText)["attributes"]!.ToString(Newtonsoft.Json.Formatting.None)).ToArray();
        Assert.Equal("[{\"key\":\"saga_current_level\",\"arguments\":{\"value\":3}}]", bodies[0]);
        // The answer to the first call must release only what that call carried. Level 4 was set
        // in the meantime, so it has to survive the release of level 3 and go out with the next
        // request, in the order the attributes were set.
        Assert.Equal("[{\"key\":\"saga_current_level\",\"arguments\":{\"value\":4}},{\"key\":\"language\",\"arguments\":{\"value\":\"de\"}}]", bodies[1]);
        Assert.Empty(rig.User.Attributes);
        Assert.Equal(4L, (long)rig.Peer.Install(LiveOpsFixture.InstallId)!.Attribute("saga_current_level")!);
    }

    [Fact]
    public void Request_bodies_have_the_protocol_members_nulls_and_attribute_order()
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Plugins.Locale = "zh-Hans-CN";
        // These attributes stand for ones kept from an earlier session. They and the locale must
        // be set before Start, because the init body is built from them; a stored null is sent as
        // null and not left out.
        rig.Prefs.SetString(LiveOpsUser.AttributesPrefsKey, "{\"client_variant\":null,\"saga_current_level\":12}");
        rig.Start();
        rig.Do(() =>
        {
            rig.Client.SetAttribute("gs_experiment_variant", new[] { 3, 7 });
            rig.Client.SetAttribute("language", "de");
            rig.Client.Trigger("app_open", null);
        });
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0);

        var init = rig.Peer.RequestsTo(LiveOpsPeerServer.InitPath).Single();
        Assert.Equal("application/json", init.Header("Content-Type")?.Split(';')[0]);
        // Compared as one string, so member order and explicit nulls count too. Init sends
        // "triggers" as null, and zh-Hans-CN goes out as zh-Hans.
        Assert.Equal(
            "{\"bundle_id\":\"com.example.tiles\",\"install_id\":\"" + LiveOpsFixture.InstallId + "\",\"account_id\":\"\",\"app_version\":\"1.4.0\","
            + "\"platform\":\"android\",\"language_code\":\"zh-Hans\",\"attributes\":[{\"key\":\"client_variant\",\"arguments\":{\"value\":null}},"
            + "{\"key\":\"saga_current_level\",\"arguments\":{\"value\":12}}],\"triggers\":null}",
            init.BodyText);
        var campaigns = JObject.Parse(rig.Peer.RequestsTo(LiveOpsPeerServer.CampaignsPath).Single().BodyText);
        Assert.Equal(["bundle_id", "install_id", "account_id", "app_version", "platform", "language_code", "attributes", "triggers"],
            campaigns.Properties().Select(p => p.Name));
        // The two stored attributes are missing here because init delivered and released them;
        // only those set afterwards remain.
        Assert.Equal("[{\"key\":\"gs_experiment_variant\",\"arguments\":{\"value\":[3,7]}},{\"key\":\"language\",\"arguments\":{\"value\":\"de\"}}]",
            campaigns["attributes"]!.ToString(Newtonsoft.Json.Formatting.None));
        // A trigger fired with null arguments is sent with an empty object.
        Assert.Equal("[{\"key\":\"app_open\",\"arguments\":{}}]", campaigns["triggers"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Empty(rig.Peer.Violations);

        // A plugin that throws must not stop a request from being built; the language falls back
        // to en-US.
        rig.Plugins.LocaleFailure = new InvalidOperationException("no locale");
        Assert.Equal("en-US", new LiveOpsRequestCreator(rig.User).Create().LanguageCode);
    }

    [Fact]
    public void A_base_address_ending_in_a_slash_gives_one_slash_before_the_path()
    {
        using var rig = new LiveOpsFixture();
        rig.RunUntilInitSucceeded();
        Assert.EndsWith("/", rig.Config.productionSettings.ServerUrl);
        Assert.Equal("/api/v1/init", rig.Peer.Requests.Single().Path);
    }

    /// <summary>A handler whose calls are counted and whose one run can be made to fail.</summary>
    private sealed class ProbeHandler(LiveOpsUser user, RequestOrder order, Func<Task> handle)
        : RequestHandler(order, new LiveOpsRequestCreator(user), user, new EngineLiveOpsLogger(false), new LiveOpsConfig(), null!)
    {
        /// <summary>
        /// Runs the test's delegate in place of a network call, which is why the base can be given
        /// null as its HTTP client.
        /// </summary>
        protected override Task HandleAsync() => handle();
    }

    [Fact]
    public void Tokens_order_the_calls_drop_a_second_run_and_are_freed_on_errors()
    {
        using var rig = new LiveOpsFixture(start: false);
        var gate = new Gate();
        rig.Peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Hold(gate));
        rig.Start();
        rig.Fire("app_open");
        var shop = rig.Loop.StartCall(() => rig.Client.LoadShopAsync());
        rig.Loop.RunUntil(() => gate.Reached);
        // Running on for a moment gives a call that ignores the order time to show up. Trigger and
        // shop load are both waiting, and init is still the only request.
        rig.Loop.RunFor(0.2);
        Assert.Equal([LiveOpsPeerServer.InitPath], rig.Peer.Requests.Select(r => r.Path));
        Assert.Null(rig.Client.Shop);

        gate.Open();
        var result = rig.Loop.Await(shop);
        // Once init is answered the campaigns call goes first and the catalog call after it.
        Assert.Equal([LiveOpsPeerServer.InitPath, LiveOpsPeerServer.CampaignsPath, LiveOpsPeerServer.CatalogPath], rig.Peer.Requests.Select(r => r.Path));
        Assert.True(result.RequestWasSuccessful);
        Assert.Equal("catalog_default", result.Shop!.ConfigRef);
        Assert.Equal("Starter pack", (string)result.Shop.Sections!["main"].Items![0]["label"]!);

        rig.Peer.Script(LiveOpsPeerServer.CatalogPath, ApiFaults.Status(500));
        var failed = rig.Loop.Await(rig.Loop.StartCall(() => rig.Client.LoadShopAsync()));
        Assert.False(failed.RequestWasSuccessful);
        // A failed load answers with the shop from the earlier success, so callers have to look at
        // RequestWasSuccessful to tell old data from new.
        Assert.Same(result.Shop, failed.Shop);
        Assert.Equal(2, rig.Peer.RequestsTo(LiveOpsPeerServer.CatalogPath).Count());
        // No timer is pending: a failed catalog call is not retried, unlike init and campaigns.
        Assert.Null(rig.Loop.NextTimer);

        var runs = 0;
        var hold = new TaskCompletionSource();
        var interrupting = new ProbeHandler(rig.User, RequestOrder.Interruption, async () => { runs++; await hold.Task; });
        var waiting = new ProbeHandler(rig.User, RequestOrder.Waiting, async () => { runs++; await hold.Task; });
        rig.Do(() =>
        {
            interrupting.Invoke();
            interrupting.Invoke();
            waiting.Invoke();
            waiting.Invoke();
        });
        // Four invocations have started two runs so far. When the hold ends a third follows, so of
        // the two repeats one is dropped and the other runs once its predecessor is done.
        Assert.Equal(2, runs);
        hold.SetResult();
        rig.Loop.RunUntil(() => runs == 3 && waiting.RequestToken.Free);
        Assert.True(interrupting.RequestToken.Free);

        // The delegate throws before returning a task. The token must still be freed, or this
        // handler could not run again, and the exception is logged instead of reaching the caller.
        var failing = new ProbeHandler(rig.User, RequestOrder.Interruption, () => throw new InvalidOperationException("broken"));
        rig.Do(failing.Invoke);
        Assert.True(failing.RequestToken.Free);
        Assert.True(rig.Log.Contains("broken"));
    }

    [Fact]
    public void With_debug_logging_off_only_errors_are_logged()
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Do(() => rig.Client.DebugLogsEnabled = false);
        rig.Peer.Script(LiveOpsPeerServer.InitPath, ApiFaults.Malformed());
        rig.Loop.Start(() =>
        {
            // Init is called without the recording client, whose logger has debug output switched
            // on and would spoil the check. Http therefore stays null, and the test waits on the
            // trigger queue instead.
            rig.Client.Init(LiveOpsFixture.InstallId);
            rig.Client.Trigger(new AppOpenTrigger());
            return Task.CompletedTask;
        });
        rig.RunUntilWaiting();
        var lines = rig.Log.Entries.Where(e => e.Message.Contains("[HRLLiveOps]", StringComparison.Ordinal)).ToArray();
        // Assert.All passes on an empty list, so this makes sure that something was logged at all.
        Assert.NotEmpty(lines);
        Assert.All(lines, e => Assert.True(e.IsError, e.Message));
        Assert.Contains(lines, e => e.Message.StartsWith("[HRLLiveOps][Http] Failed to deserialize response POST", StringComparison.Ordinal));

        // Switching the flag reaches the client already running: the retry after the pause logs
        // its requests without a new Init.
        rig.Do(() => rig.Client.DebugLogsEnabled = true);
        rig.Loop.AdvanceSeconds(1);
        rig.Loop.RunUntil(() => rig.Client.LiveOpsUser!.TriggerQueue.Count == 0);
        Assert.True(rig.Log.Contains("[HRLLiveOps] Shop updated"));
        Assert.True(rig.Log.Contains("[HRLLiveOps][Http] Request POST \"" + rig.Peer.Address + "/api/v1/campaigns\""));
    }

    /// <summary>
    /// The middle value is the number stored as override, or null for none. An override wins over
    /// the configured environment, and an unknown number such as 7 gives no address instead of
    /// falling back to it. The first row has an empty address, which reads as null.
    /// </summary>
    public static TheoryData<LiveOpsConfig.LiveOpsEnvironment, int?, string?> Environments() => new()
    {
        { LiveOpsConfig.LiveOpsEnvironment.Production, null, null },
        { LiveOpsConfig.LiveOpsEnvironment.Production, 2, "dev" },
        { LiveOpsConfig.LiveOpsEnvironment.Development, null, "dev" },
        { LiveOpsConfig.LiveOpsEnvironment.Development, 1, "staging" },
        { LiveOpsConfig.LiveOpsEnvironment.Development, 7, null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_environment_override_preference_chooses_the_address(LiveOpsConfig.LiveOpsEnvironment environment, int? overridden, string? expected)
    {
        using var rig = new LiveOpsFixture(start: false);
        var config = new LiveOpsConfig
        {
            environment = environment,
            productionSettings = new LiveOpsEnvironmentSettings { ServerUrl = "" },
            stagingSettings = new LiveOpsEnvironmentSettings { ServerUrl = "staging" },
            developmentSettings = new LiveOpsEnvironmentSettings { ServerUrl = "dev" },
        };
        if (overridden is int value) rig.Prefs.SetInt(LiveOpsConfig.LiveOpsEnvironmentPrefsKey, value);
        Assert.Equal(expected, config.LiveOpsUrl);
    }

    [Fact]
    public void The_built_in_configuration_is_offline_in_production_and_at_the_demo_peer_in_development()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GameResources", "HRLLiveOpsConfig.json"));
        var config = Newtonsoft.Json.JsonConvert.DeserializeObject<LiveOpsConfig>(text)!;
        // Needed for its preference store, which LiveOpsUrl looks at on each read: the same config
        // object answers null first and the demo address once the override is set.
        using var rig = new LiveOpsFixture(start: false);
        Assert.Null(config.LiveOpsUrl);
        rig.Prefs.SetInt(LiveOpsConfig.LiveOpsEnvironmentPrefsKey, (int)LiveOpsConfig.LiveOpsEnvironment.Development);
        Assert.Equal("http://127.0.0.1:" + LiveOpsPeer.Program.DemoPort, config.LiveOpsUrl);
    }

    [Fact]
    public void Without_a_server_address_every_call_fails_at_once_and_triggers_stay_on_disk()
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Config = new LiveOpsConfig { environment = LiveOpsConfig.LiveOpsEnvironment.Staging };
        rig.Restart(start: false);
        rig.Loop.Start(() =>
        {
            rig.Client.Init(LiveOpsFixture.InstallId);
            rig.Client.Trigger(new AppInstallTrigger(1700000000));
            rig.Client.Trigger(new AppOpenTrigger());
            return Task.CompletedTask;
        });
        // Three pauses of 1, 2 and 3 s pass, 6 s in all, which the time check below takes off
        // again.
        for (var i = 0; i < 3; i++) rig.Loop.AdvanceSeconds(rig.RunUntilWaiting().TotalSeconds);
        Assert.Equal(["app_install", "app_open"], rig.QueuedOnDisk);
        var stored = JArray.Parse(File.ReadAllText(rig.QueueFile));
        Assert.Equal(1700000000L, (long)stored[0]["arguments"]!["ts"]!);
        // AppOpenTrigger takes its time from the loop's clock when it is fired, not when it is
        // stored or sent, so retries leave it unchanged.
        Assert.Equal(new DateTimeOffset(rig.Loop.Now.AddSeconds(-6)).ToUnixTimeSeconds(), (long)stored[1]["arguments"]!["ts"]!);
        Assert.Empty(rig.Peer.Requests);
        // Having no address is a supported state, so the failing attempts must not log errors.
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>A handler whose single attempts a test makes itself.</summary>
    private sealed class AttemptingHandler(LiveOpsUser user, IHttpClient client)
        : RequestHandler(RequestOrder.Interruption, new LiveOpsRequestCreator(user), user, new EngineLiveOpsLogger(false), new LiveOpsConfig(), client)
    {
        /// <summary>
        /// Makes the base's single attempt callable from a test, without the retries and tokens
        /// around it.
        /// </summary>
        public ValueTask<(LiveOpsRequest? Request, ResponseMessage<LiveOpsResponse, ErrorResponse>? Response)> Attempt() => SendAsync<LiveOpsResponse>(InitPath);

        protected override Task HandleAsync() => Task.CompletedTask;
    }

    /// <summary>
    /// An attempt through a client without a server address fails at once, sends and logs nothing and allocates
    /// nothing (the offline init retry runs for the whole session); through a client with one, the same attempt builds
    /// its request and reaches the server.
    /// </summary>
    [Fact]
    public void An_attempt_without_a_server_address_fails_at_once_and_allocates_nothing_and_one_with_an_address_is_sent()
    {
        using var rig = new LiveOpsFixture(start: false);
        var user = new LiveOpsUser(new EngineLiveOpsLogger(false)) { InstallId = LiveOpsFixture.InstallId };
        // Gives the request something to carry, so the online attempt can show that it was really
        // built from this user.
        user.SetAttribute("tier", "gold");
        var offline = new AttemptingHandler(user, new Harborlin.LiveOps.WebRequestHttpClient(null, new EngineLiveOpsLogger(true)));
        rig.Log.Clear();
        // This attempt comes before the measurement so that one-time costs of a first call, such
        // as compiling the method, are not counted.
        Assert.True(offline.Attempt().IsCompletedSuccessfully);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var failedAtOnce = 0;
        for (var i = 0; i < 10; i++)
        {
            var attempt = offline.Attempt();
            // The loop only counts, and the asserts come after the measurement, because they could
            // allocate themselves. The counter covers this thread alone, so the attempts also have
            // to complete synchronously. The pattern accepts a null response as a failure too.
            if (attempt.IsCompletedSuccessfully && attempt.Result.Response is not { IsSuccessful: true }) failedAtOnce++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, failedAtOnce);
        Assert.Equal(0, allocated);
        Assert.Empty(rig.Peer.Requests);
        Assert.Empty(rig.Log.Entries);

        // The same user and handler with an address: the request is built, carries the attribute
        // and arrives, so the empty result above comes from the missing address.
        var online = new AttemptingHandler(user, new Harborlin.LiveOps.WebRequestHttpClient(new Uri(rig.Peer.Address), new EngineLiveOpsLogger(false)));
        var (request, response) = rig.Loop.Await(rig.Loop.StartCall(() => online.Attempt().AsTask()));
        Assert.True(response!.IsSuccessful);
        Assert.Equal("tier", Assert.Single(request!.Attributes).Key);
        Assert.Equal(RequestHandler.InitPath, Assert.Single(rig.Peer.Requests).Path);
    }
}
