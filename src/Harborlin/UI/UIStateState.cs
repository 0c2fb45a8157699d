using Platform.Animation;
using Platform.Scene;

namespace Internal;

/// <summary>One look of a <see cref="UIState{T}"/>: the objects active in it and the clips played on entering and leaving it.</summary>
public class UIStateState
{
    public GameObject?[] Objects { get; set; } = [];

    /// <summary>Played when this look is entered (animation mode only).</summary>
    public AnimationClip? InAnimation { get; set; }

    /// <summary>Played when this look is left (animation mode only).</summary>
    public AnimationClip? OutAnimation { get; set; }
}
