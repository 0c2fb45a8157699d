/*
 * Paints a single scenery element, with no state kept between calls. MapSegmentElementRenderer
 * skips elements out of view, then calls Draw with the chapter's colours and two draw states:
 * ground for shadows, body for the piece itself. Draw settles which look to paint, mixes the
 * shared shades and either paints it directly, hands it to a small helper, or passes it to
 * Landmark for the larger themed pieces. Landmark reuses Tree, Bush and Flower at its own sizes,
 * so a change to one of those helpers also shows in the landmarks built on it. Within a piece the
 * calls run from back to front, and their order matters.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>
/// Paints one placed element of the map's scenery in its chapter's colours: a soft shadow on the ground, then the piece
/// in two or three shades with a light touch on top, like every other piece of the map. The built-in themes' own
/// pieces (a flower bed, a sailboat, a fruit tree, a mesa, a lighthouse, an ice peak, a lantern post, a starlit bush)
/// are drawn the same way, so nothing beside the road looks pasted on.
/// </summary>
internal static class SceneryPainter
{
    public static void Draw(RenderContext c, in Scenery e, ChapterTheme colors, float desaturation, in DrawState body, in DrawState ground)
    {
        var p = e.Position;
        var s = e.Scale;
        // Brightness factor that keeps neighbouring copies from looking identical: a variation of
        // 0 gives 0.9, 0.5 gives 1.0 and 1 gives 1.1.
        var v = 0.9f + 0.2f * e.Variation;
        // The template's look wins over the element's kind, so an element placed as a ThemeItem is
        // painted as whatever its template says. Kind decides only when there is no template.
        var look = e.Template?.Look ?? e.Kind;
        var shadow = Color32.From(UiPalette.Shadow.WithAlpha(0.22f));
        // The leaf and rock shades stay as Color because they are shaded again further on, by v or
        // by a fixed factor, and only then converted to Color32.
        var leafDark = MapArt.Shade(colors.Main, 0.62f);
        var leaf = MapArt.Shade(colors.Main, 0.85f);
        var leafLight = MapArt.Mix(colors.Main, Color.White, 0.25f);
        var trunk = Color32.From(MapArt.Shade(UiPalette.Warning, 0.42f));
        var rock = MapArt.Mix(UiPalette.Locked, colors.Secondary, 0.3f);
        switch (look)
        {
            case SceneryKind.Tree:
                Tree(c, p, s, v, e.Variation, leafDark, leaf, leafLight, trunk, shadow, body, ground, fruitAbove: 0.55f);
                break;
            case SceneryKind.Bush:
                Shadow(c, p + new Vector2(4, -22 * s), 40 * s, shadow, ground);
                Bush(c, p, s, v, leafDark, leaf, leafLight, body);
                break;
            case SceneryKind.Rock:
                Shadow(c, p + new Vector2(4, -14 * s), 30 * s, shadow, ground);
                MapArt.Sprite(c, MapArt.Rounded(24), p, new Vector2(52 * s, 36 * s), Color32.From(MapArt.Shade(rock, 0.8f * v)), body);
                MapArt.Sprite(c, MapArt.Rounded(20), p + new Vector2(-4 * s, 5 * s), new Vector2(38 * s, 22 * s), Color32.From(MapArt.Shade(rock, v)), body);
                break;
            case SceneryKind.Flower:
                Flower(c, p, s, e.Variation, body);
                break;
            case SceneryKind.Tuft:
                Tuft(c, p, s, v, leafDark, leaf, body);
                break;
            case SceneryKind.Picture:
                // Without a picture nothing is drawn, not even the shadow.
                if (e.Template?.Sprite is not { } sprite) break;
                // Only pictures need desaturation here, since the painted looks take their shades
                // from the colours passed in. The grey grows with it: 0.5 applies half of
                // LockedChapterDesaturation, and 0 leaves the picture untinted.
                var tint = desaturation > 0f ? MapArt.Grey(Color.White, ProgressionMapView.LockedChapterDesaturation * desaturation) : Color.White;
                Shadow(c, p + new Vector2(6, -e.Radius * 0.8f), e.Radius * 0.8f, shadow, ground);
                // Sized by Radius, not Scale: a radius of 100 gives a 200 by 200 picture. This is
                // the one look that uses the element's rotation, and only its Z turn.
                MapArt.TurnedSprite(c, sprite, p, new Vector2(e.Radius * 2f), e.Rotation.Z, Color32.From(tint), body);
                break;
            default:
                // Landmarks are sized by Radius as well, so changing an element's Scale alone does
                // not change them.
                Landmark(c, look, p, e.Radius, e.Variation, colors, leafDark, leaf, leafLight, trunk, rock, shadow, body, ground);
                break;
        }
    }

    /// <summary>
    /// Draws its own shadow, unlike Bush and Flower. Fruit appears only when variation is above
    /// fruitAbove, so a caller can switch it off with a threshold that variation cannot reach.
    /// </summary>
    private static void Tree(RenderContext c, Vector2 p, float s, float v, float variation, Color leafDark, Color leaf, Color leafLight, Color32 trunk,
        Color32 shadow, in DrawState body, in DrawState ground, float fruitAbove)
    {
        Shadow(c, p + new Vector2(6, -56 * s), 46 * s, shadow, ground);
        MapArt.Quad(c, Texture.White, p + new Vector2(0, -34 * s), new Vector2(16 * s, 40 * s), trunk, body);
        MapArt.Disc(c, p + new Vector2(0, 6 * s), 50 * s, Color32.From(MapArt.Shade(leafDark, v)), body);
        MapArt.Disc(c, p + new Vector2(-18 * s, 18 * s), 34 * s, Color32.From(MapArt.Shade(leaf, v)), body);
        MapArt.Disc(c, p + new Vector2(16 * s, 24 * s), 30 * s, Color32.From(MapArt.Shade(leaf, v)), body);
        MapArt.Disc(c, p + new Vector2(-6 * s, 36 * s), 18 * s, Color32.From(leafLight.WithAlpha(0.8f)), body);
        if (variation <= fruitAbove) return;
        var fruit = Color32.From(variation > 0.8f ? UiPalette.Danger : UiPalette.RewardGold);
        MapArt.Disc(c, p + new Vector2(-22 * s, 2 * s), 6 * s, fruit, body);
        MapArt.Disc(c, p + new Vector2(20 * s, 10 * s), 6 * s, fruit, body);
        MapArt.Disc(c, p + new Vector2(2 * s, 26 * s), 6 * s, fruit, body);
    }

    /// <summary>
    /// Draws no shadow: Draw and the StarBush landmark each lay one of their own size before
    /// calling this.
    /// </summary>
    private static void Bush(RenderContext c, Vector2 p, float s, float v, Color leafDark, Color leaf, Color leafLight, in DrawState body)
    {
        MapArt.Disc(c, p + new Vector2(-20 * s, -4 * s), 24 * s, Color32.From(MapArt.Shade(leafDark, v)), body);
        MapArt.Disc(c, p + new Vector2(20 * s, -4 * s), 24 * s, Color32.From(MapArt.Shade(leafDark, v)), body);
        MapArt.Disc(c, p + new Vector2(0, 6 * s), 28 * s, Color32.From(MapArt.Shade(leaf, v)), body);
        MapArt.Disc(c, p + new Vector2(-6 * s, 16 * s), 12 * s, Color32.From(leafLight.WithAlpha(0.8f)), body);
    }

    /// <summary>
    /// Splits variation into three bands with exclusive upper ends: 0.2 gives SurfaceRaised, 0.33
    /// already gives RewardGold, and 0.66 or more gives the lightened Danger colour.
    /// </summary>
    private static Color32 PetalOf(float variation) =>
        Color32.From(variation switch { < 0.33f => UiPalette.SurfaceRaised, < 0.66f => UiPalette.RewardGold, _ => MapArt.Mix(UiPalette.Danger, Color.White, 0.35f) });

    private static void Flower(RenderContext c, Vector2 p, float s, float variation, in DrawState body)
    {
        var petal = PetalOf(variation);
        for (var k = 0; k < 5; k++)
        {
            // Petals stand 72 degrees apart, and variation turns the whole ring by up to 3
            // radians, so two flowers of the same colour can still differ.
            var a = k * MathF.Tau / 5f + variation * 3f;
            MapArt.Disc(c, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f * s, 6f * s, petal, body);
        }
        MapArt.Disc(c, p, 4.5f * s, Color32.From(UiPalette.Warning), body);
    }

    // Three or four blades of grass leaning out from one root.
    private static void Tuft(RenderContext c, Vector2 p, float s, float v, Color leafDark, Color leaf, in DrawState body)
    {
        var dark = Color32.From(MapArt.Shade(leafDark, v));
        var light = Color32.From(MapArt.Shade(leaf, v));
        // Three blades with overlapping roots, at x -10 to -2, -4 to 4 and 2 to 10. The outer tips
        // lean to -14 and 13, while the lighter middle blade stands upright and tallest.
        MapArt.Triangle(c, p + new Vector2(-10 * s, 0), p + new Vector2(-2 * s, 0), p + new Vector2(-14 * s, 20 * s), dark, body);
        MapArt.Triangle(c, p + new Vector2(-4 * s, 0), p + new Vector2(4 * s, 0), p + new Vector2(0, 26 * s), light, body);
        MapArt.Triangle(c, p + new Vector2(2 * s, 0), p + new Vector2(10 * s, 0), p + new Vector2(13 * s, 18 * s), dark, body);
    }

    /// <summary>
    /// Paints the larger themed pieces, each in a layout of fixed offsets around p. A look without
    /// a case here, such as ThemeItem, draws nothing.
    /// </summary>
    private static void Landmark(RenderContext c, SceneryKind look, Vector2 p, float r, float variation, ChapterTheme colors, Color leafDark, Color leaf,
        Color leafLight, Color32 trunk, Color rock, Color32 shadow, in DrawState body, in DrawState ground)
    {
        // The layouts are written for a radius of 100. With a radius of 150, k is 1.5 and an
        // offset of -40 becomes -60, so new numbers should be given at radius 100 and multiplied
        // by k.
        var k = r / 100f;
        switch (look)
        {
            case SceneryKind.FlowerBed:
            {
                Shadow(c, p + new Vector2(8 * k, -40 * k), 95 * k, shadow, ground);
                MapArt.Disc(c, p + new Vector2(-48 * k, -10 * k), 46 * k, Color32.From(leafDark), body);
                MapArt.Disc(c, p + new Vector2(48 * k, -10 * k), 46 * k, Color32.From(leafDark), body);
                MapArt.Disc(c, p + new Vector2(0, 6 * k), 58 * k, Color32.From(leaf), body);
                MapArt.Disc(c, p + new Vector2(-18 * k, 30 * k), 24 * k, Color32.From(leafLight.WithAlpha(0.8f)), body);
                ReadOnlySpan<Vector2> spots = [new(-60, -2), new(-30, 26), new(2, 44), new(34, 24), new(62, 0), new(-10, -8), new(26, -14)];
                // Stepping by 0.37 and wrapping below 1 mixes the petal colours within one bed.
                // From a variation of 0 the flowers get 0, 0.37, 0.74, 0.11, 0.48, 0.85 and 0.22,
                // which reaches all three bands of PetalOf.
                for (var i = 0; i < spots.Length; i++) Flower(c, p + spots[i] * k, 1.45f * k, (variation + i * 0.37f) % 1f, body);
                break;
            }
            case SceneryKind.Sailboat:
            {
                // A little boat drawn up on a sandbank, its sail striped in the chapter's colour.
                var sand = MapArt.Mix(UiPalette.Warning, UiPalette.SurfaceRaised, 0.55f);
                Shadow(c, p + new Vector2(6 * k, -44 * k), 92 * k, shadow, ground);
                MapArt.Oval(c, p + new Vector2(0, -42 * k), new Vector2(190 * k, 56 * k), Color32.From(sand), body);
                MapArt.Oval(c, p + new Vector2(-20 * k, -36 * k), new Vector2(90 * k, 22 * k), Color32.From(MapArt.Mix(sand, Color.White, 0.35f)), body);
                var hull = Color32.From(MapArt.Shade(UiPalette.Warning, 0.55f));
                MapArt.Shape(c, p + new Vector2(-70 * k, -10 * k), p + new Vector2(-86 * k, 12 * k), p + new Vector2(86 * k, 12 * k), p + new Vector2(62 * k, -10 * k), hull, body);
                // The 172 width matches the hull's top edge, which runs from -86 to 86; change the
                // two together.
                MapArt.Quad(c, Texture.White, p + new Vector2(0, 10 * k), new Vector2(172 * k, 7 * k), Color32.From(MapArt.Shade(UiPalette.Warning, 0.8f)), body);
                MapArt.Quad(c, Texture.White, p + new Vector2(0, 60 * k), new Vector2(7 * k, 100 * k), trunk, body);
                var sail = Color32.From(UiPalette.SurfaceRaised);
                MapArt.Triangle(c, p + new Vector2(6 * k, 22 * k), p + new Vector2(6 * k, 108 * k), p + new Vector2(70 * k, 24 * k), sail, body);
                // The stripe's corners must stay inside the sail drawn just before. At x 46 the
                // sail's sloping edge is at about y 55, above the stripe's 42.
                MapArt.Shape(c, p + new Vector2(6 * k, 46 * k), p + new Vector2(6 * k, 62 * k), p + new Vector2(46 * k, 42 * k), p + new Vector2(52 * k, 33 * k),
                    Color32.From(colors.Main), body);
                MapArt.Triangle(c, p + new Vector2(-4 * k, 28 * k), p + new Vector2(-4 * k, 90 * k), p + new Vector2(-46 * k, 28 * k), Color32.From(MapArt.Shade(UiPalette.SurfaceRaised, 0.88f)), body);
                MapArt.Triangle(c, p + new Vector2(3 * k, 110 * k), p + new Vector2(3 * k, 124 * k), p + new Vector2(26 * k, 117 * k), Color32.From(UiPalette.Danger), body);
                break;
            }
            case SceneryKind.FruitTree:
            {
                // Tree's own fruit is switched off here: variation is 1 and the threshold is 2, so
                // Tree returns before drawing any. The seven apples below are placed for this
                // larger crown instead.
                Tree(c, p + new Vector2(0, 10 * k), 1.75f * k, 1f, 1f, leafDark, leaf, leafLight, trunk, shadow, body, ground, fruitAbove: 2f);
                var apple = Color32.From(UiPalette.Danger);
                ReadOnlySpan<Vector2> fruit = [new(-44, 8), new(-20, 40), new(12, 60), new(38, 28), new(28, -4), new(-8, 14), new(50, 52)];
                foreach (var f in fruit) MapArt.Disc(c, p + f * k, 9 * k, apple, body);
                // A basket of picked fruit at its foot.
                var basket = Color32.From(MapArt.Shade(UiPalette.Warning, 0.7f));
                // The picked apples come before the basket, so its front covers their lower parts
                // and they seem to lie in it.
                MapArt.Disc(c, p + new Vector2(52 * k, -60 * k), 10 * k, apple, body);
                MapArt.Disc(c, p + new Vector2(66 * k, -58 * k), 10 * k, apple, body);
                MapArt.Sprite(c, MapArt.Rounded(12), p + new Vector2(60 * k, -72 * k), new Vector2(44 * k, 24 * k), basket, body);
                MapArt.Quad(c, Texture.White, p + new Vector2(60 * k, -66 * k), new Vector2(44 * k, 4 * k), Color32.From(MapArt.Shade(UiPalette.Warning, 0.5f)), body);
                break;
            }
            case SceneryKind.Mesa:
            {
                // A flat-topped rock in layers of the chapter's earth, a cactus beside it.
                var earth = MapArt.Mix(colors.Main, UiPalette.Warning, 0.35f);
                Shadow(c, p + new Vector2(10 * k, -52 * k), 100 * k, shadow, ground);
                MapArt.Shape(c, p + new Vector2(-92 * k, -54 * k), p + new Vector2(-62 * k, 40 * k), p + new Vector2(64 * k, 40 * k), p + new Vector2(94 * k, -54 * k),
                    Color32.From(MapArt.Shade(earth, 0.7f)), body);
                // This middle layer follows the slope of the body behind it. At y -20 the body's
                // left side is at about x -81 and the layer starts at -80, so a change to the
                // body's corners needs new ones here too.
                MapArt.Shape(c, p + new Vector2(-80 * k, -20 * k), p + new Vector2(-70 * k, 10 * k), p + new Vector2(72 * k, 10 * k), p + new Vector2(82 * k, -20 * k),
                    Color32.From(MapArt.Shade(earth, 0.85f)), body);
                MapArt.Shape(c, p + new Vector2(-62 * k, 40 * k), p + new Vector2(-54 * k, 56 * k), p + new Vector2(56 * k, 56 * k), p + new Vector2(64 * k, 40 * k),
                    Color32.From(MapArt.Mix(earth, Color.White, 0.25f)), body);
                // The dark cleft runs across the middle layer, so it has to be drawn after it.
                MapArt.Shape(c, p + new Vector2(-20 * k, -54 * k), p + new Vector2(-8 * k, 36 * k), p + new Vector2(6 * k, 36 * k), p + new Vector2(-4 * k, -54 * k),
                    Color32.From(MapArt.Shade(earth, 0.6f)), body);
                var cactus = Color32.From(MapArt.Shade(UiPalette.Positive, 0.8f));
                MapArt.Sprite(c, MapArt.Rounded(12), p + new Vector2(96 * k, -34 * k), new Vector2(16 * k, 56 * k), cactus, body);
                MapArt.Sprite(c, MapArt.Rounded(8), p + new Vector2(84 * k, -30 * k), new Vector2(10 * k, 22 * k), cactus, body);
                break;
            }
            case SceneryKind.Lighthouse:
            {
                Shadow(c, p + new Vector2(12 * k, -60 * k), 80 * k, shadow, ground);
                MapArt.Sprite(c, MapArt.Rounded(24), p + new Vector2(-30 * k, -58 * k), new Vector2(70 * k, 40 * k), Color32.From(MapArt.Shade(rock, 0.8f)), body);
                MapArt.Sprite(c, MapArt.Rounded(24), p + new Vector2(34 * k, -62 * k), new Vector2(60 * k, 32 * k), Color32.From(MapArt.Shade(rock, 0.95f)), body);
                var white = Color32.From(UiPalette.SurfaceRaised);
                var red = Color32.From(UiPalette.Danger);
                // Gives a point on the tower's outline at height y: side is -1 for left or 1 for
                // right, and half is the half width there before scaling.
                Vector2 At(float y, float half, float side) => p + new Vector2(side * half * k, y * k);
                MapArt.Shape(c, At(-56, 30, -1), At(70, 18, -1), At(70, 18, 1), At(-56, 30, 1), white, body);
                // The tower narrows from a half width of 30 at y -56 to 18 at y 70, which makes
                // about 26.6 at y -20. The band uses 27.2 there, so it slightly overlaps the white
                // edge. Reshaping the tower means working out both bands again.
                MapArt.Shape(c, At(-20, 27.2f, -1), At(2, 25.4f, -1), At(2, 25.4f, 1), At(-20, 27.2f, 1), red, body);
                MapArt.Shape(c, At(28, 23.4f, -1), At(48, 21.7f, -1), At(48, 21.7f, 1), At(28, 23.4f, 1), red, body);
                // A translucent strip down the right side, laid after the bands so that it darkens
                // white and red alike.
                MapArt.Shape(c, At(-56, 30, 1), At(70, 18, 1), At(70, 10, 1), At(-56, 14, 1), Color32.From(UiPalette.Shadow.WithAlpha(0.12f)), body);
                MapArt.Disc(c, p + new Vector2(0, 86 * k), 36 * k, Color32.From(UiPalette.RewardGold.WithAlpha(0.3f)), body);
                MapArt.Sprite(c, MapArt.Rounded(8), p + new Vector2(0, 84 * k), new Vector2(30 * k, 26 * k), Color32.From(UiPalette.RewardGold), body);
                MapArt.Quad(c, Texture.White, p + new Vector2(0, 72 * k), new Vector2(44 * k, 6 * k), Color32.From(UiPalette.Text), body);
                MapArt.Triangle(c, p + new Vector2(-22 * k, 96 * k), p + new Vector2(22 * k, 96 * k), p + new Vector2(0, 118 * k), red, body);
                break;
            }
            case SceneryKind.IcePeak:
            {
                var stone = MapArt.Mix(colors.Secondary, UiPalette.Locked, 0.45f);
                var snow = Color32.From(UiPalette.SurfaceRaised);
                Shadow(c, p + new Vector2(8 * k, -56 * k), 104 * k, shadow, ground);
                MapArt.Triangle(c, p + new Vector2(-100 * k, -56 * k), p + new Vector2(18 * k, -56 * k), p + new Vector2(-42 * k, 56 * k), Color32.From(MapArt.Shade(stone, 0.8f)), body);
                MapArt.Triangle(c, p + new Vector2(-70 * k, -56 * k), p + new Vector2(96 * k, -56 * k), p + new Vector2(16 * k, 92 * k), Color32.From(stone), body);
                // The shaded face shares the front peak's tip at (16, 92) and its right foot at
                // (96, -56), and the snow cap below starts from the same tip. Move these points
                // together.
                MapArt.Triangle(c, p + new Vector2(16 * k, 92 * k), p + new Vector2(96 * k, -56 * k), p + new Vector2(40 * k, -56 * k), Color32.From(MapArt.Shade(stone, 0.82f)), body);
                MapArt.Shape(c, p + new Vector2(-10 * k, 40 * k), p + new Vector2(16 * k, 92 * k), p + new Vector2(42 * k, 40 * k), p + new Vector2(16 * k, 52 * k), snow, body);
                MapArt.Shape(c, p + new Vector2(-62 * k, 18 * k), p + new Vector2(-42 * k, 56 * k), p + new Vector2(-24 * k, 22 * k), p + new Vector2(-42 * k, 30 * k), snow, body);
                // A small pine at its foot.
                var pine = Color32.From(MapArt.Shade(leafDark, 0.9f));
                MapArt.Triangle(c, p + new Vector2(70 * k, -64 * k), p + new Vector2(110 * k, -64 * k), p + new Vector2(90 * k, -20 * k), pine, body);
                MapArt.Triangle(c, p + new Vector2(74 * k, -42 * k), p + new Vector2(106 * k, -42 * k), p + new Vector2(90 * k, 0), pine, body);
                break;
            }
            case SceneryKind.LanternPost:
            {
                Shadow(c, p + new Vector2(10 * k, -70 * k), 50 * k, shadow, ground);
                var post = Color32.From(MapArt.Shade(UiPalette.Warning, 0.35f));
                MapArt.Quad(c, Texture.White, p + new Vector2(-30 * k, 0), new Vector2(10 * k, 150 * k), post, body);
                MapArt.Quad(c, Texture.White, p + new Vector2(10 * k, 70 * k), new Vector2(90 * k, 7 * k), post, body);
                for (var i = 0; i < 2; i++)
                {
                    var at = p + new Vector2((20 + 30 * i) * k, (38 - 8 * i) * k);
                    var colour = i == 0 ? UiPalette.Danger : UiPalette.RewardGold;
                    // The second lantern hangs 8 lower, and its string is 8 longer with its middle
                    // 4 further up, so both strings end at the same height: 38 + 16 + 10 and 30 +
                    // 20 + 14 are both 64.
                    MapArt.Quad(c, Texture.White, at + new Vector2(0, (16 + 4 * i) * k), new Vector2(2 * k, (20 + 8 * i) * k), post, body);
                    MapArt.Disc(c, at, 34 * k, Color32.From(UiPalette.RewardGold.WithAlpha(0.22f)), body);
                    MapArt.Sprite(c, MapArt.Rounded(12), at, new Vector2(26 * k, 34 * k), Color32.From(colour), body);
                    MapArt.Quad(c, Texture.White, at + new Vector2(0, 17 * k), new Vector2(16 * k, 4 * k), post, body);
                    MapArt.Quad(c, Texture.White, at + new Vector2(0, -17 * k), new Vector2(16 * k, 4 * k), post, body);
                    MapArt.Disc(c, at + new Vector2(-4 * k, 4 * k), 5 * k, Color32.From(Color.White.WithAlpha(0.55f)), body);
                }
                break;
            }
            case SceneryKind.StarBush:
            {
                Shadow(c, p + new Vector2(6 * k, -40 * k), 90 * k, shadow, ground);
                Bush(c, p, 2.2f * k, 1f, leafDark, leaf, leafLight, body);
                var glow = Color32.From(UiPalette.RewardGold.WithAlpha(0.25f));
                var light = Color32.From(UiPalette.RewardGold);
                ReadOnlySpan<Vector2> flies = [new(-60, 60), new(-20, 88), new(40, 74), new(74, 30), new(-80, 14)];
                for (var i = 0; i < flies.Length; i++)
                {
                    // Swings between 0.5 and 1 about every 3.1 seconds and scales only the glow,
                    // while the light inside keeps its size. The index and variation shift the
                    // phase, so the lights do not pulse together. This makes it the one look here
                    // that changes with the clock.
                    var twinkle = 0.75f + 0.25f * MathF.Sin((float)Time.RealtimeSinceStartup * 2f + i * 1.7f + variation * 5f);
                    MapArt.Disc(c, p + flies[i] * k, 14 * k * twinkle, glow, body);
                    MapArt.Disc(c, p + flies[i] * k, 4 * k, light, body);
                }
                var star = p + new Vector2(6 * k, 64 * k);
                MapArt.Disc(c, star, 26 * k, glow, body);
                // The star is two thin diamonds, one upright and one level, crossing at its
                // centre.
                MapArt.Shape(c, star + new Vector2(0, -22 * k), star + new Vector2(-6 * k, 0), star + new Vector2(0, 22 * k), star + new Vector2(6 * k, 0), light, body);
                MapArt.Shape(c, star + new Vector2(-22 * k, 0), star + new Vector2(0, 6 * k), star + new Vector2(22 * k, 0), star + new Vector2(0, -6 * k), light, body);
                break;
            }
        }
    }

    /// <summary>
    /// Flattens a circle into an ellipse on the ground: an r of 100 gives 200 wide and 70 high.
    /// </summary>
    private static void Shadow(RenderContext c, Vector2 at, float r, Color32 color, in DrawState state) =>
        MapArt.Sprite(c, MapArt.Circle, at, new Vector2(r * 2f, r * 0.7f), color, state);
}
