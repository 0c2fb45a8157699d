#if DEBUG
using Platform.Runtime;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// The collection after a load is asked for once per scene the game loads, on the frame the scene's first screen is
/// built while the splash or the transition still covers it, and never again in steady play.
/// </summary>
[Collection("Global")]
public sealed class FirstScreenCollectionTests
{
    [Theory]
    [InlineData("map-rest", new[] { TileGameScenes.MetaScene })]
    [InlineData("map-drag", new[] { TileGameScenes.MetaScene })]
    [InlineData("board-1", new[] { TileGameScenes.MetaScene, TileGameScenes.GameScene })]
    [InlineData("result", new[] { TileGameScenes.MetaScene, TileGameScenes.GameScene })]
    public void A_collection_is_asked_for_once_a_scene_under_its_cover_and_never_in_steady_frames(string scenario, string[] scenes)
    {
        using var kit = new GameStartKit(prepare: store => PlayerSceneDriver.Prepare(store, scenario));
        var host = kit.Host;
        var asks = new List<string>();
        LoadCollection.For(host.Engine).Collect = () =>
        {
            var covered = kit.App.Splash is not null || kit.Loader.IsDuringTransition || kit.Tree.Transitions is { IsShowing: true };
            asks.Add($"{kit.ActiveScene} at frame {host.Time.FrameCount}{(covered ? "" : " uncovered")}");
        };
        var driver = PlayerSceneDriver.Attach(host.Engine, kit.Tree, scenario);
        host.RunUntil(() => driver.Steady, TimeSpan.FromSeconds(60), scenario);
        var loaded = asks.Count;

        // Steady play: the driver drags, taps or rests; pop-ups and the SDK's start-up run in these frames too.
        host.Frames(1200);

        Assert.Null(driver.LeftFor);
        Assert.Equal(scenes, asks.Take(loaded).Select(a => a.Split(' ')[0]));
        Assert.All(asks, a => Assert.DoesNotContain("uncovered", a));
        Assert.True(asks.Count == loaded, "asked in steady play: " + string.Join(", ", asks.Skip(loaded)));
        Assert.Equal(asks.Count, LoadCollection.For(host.Engine).Asks);
    }
}
#endif
