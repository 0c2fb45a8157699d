/*
 * Draws a level node from simple shapes: the road back to the previous node, the disc with its
 * number or lock, and extras such as vines, star, chest and flag. Render reads the assigned view
 * and its model afresh on each call, so a change of state or fill shows the next time it runs.
 * RadiusOf gives the base size, the current level's pulse scales it, and the disc and its extras
 * are sized from the result, so they move together. Shapes are painted from back to front, so the
 * order of calls matters wherever they share a draw state.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>Paints one node and the road that leads to it.</summary>
public sealed class LevelNodeRenderer : Renderer
{
    /// <summary>
    /// Scratch space shared by the "!" badge and the node's number, which are drawn one after the
    /// other.
    /// </summary>
    private readonly DrawGlyph[] glyphs = new DrawGlyph[8];

    public LevelNode? View { get; set; }

    public const float Radius = 52f;

    public override void Render(RenderContext c)
    {
        // A view without a model, such as one that went back to the pool, paints nothing.
        if (View?.Model is not { } model) return;
        // ColorsOf greys the chapters under the locked cover. A level before the first chapter has
        // no theme and takes the palette of chapter 0.
        var colors = View.Map.Model.GetTheme(model.Level) is { } theme ? View.Map.ColorsOf(theme) : UiPalette.ThemeOfChapter(0);
        var p = new Vector2(model.Position.X, model.Position.Y);
        // The four states differ only in the order passed in, which separates road from node even
        // though each view paints both in one call.
        var ground = MapArt.State(this, MapArt.OrderGround);
        var road = MapArt.State(this, MapArt.OrderRoad);
        var node = MapArt.State(this, MapArt.OrderNode);
        var top = MapArt.State(this, MapArt.OrderNodeTop);

        if (View.Line.Count > 1)
        {
            // Three strips of falling width build the road: the shadow, 8 units lower, then an
            // edge of 46 under a surface of 34, which leaves 6 units of edge on each side.
            MapArt.Road(c, View.Line, p + new Vector2(0, -8), 52f, Color32.From(UiPalette.Shadow.WithAlpha(0.25f)), ground);
            MapArt.Road(c, View.Line, p, 46f, Color32.From(MapArt.Shade(colors.Main, 0.72f)), ground);
            MapArt.Road(c, View.Line, p, 34f, Color32.From(MapArt.Mix(colors.Secondary, UiPalette.SurfaceRaised, 0.5f)), road);
            // The line fills from the previous node towards this one; the points run from this node back.
            var fill = View.Fill;
            // Close to either end a single full-length run of dots is drawn, so the split below
            // never gets an almost empty range.
            if (fill >= 1f - MapArt.FillEpsilon)
                MapArt.Dots(c, View.Line, p, 6f, 26f, Color32.From(UiPalette.RewardGold), road);
            else if (fill <= MapArt.FillEpsilon)
                MapArt.Dots(c, View.Line, p, 5f, 26f, Color32.From(UiPalette.Locked.WithAlpha(0.8f)), road);
            else
            {
                // With a fill of 0.25, grey dots cover 0 to 0.75 of the line and gold covers 0.75
                // to 1, the end at the previous node.
                MapArt.Dots(c, View.Line, p, 5f, 26f, Color32.From(UiPalette.Locked.WithAlpha(0.8f)), road, 0f, 1f - fill);
                MapArt.Road(c, View.Line, p, 18f, Color32.From(UiPalette.RewardGold.WithAlpha(0.55f)), road, 1f - fill, 1f);
                MapArt.Dots(c, View.Line, p, 6f, 26f, Color32.From(UiPalette.RewardGold), road, 1f - fill, 1f);
            }
        }

        var current = model.State == LevelNodeStates.Current;
        var last = model.IsEndOfChapter;
        // The current state wins over the chapter's end: a level that is both gets 52 * 1.18 =
        // 61.36, not the 1.12 factor.
        var r = RadiusOf(model);
        // Swings the radius by 4% either way, one full pulse in about 1.57 seconds (Tau / 4).
        if (current) r *= 1f + 0.04f * MathF.Sin((float)Time.RealtimeSinceStartup * 4f);
        Color face, side, ink;
        switch (model.State)
        {
            case LevelNodeStates.Current:
                face = UiPalette.RewardGold;
                side = UiPalette.RewardGoldDark;
                ink = UiPalette.TextOnStrong;
                break;
            case LevelNodeStates.Default:
                face = colors.Main;
                side = MapArt.Shade(colors.Main, 0.66f);
                ink = UiPalette.TextOnStrong;
                break;
            default:
                face = MapArt.Mix(UiPalette.Locked, UiPalette.SurfaceRaised, 0.35f);
                side = UiPalette.Locked;
                ink = UiPalette.TextMuted;
                break;
        }

        // Shadow, side (depth), rim and face, a soft shine on the upper half.
        MapArt.Disc(c, p + new Vector2(0, -16), r * 1.04f, Color32.From(UiPalette.Shadow.WithAlpha(0.35f)), node);
        // The glow comes after the shadow and before the side, so the later discs cover its middle
        // and it shows as a ring.
        if (current) MapArt.Disc(c, p, r * 1.42f, Color32.From(UiPalette.RewardGold.WithAlpha(0.28f)), node);
        MapArt.Disc(c, p + new Vector2(0, -10), r, Color32.From(side), node);
        MapArt.Disc(c, p, r, Color32.From(last ? UiPalette.RewardGoldDark : UiPalette.SurfaceRaised), node);
        // At 0.86 of the radius the face leaves a rim of 0.14 r visible, about 7 units on an
        // ordinary node.
        MapArt.Disc(c, p, r * 0.86f, Color32.From(face), node);
        MapArt.Disc(c, p + new Vector2(-r * 0.2f, r * 0.32f), r * 0.36f, Color32.From(Color.White.WithAlpha(0.22f)), node);

        if (model.HasHardLook)
        {
            // Vines round the rim: a hard level.
            var leaf = Color32.From(UiPalette.PositiveDark);
            var leafLight = Color32.From(UiPalette.Positive);
            for (var k = 0; k < 10; k++)
            {
                // Leaves stand 36 degrees apart. The start of 0.3 radians puts the third at about
                // 89 degrees, almost directly behind the badge drawn below.
                var a = k * MathF.Tau / 10f + 0.3f;
                var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.98f;
                MapArt.Disc(c, q, r * 0.2f, leaf, top);
                MapArt.Disc(c, q + new Vector2(-2, 3), r * 0.12f, leafLight, top);
            }
            MapArt.Disc(c, p + new Vector2(0, r * 1.05f), r * 0.3f, Color32.From(UiPalette.Danger), top);
            MapArt.Text(c, glyphs, "!", p + new Vector2(0, r * 1.05f), r * 0.4f, Color32.From(UiPalette.TextOnStrong), true, top);
        }

        // With a MaxLevel of 40, a locked level 41 shows the lock, while a locked level 40 keeps
        // its number in muted ink. Numbers of four or more characters are set smaller.
        if (model.State == LevelNodeStates.Locked && model.Level > View.Map.Model.MaxLevel)
            MapArt.Sprite(c, UiIcons.SpriteOf(UiIcon.Lock), p, new Vector2(r * 0.9f), Color32.From(UiPalette.TextMuted), top);
        else
            MapArt.Text(c, glyphs, View.Number, p, r * (View.Number.Length > 3 ? 0.62f : 0.74f), Color32.From(ink), true, top);

        if (model.State == LevelNodeStates.Default)
            MapArt.Sprite(c, UiIcons.SpriteOf(UiIcon.Star), p + new Vector2(0, -r * 0.95f), new Vector2(r * 0.6f), Color32.From(UiPalette.RewardGold), top);
        // A node at x = 100 with r = 52 has its chest at (-70.2, 18.2) from its centre.
        if (model.HasReward) DrawChest(c, p + ChestOffset(p.X, r), r * 0.55f, top);
        if (last) DrawFlag(c, p + new Vector2(0, r * 1.1f), r, colors.Main, top);
    }

    /// <summary>A node's radius: the current level's and a chapter's last node are larger.</summary>
    public static float RadiusOf(LevelNodeModel model) =>
        Radius * (model.State == LevelNodeStates.Current ? 1.18f : model.IsEndOfChapter ? 1.12f : 1f);

    /// <summary>Where a node's chest stands beside it: towards the middle of the map, a little above the node.</summary>
    public static Vector2 ChestOffset(float nodeX, float radius) => new(nodeX > 0 ? -radius * 1.35f : radius * 1.35f, radius * 0.35f);

    /// <summary>
    /// The parts scale with s, and body and lid are both 2 s wide. Each dark box is followed by a
    /// smaller wooden one, which leaves a dark outline; the gold band and latch come last because
    /// they lie over both.
    /// </summary>
    private static void DrawChest(RenderContext c, Vector2 at, float s, in DrawState state)
    {
        var wood = Color32.From(MapArt.Shade(UiPalette.Warning, 0.75f));
        var dark = Color32.From(MapArt.Shade(UiPalette.Warning, 0.45f));
        var gold = Color32.From(UiPalette.RewardGold);
        var box = MapArt.Rounded(12);
        MapArt.Sprite(c, MapArt.Shadow, at + new Vector2(0, -s * 0.35f), new Vector2(s * 2.4f, s * 1.5f), Color32.From(UiPalette.Shadow.WithAlpha(0.4f)), state);
        MapArt.Sprite(c, box, at + new Vector2(0, -s * 0.15f), new Vector2(s * 2f, s * 1.3f), dark, state);
        MapArt.Sprite(c, box, at + new Vector2(0, -s * 0.1f), new Vector2(s * 1.8f, s * 1.1f), wood, state);
        MapArt.Sprite(c, box, at + new Vector2(0, s * 0.55f), new Vector2(s * 2f, s * 0.7f), dark, state);
        MapArt.Sprite(c, box, at + new Vector2(0, s * 0.58f), new Vector2(s * 1.8f, s * 0.5f), wood, state);
        MapArt.Quad(c, Texture.White, at + new Vector2(0, s * 0.25f), new Vector2(s * 2f, s * 0.14f), gold, state);
        MapArt.Sprite(c, box, at + new Vector2(0, s * 0.2f), new Vector2(s * 0.5f, s * 0.6f), gold, state);
    }

    /// <summary>
    /// The pole is 1.2 r tall around a middle 0.5 r above the foot, so it ends near 1.1 r, where
    /// the gold knob sits.
    /// </summary>
    private static void DrawFlag(RenderContext c, Vector2 foot, float r, Color color, in DrawState state)
    {
        var pole = Color32.From(MapArt.Shade(UiPalette.Warning, 0.4f));
        MapArt.Quad(c, Texture.White, foot + new Vector2(r * 0.55f, r * 0.5f), new Vector2(6f, r * 1.2f), pole, state);
        var cloth = Color32.From(UiPalette.Danger);
        MapArt.Sprite(c, MapArt.Rounded(8), foot + new Vector2(r * 0.85f, r * 0.85f), new Vector2(r * 0.62f, r * 0.42f), cloth, state);
        MapArt.Disc(c, foot + new Vector2(r * 0.55f, r * 1.12f), 6f, Color32.From(UiPalette.RewardGold), state);
    }
}
