using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>Paints a shown element in its segment's chapter colours, only while it is in the camera's width.</summary>
public sealed class MapSegmentElementRenderer : Renderer
{
    public MapSegmentElement? Element { get; set; }

    public override void Render(RenderContext c)
    {
        if (Element is not { Model: { } e, Segment: { } segment }) return;
        // The side pieces reach far past a portrait window's edges: only those in view are drawn.
        var camera = c.Camera;
        var halfView = camera.OrthographicSize * camera.Aspect;
        if (MathF.Abs(e.Position.X - camera.Transform.Position.X) > halfView + 2f * e.Radius + 20f) return;
        var (colors, desaturation) = segment.Colors();
        var body = MapArt.State(this, MapArt.OrderDecoration + Element.SortingOrder);
        var ground = MapArt.State(this, MapArt.OrderBandSecondary + 1);
        SceneryPainter.Draw(c, e, colors, desaturation, body, ground);
    }
}
