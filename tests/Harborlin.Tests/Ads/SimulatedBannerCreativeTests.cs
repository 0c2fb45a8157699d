using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Platform;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.Ads;

/// <summary>
/// A banner's strip is painted while its load waits, as the engine's background work, so the frame it arrives on only
/// builds it: the strip looks as one painted at its arrival and arrives on the same frame, whether the painting was
/// finished in time, is of another look than the fill brought, or was never started; a banner destroyed first leaves
/// nothing of its painting behind.
/// </summary>
[Collection("Global")]
public sealed class SimulatedBannerCreativeTests : IDisposable
{
    private readonly SynchronizationContext? previous = SynchronizationContext.Current;
    private TestHost? host;

    public SimulatedBannerCreativeTests()
    {
        StaticState.ResetAll();
        // The first banner of the process also loads the font and compiles the code that builds it: one arrives first.
        if (warm) return;
        var (first, sdk) = Start();
        sdk.CreateBanner("warm", BannerPosition.Bottom);
        sdk.ShowBanner("warm");
        first.Engine.Background.RunPending();
        first.RunUntil(() => StripImage() is not null, TimeSpan.FromSeconds(3));
        warm = true;
    }

    private static bool warm;

    public void Dispose()
    {
        host?.Dispose();
        SynchronizationContext.SetSynchronizationContext(previous);
        StaticState.ResetAll();
    }

    private (TestHost Host, SimulatedMaxSdk Sdk) Start()
    {
        StaticState.ResetAll();
        host?.Dispose();
        host = new TestHost(new TestHostOptions { BackgroundMode = BackgroundMode.Manual });
        // The test body is the main thread: the network's answers resume at the engine's drains.
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        // The game's own screen, drawn before any ad comes.
        Ui.Label("Title", Ui.Canvas("GameScreen", 10).Transform, "Level 12", 60f).Rect().Stretch();
        host.Frames(2);
        var settings = new SimulatedAdNetworkSettings { LoadDelaySeconds = 1f, FillRate = 1f, FailureRate = 0f };
        return (host, new SimulatedMaxSdk(new SimulatedAdNetwork("max", settings, new SeededRandom(7))));
    }

    // How the strip of a look was painted when it was painted at the banner's arrival.
    private static byte[] PaintedAtArrival((Color From, Color To) look) =>
        TexturePainter.Create(256, 384).LinearGradient(new Rect(0, 0, 256, 384), look.From, look.To, 60f).Done().Pixels;

    public enum Ahead { Finished, NotFinished, OtherLook }

    [Theory]
    [InlineData(Ahead.Finished)]
    [InlineData(Ahead.NotFinished)]
    [InlineData(Ahead.OtherLook)]
    public void A_banner_strip_arrives_with_its_answer_looking_as_painted_then_and_painted_ahead_its_frame_paints_nothing(Ahead ahead)
    {
        var (host, sdk) = Start();
        // Fills asked for after the banner's but answered before it take the numbers the banner's fill was expected to
        // carry: as many as it takes for the fill's look to differ from the one painted ahead.
        var earlier = 0;
        if (ahead == Ahead.OtherLook)
        {
            var expected = SimulatedAdScreenView.LookOf("max-banner-1");
            while (SimulatedAdScreenView.LookOf("max-banner-" + (earlier + 1)) == expected) earlier++;
        }
        for (var i = 0; i < earlier; i++) sdk.Network.Script(SimulatedAdKind.Interstitial, SimulatedLoad.Fill(delaySeconds: 0.5f));
        sdk.CreateBanner("ban", BannerPosition.Bottom);
        sdk.ShowBanner("ban");
        for (var i = 0; i < earlier; i++) sdk.LoadInterstitial("int-" + i);
        var banner = sdk.Banner("ban")!;
        var painting = banner.PaintedAhead;
        Assert.NotNull(painting);
        Assert.Equal(1, host.Engine.Background.PendingCount);
        if (ahead != Ahead.NotFinished) host.Engine.Background.RunPending();

        SimulatedAd? loaded = null;
        int? loadedFrame = null;
        sdk.BannerLoaded += (_, ad) => (loaded, loadedFrame) = (ad, host.Engine.Time.FrameCount);
        int? shownFrame = null;
        long arrivalBytes = 0;
        while (shownFrame is null && host.Engine.Time.RealtimeSinceStartupAsDouble < 3)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            if (StripImage() is null) continue;
            shownFrame = host.Engine.Time.FrameCount;
            arrivalBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.NotNull(loaded);
        Assert.Equal(loadedFrame, shownFrame);
        Assert.InRange(host.Engine.Time.RealtimeSinceStartupAsDouble, 1.0, 1.1);
        var look = SimulatedAdScreenView.LookOf(loaded!.CreativeId);
        Assert.Equal(PaintedAtArrival(look), StripImage()!.Sprite!.Texture.Pixels);
        Assert.Equal(ahead == Ahead.OtherLook, look != (painting!.From, painting.To));
        // Only a strip painted ahead of its own look spares the arrival its pixels.
        const int pixelBytes = 256 * 384 * 4;
        Assert.True(ahead == Ahead.Finished ? arrivalBytes < pixelBytes : arrivalBytes > pixelBytes, $"{arrivalBytes} B on the arrival frame");
        // A painting not used is let go: one still queued never runs.
        Assert.Null(banner.PaintedAhead);
        Assert.Equal(ahead == Ahead.NotFinished, painting.Cancelled);
        Assert.Equal(0, host.Engine.Background.RunPending());
    }

