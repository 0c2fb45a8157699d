using Platform.Rendering;

namespace Tiles;

/// <summary>What the level result screen is opened with.</summary>
public sealed class ResultIntent : BaseResultIntent
{
    public Sprite? ThumbnailSprite { get; set; }

    /// <summary>The first win of level 1 goes straight back to the map.</summary>
    public bool ShouldGoToMapAfterFirstLevel { get; set; }

    /// <summary>The screen is shown again after rewards were given over the game screen.</summary>
    public bool IsReshow { get; set; }

    /// <summary>The screen closes by itself after a short show.</summary>
    public bool ShouldAutoClose { get; set; }

    public ResultScreenRewardProgressData? RewardProgressData { get; set; }

    public ResultScreenChapterProgressData? ChapterProgressData { get; set; }
}
