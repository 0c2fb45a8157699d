using Harborlin.TechArt;
using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>Lets the token's clip drive its place on the path ("pathTime", 0 to 1).</summary>
public sealed class FollowPathTime : Component, IAnimatedPropertyTarget
{
    public UIFollowPath? path;

    public Action<float>? BindAnimatedFloat(string property) => property == "pathTime" ? v => { if (path is not null) path.Time = v; } : null;
}
