using System.Numerics;
using Platform.DI;
using Platform.Rendering;
using Tiles.ProgressionMap;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Progression.Map;

/// <summary>What the map scene's container gives the rest of the game: the rewards' start on the map, the camera's origin, the factory.</summary>
[Collection("Global")]
public sealed class MapSceneBindingsTests
{
    public sealed class Injected
    {
        public RewardsModel? Model { get; private set; }

        [Inject]
        public void Construct(RewardsModel model) => Model = model;
    }

    private static GameStartKit IdleMap(int won)
    {
        var kit = new GameStartKit(storedInts: new Dictionary<string, int>
        {
            [Records.KeyLastLevelWon] = won,
            [Records.KeyLastLevelUnlockShown] = won + 1,
            [Records.KeyMaxLevelNumberRewarded] = won,
            [Records.KeyLastLevelChapterCompleteShown] = won,
        });
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.App.AppStartedTask.IsCompleted && kit.TopScreen is global::Tiles.HomeScreen && kit.MapIdle
            && kit.Tree.FrontNavigation!.Stack.Count == 0, TimeSpan.FromSeconds(40), "the idle map");
        return kit;
    }

    [Fact]
    public void A_map_rewards_chest_starts_at_its_nodes_chest_on_screen_and_elsewhere_at_the_default()
    {
        using var kit = IdleMap(won: 8);
        var scene = kit.SceneContainer!;
        var provider = Assert.IsType<MapRewardsAnimationParamsProvider>(scene.Resolve<IRewardsAnimationParamsProvider>());
        var presenter = scene.Resolve<MapPresenter>();
        var camera = scene.Resolve<Camera>();
        var rewards = kit.Project.Resolve<RewardsModel>();

        // A chest level whose node is on the map's screen: its chest, projected by the scene's camera.
        var shown = rewards.LevelsWithRewards.Select(r => r.LevelNumber).First(l => presenter.GetLevelNodeView(l) is not null);
        var view = presenter.GetLevelNodeView(shown)!;
        var p = provider.GetRewardScreenAnimationParams(shown);
        var expected = camera.WorldToScreenPoint(view.Backpack);
        Assert.Same(camera, p.ReferenceCamera);
        Assert.Equal(new Vector2(expected.X, expected.Y), p.BackpackStartScreenPosition);
        Assert.NotEqual(Vector2.Zero, p.BackpackStartScreenPosition);
        Assert.Equal(presenter.GetLevelNodeModel(shown)!.IsEndOfChapter, p.ShouldShowChapterCompleteFlow);

        // A chest level far up the map has no node view: the default start; a chapter's last level still says so.
        var far = rewards.LevelsWithRewards.Select(r => r.LevelNumber).Last(l => presenter.GetLevelNodeView(l) is null && l > shown);
        Assert.Equal(Vector2.Zero, provider.GetRewardScreenAnimationParams(far).BackpackStartScreenPosition);
        Assert.True(provider.GetRewardScreenAnimationParams(10).ShouldShowChapterCompleteFlow);
        Assert.False(provider.GetRewardScreenAnimationParams(9).ShouldShowChapterCompleteFlow);
        // A level without a reward entry starts at the default even when its node is in view.
        var plain = Enumerable.Range(1, 20).First(l => presenter.GetLevelNodeView(l) is not null && rewards.LevelsWithRewards.All(r => r.LevelNumber != l));
        Assert.Equal(Vector2.Zero, provider.GetRewardScreenAnimationParams(plain).BackpackStartScreenPosition);
    }

    [Fact]
    public void The_camera_origin_follows_the_map_focus_and_the_factory_injects_what_it_makes()
    {
        using var kit = IdleMap(won: 3);
        var scene = kit.SceneContainer!;
        var presenter = scene.Resolve<MapPresenter>();
        var setter = scene.Resolve<MapCameraPositionSetter>();
        Assert.Same(presenter.Map.CameraPositionSetter, setter);
        var origin = setter.CameraOrigin;
        var depth = origin.LocalPosition.Z;
        presenter.Model.FocusPosition = new Vector3(12f, 345f, 0f);
        Assert.Equal(new Vector3(12f, 345f, depth), origin.LocalPosition);

        var made = scene.Resolve<SimpleFactory>().Create<Injected>();
        Assert.Same(kit.Project.Resolve<RewardsModel>(), made.Model);
    }
}
