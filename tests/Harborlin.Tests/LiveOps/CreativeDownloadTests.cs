/*
 * Follows creatives from a campaigns answer through the bundle download to the container, the
 * pop-up and the close. The tests script bundles on the rig's peer, call Answer, wait with
 * RunUntilSettled, and then compare container order, the peer's download counts, the caches and
 * the log. Creatives on one address share a cached file, so closing one must not unload what
 * another still needs. The peer outlives a restart of the rig, so its counts add up over both
 * runs.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Platform.Assets;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.LiveOps;

[Collection("Global")]
public sealed class CreativeDownloadTests : IDisposable
{
    private readonly CreativeRig rig = new();

    public void Dispose() => rig.Dispose();

    private static JObject Model(int id, string bundle = PeerCreatives.GenericBundle, string popup = PeerCreatives.GenericPopup) =>
        PeerCreatives.Generic(id, "campaign_" + id, "Title " + id, "Body " + id, 3600, bundle, popup);

    /// <summary>
    /// The ids in container order, so comparing with a list checks order as well as content.
    /// </summary>
    private int[] ContainerIds => rig.Creatives.Select(c => c.Model.Id).ToArray();

    [Fact]
    public void Creatives_reach_the_container_in_reply_order_when_their_downloads_end_in_reverse()
    {
        rig.Peer.AddBundle("slow", CreativeRig.GenericBundle());
        // Holds back the first creative's bundle while the second's is served at once; 400 ms
        // stays well below the rig's request time-out of 2 seconds.
        rig.Peer.Bundle("slow").Delay = TimeSpan.FromMilliseconds(400);
        rig.Answer(Model(1, "slow"), Model(2));

        rig.RunUntilSettled();
        Assert.Equal([1, 2], ContainerIds);
        var made = rig.Host.Log.Messages.Where(m => m.StartsWith("[HRLLiveOps][Files] Create cache", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, made.Length);
        Assert.Contains("/content/generic/bundle", made[0]); // the second's download ended first
    }

    [Fact]
    public void Two_creatives_on_one_address_download_it_once_and_unload_it_after_both_closed()
    {
        rig.Answer(Model(1), Model(2));
        rig.RunUntilSettled();
        Assert.Equal([1, 2], ContainerIds);
        // One manifest and one bundle download serve both creatives.
        Assert.Equal((1, 1), (rig.Peer.ManifestDownloads(PeerCreatives.GenericBundle), rig.Peer.BundleDownloads(PeerCreatives.GenericBundle)));
        var (first, second) = (rig.Creatives[0], rig.Creatives[1]);
        Assert.Same(first.LiveOpsFile, second.LiveOpsFile);

        Assert.NotNull(rig.Show(first));
        first.Close();
        Assert.Equal([2], ContainerIds);
        // The second creative still holds the shared file, so closing the first must leave it
        // loaded and in the runtime cache.
        Assert.True(second.LiveOpsFile!.Loaded);
        Assert.Single(rig.RuntimeCache.Cache);

        var popup = rig.Show(second);
        Assert.Equal("Title 2", popup!.GameObject.GetComponentsInChildren<RichTextPopupComponent>()[0].Label!.Text);
        second.Close();
        Assert.Empty(rig.Creatives);
        Assert.False(second.LiveOpsFile.Loaded);
        Assert.Empty(rig.RuntimeCache.Cache);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The pop-up's objects are checked after one more frame, not directly after the close.
        rig.Host.Frames(1);
        Assert.False(popup.Exists);
    }

    [Fact]
    public void A_restart_takes_the_bundle_from_the_device_cache_named_by_a_hash()
    {
        rig.Answer(Model(1));
        rig.RunUntilSettled();
        var folders = Directory.GetDirectories(rig.CacheRoot).Select(Path.GetFileName).ToArray();
        Assert.Matches("^liveops-[0-9a-f]{32}$", Assert.Single(folders));

        rig.Restart();
        rig.Answer(Model(2));
        rig.RunUntilSettled();
        Assert.Equal([2], ContainerIds);
        // The manifest is fetched in both runs, giving 2, while the bundle stays at 1 because the
        // second run finds it on disk.
        Assert.Equal((2, 1), (rig.Peer.ManifestDownloads(PeerCreatives.GenericBundle), rig.Peer.BundleDownloads(PeerCreatives.GenericBundle)));
        Assert.NotNull(rig.Show(rig.Creatives[0]));
    }

    /// <summary>
    /// "500 then 200" is the row that recovers; the test handles it apart, and the other rows must
    /// give no creative.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "404 for ever", "500 then 200", "manifest not JSON", "manifest names ../x", "manifest without hash", "bad zip",
        "entry outside the bundle", "slower than the time-out", "file address", "no file",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_download_gives_no_creative_and_the_next_model_goes_on(string fault)
    {
        const string bad = "bad";
        rig.Peer.AddBundle(bad, CreativeRig.GenericBundle());
        var model = Model(1, bad);
        var script = rig.Peer.Bundle(bad);
        switch (fault)
        {
            case "404 for ever": script.NotFoundForever = true; break;
            // Two refusals and then a success make the three bundle downloads and two logged
            // errors expected below.
            case "500 then 200": (script.FailTimes, script.FailStatus) = (2, 500); break;
            case "manifest not JSON": script.ManifestText = "not json"; break;
            case "manifest names ../x": script.ManifestText = """{"bundles":[{"name":"../x","hash":"0123456789abcdef0123456789abcdef"}]}"""; break;
            case "manifest without hash": script.ManifestText = """{"bundles":[{"name":"bad"}]}"""; break;
            case "bad zip": rig.Peer.AddBundle(bad, "PK not a zip"u8.ToArray()); break;
            case "entry outside the bundle": rig.Peer.AddBundle(bad, new AssetBundleBuilder().AddText("../evil.json", "{}").Build()); break;
            // Three pauses of 700 ms already make 2.1 seconds, past the rig's default request
            // time-out of 2 seconds.
            case "slower than the time-out": (script.SlowPause, script.SlowChunkBytes) = (TimeSpan.FromMilliseconds(700), 64); break;
            // This fault and the next change the model in the answer, not the peer's bundle, since
            // the address itself is what is wrong or absent.
            case "file address": model["file"]!["asset_bundle"]!["url"] = "file:///etc/passwd"; break;
            case "no file": model.Remove("file"); break;
        }
        rig.Answer(model, Model(2));
        rig.RunUntilSettled(60);

        if (fault == "500 then 200")
        {
            Assert.Equal([1, 2], ContainerIds);
            Assert.Equal(3, rig.Peer.BundleDownloads(bad));
            Assert.Equal(2, rig.Host.Log.Entries.Count(e => e.Message.Contains("WebRequest failed with error code: 500")));
            return;
        }
        Assert.Equal([2], ContainerIds);
        Assert.Contains(rig.Host.Log.Entries, e => e.Message == "[HRLLiveOps][Creative] Failed to download creative popup_generic");
        // One first try plus one for each retry pause; reading the count from the downloader keeps
        // the test right when the pauses change.
        if (fault == "404 for ever") Assert.Equal(1 + AssetBundleDownloader.RetryPauses.Count, rig.Peer.ManifestDownloads(bad));
        // Apart from the good creative's folder, the cache may hold no file, so a failed download
        // leaves nothing half-written. The cache folder may also not exist.
        Assert.Empty(Directory.Exists(rig.CacheRoot)
            ? Directory.GetFiles(rig.CacheRoot, "*", SearchOption.AllDirectories).Where(f => !f.Contains(CacheFolderOf(2)))
            : []);
    }

    /// <summary>
    /// Goes two levels up from the data file and takes that folder's name: for cache/a/b/data it
    /// gives "a". The casts unwrap the runtime cache's wrapper to reach the file on disk.
    /// </summary>
    private string CacheFolderOf(int creativeId) =>
        Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(((AssetBundleLiveOpsFile)((CachedLiveOpsFile)rig.Creatives.Single(c => c.Model.Id == creativeId).LiveOpsFile!).LiveOpsFile).DataPath))!)!;

    [Fact]
    public void A_pop_up_that_cannot_show_gives_none_and_closing_an_unshown_creative_unloads_nothing()
    {
        rig.Answer(Model(1, popup: "popup_no_close"), Model(2, popup: "popup_missing"), Model(3), PeerCreatives.OfferContainer(4));
        rig.RunUntilSettled();
        Assert.Equal([1, 2, 3, 4], ContainerIds);

        Assert.Null(rig.Show(rig.Creatives[0]));
        Assert.Null(rig.Show(rig.Creatives[1]));
        Assert.Null(rig.Show(rig.Creatives[3])); // a store price without a purchase service
        // One message for each of the three refused pop-ups; a creative that cannot show still
        // stays in the container.
        Assert.Equal(3, rig.Host.Log.Entries.Count(e => e.Message.StartsWith("[HRLLiveOps] Failed to instantiate popup \"", StringComparison.Ordinal)));

        var unshown = rig.Creatives[2];
        var closed = 0;
        unshown.Closed += _ => closed++;
        unshown.Close();
        // The second call checks that closing is idempotent: the Closed event is raised once.
        unshown.Close();
        Assert.Equal(1, closed);
        Assert.Equal([1, 2, 4], ContainerIds);
        Assert.Single(rig.RuntimeCache.Cache); // never shown: it stays for the run
    }

    [Fact]
    public void Tapping_the_link_hands_it_to_the_game_and_queues_creative_action_and_the_close_button_closes()
    {
        var model = Model(7);
        // The timer is an end time in Unix seconds. 3,640 seconds ahead reads as "01h 00m", and
        // the extra 40 seconds let some time pass during loading before the label would fall to 59
        // minutes.
        model["layout"]![2]!["value"]!["timer"] = new DateTimeOffset(rig.Host.Clock.GetUtcNow().UtcDateTime).ToUnixTimeSeconds() + 3600 + 40;
        rig.Answer(model);
        rig.RunUntilSettled();
        var creative = rig.Creatives[0];
        var popup = rig.Show(creative)!;
        var texts = popup.GameObject.GetComponentsInChildren<RichTextPopupComponent>().Select(t => t.Label!.Text).ToArray();
        Assert.Equal(["Title 7", "Body 7"], texts);
        Assert.Equal("01h 00m", popup.GameObject.GetComponentInChildren<TimerPopupElementComponent>()!.Label!.Text);

        popup.GameObject.GetComponentInChildren<AppLinkButtonPopupComponent>()!.Trigger();
        Assert.Equal([PeerCreatives.BrowserLink], rig.Links);
        // Read from the end of the queue, because the trigger that requested the campaign may come
        // before it.
        var action = rig.Client.LiveOpsUser!.TriggerQueue.Last();
        Assert.Equal("creative_action", action.Key);
        Assert.Equal(7, Convert.ToInt32(action.Arguments["id"]));
        Assert.Equal("link", action.Arguments["layout_internal_name"]);

        popup.LiveOpsCloseCreativeButtonComponent!.CloseCreativeUI();
        Assert.True(creative.IsClosed);
        Assert.Empty(rig.Creatives);
    }
}
