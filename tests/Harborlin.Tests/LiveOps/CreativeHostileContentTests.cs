/*
 * Serves oversized content through CreativeRig and checks both the outcome and its cost to the
 * main thread. For a single bundle, ShowOne answers, shows and measures, while WatchBackground
 * records which thread did the engine's background work. The last two tests look at many creatives
 * at once: how many are kept, how many are handed on in a frame and how many downloads run
 * together. Expected limits come from the client's own constants, so a changed limit moves most of
 * these checks with it.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Rendering;
using Xunit;

namespace Harborlin.Tests.LiveOps;

/// <summary>
/// Creatives from a hostile live-operations server, over real HTTP against the loopback peer: huge art, templates
/// that inflate past their limit, large bundles, large answers and entries that are not creatives. Nothing of it
/// freezes the main thread: sizes are checked before anything is inflated or decoded, and the reading and decoding
/// that remain run as the engine's background work.
/// </summary>
[Collection("Global")]
public sealed class CreativeHostileContentTests : IDisposable
{
    private const string Popup = "popup_hostile";

    private readonly CreativeRig rig = new();

    public void Dispose() => rig.Dispose();

    private static JObject Model(int id, string bundle, string popup = Popup) =>
        PeerCreatives.Generic(id, "campaign_" + id, "Title " + id, "Body " + id, 3600, bundle, popup);

    /// <summary>Which threads ran the engine's background work while the test looked.</summary>
    private List<(string Name, int Thread)> WatchBackground()
    {
        // The list goes on filling after it is returned, so a test has to call this before the
        // work it wants to see.
        var seen = new List<(string, int)>();
        rig.Host.Engine.Background.Starting += name =>
        {
            // The event can be raised on different threads, so additions to the list are guarded.
            lock (seen) seen.Add((name, Environment.CurrentManagedThreadId));
        };
        return seen;
    }

    /// <summary>Shows the creative of <paramref name="bundle"/>; answers the pop-up and the bytes the main thread allocated meanwhile.</summary>
    private (LiveOpsPopupComponent? Popup, long MainThreadBytes) ShowOne(string bundle, byte[] bytes)
    {
        rig.Peer.AddBundle(bundle, bytes);
        rig.Answer(Model(7, bundle));
        rig.RunUntilSettled();
        var creative = Assert.Single(rig.Creatives);
        // The counter belongs to the calling thread, adds up and does not fall when memory is
        // collected. Taken after the download has settled, the difference covers just the frames
        // that show the pop-up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var popup = rig.Show(creative);
        return (popup, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(8192)]
    [InlineData(4096)]
    public void A_huge_image_in_a_small_bundle_is_refused_from_its_header_and_no_frame_decodes_it(int side)
    {
        // At four bytes a pixel, a side of 8192 decodes to 256 MiB and one of 4096 to 64 MiB, yet
        // the blank image compresses to under 1 MiB.
        var bundle = HostileContent.BundleWithArt(Popup, HostileContent.BlankPng(side, side));
        Assert.True(bundle.Length < 1024 * 1024, "the hostile bundle is small");
        var background = WatchBackground();

        var (popup, mainThreadBytes) = ShowOne("hugeart", bundle);

        Assert.Null(popup);
        Assert.Contains(rig.Host.Log.Entries, e => e.IsError && e.Message.Contains("Failed to instantiate popup", StringComparison.Ordinal));
        Assert.Contains(rig.Host.Log.Entries, e => e.Exception?.Message.Contains("over the limit", StringComparison.Ordinal) == true);
        // Exactly one background job read the bundle, on another thread than the test's, which is
        // the one that runs the frames.
        var read = Assert.Single(background, b => b.Name.StartsWith("creative bundle", StringComparison.Ordinal));
        Assert.NotEqual(Environment.CurrentManagedThreadId, read.Thread);
        // Decoding either image on this thread would far exceed 8 MiB, so the bound shows that it
        // did not happen here.
        Assert.True(mainThreadBytes < 8 * 1024 * 1024, $"the main thread allocated {mainThreadBytes} bytes");
    }

    [Fact]
    public void Art_within_the_limits_is_decoded_off_the_main_thread_and_shown()
    {
        // Half the side of the smallest refused image, and so a quarter of its pixels.
        var side = 2048;
        var background = WatchBackground();

        var (popup, mainThreadBytes) = ShowOne("bigart", HostileContent.BundleWithArt(Popup, HostileContent.BlankPng(side, side)));

        Assert.NotNull(popup);
        var art = ((AssetBundleLiveOpsFile)((CachedLiveOpsFile)rig.Creatives.Single().LiveOpsFile!).LiveOpsFile).AssetBundle;
        Assert.NotNull(art);
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(background, b => b.Name.StartsWith("creative bundle", StringComparison.Ordinal)).Thread);
        // The decoded art is 16 MiB; the main thread only took it over.
        Assert.True(mainThreadBytes < 8 * 1024 * 1024, $"the main thread allocated {mainThreadBytes} bytes");
    }

    [Fact]
    public void A_template_entry_that_inflates_past_its_limit_is_refused_before_it_is_inflated()
    {
        // 60 MiB of template packs into less than 1 MiB, so the size of the download gives no hint
        // of the inflated size.
        var bundle = HostileContent.BundleWithHugeTemplate(Popup, 60 * 1024 * 1024);
        Assert.True(bundle.Length < 1024 * 1024);

        var (popup, mainThreadBytes) = ShowOne("hugetemplate", bundle);

        Assert.Null(popup);
        Assert.Contains(rig.Host.Log.Entries, e => e.Exception?.Message.Contains("over the limit of " + LiveOpsPopupDocument.MaxDocumentBytes, StringComparison.Ordinal) == true);
        Assert.True(mainThreadBytes < 8 * 1024 * 1024, $"the main thread allocated {mainThreadBytes} bytes");
    }

    [Fact]
    public void A_large_bundle_is_read_and_checked_off_the_main_thread()
    {
        var (popup, mainThreadBytes) = ShowOne("large", HostileContent.LargeBundle(Popup, 31 * 1024 * 1024));

        Assert.NotNull(popup);
        // Reading the 31 MiB into memory on this thread would alone break the 8 MiB bound.
        Assert.True(mainThreadBytes < 8 * 1024 * 1024, $"the main thread allocated {mainThreadBytes} bytes reading a 31 MB bundle");
    }

    [Fact]
    public void A_large_answer_keeps_its_first_creatives_hands_them_on_a_few_a_frame_and_downloads_a_few_at_a_time()
    {
        const int distinct = 120;
        // The first 120 creatives each get an address of their own, so shared downloads cannot
        // hide how many run at once.
        for (var i = 0; i < distinct; i++) rig.Peer.AddBundle("many" + i, HostileContent.PlainBundle(Popup));
        var perFrame = new Dictionary<int, int>();
        // Counts the models handed on under the frame they arrived in; the highest count is
        // compared with the per-frame limit.
        rig.Client.CreativeModelReceivedMediator!.CreativeModelReceived += (_, _) =>
        {
            var frame = rig.Host.Time.FrameCount;
            perFrame[frame] = perFrame.GetValueOrDefault(frame) + 1;
        };

        rig.Peer.AnswerNextCampaigns(HostileContent.Creatives(2000, i => "many" + (i % distinct), Popup));
        rig.Host.Start(() =>
        {
            // Triggered directly instead of through the rig's Answer, which would count 2,000
            // expected models, while the client keeps fewer and RunUntilSettled would never be
            // satisfied.
            rig.Client.Trigger(CreativeRig.NoRuleTrigger, null);
            return Task.CompletedTask;
        });
        rig.RunReal(() => rig.Creatives.Count == LiveOpsCampaignsResponse.MaxCreativesPerAnswer && rig.Client.CreativeProcessor!.CreativeModelsQueue.Count == 0, 60);

        // Ids start at 1000 in answer order, so the range proves that the first entries were kept
        // and their order held.
        Assert.Equal(Enumerable.Range(1000, LiveOpsCampaignsResponse.MaxCreativesPerAnswer), rig.Creatives.Select(c => c.Model.Id));
        Assert.InRange(perFrame.Values.Max(), 1, TriggerRequestHandler.MaxCreativesHandedPerFrame);
        Assert.InRange(rig.Client.BundleDownloader!.PeakDownloads, 1, AssetBundleDownloader.MaxConcurrentDownloads);
        // The dropped entries are reported in one message, not one each.
        Assert.Single(rig.Host.Log.Entries, e => e.IsError && e.Message.Contains("1900 entries after it", StringComparison.Ordinal));
    }

    [Fact]
    public void Creatives_whose_manifests_all_answer_404_hold_at_most_a_few_downloads_and_a_good_one_after_them_is_shown()
    {
        rig.Peer.NotFoundPrefix = "missing";
        rig.Peer.AddBundle("present", HostileContent.PlainBundle(Popup));
        // The good creative comes last, so it arrives only if the twelve failing ones give their
        // download places back.
        var models = HostileContent.Creatives(12, i => "missing" + i, Popup).Append(Model(99, "present")).ToArray();
        rig.Answer(models);

        // The longer limit leaves room for the retries of the missing manifests.
        rig.RunReal(() => rig.Creatives.Count == 1 && rig.Client.CreativeProcessor!.CreativeModelsQueue.Count == 0, 120);

        Assert.Equal(99, rig.Creatives.Single().Model.Id);
        Assert.InRange(rig.Client.BundleDownloader!.PeakDownloads, 1, AssetBundleDownloader.MaxConcurrentDownloads);
        Assert.NotNull(rig.Show(rig.Creatives.Single()));
    }
}
