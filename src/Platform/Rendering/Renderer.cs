using Platform.Scene;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// Base of world renderers (sprites, lines, particles, meshes). Renderers draw in ascending sorting layer, then
/// order, then from far to near; the main camera and the cameras over the screen see those on the layers they draw.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayers.Default;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            layerVersion = -1;
        }
    }

    // The layer's position in drawing order, looked up again only when the name or the layer order changed: every
    // renderer asks it twice a frame.
    private int layerValue;
    private int layerVersion = -1;

    internal int SortingLayerValue
    {
        get
        {
            var v = SortingLayers.Version;
            if (layerVersion != v)
            {
                layerValue = SortingLayers.ValueOf(sortingLayerName);
                layerVersion = v;
            }
            return layerValue;
        }
    }

    public int SortingOrder { get; set; }

    internal int RegistrationOrder { get; set; }

    /// <summary>What this renderer added in the frame that last drew it, kept while nothing it draws from changed.</summary>
    internal RendererDrawing? Drawing { get; set; }

    /// <summary>
    /// True for a renderer whose drawing depends only on its transform, the camera, its sorting, the textures it draws
    /// staying alive and what <see cref="InputsAsKept"/> compares: the frame adds its last drawing again while all of
    /// them are unchanged instead of calling <see cref="Render"/>.
    /// </summary>
    protected internal virtual bool KeepsDrawing => false;

    /// <summary>
    /// For a renderer that <see cref="KeepsDrawing"/>: true when every other input of <see cref="Render"/> is what it
    /// was at the last <see cref="KeepInputs"/>, compared exactly (a renderer that cannot tell returns false).
    /// </summary>
    protected internal virtual bool InputsAsKept() => false;

    /// <summary>Remembers the inputs <see cref="InputsAsKept"/> compares, after a <see cref="Render"/> whose drawing is kept.</summary>
    protected internal virtual void KeepInputs() { }

    protected internal override void OnEnable() => UiRuntime.ForObject(GameObject)?.Register(this);

    protected internal override void OnDisable() => UiRuntime.ForObject(GameObject)?.Unregister(this);

    /// <summary>Adds this renderer's triangles to the frame.</summary>
    public abstract void Render(RenderContext context);
}
