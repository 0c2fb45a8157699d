using System.Numerics;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// Where a map level's rewards come from on the rewards screen: the chest beside its node when the level has a reward
/// entry and its node is on the map, else the screen's default start; whether they end a chapter.
/// </summary>
public sealed class MapRewardsAnimationParamsProvider(Camera camera, MapPresenter presenter, RewardsModel rewardsModel) : IRewardsAnimationParamsProvider
{
    public RewardScreenAnimationParams GetRewardScreenAnimationParams(int level)
    {
        var result = new RewardScreenAnimationParams { ReferenceCamera = camera };
        var view = presenter.GetLevelNodeView(level);
        // A level outside the map's window has no node: no chapter end to report, and no warning for asking.
        result.ShouldShowChapterCompleteFlow = presenter.Map.Nodes.TryGet(level, out var node) && node.IsEndOfChapter;
        if (view is not null && HasRewardEntry(level))
        {
            var at = camera.WorldToScreenPoint(view.Backpack);
            result.BackpackStartScreenPosition = new Vector2(at.X, at.Y);
        }

        return result;
    }

    private bool HasRewardEntry(int level)
    {
        foreach (var entry in rewardsModel.LevelsWithRewards)
            if (entry.LevelNumber == level) return true;
        return false;
    }
}
