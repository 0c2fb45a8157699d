using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles.ProgressionMap;

/// <summary>A level node on the map: its disc with depth, its number, its path back to the previous node, chest and marks.</summary>
public sealed class LevelNode : Component, IPointerClickHandler
{
    private ProgressionMapView map = null!;
    private LevelNodeRenderer renderer = null!;
    private BoxCollider collider = null!;

    public LevelNodeModel? Model { get; private set; }

    public bool Clickable { get; private set; }

    /// <summary>The world position of the node's chest, where its rewards fly from.</summary>
    public Vector3 Backpack
    {
        get
        {
            var p = Transform.Position;
            var offset = Model is { } model ? LevelNodeRenderer.ChestOffset(model.Position.X, LevelNodeRenderer.RadiusOf(model)) : Vector2.Zero;
            return p + new Vector3(offset, 0f);
        }
    }

    /// <summary>The line's points from this node back to the previous one, relative to this node.</summary>
    internal List<Vector2> Line { get; } = [];

    internal string Number { get; private set; } = "";

    internal float Fill { get; private set; }

    internal ProgressionMapView Map => map;

    public event Action<LevelNode>? Clicked;

    // Made once: a subscription of a method group would make a new delegate on every spawn.
    private Action<LevelNodeStates>? onStateChanged;
    private Action<float>? onProgress;

    internal static LevelNode Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("LevelNode", parent);
        var view = go.AddComponent<LevelNode>();
        view.map = map;
        view.renderer = go.AddComponent<LevelNodeRenderer>();
        view.renderer.View = view;
        view.collider = go.AddComponent<BoxCollider>();
        view.collider.Size = new Vector3(150f, 150f, 0f);
        return view;
    }

    public void Initialize(LevelNodeModel model, LevelNodeModel? previous, bool clickable)
    {
        Unsubscribe();
        Model = model;
        Clickable = clickable;
        Number = MapArt.Number(model.Level);
        Line.Clear();
        if (previous is not null)
        {
            // Straight from the segment path: the part of the path between the two offsets, seen from this node.
            map.Settings.mainPath.GetPoints(model.Offset, model.Offset + model.OffsetDelta, map.Settings.segmentSize.Y, Line);
            var from = new Vector2(-model.OffsetFromCenter.X, -model.OffsetFromCenter.Y);
            for (var i = 0; i < Line.Count; i++) Line[i] -= from;
        }
        model.StateChanged += onStateChanged ??= OnStateChanged;
        model.OnProgress01Changed += onProgress ??= OnProgress;
        ApplyInitialFill(model);
        Transform.LocalPosition = model.Position;
    }

    private void OnStateChanged(LevelNodeStates state) => ApplyState(state);

    private void OnProgress(float value) => Fill = value;

    private void ApplyState(LevelNodeStates state) => Fill = state == LevelNodeStates.Locked ? 0f : 1f;

    /// <summary>A view spawned for a locked node shows how far its line is filled already.</summary>
    private void ApplyInitialFill(LevelNodeModel model) => Fill = model.State == LevelNodeStates.Locked ? Math.Clamp(model.LineProgress01, 0f, 1f) : 1f;

    private void Unsubscribe()
    {
        if (Model is null) return;
        Model.StateChanged -= onStateChanged;
        Model.OnProgress01Changed -= onProgress;
    }

    /// <summary>Back in the pool: no model, no subscribers.</summary>
    internal void ResetForPool()
    {
        Unsubscribe();
        Model = null;
        Clicked = null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Model is null || !Clickable) return;
        Clicked?.Invoke(this);
        map.RaiseLevelClicked(Model);
    }
}
