/*
 * Covers the pending user data of LiveOps: the user id, the attributes, and the trigger queue that
 * is mirrored in a file. The tests build their LiveOpsFixture unstarted, so that stored
 * preferences or a queue file can be put in place before Start reads them. Connections are refused
 * while local state is inspected, since a reachable peer would let the queue drain. Tests that go
 * on to delivery accept connections, restart, and run the loop until the queue is empty, then
 * compare what the peer received.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Harborlin.Tests.LiveOps;

/// <summary>
/// Shares a collection with the other tests that touch process-wide state, because FileSteps.Use
/// below swaps the file operations for the whole process.
/// </summary>
[Collection("Global")]
public sealed class LiveOpsUserAndQueueTests
{
    [Fact]
    public void A_first_start_has_no_user_id_no_attributes_no_catalog_and_no_queue()
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.RefuseConnections();
        rig.Start();
        Assert.Equal("", rig.User.UserId);
        Assert.Empty(rig.User.Attributes);
        Assert.Empty(rig.User.TriggerQueue);
        Assert.Null(rig.Client.Shop);
        Assert.Equal(LiveOpsFixture.InstallId, rig.User.InstallId);
        // Starting alone must not create the queue file; it appears once a trigger is saved.
        Assert.False(File.Exists(rig.QueueFile));
    }

    /// <summary>
    /// Columns are the id in the preferences (null means the key is not written), the id set next,
    /// and whether the attribute survives. Attributes are dropped when a stored id is replaced by a
    /// different one, and clearing "acc-1" to "" counts as a change too.
    /// </summary>
    public static TheoryData<string?, string, bool> UserIds() => new()
    {
        { null, "acc-1", true },
        { "acc-1", "acc-1", true },
        { "acc-1", "acc-2", false },
        { "acc-1", "", false },
    };

    [Theory]
    [MemberData(nameof(UserIds))]
    public void Only_another_non_empty_stored_user_id_drops_the_pending_attributes(string? stored, string next, bool kept)
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.RefuseConnections();
        if (stored is not null) rig.Prefs.SetString(LiveOpsUser.UserIdPrefsKey, stored);
        rig.Start();
        rig.Do(() =>
        {
            // The attribute has to be pending before the id changes; set afterwards, it would
            // survive in the rows that expect a drop.
            rig.Client.SetAttribute("saga_current_level", 5);
            rig.Client.SetUserId(next);
        });
        Assert.Equal(next, rig.User.UserId);
        Assert.Equal(next, rig.Prefs.GetString(LiveOpsUser.UserIdPrefsKey));
        Assert.Equal(kept ? 1 : 0, rig.User.Attributes.Count);
        // The stored JSON must follow memory. After a drop it is "{}", so a restart cannot bring
        // the old user's attributes back.
        Assert.Equal(kept ? "{\"saga_current_level\":5}" : "{}", rig.Prefs.GetString(LiveOpsUser.AttributesPrefsKey));
        Assert.True(rig.Log.Contains("[HRLLiveOps] UserId \"" + next + "\""));
    }

    [Fact]
    public void Stored_values_come_back_as_the_json_library_reads_them_and_are_sent_so()
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.RefuseConnections();
        rig.Start();
        rig.Do(() =>
        {
            rig.Client.SetAttribute("level", 5);
            // Setting the same key again replaces the value, which is why 6 is read back and the
            // peer ends with two attributes, not three.
            rig.Client.SetAttribute("level", 6);
            rig.Client.SetAttribute("variants", new[] { 1, 2 });
            rig.Client.Trigger("saga_view", new Dictionary<string, object?> { ["map_views_counter"] = 3, ["share"] = 0.5 });
        });
        Assert.True(rig.Log.Contains("[HRLLiveOps] Attribute \"variants\" -> [1,2]"));
        Assert.True(rig.Log.Contains("[HRLLiveOps] Trigger \"saga_view\" -> {\"map_views_counter\":3,\"share\":0.5}"));

        rig.Peer.AcceptConnections();
        rig.Restart();
        // IsType demands the exact type: the int 6 was written as JSON, and Json.NET reads an
        // untyped integer as long, an array as JArray and a fraction as double.
        Assert.Equal(6L, Assert.IsType<long>(rig.User.Attributes["level"]));
        Assert.Equal("[1,2]", Assert.IsType<JArray>(rig.User.Attributes["variants"]).ToString(Newtonsoft.Json.Formatting.None));
        var trigger = Assert.Single(rig.User.TriggerQueue);
        Assert.IsType<long>(trigger.Arguments["map_views_counter"]);
        Assert.IsType<double>(trigger.Arguments["share"]);

        // Delivery happens while the loop runs. Single then also proves that the queue went out in
        // one campaigns request.
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0);
        var sent = JObject.Parse(rig.Peer.RequestsTo(LiveOpsPeerServer.CampaignsPath).Single().BodyText);
        Assert.Equal("[{\"key\":\"saga_view\",\"arguments\":{\"map_views_counter\":3,\"share\":0.5}}]", sent["triggers"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Empty(rig.User.Attributes);
        Assert.Equal(2, rig.Peer.Install(LiveOpsFixture.InstallId)!.Attributes.Count);
    }

    /// <summary>
    /// The rows break the format in turn: malformed JSON, an object at the root, a numeric key,
    /// arguments given as an array, and an entry that is a bare string.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"key\":\"app_open\"}")]
    [InlineData("[{\"key\":5,\"arguments\":{}}]")]
    [InlineData("[{\"key\":\"app_open\",\"arguments\":[1]}]")]
    [InlineData("[\"app_open\"]")]
    public void An_unreadable_queue_file_is_moved_aside_and_the_queue_starts_empty(string content)
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.RefuseConnections();
        Directory.CreateDirectory(Path.GetDirectoryName(rig.QueueFile)!);
        File.WriteAllText(rig.QueueFile, content);
        rig.Start();
        Assert.Empty(rig.User.TriggerQueue);
        Assert.False(File.Exists(rig.QueueFile));
        Assert.Equal(content, File.ReadAllText(rig.QueueFile + ".unreadable"));
        Assert.True(rig.Log.Contains("cannot be read"));

        // Firing afterwards shows that the set-aside file does not block saving and that none of
        // its content leaks into the new queue.
        rig.Fire("app_open");
        Assert.Equal(["app_open"], rig.QueuedOnDisk);
    }

    /// <summary>
    /// The last row has one entry with null arguments and one with none; both must load with an
    /// empty argument set, not null.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[{\"key\":\"app_open\",\"arguments\":null},{\"key\":\"saga_view\"}]")]
    public void A_readable_queue_file_is_taken_as_it_is(string content)
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.RefuseConnections();
        Directory.CreateDirectory(Path.GetDirectoryName(rig.QueueFile)!);
        File.WriteAllText(rig.QueueFile, content);
        rig.Start();
        Assert.Equal(content.Contains("app_open") ? 2 : 0, rig.User.TriggerQueue.Count);
        Assert.All(rig.User.TriggerQueue, t => Assert.Empty(t.Arguments));
        Assert.False(File.Exists(rig.QueueFile + ".unreadable"));
    }

    [Theory]
    [InlineData("write")]
    [InlineData("move")]
    public void A_failed_queue_write_keeps_the_previous_file_and_after_a_restart_every_trigger_is_resent(string failAt)
    {
        using var rig = new LiveOpsFixture(start: false);
        rig.Peer.RefuseConnections();
        rig.Start();
        rig.Fire("app_install");
        var before = File.ReadAllText(rig.QueueFile);

        // The replacement steps are process-wide, so the finally block must put the normal ones
        // back even when Fire throws.
        FileSteps.Use(new Sdk.JsonFileTests.FailingSteps(failAt));
        try
        {
            rig.Fire("app_open");
        }
        finally
        {
            FileSteps.Use(null);
        }
        Assert.Equal(before, File.ReadAllText(rig.QueueFile));
        // Memory is now ahead of the disk: two triggers queued, one saved. The next successful
        // save writes the whole queue, which is how "app_open" reaches the file together with
        // "saga_view".
        Assert.Equal(2, rig.User.TriggerQueue.Count);
        Assert.True(rig.Log.Contains("[HRLLiveOps] Exception during serialization to file."));

        rig.Fire("saga_view");
        Assert.Equal(["app_install", "app_open", "saga_view"], rig.QueuedOnDisk);

        rig.Peer.AcceptConnections();
        rig.Restart();
        Assert.Equal(3, rig.User.TriggerQueue.Count);
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0);
        Assert.Equal([["app_install", "app_open", "saga_view"]], rig.CampaignBatches);
        // A drained queue is saved as an empty array and its file stays; the temporary file must
        // not be left beside it.
        Assert.Equal("[]", File.ReadAllText(rig.QueueFile));
        Assert.False(File.Exists(rig.QueueFile + ".temp"));
    }

    [Fact]
    public void Triggers_name_their_arguments_as_the_protocol_does()
    {
        // Never started: the rig is here for its loop's clock, from which the expected "ts" of
        // AppOpenTrigger is computed.
        using var rig = new LiveOpsFixture(start: false);
        var install = new AppInstallTrigger(123);
        var open = new AppOpenTrigger();
        var action = new CreativeActionTrigger(7, "link");
        var payment = new PaymentSuccessTrigger(1.5f, "main");
        Assert.Equal(("app_install", 123), (install.Name, (int)install.Arguments!["ts"]!));
        Assert.Equal(("app_open", (int)new DateTimeOffset(rig.Loop.Now).ToUnixTimeSeconds()), (open.Name, (int)open.Arguments!["ts"]!));
        Assert.Equal(("creative_action", 7, "link"), (action.Name, (int)action.Arguments!["id"]!, (string)action.Arguments["layout_internal_name"]!));
        Assert.Equal(("payment_success", 1.5f, "main"), (payment.Name, (float)payment.Arguments!["price"]!, (string)payment.Arguments["section"]!));
        Assert.Null(new BaseTrigger("custom", false).Arguments);
    }
}