    [Fact]
    public void A_banner_destroyed_before_its_strip_is_painted_leaves_no_painting_and_a_made_look_is_not_painted_again()
    {
        var (host, sdk) = Start();
        sdk.CreateBanner("ban", BannerPosition.Top);
        sdk.ShowBanner("ban");
        var painting = sdk.Banner("ban")!.PaintedAhead!;
        sdk.DestroyBanner("ban");
        host.Frames(2);
        Assert.True(painting.Cancelled);
        Assert.Equal(0, host.Engine.Background.PendingCount + host.Engine.Background.RunPending());
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.Null(StripImage("BannerTop"));

        // A banner of a look already drawn paints nothing ahead.
        sdk.CreateBanner("ban", BannerPosition.Top);
        sdk.ShowBanner("ban");
        host.Engine.Background.RunPending();
        host.RunUntil(() => StripImage("BannerTop") is not null, TimeSpan.FromSeconds(3));
        var look = SimulatedAdScreenView.LookOf(sdk.GetAdInfo("ban")!.CreativeId);
        sdk.DestroyBanner("ban");
        sdk.Network.Script(SimulatedAdKind.Banner, SimulatedLoad.Fill(creativeId: sdk.GetAdInfo("ban")!.CreativeId));
        sdk.CreateBanner("ban", BannerPosition.Top);
        Assert.Null(sdk.Banner("ban")!.PaintedAhead);
        Assert.Equal(0, host.Engine.Background.PendingCount);
        sdk.ShowBanner("ban");
        host.RunUntil(() => StripImage("BannerTop") is not null, TimeSpan.FromSeconds(3));
        Assert.Equal(PaintedAtArrival(look), StripImage("BannerTop")!.Sprite!.Texture.Pixels);
    }

    public enum Arrival { AfterFailedFirstLoad, LaterOtherLook, LaterSameLook }

    /// <summary>
    /// The strip a banner shows in is made, hidden, with the banner: the frame its fill arrives on (the first after a
    /// failed load, as in a game's steady play, or a later banner's of another look or the same) allocates nothing,
    /// and the strip looks as one painted at its arrival.
    /// </summary>
    [Theory]
    [InlineData(Arrival.AfterFailedFirstLoad)]
    [InlineData(Arrival.LaterOtherLook)]
    [InlineData(Arrival.LaterSameLook)]
    public void A_banner_whose_strip_was_painted_ahead_allocates_nothing_on_the_frame_it_arrives_on(Arrival arrival)
    {
        var (host, sdk) = Start();
        sdk.Network.Settings.BannerRetrySeconds = 2f;
        if (arrival == Arrival.AfterFailedFirstLoad) sdk.Network.Script(SimulatedAdKind.Banner, SimulatedLoad.Error());
        sdk.CreateBanner("ban", BannerPosition.Bottom);
        sdk.ShowBanner("ban");
        if (arrival != Arrival.AfterFailedFirstLoad)
        {
            host.Engine.Background.RunPending();
            host.RunUntil(() => StripImage() is not null, TimeSpan.FromSeconds(3));
            var first = SimulatedAdScreenView.LookOf(sdk.GetAdInfo("ban")!.CreativeId);
            var next = 1;
            while ((SimulatedAdScreenView.LookOf("later-" + next) == first) != (arrival == Arrival.LaterSameLook)) next++;
            sdk.DestroyBanner("ban");
            host.Frames(2);
            Assert.Null(StripImage());
            sdk.Network.Script(SimulatedAdKind.Banner, SimulatedLoad.Fill(creativeId: "later-" + next));
            sdk.CreateBanner("ban", BannerPosition.Bottom);
            sdk.ShowBanner("ban");
        }
        long arrivalBytes = -1;
        while (StripImage() is null && host.Engine.Time.RealtimeSinceStartupAsDouble < 10)
        {
            host.Engine.Background.RunPending();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            arrivalBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.NotNull(StripImage());
        Assert.Equal(0, arrivalBytes);
        Assert.Equal(PaintedAtArrival(SimulatedAdScreenView.LookOf(sdk.GetAdInfo("ban")!.CreativeId)), StripImage()!.Sprite!.Texture.Pixels);
    }

    private static Image? StripImage(string name = "BannerBottom") =>
        SimulatedAdScreen.View?.GetComponentsInChildren<Image>().FirstOrDefault(i => i.GameObject.Name == name);
}
