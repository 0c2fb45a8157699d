/*
 * Exercises the local cloud save against an in-process game server peer: saving keys, signed
 * uploads with retries, version conflicts, full loads and sign-in conflicts. A test starts the
 * server through the fixture when it needs one, changes local data through `cs`, then drives the
 * asynchronous work with the fixture's loop, so waits are stepped by hand rather than slept
 * through. Results are checked from both ends: the key states, files and progress on the client,
 * and the recorded requests and stored snapshot on the peer. Faults queued on the peer before a
 * call decide how that call is answered or held.
 */
using System.Text;
using GameServerPeer;
using Harborlin.GameServer;
using Harborlin.Tests.Sdk;
using Harborlin.Tests.Support;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.CloudSave;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it. They need
/// that because preferences, SDK settings and the file step override are static and would be seen
/// by a test running at the same time.
/// </summary>
[Collection("Global")]
public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The URL path of the upload endpoint, used to filter requests and faults. It is unrelated to
    /// the `SavePath` property of `cs`, which is a local folder.
    /// </summary>
    private const string SavePath = "/api/v4/save";

    private readonly PeripheryFixture f = new();
    private readonly Harborlin.GameServer.CloudSave cs;

    public CloudSaveTests()
    {
        // The client is passed as a delegate, so it is looked up when `cs` asks for it and not
        // when this constructor runs. The save folder lies inside the fixture's own data path.
        cs = new Harborlin.GameServer.CloudSave(() => f.Client) { SavePath = f.PathIn("CloudSave") };
    }

    public void Dispose()
    {
        // The override is static, so a test that fails before its own reset would otherwise hand
        // its failing writes to the next test.
        SdkFixture.FileStepsOverride(null);
        f.Dispose();
    }

    private static JObject Json(string text)
    {
        // Json.NET turns date-like strings into date tokens by default. Switching that off keeps
        // string values exactly as they were sent, which the signature check and the value
        // comparisons need.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        return (JObject)JToken.ReadFrom(reader);
    }

    /// <summary>
    /// Unwraps an upload in two layers: the body is JSON whose `save` field is Base64 of a second
    /// UTF-8 JSON document, the snapshot with `progress` and `data`.
    /// </summary>
    private static JObject Snapshot(PeerRequest request) => Json(Encoding.UTF8.GetString(Convert.FromBase64String((string)Json(request.BodyText)["save"]!)));

    /// <summary>
    /// Queried afresh on every use, so a count taken after another upload includes it. Refused and
    /// failed attempts count too, which is why the indexes below stand for attempts and not for
    /// successes.
    /// </summary>
    private PeerRequest[] Saves => f.Peer.RequestsTo(SavePath).ToArray();

    private void Upload() => f.Loop.Await(f.Loop.Start(cs.SaveToCloud));

    /// <summary>
    /// Gives null when the peer has no save for this installation, no data in it, or no such key.
    /// </summary>
    private JToken? ServerData(string key) => f.Peer.CloudSaveOf(f.InstallId)?["data"]?[key];

    [Fact]
    public void A_save_goes_dirty_then_sending_then_clean_and_uploads_a_signed_snapshot_of_the_changed_keys()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", new Dictionary<string, int> { ["x"] = 1 });
        cs.Save("b", "text");
        Assert.Equal(KeyState.Dirty, cs.StateOf("a"));
        Assert.True(File.Exists(f.PathIn("CloudSave", "a.json")));

        // Holding the request open at the peer makes the sending state observable. Without the
        // gate the upload could finish before the state is read.
        var gate = new Gate();
        f.Peer.Enqueue(new Fault.Hold(gate) { PathFilter = SavePath });
        var run = f.Loop.Start(cs.SaveToCloud);
        f.Loop.RunUntil(() => gate.Reached);
        Assert.Equal(KeyState.Sending, cs.StateOf("a"));
        Assert.Equal(KeyState.Sending, cs.StateOf("b"));
        gate.Open();
        f.Loop.Await(run);

        Assert.Equal(KeyState.Clean, cs.StateOf("a"));
        Assert.Equal(KeyState.Clean, cs.StateOf("b"));
        // The states are also written to the preferences, as one JSON object from key to state
        // number, with 0 for clean. A later instance can read them from there.
        Assert.Equal("{\"a\":0,\"b\":0}", PlayerPrefs.GetString(Harborlin.GameServer.CloudSave.KeysPrefsKey));
        // A successful upload raises the version by one, here from 0 to 1, and client and server
        // must agree on the result.
        Assert.Equal(1, cs.Progress.Version);
        Assert.Equal(1, (long)f.Peer.CloudSaveOf(f.InstallId)!["progress"]!["version"]!);
        Assert.Equal(1, (int)ServerData("a")!["x"]!);
        Assert.Equal("text", (string?)ServerData("b"));

        var body = Json(Saves[0].BodyText);
        Assert.False((bool)body["synchronize"]!);
        // The signature covers the Base64 text as sent, the flag in lower case and the session
        // token, in this order. Changing the order or the spelling on one side makes the peer
        // refuse the upload.
        Assert.Equal(f.Peer.Sign("save=" + (string)body["save"]! + "&synchronize=false&token=" + f.Client.Token), (string?)body["signature"]);
        var snapshot = Snapshot(Saves[0]);
        // The comparison is of sequences, so it fixes the order of the two properties as well as
        // their names.
        Assert.Equal(["progress", "data"], snapshot.Properties().Select(p => p.Name));
        Assert.Equal(f.InstallId, (string?)snapshot["progress"]!["install_id"]);
        Assert.Equal("1.0.0", (string?)snapshot["progress"]!["minimum_supported_version"]);

        // Only the key changed since goes next; an upload with nothing to send sends nothing.
        cs.Save("a", new Dictionary<string, int> { ["x"] = 2 });
        Upload();
        Assert.Equal(["a"], ((JObject)Snapshot(Saves[1])["data"]!).Properties().Select(p => p.Name));
        Assert.Equal(2, (int)ServerData("a")!["x"]!);
        // The second upload did not contain `b`, yet the server still has it: a snapshot is merged
        // into the stored data by key and does not replace it.
        Assert.Equal("text", (string?)ServerData("b"));
        Upload();
        Assert.Equal(2, Saves.Length);
        Assert.Equal(0, f.Peer.SignatureFailures);
    }

    [Fact]
    public void The_server_refuses_an_upload_with_a_wrong_signature_and_the_client_retries_after_growing_waits()
    {
        f.Server.StartAndSucceed();
        // The peer now verifies with a key the client does not sign with, so uploads are refused
        // until the right key is put back below.
        f.Peer.SignatureKey = "not-the-client-key";
        cs.Save("a", 1);
        var run = f.Loop.Start(cs.SaveToCloud);

        // Both conditions are needed: the peer counts the failure before the client has received
        // the answer and started its wait, so the timer may not exist yet.
        f.Loop.RunUntil(() => f.Peer.SignatureFailures == 1 && f.Loop.NextTimer is not null);
        Assert.Equal(TimeSpan.FromSeconds(1), f.Loop.AdvanceToNextTimer());
        f.Loop.RunUntil(() => f.Peer.SignatureFailures == 2 && f.Loop.NextTimer is not null);
        // Looks at the second wait without ending it, so the state can be checked while the upload
        // is still pending. The key stays in sending during the wait instead of falling back to
        // dirty.
        Assert.Equal(TimeSpan.FromSeconds(2), f.Loop.NextTimer!.Length);
        Assert.Equal(KeyState.Sending, cs.StateOf("a"));
        Assert.Null(f.Peer.CloudSaveOf(f.InstallId));
        Assert.True(f.LogSink.Contains(LogLevel.Error, "[HRLSDK][CloudSave] /api/save failed. ErrorCode 4010 \"Invalid signature\""));

        f.Peer.SignatureKey = PeripheryFixture.SignatureKey;
        f.Loop.AdvanceToNextTimer();
        f.Loop.Await(run);
        Assert.Equal(KeyState.Clean, cs.StateOf("a"));
        Assert.Equal(1, (int)ServerData("a")!);
        // Two refused attempts and the accepted one.
        Assert.Equal(3, Saves.Length);
    }

    /// <summary>
    /// Each case but `none` breaks one thing. For `save`, `synchronize` and `token` the signature
    /// is valid but made over a different message than the one sent; `key` signs the right message
    /// with another key; `missing` sends an empty signature.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("save")]
    [InlineData("synchronize")]
    [InlineData("token")]
    [InlineData("key")]
    [InlineData("missing")]
    public void The_server_checks_the_signature_over_the_save_the_flag_and_the_token(string tampered)
    {
        f.Server.StartAndSucceed();
        var save = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"progress\":{\"level\":2},\"data\":{\"a\":1}}"));
        var other = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"progress\":{\"level\":99},\"data\":{\"a\":2}}"));
        // These are the values that get signed, not the ones sent. With `save`, for example, the
        // signature covers the snapshot of level 99 while the request below still carries the one
        // of level 2.
        var signed = (Save: tampered == "save" ? other : save, Synchronize: tampered == "synchronize", Token: tampered == "token" ? "someone-else" : f.Client.Token);
        var message = "save=" + signed.Save + "&synchronize=" + (signed.Synchronize ? "true" : "false") + "&token=" + signed.Token;
        var signature = tampered == "key"
            ? Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(Encoding.UTF8.GetBytes("guessed"), Encoding.UTF8.GetBytes(message)))
            : f.Peer.Sign(message);
        var request = new SaveCallRequest { Save = save, Signature = tampered == "missing" ? "" : signature, Synchronize = false };

        // Calls the endpoint directly and not through `cs`, which would compute its own signature
        // and retry a refusal instead of handing back the answer.
        var answer = f.Loop.Await(f.Loop.StartCall(() => f.Client.Call<SaveCallResponse>(Harborlin.GameServer.CloudSave.SaveEndpoint, request)));

        if (tampered == "none")
        {
            Assert.Equal(200, answer.HttpStatusCode);
            Assert.Equal(1, (int)ServerData("a")!);
            return;
        }
        Assert.Equal(GamePeer.InvalidSignature, answer.ErrorData?.ErrorCode);
        Assert.Null(f.Peer.CloudSaveOf(f.InstallId));
        Assert.Equal(1, f.Peer.SignatureFailures);
    }

    /// <summary>
    /// Three attempts result: the first carries `v1` and gets a 500, the second carries `v2` and
    /// `b1`, and the third carries `v3`, which was saved while the second was in flight.
    /// </summary>
    [Fact]
    public void Saves_overlapping_a_failed_attempt_and_an_upload_in_flight_all_reach_the_server()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", "v1");
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{}")) { PathFilter = SavePath });
        var run = f.Loop.Start(cs.SaveToCloud);
        f.Loop.RunUntil(() => Saves.Length == 1 && f.Loop.NextTimer is not null);

        // While the retry waits: a new value and a second upload request (it only schedules one more run).
        cs.Save("a", "v2");
        cs.Save("b", "b1");
        // A request made during a running upload returns the same task, so awaiting `run` at the
        // end covers the later requests as well.
        Assert.Same(run, f.Loop.Start(cs.SaveToCloud));
        var gate = new Gate();
        f.Peer.Enqueue(new Fault.Hold(gate) { PathFilter = SavePath });
        f.Loop.AdvanceToNextTimer();
        f.Loop.RunUntil(() => gate.Reached);

        // While that attempt is in flight: another change and another request.
        cs.Save("a", "v3");
        f.Loop.Start(cs.SaveToCloud);
        gate.Open();
        f.Loop.Await(run);

        Assert.Equal(3, Saves.Length);
        // The retry builds its snapshot anew instead of resending the failed one, so it already
        // has the value saved during the wait.
        Assert.Equal("v2", (string?)Snapshot(Saves[1])["data"]!["a"]);
        // The success of the second attempt must not mark `a` clean, because its value changed
        // after that snapshot was taken. Otherwise `v3` would never be sent.
        Assert.Equal("v3", (string?)Snapshot(Saves[2])["data"]!["a"]);
        Assert.Equal("v3", (string?)ServerData("a"));
        Assert.Equal("b1", (string?)ServerData("b"));
        Assert.Equal(KeyState.Clean, cs.StateOf("a"));
        Assert.Equal(KeyState.Clean, cs.StateOf("b"));
        // Overlapping requests are run one after another; the peer never had two open at once.
        Assert.Equal(1, f.Peer.MaxInFlight);
    }

    [Theory]
    [InlineData(3, false, 4, false)] // the local version is newer: nothing happens
    [InlineData(4, false, 4, false)] // equal: nothing happens
    [InlineData(6, true, 6, false)] // this installation saved it: the local version catches up
    [InlineData(6, false, 4, true)] // another installation saved newer progress: a conflict
    public void The_init_calls_progress_is_compared_by_version(long serverVersion, bool sameInstall, long expectedLocal, bool conflict)
    {
        f.Server.StartAndSucceed();
        // The handler is attached after this call, so `raised` collects just what the second call
        // causes.
        cs.Init(new CloudSaveProgress { Version = 4, InstallId = f.InstallId });
        var raised = new List<(long Local, long Server)>();
        cs.CloudSaveConflict += (local, server) => raised.Add((local.Version, server.Version));
        // The local record starts at version 0; a self-conflict of version 4 brings it to 4.
        Assert.Equal(4, cs.Progress.Version);

        cs.Init(new CloudSaveProgress { Version = serverVersion, InstallId = sameInstall ? f.InstallId : "another-install" });
        Assert.Equal(expectedLocal, cs.Progress.Version);
        Assert.Equal(conflict, cs.HasConflict);
        // A conflict is raised once, with the local version first: for server version 6 from
        // another installation the list is the single pair (4, 6).
        Assert.Equal(conflict ? new[] { (4L, serverVersion) } : [], raised);
    }

    [Fact]
    public void Newer_progress_of_another_installation_blocks_uploads_until_the_client_version_is_chosen()
    {
        var installId = f.Client.InstallId;
        // The server save and the init callback must be in place before the start, since the start
        // is what delivers the server's progress to `cs.Init`.
        f.Peer.SetCloudSave(installId, new JObject { ["version"] = 5, ["install_id"] = "another-install", ["level"] = 40 }, new JObject { ["a"] = "theirs" });
        f.Client.Context.CloudSaveInit = progress => cs.Init(CloudSaveProgress.FromToken(progress));
        CloudSaveProgress? seen = null;
        cs.CloudSaveConflict += (_, server) => seen = server;
        f.Server.StartAndSucceed();

        Assert.True(cs.HasConflict);
        Assert.Equal(40, seen!.Level);
        cs.Save("a", "mine");
        Upload();
        // The upload ends without sending a request while the conflict is open, and `mine` stays
        // local.
        Assert.Empty(Saves);

        cs.ResolveCloudSaveConflictUsingClientVersion();
        Assert.False(cs.HasConflict);
        // Choosing the client keeps the local data but takes over the server's version. The next
        // upload therefore counts on from 5 to 6 and is newer than what it replaces.
        Assert.Equal(5, cs.Progress.Version);
        Upload();
        Assert.Equal("mine", (string?)ServerData("a"));
        Assert.Equal(6, cs.Progress.Version);
    }

    /// <summary>
    /// Sets up two sides that differ in every way a full load must handle: `a` is on both, `b` is
    /// local, `c` is on the server, and four server keys would be paths rather than names. The
    /// local keys were never uploaded, so they are dirty and the local version is 0, against 9 on
    /// the server.
    /// </summary>
    private void StoreLocalAndServerSnapshots()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", "old-a");
        cs.Save("b", "old-b");
        cs.SaveProgress(level: 3, xp: 30, balance: 300, hardBalance: 3);
        f.Peer.SetCloudSave(f.InstallId, new JObject { ["version"] = 9, ["level"] = 12, ["install_id"] = "another-install" },
            new JObject { ["a"] = new JObject { ["new"] = true }, ["c"] = 7, ["../x"] = 1, ["sub/y"] = 2, [".."] = 3, ["C:x"] = 4 });
    }

    [Fact]
    public void A_full_load_replaces_keys_and_progress_and_refuses_keys_that_are_not_plain_names()
    {
        StoreLocalAndServerSnapshots();
        // Version 9 from another installation against the local 0 opens the conflict that the load
        // then resolves.
        cs.Init(new CloudSaveProgress { Version = 9, InstallId = "another-install" });
        var loaded = 0;
        cs.CloudSaveLoadedFromServer += () => loaded++;

        Assert.True(f.Loop.Await(f.Loop.StartCall(cs.ResolveCloudSaveConflictUsingServerVersion)));

        Assert.Equal(1, loaded);
        Assert.False(cs.HasConflict);
        Assert.Equal(12, cs.Progress.Level);
        Assert.Equal(9, cs.Progress.Version);
        Assert.True(cs.Load<JObject>("a", null)!["new"]!.Value<bool>());
        Assert.Equal(7, cs.Load("c", 0));
        Assert.False(File.Exists(f.PathIn("CloudSave", "b.json")));
        Assert.False(cs.HasKey("b"));
        Assert.Equal(["a.json", "c.json"], Directory.GetFiles(f.PathIn("CloudSave"), "*.json").Select(Path.GetFileName).Order());
        // The load works with sibling folders next to the key folder; none may be left once it has
        // finished.
        Assert.Equal(["CloudSave"], Directory.GetDirectories(f.DataPath).Select(Path.GetFileName));
        // This is where the key `../x` would have landed, one level above the key folder.
        Assert.False(File.Exists(f.PathIn("x.json")));
        Assert.Equal(KeyState.Clean, cs.StateOf("a"));
        // One log entry for each of `../x`, `sub/y`, `..` and `C:x`. A refused key is skipped and
        // does not fail the load.
        Assert.Equal(4, f.LogSink.Entries.Count(e => e.Message.Contains("is not a plain name", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Fails a single write, counted from 1 over the life of the instance; writes before and after
    /// it go through to the real implementation. Install a new instance right before the operation
    /// under test, or earlier writes will use up the count.
    /// </summary>
    private sealed class FailingWrites(int failAt) : FileSteps
    {
        private int writes;

        public override void WriteFile(string path, ReadOnlySpan<byte> bytes)
        {
            if (++writes == failAt) throw new IOException("disk full");
            base.WriteFile(path, bytes);
        }
    }

    [Fact]
    public void A_full_load_that_fails_part_way_keeps_the_old_local_data()
    {
        StoreLocalAndServerSnapshots();
        // Installed after the local saves, so the count covers the load alone: its first write
        // succeeds and its second throws, leaving it part way through.
        SdkFixture.FileStepsOverride(new FailingWrites(failAt: 2));

        // The write error comes back as a false result and not as an exception.
        Assert.False(f.Loop.Await(f.Loop.StartCall(cs.LoadFullSaveFromServer)));

        SdkFixture.FileStepsOverride(null);
        Assert.Equal("old-a", cs.Load<string>("a", null));
        Assert.Equal("old-b", cs.Load<string>("b", null));
        // The keys must stay dirty after the failed load, or the local values would no longer be
        // uploaded.
        Assert.Equal(KeyState.Dirty, cs.StateOf("b"));
        Assert.Equal(3, cs.Progress.Level);
        Assert.Equal(0, cs.Progress.Version);
        Assert.Equal(["CloudSave"], Directory.GetDirectories(f.DataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_between_the_folder_swaps_of_a_full_load_gives_the_old_data_back_on_the_next_start()
    {
        StoreLocalAndServerSnapshots();
        // The process died after the old folder was moved aside and before the staging folder was moved in.
        var folder = f.PathIn("CloudSave");
        // Rebuilds by hand the state between the two renames: the old data under the previous
        // suffix, no key folder, and a staging folder whose content must not be read.
        Directory.Move(folder, folder + Harborlin.GameServer.CloudSave.PreviousSuffix);
        Directory.CreateDirectory(folder + Harborlin.GameServer.CloudSave.StagingSuffix);
        File.WriteAllText(Path.Combine(folder + Harborlin.GameServer.CloudSave.StagingSuffix, "a.json"), "\"half-written\"");

        // A new instance on the same folder stands for the restart. It finds the previous folder
        // without a key folder and moves the old data back, so `a` reads `old-a` and not the
        // staged text.
        var restarted = new Harborlin.GameServer.CloudSave(() => f.Client) { SavePath = folder };
        Assert.Equal("old-a", restarted.Load<string>("a", null));
        Assert.Equal("old-b", restarted.Load<string>("b", null));
        Assert.Equal(KeyState.Dirty, restarted.StateOf("a"));
        Assert.Equal(3, restarted.Progress.Level);
        Assert.True(f.LogSink.Contains(LogLevel.Warning, "[HRLSDK][CloudSave] An interrupted full load was undone; the earlier local data is back"));

        // The next full load starts from a clean staging folder and leaves no folder behind.
        Assert.True(f.Loop.Await(f.Loop.StartCall(restarted.LoadFullSaveFromServer)));
        Assert.Equal(7, restarted.Load("c", 0));
        Assert.Equal(["CloudSave"], Directory.GetDirectories(f.DataPath).Select(Path.GetFileName));
    }

    /// <summary>
    /// The peer has no save for this installation, so the load returns false before it touches the
    /// local value or its state.
    /// </summary>
    [Fact]
    public void A_load_without_a_server_snapshot_changes_nothing()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", "mine");
        Assert.False(f.Loop.Await(f.Loop.StartCall(cs.LoadFullSaveFromServer)));
        Assert.Equal("mine", cs.Load<string>("a", null));
        Assert.Equal(KeyState.Dirty, cs.StateOf("a"));
    }

    [Fact]
    public void Keys_that_are_not_plain_names_are_refused_locally_too()
    {
        cs.Save("../outside", 1);
        cs.Save("sub/key", 1);
        Assert.False(cs.HasKey("../outside"));
        // The refusal comes before any file work, so not even the key folder is created.
        Assert.False(Directory.Exists(f.PathIn("CloudSave")));
        // Loading a refused key gives the caller's default, as for a key that does not exist.
        Assert.Equal(5, cs.Load("../outside", 5));
    }

    [Fact]
    public void Encrypted_local_files_are_uploaded_as_plain_json()
    {
        // Set before the first save, so that the file of `a` is written encrypted from the start.
        SDK.Settings.LocalFileEncryptionKey = "local-secret";
        f.Server.StartAndSucceed();
        cs.Save("a", new Dictionary<string, string> { ["k"] = "v" });
        // A plain JSON object would begin with an opening brace, byte 123, so a first byte of 1
        // shows that the file is not stored as plain text.
        Assert.Equal(1, File.ReadAllBytes(f.PathIn("CloudSave", "a.json"))[0]);
        Assert.Equal("v", cs.Load<Dictionary<string, string>>("a", null)!["k"]);
        Upload();
        Assert.Equal("v", (string?)ServerData("a")!["k"]);
    }

    /// <summary>
    /// The handshake returns a task that stays open until one of the two resolve methods is called:
    /// true means the server version was chosen, false the client version.
    /// </summary>
    [Fact]
    public async Task A_sign_in_conflict_waits_for_one_of_the_two_answers()
    {
        // Receives the level of the server's progress from the event, despite its name.
        var local = 0L;
        cs.FacebookCloudSaveConflict += (_, server) => local = server.Level;
        var first = cs.FacebookHandshakeReturnedNonRoot(new CloudSaveProgress { Level = 8 });
        Assert.Equal(8, local);
        Assert.True(cs.HasConflict);
        Assert.False(first.IsCompleted);
        cs.ResolveFacebookSaveConflictUsingServerVersion();
        Assert.True(await first);
        // Choosing the server version answers the task but leaves the conflict set, while choosing
        // the client version, as below, clears it.
        Assert.True(cs.HasConflict);

        var second = cs.FacebookHandshakeReturnedNonRoot(new CloudSaveProgress());
        cs.ResolveFacebookSaveConflictUsingClientVersion();
        Assert.False(await second);
        Assert.False(cs.HasConflict);
    }

    /// <summary>
    /// The first upload leaves both keys clean at version 1, and the other installation then
    /// overwrites both on the server. Just `a` is changed afterwards, so an upload of changed keys
    /// alone would leave `theirs` in `b`.
    /// </summary>
    [Fact]
    public void Keeping_the_client_version_uploads_every_key_again_also_those_untouched_since_the_conflict()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", "mine-a");
        cs.Save("b", "mine-b");
        Upload();
        Assert.Equal(KeyState.Clean, cs.StateOf("b"));
        // Another installation saved newer progress and both keys.
        f.Peer.SetCloudSave(f.InstallId, new JObject { ["version"] = 5, ["install_id"] = "another-install" }, new JObject { ["a"] = "theirs", ["b"] = "theirs" });
        cs.Init(new CloudSaveProgress { Version = 5, InstallId = "another-install" });
        cs.Save("a", "mine-a2");

        cs.ResolveCloudSaveConflictUsingClientVersion();
        // Resolving for the client marks clean keys dirty again, which is what brings `b` into the
        // next snapshot.
        Assert.Equal(KeyState.Dirty, cs.StateOf("b"));
        Upload();

        Assert.Equal(["a", "b"], ((JObject)Snapshot(Saves[^1])["data"]!).Properties().Select(p => p.Name));
        Assert.Equal("mine-a2", (string?)ServerData("a"));
        Assert.Equal("mine-b", (string?)ServerData("b"));
    }

    [Fact]
    public void A_conflict_found_while_a_retry_waits_ends_the_upload()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", "mine");
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{}")) { PathFilter = SavePath });
        var run = f.Loop.Start(cs.SaveToCloud);
        f.Loop.RunUntil(() => Saves.Length == 1 && f.Loop.NextTimer is not null);

        // Version 5 from another installation arrives between the failed attempt and its retry, so
        // the conflict has to be checked again after the wait and not just at the start of the
        // upload.
        cs.Init(new CloudSaveProgress { Version = 5, InstallId = "another-install" });
        f.Loop.AdvanceToNextTimer();
        f.Loop.Await(run);

        Assert.Single(Saves);
        // The one attempt was answered with the queued 500, so nothing was stored on the server.
        Assert.Null(f.Peer.CloudSaveOf(f.InstallId));
        Assert.True(cs.HasConflict);
    }

    [Fact]
    public void A_server_snapshot_without_data_loads_as_progress_without_keys()
    {
        f.Server.StartAndSucceed();
        cs.Save("a", "mine");
        var save = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"progress\":{\"version\":9,\"level\":12}}"));
        // Answers the load call with a snapshot that has progress but no `data` property.
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(200, new JObject { ["save"] = save }.ToString(Formatting.None))) { PathFilter = "/api/v4/load" });

        Assert.True(f.Loop.Await(f.Loop.StartCall(cs.LoadFullSaveFromServer)));

        Assert.Equal(12, cs.Progress.Level);
        Assert.Equal(9, cs.Progress.Version);
        // Missing data counts as an empty set of keys and not as a failed load, so the local `a`
        // is dropped although it was never uploaded.
        Assert.False(cs.HasKey("a"));
        Assert.Null(cs.Load<string>("a", null));
    }

    /// <summary>
    /// One sign-in conflict can wait at a time. Starting another completes the first task with
    /// false, so its caller is not left waiting for an answer that would go to the second.
    /// </summary>
    [Fact]
    public void A_sign_in_conflict_still_waiting_when_another_starts_is_answered_as_keep_the_client_version()
    {
        var first = cs.FacebookHandshakeReturnedNonRoot(new CloudSaveProgress { Level = 8 });
        var second = cs.FacebookHandshakeReturnedNonRoot(new CloudSaveProgress { Level = 9 });
        // The first task is already complete when the second call returns, so reading its result
        // here does not block.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(first.Result);
        Assert.False(second.IsCompleted);

        cs.ResolveFacebookSaveConflictUsingServerVersion();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(second.Result);
    }

    /// <summary>
    /// Tests the shortest key, the longest one allowed and one character more, so a limit that is
    /// off by one in either direction fails.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(Harborlin.GameServer.CloudSave.MaxKeyLength, true)]
    [InlineData(Harborlin.GameServer.CloudSave.MaxKeyLength + 1, false)]
    public void A_key_is_at_most_128_characters(int length, bool kept)
    {
        var key = new string('k', length);
        cs.Save(key, 1);
        Assert.Equal(kept, cs.HasKey(key));
        // A kept key gives back the stored 1; a refused one gives the default 5.
        Assert.Equal(kept ? 1 : 5, cs.Load(key, 5));
    }
}
