/*
 * Draws one segment's scenery whenever Render is called. MapSegmentView.Create adds this renderer
 * beside the view and sets View; the view's Initialize later supplies the model and the array of
 * placed elements read here. Render gets the chapter's colours from the map and mixes the shared
 * shades once, before the loop. It then walks the array in order, skips pieces outside the
 * camera's width and paints the rest by kind. Shadows and bodies use two separate draw states, so
 * a shadow is ordered apart from the piece that casts it.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>Paints a segment's scenery in its chapter's colours.</summary>
public sealed class MapSegmentRenderer : Renderer
{
    public MapSegmentView? View { get; set; }

    public override void Render(RenderContext c)
    {
        // A view that has not been initialized has no model, and a segment without a background
        // band has no theme to take colours from. Either way nothing is drawn.
        if (View?.Model is not { } segment || segment.ThemeBackgroundModel is not { } band) return;
        var colors = View.Map.ColorsOf(band.Theme);
        var state = MapArt.State(this, MapArt.OrderDecoration);
        var ground = MapArt.State(this, MapArt.OrderBandSecondary + 1);
        var shadow = Color32.From(UiPalette.Shadow.WithAlpha(0.22f));
        var leafDark = MapArt.Shade(colors.Main, 0.62f);
        var leaf = MapArt.Shade(colors.Main, 0.85f);
        var leafLight = MapArt.Mix(colors.Main, Color.White, 0.25f);
        var trunk = Color32.From(MapArt.Shade(UiPalette.Warning, 0.42f));
        var rock = MapArt.Mix(UiPalette.Locked, colors.Secondary, 0.3f);
        var elements = View.Elements;
        // The side strips' pieces reach far past a portrait window's edges: only those in view are drawn.
        var viewX = c.Camera.Transform.Position.X;
        // Half the view's width, since the orthographic size is half its height. With a size of
        // 960, an aspect of 0.5 and a radius of 100, a piece is skipped once its centre is more
        // than 480 + 200 + 20 = 700 from the camera's x. Height is not tested here.
        var halfView = c.Camera.OrthographicSize * c.Camera.Aspect;
        for (var n = 0; n < elements.Length; n++)
        {
            var e = elements[n];
            var p = e.Position;
            if (MathF.Abs(p.X - viewX) > halfView + 2f * e.Radius + 20f) continue;
            var s = e.Scale;
            var v = 0.9f + 0.2f * e.Variation;
            switch (e.Kind)
            {
                case SceneryKind.Tree:
                    Shadow(c, p + new Vector2(6, -56 * s), 46 * s, shadow, ground);
                    MapArt.Quad(c, Texture.White, p + new Vector2(0, -34 * s), new Vector2(16 * s, 40 * s), trunk, state);
                    MapArt.Disc(c, p + new Vector2(0, 6 * s), 50 * s, Color32.From(MapArt.Shade(leafDark, v)), state);
                    MapArt.Disc(c, p + new Vector2(-18 * s, 18 * s), 34 * s, Color32.From(MapArt.Shade(leaf, v)), state);
                    MapArt.Disc(c, p + new Vector2(16 * s, 24 * s), 30 * s, Color32.From(MapArt.Shade(leaf, v)), state);
                    MapArt.Disc(c, p + new Vector2(-6 * s, 36 * s), 18 * s, Color32.From(leafLight.WithAlpha(0.8f)), state);
                    // Variation alone decides the fruit: 0.5 bears none, 0.7 bears RewardGold
                    // fruit and 0.9 bears Danger fruit.
                    if (e.Variation > 0.55f)
                    {
                        var fruit = Color32.From(e.Variation > 0.8f ? UiPalette.Danger : UiPalette.RewardGold);
                        MapArt.Disc(c, p + new Vector2(-22 * s, 2 * s), 6 * s, fruit, state);
                        MapArt.Disc(c, p + new Vector2(20 * s, 10 * s), 6 * s, fruit, state);
                        MapArt.Disc(c, p + new Vector2(2 * s, 26 * s), 6 * s, fruit, state);
                    }
                    break;
                case SceneryKind.Bush:
                    Shadow(c, p + new Vector2(4, -22 * s), 40 * s, shadow, ground);
                    MapArt.Disc(c, p + new Vector2(-20 * s, -4 * s), 24 * s, Color32.From(MapArt.Shade(leafDark, v)), state);
                    MapArt.Disc(c, p + new Vector2(20 * s, -4 * s), 24 * s, Color32.From(MapArt.Shade(leafDark, v)), state);
                    MapArt.Disc(c, p + new Vector2(0, 6 * s), 28 * s, Color32.From(MapArt.Shade(leaf, v)), state);
                    MapArt.Disc(c, p + new Vector2(-6 * s, 16 * s), 12 * s, Color32.From(leafLight.WithAlpha(0.8f)), state);
                    break;
                case SceneryKind.ThemeItem:
                    // The theme's assets may be absent, and Item is -1 unless it was set, so both
                    // are checked before indexing the landmarks. The break leaves only the switch,
                    // and the loop goes on to the next element. The drawn size comes from the
                    // landmark's own Radius; the element's Scale plays no part.
                    if (View.Map.ThemeAssets(band.Theme)?.SegmentPrefab is not { } template || e.Item < 0 || e.Item >= template.Landmarks.Count) break;
                    var item = template.Landmarks[e.Item];
                    var tint = View.Map.DesaturationOf(band.Theme) > 0f ? MapArt.Grey(Color.White, ProgressionMapView.LockedChapterDesaturation) : Color.White;
                    Shadow(c, p + new Vector2(6, -item.Radius * 0.8f), item.Radius * 0.8f, shadow, ground);
                    MapArt.Sprite(c, item.Sprite, p, new Vector2(item.Radius * 2f), Color32.From(tint), state);
                    break;
                case SceneryKind.Rock:
                    Shadow(c, p + new Vector2(4, -14 * s), 30 * s, shadow, ground);
                    MapArt.Sprite(c, MapArt.Rounded(24), p, new Vector2(52 * s, 36 * s), Color32.From(MapArt.Shade(rock, 0.8f * v)), state);
                    MapArt.Sprite(c, MapArt.Rounded(20), p + new Vector2(-4 * s, 5 * s), new Vector2(38 * s, 22 * s), Color32.From(MapArt.Shade(rock, v)), state);
                    break;
                // Takes Flower and each kind without a case above. Variation picks the petal
                // colour and also turns the ring of five petals by up to 3 radians.
                default:
                    var petal = Color32.From(e.Variation switch { < 0.33f => UiPalette.SurfaceRaised, < 0.66f => UiPalette.RewardGold, _ => MapArt.Mix(UiPalette.Danger, Color.White, 0.35f) });
                    for (var k = 0; k < 5; k++)
                    {
                        var a = k * MathF.Tau / 5f + e.Variation * 3f;
                        MapArt.Disc(c, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f * s, 6f * s, petal, state);
                    }
                    MapArt.Disc(c, p, 4.5f * s, Color32.From(UiPalette.Warning), state);
                    break;
            }
        }
    }

    private static void Shadow(RenderContext c, Vector2 at, float r, Color32 color, in DrawState state) =>
        MapArt.Sprite(c, MapArt.Circle, at, new Vector2(r * 2f, r * 0.7f), color, state);
}
