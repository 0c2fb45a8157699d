#if DEBUG
using Platform;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.AdsAnalytics;

/// <summary>The ads debug scene as a player uses it: each ad from the simulated network shows and closes.</summary>
[Collection("Global")]
public sealed class AdsAnalyticsDebugSceneTests : IDisposable
{
    public AdsAnalyticsDebugSceneTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void The_scene_shows_an_interstitial_a_rewarded_video_and_a_banner_and_closes_them()
    {
        using var host = new TestHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            host.Resize(540, 960);
            AdsDebugScene.PrepareHeadless();
            AppBootstrap.RegisterScenes(host.Scenes);
            host.LoadScene("AdsDebugScene");
            var manager = TileGameAdManager.Instance!;
            string Status() => host.VisibleLabels().Single(l => l.PlainText.StartsWith("provider:", StringComparison.Ordinal)).PlainText;
            host.RunUntil(() => manager.HasCachedInterstitial, TimeSpan.FromSeconds(10));

            host.Tap(host.ByText("Show interstitial"));
            host.Frames(2);
            Assert.Contains(host.VisibleLabels(), l => l.PlainText.StartsWith("Ad · ", StringComparison.Ordinal));
            Assert.Contains("showing an ad: True\ngame paused: True, muted: True", Status());
            host.Advance(TimeSpan.FromSeconds(3.1));
            host.Tap(host.ByText("×"));
            host.Frames(1);
            Assert.Contains("last result: interstitial ended", Status());

            manager.RequestRewardedVideo();
            host.RunUntil(() => manager.HasCachedRewardedVideo, TimeSpan.FromSeconds(10));
            host.Tap(host.ByText("Show rewarded video"));
            host.Advance(TimeSpan.FromSeconds(10.2));
            host.Tap(host.ByText("Close ×"));
            host.Frames(1);
            Assert.Contains("last result: reward earned", Status());
            Assert.Contains("showing an ad: False\ngame paused: False, muted: False", Status());

            host.Tap(host.ByText("Toggle banner"));
            host.Advance(TimeSpan.FromSeconds(1.6));
            Assert.Contains(host.VisibleLabels(), l => l.PlainText.Contains(" — ", StringComparison.Ordinal));
            host.Tap(host.ByText("Toggle banner"));
            host.Frames(2);
            Assert.DoesNotContain(host.VisibleLabels(), l => l.PlainText.Contains(" — ", StringComparison.Ordinal));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
#endif
