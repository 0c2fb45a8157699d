/*
 * Feeds malformed campaigns answers to the live-operations client through LiveOpsFixture and
 * checks which creatives still come out. Each test first gets past the init call, scripts the
 * peer's next answer, fires a trigger to request it, and runs the loop until the trigger queue is
 * empty. The models received, the log entries and the state of the request then show how the
 * answer was taken.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Harborlin.Tests.LiveOps;

/// <summary>One bad entry of a campaigns answer is skipped and logged; the other creatives of the answer still arrive.</summary>
[Collection("Global")]
public sealed class CampaignsAnswerEntryTests : IDisposable
{
    private readonly LiveOpsFixture rig = new();

    public void Dispose() => rig.Dispose();

    private static JObject Good(int id) => PeerCreatives.Generic(id, "campaign_" + id, "Title", "Body", 3600);

    /// <summary>
    /// Each row pairs a label for the failure message with one entry. The 32-bit case uses 1L
    /// &lt;&lt; 40, which is 1,099,511,627,776 against an int maximum of 2,147,483,647.
    /// </summary>
    public static TheoryData<string, JToken> BadEntries => new()
    {
        { "a bare number", new JValue(5) },
        { "a text", new JValue("creative") },
        { "an array", new JArray(1, 2) },
        { "an id that is text", WithId(new JValue("abc")) },
        { "an id that is a fraction", WithId(new JValue(1.5)) },
        { "an id past 32 bits", WithId(new JValue(1L << 40)) },
        { "no id", WithId(null) },
        { "a layout that is a number", new JObject { ["id"] = 50, ["internal_name"] = "x", ["layout"] = 5 } },
        { "a file that is text", new JObject { ["id"] = 51, ["internal_name"] = "x", ["file"] = "bundle" } },
    };

    /// <summary>
    /// A null argument leaves the id out altogether, which differs from an id that is present with
    /// a bad value.
    /// </summary>
    private static JObject WithId(JToken? id)
    {
        var model = Good(0);
        model.Remove("id");
        if (id is not null) model["id"] = id;
        return model;
    }

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_skipped_and_logged_and_the_others_arrive_in_order(string what, JToken bad)
    {
        rig.RunUntilInitSucceeded();
        // The bad entry stands at index 1, which the "#1: " in the log must name, counting from
        // zero. The JSON null after it adds no second skip message.
        rig.Peer.AnswerNextCampaignsRaw(Good(1), bad, JValue.CreateNull(), Good(2));

        rig.Fire("level_end");
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0 && rig.Models.Count == 2);

        Assert.Equal([1, 2], rig.Models.Select(m => m.Id));
        var skipped = Assert.Single(rig.Log.Entries, e => e.IsError && e.Message.Contains("A creative of the campaigns answer is skipped", StringComparison.Ordinal));
        Assert.Contains("#1: ", skipped.Message);
        Assert.True(rig.Http.To(RequestHandler.CampaignsPath).Last().Successful, what);
    }

    [Fact]
    public void Creatives_that_are_no_array_are_logged_and_the_answer_releases_its_triggers_without_creatives()
    {
        rig.RunUntilInitSucceeded();
        // The status is 200, so the request itself succeeds and the fault lies in the content
        // alone.
        rig.Peer.Script(LiveOpsPeerServer.CampaignsPath, ApiFaults.Status(200, "{\"creatives\": 5}"));

        rig.Fire("level_end");
        rig.Loop.RunUntil(() => rig.User.TriggerQueue.Count == 0);

        Assert.True(rig.Http.To(RequestHandler.CampaignsPath).Single().Successful);
        Assert.Empty(rig.Models);
        Assert.Contains(rig.Log.Entries, e => e.IsError && e.Message.Contains("\"creatives\" is not an array", StringComparison.Ordinal));
        // Nothing stays queued on disk, so the unusable answer does not make the triggers be sent
        // again.
        Assert.Empty(rig.QueuedOnDisk);
    }
}
