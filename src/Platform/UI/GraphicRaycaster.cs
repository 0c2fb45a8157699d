using Platform.Scene;

namespace Platform.UI;

/// <summary>Lets the event system hit the graphics of its canvas; switched off, the canvas takes no pointer input.</summary>
public sealed class GraphicRaycaster : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.GraphicRaycaster;

    /// <summary>Ignore graphics facing away (unused: UI is flat).</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    // The canvases under it without a raycaster of their own take their raycast targets from this one, so switching
    // it counts against every canvas.
    protected internal override void OnEnable() => DrawChanges.MarkAll(GameObject.Engine ?? Runtime.Engine.Current);

    protected internal override void OnDisable() => DrawChanges.MarkAll(GameObject.Engine ?? Runtime.Engine.Current);
}
