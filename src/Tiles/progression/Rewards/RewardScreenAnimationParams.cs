using System.Numerics;

namespace Tiles;

/// <summary>Where the rewards screen's chest starts, and what follows it.</summary>
public sealed class RewardScreenAnimationParams
{
    public Platform.Rendering.Camera? ReferenceCamera { get; set; }

    public Vector2 BackpackStartScreenPosition { get; set; }

    public bool IsFromDcPhoto { get; set; }

    public bool ShouldShowChapterCompleteFlow { get; set; }
}
