using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// The level nodes of the map (under the map's object): the node models of the window, and a pooled node view for each
/// node near the camera; a tap on a view of a playable level reaches the map.
/// </summary>
public sealed class LevelNodesContainer : Component
{
    /// <summary>Extra locked levels past the last level when the top end of the map is shown.</summary>
    public const int GhostLevels = LevelNodeModels.GhostLevels;

    private readonly Dictionary<int, LevelNode> levelNodes = [];
    private readonly List<int> scratch = [];
    private ProgressionMapView map = null!;
    private TaskCompletionSource shownTask = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The node models, by level from the first level of the window.</summary>
    public LevelNodeModels Models { get; private set; } = null!;

    public LevelNodePool Pool { get; private set; } = null!;

    /// <summary>Completes when the first node came near the camera.</summary>
    public Task ShownTask => shownTask.Task;

    public int ShownCount => levelNodes.Count;

    public IReadOnlyList<LevelNodeModel> LevelNodes => Models.LevelNodes;

    internal static LevelNodesContainer Create(ProgressionMapView map, LevelNodeModels models)
    {
        var go = new GameObject("LevelNodes", map.Transform);
        var container = go.AddComponent<LevelNodesContainer>();
        container.map = map;
        container.Models = models;
        container.Pool = new LevelNodePool(p => LevelNode.Create(p, map), go.Transform);
        return container;
    }

    public LevelNodeModel? GetLevelNodeModel(int level) => Models.GetLevelNodeModel(level);

    /// <summary>The view of a level's node while it is shown; none silently otherwise.</summary>
    public LevelNode? GetLevelNodeView(int level)
    {
        foreach (var v in levelNodes.Values)
            if (v.Model?.Level == level) return v;
        return null;
    }

    /// <summary>Shows the nodes between the two heights and hands the others back to the pool.</summary>
    public void Refresh(float low, float high)
    {
        var nodes = Models.LevelNodes;
        scratch.Clear();
        foreach (var (i, _) in levelNodes)
        {
            var y = nodes[i].Position.Y;
            if (y < low || y > high) scratch.Add(i);
        }
        foreach (var i in scratch)
        {
            Pool.Despawn(levelNodes[i]);
            levelNodes.Remove(i);
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            var y = nodes[i].Position.Y;
            if (y < low || y > high || levelNodes.ContainsKey(i)) continue;
            var view = Pool.Spawn();
            view.Initialize(nodes[i], i > 0 ? nodes[i - 1] : null, Models.IsClickable(nodes[i].Level));
            levelNodes[i] = view;
            shownTask.TrySetResult();
        }
    }

    /// <summary>Every view goes back to the pool; with <paramref name="destroyExisting"/> the models are forgotten too.</summary>
    public void Clear(bool destroyExisting)
    {
        foreach (var v in levelNodes.Values) Pool.Despawn(v);
        levelNodes.Clear();
        if (shownTask.Task.IsCompleted) shownTask = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (destroyExisting) Models.Clear();
    }

    protected override void OnDestroy() => shownTask.TrySetResult();
}
