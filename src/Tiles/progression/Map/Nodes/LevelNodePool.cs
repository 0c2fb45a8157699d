using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>The pool of level node views: a view handed back loses its model and its subscribers.</summary>
public sealed class LevelNodePool(Func<Transform, LevelNodeView> create, Transform parent) : Pool<LevelNodeView>(create, parent)
{
    protected override void Reset(LevelNodeView item)
    {
        base.Reset(item);
        item.ResetForPool();
    }
}
