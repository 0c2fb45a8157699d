using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>The pool of level node views: a view handed back loses its model and its subscribers.</summary>
public sealed class LevelNodePool(Func<Transform, LevelNode> create, Transform parent) : Pool<LevelNode>(create, parent)
{
    protected override void Reset(LevelNode item)
    {
        base.Reset(item);
        item.ResetForPool();
    }
}
