/*
 * Builds and paints the visible pieces of the map: level nodes with their road, chapter bands and
 * segments. Each piece is a view paired with a renderer on the same game object; Create wires the
 * two together, and Initialize hands the view its model. The node and band renderers draw nothing
 * until that model is set, then read it afresh on each render. A node view also listens to its
 * model for the road's fill and passes clicks on to the map, so it must be reset before it goes
 * back to the pool.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles.ProgressionMap;

/// <summary>A level node on the map: its disc with depth, its number, its path back to the previous node, chest and marks.</summary>
public sealed class LevelNodeView : Component, IPointerClickHandler
{
    private ProgressionMapView map = null!;
    private LevelNodeRenderer renderer = null!;
    private BoxCollider collider = null!;

    public LevelNodeModel? Model { get; private set; }

    public bool Clickable { get; private set; }

    /// <summary>The line's points from this node back to the previous one, relative to this node.</summary>
    internal List<Vector2> Line { get; } = [];

    internal string Number { get; private set; } = "";

    /// <summary>
    /// Share of the road painted as done, from 0 to 1. Model events and Initialize write it, and
    /// the renderer reads it on its next pass.
    /// </summary>
    internal float Fill { get; private set; }

    internal ProgressionMapView Map => map;

    public event Action<LevelNodeView>? Clicked;

    // Made once: a subscription of a method group would make a new delegate on every spawn.
    private Action<LevelNodeStates>? onStateChanged;
    private Action<float>? onProgress;

    internal static LevelNodeView Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("LevelNode", parent);
        var view = go.AddComponent<LevelNodeView>();
        view.map = map;
        view.renderer = go.AddComponent<LevelNodeRenderer>();
        view.renderer.View = view;
        view.collider = go.AddComponent<BoxCollider>();
        // The click area is a 150 by 150 square, larger than the plain disc, whose diameter is
        // 104.
        view.collider.Size = new Vector3(150f, 150f, 0f);
        return view;
    }

    /// <summary>
    /// Can be called again on a view in use: it first leaves the old model's events, so a reused
    /// view does not react to two models. Without a previous node the line stays empty and no road
    /// is drawn.
    /// </summary>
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
            // Subtracting the negated offset adds OffsetFromCenter to each point. With an offset
            // of (30, -100), the path point (-30, 100) lands on (0, 0), this node's own place; the
            // renderer adds the node's position back when it draws.
            var from = new Vector2(-model.OffsetFromCenter.X, -model.OffsetFromCenter.Y);
            for (var i = 0; i < Line.Count; i++) Line[i] -= from;
        }
        // The cached delegates are the same ones that Unsubscribe removes later.
        model.StateChanged += onStateChanged ??= OnStateChanged;
        model.OnProgress01Changed += onProgress ??= OnProgress;
        ApplyInitialFill(model);
        Transform.LocalPosition = model.Position;
    }

    private void OnStateChanged(LevelNodeStates state) => ApplyState(state);

    private void OnProgress(float value) => Fill = value;

    /// <summary>
    /// A live change to Locked empties the road, and a change to another state fills it at once.
    /// Partial values come from progress events or from the initial fill.
    /// </summary>
    private void ApplyState(LevelNodeStates state) => Fill = state == LevelNodeStates.Locked ? 0f : 1f;

    /// <summary>A view spawned for a locked node shows how far its line is filled already.</summary>
    private void ApplyInitialFill(LevelNodeModel model) => Fill = model.State == LevelNodeStates.Locked ? Math.Clamp(model.LineProgress01, 0f, 1f) : 1f;

    /// <summary>
    /// Needs the old model, so it must run before Model is replaced or cleared.
    /// </summary>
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
        // Handlers from the last use must go, or they would also fire for the next level this view
        // shows.
        Clicked = null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A click on a pooled view or on a node marked as not clickable is dropped. Otherwise the
        // view's own subscribers hear of it before the map does.
        if (Model is null || !Clickable) return;
        Clicked?.Invoke(this);
        map.RaiseLevelClicked(Model);
    }
}

/// <summary>Paints one node and the road that leads to it.</summary>
public sealed class LevelNodeRenderer : Renderer
{
    /// <summary>
    /// Scratch space handed to the text calls, kept in a field so that no new array is needed on
    /// each render.
    /// </summary>
    private readonly DrawGlyph[] glyphs = new DrawGlyph[8];

    public LevelNodeView? View { get; set; }

    public const float Radius = 52f;

    public override void Render(RenderContext c)
    {
        if (View?.Model is not { } model) return;
        // A level without a theme takes the first chapter's palette, so the node can still be
        // painted.
        var colors = View.Map.Model.GetTheme(model.Level) is { } theme ? View.Map.ColorsOf(theme) : UiPalette.ThemeOfChapter(0);
        var p = new Vector2(model.Position.X, model.Position.Y);
        var ground = MapArt.State(this, MapArt.OrderGround);
        var road = MapArt.State(this, MapArt.OrderRoad);
        var node = MapArt.State(this, MapArt.OrderNode);
        var top = MapArt.State(this, MapArt.OrderNodeTop);

        if (View.Line.Count > 1)
        {
            // Three strokes along the same line, from wide to narrow: a shadow moved 8 units down,
            // a darker edge, and the lighter surface, which leaves the edge showing on both sides.
            MapArt.Road(c, View.Line, p + new Vector2(0, -8), 52f, Color32.From(UiPalette.Shadow.WithAlpha(0.25f)), ground);
            MapArt.Road(c, View.Line, p, 46f, Color32.From(MapArt.Shade(colors.Main, 0.72f)), ground);
            MapArt.Road(c, View.Line, p, 34f, Color32.From(MapArt.Mix(colors.Secondary, UiPalette.SurfaceRaised, 0.5f)), road);
            // The line fills from the previous node towards this one; the points run from this node back.
            var fill = View.Fill;
            // Near 0 or 1 a single run of dots is enough, which avoids drawing a sliver of the
            // other colour. In between the line is split at 1 - fill: a fill of 0.25 puts grey
            // dots on 0 to 0.75 and gold on 0.75 to 1, the quarter next to the previous node.
            if (fill >= 1f - MapArt.FillEpsilon)
                MapArt.Dots(c, View.Line, p, 6f, 26f, Color32.From(UiPalette.RewardGold), road);
            else if (fill <= MapArt.FillEpsilon)
                MapArt.Dots(c, View.Line, p, 5f, 26f, Color32.From(UiPalette.Locked.WithAlpha(0.8f)), road);
            else
            {
                MapArt.Dots(c, View.Line, p, 5f, 26f, Color32.From(UiPalette.Locked.WithAlpha(0.8f)), road, 0f, 1f - fill);
                MapArt.Road(c, View.Line, p, 18f, Color32.From(UiPalette.RewardGold.WithAlpha(0.55f)), road, 1f - fill, 1f);
                MapArt.Dots(c, View.Line, p, 6f, 26f, Color32.From(UiPalette.RewardGold), road, 1f - fill, 1f);
            }
        }

        var current = model.State == LevelNodeStates.Current;
        var last = model.IsEndOfChapter;
        // Current wins over end of chapter: a node that is both gets 52 * 1.18 = 61.36, not 58.24.
        // All the node's later sizes derive from r, so its decorations scale with it.
        var r = Radius * (current ? 1.18f : last ? 1.12f : 1f);
        // The current node pulses by 4% either way, from about 58.9 to 63.8, once every 1.57
        // seconds (a full turn divided by 4). Real time drives it.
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
            // Takes Locked and any state not named above, so the three colours are set on each
            // route.
            default:
                face = MapArt.Mix(UiPalette.Locked, UiPalette.SurfaceRaised, 0.35f);
                side = UiPalette.Locked;
                ink = UiPalette.TextMuted;
                break;
        }

        // Shadow, side (depth), rim and face, a soft shine on the upper half.
        MapArt.Disc(c, p + new Vector2(0, -16), r * 1.04f, Color32.From(UiPalette.Shadow.WithAlpha(0.35f)), node);
        // The halo comes before the side and rim discs so that these cover its middle and only a
        // glow round the node remains.
        if (current) MapArt.Disc(c, p, r * 1.42f, Color32.From(UiPalette.RewardGold.WithAlpha(0.28f)), node);
        MapArt.Disc(c, p + new Vector2(0, -10), r, Color32.From(side), node);
        // The face drawn next has 0.86 of this radius, so a ring of 14% of r stays visible as the
        // rim. It is dark gold at the end of a chapter.
        MapArt.Disc(c, p, r, Color32.From(last ? UiPalette.RewardGoldDark : UiPalette.SurfaceRaised), node);
        MapArt.Disc(c, p, r * 0.86f, Color32.From(face), node);
        MapArt.Disc(c, p + new Vector2(-r * 0.2f, r * 0.32f), r * 0.36f, Color32.From(Color.White.WithAlpha(0.22f)), node);

        if (model.HasHardLook)
        {
            // Vines round the rim: a hard level.
            var leaf = Color32.From(UiPalette.PositiveDark);
            var leafLight = Color32.From(UiPalette.Positive);
            // Ten leaves stand 36 degrees apart on the rim, turned by 0.3 radians so that none
            // sits exactly at the right-hand side. Each gets a smaller, lighter disc as a
            // highlight.
            for (var k = 0; k < 10; k++)
            {
                var a = k * MathF.Tau / 10f + 0.3f;
                var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.98f;
                MapArt.Disc(c, q, r * 0.2f, leaf, top);
                MapArt.Disc(c, q + new Vector2(-2, 3), r * 0.12f, leafLight, top);
            }
            MapArt.Disc(c, p + new Vector2(0, r * 1.05f), r * 0.3f, Color32.From(UiPalette.Danger), top);
            MapArt.Text(c, glyphs, "!", p + new Vector2(0, r * 1.05f), r * 0.4f, Color32.From(UiPalette.TextOnStrong), true, top);
        }

        // The padlock is only for locked levels above the model's MaxLevel; a locked level up to
        // that number still shows its number.
        if (model.State == LevelNodeStates.Locked && model.Level > View.Map.Model.MaxLevel)
            MapArt.Sprite(c, UiIcons.SpriteOf(UiIcon.Lock), p, new Vector2(r * 0.9f), Color32.From(UiPalette.TextMuted), top);
        else
            MapArt.Text(c, glyphs, View.Number, p, r * (View.Number.Length > 3 ? 0.62f : 0.74f), Color32.From(ink), true, top);

        // Only the Default state earns the star, so the current node and locked nodes go without
        // it.
        if (model.State == LevelNodeStates.Default)
            MapArt.Sprite(c, UiIcons.SpriteOf(UiIcon.Star), p + new Vector2(0, -r * 0.95f), new Vector2(r * 0.6f), Color32.From(UiPalette.RewardGold), top);
        // The chest goes on the side facing x = 0: left of a node with positive x, otherwise
        // right. This keeps it away from the map's outer edge.
        if (model.HasReward) DrawChest(c, p + new Vector2(p.X > 0 ? -r * 1.35f : r * 1.35f, r * 0.35f), r * 0.55f, top);
        if (last) DrawFlag(c, p + new Vector2(0, r * 1.1f), r, colors.Main, top);
    }

    /// <summary>
    /// All measures are multiples of s, so the chest scales as a whole. Dark boxes go first and
    /// slightly smaller wooden ones over them, which leaves an outline; the gold band and clasp
    /// come last, over the seam between body and lid.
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

    private static void DrawFlag(RenderContext c, Vector2 foot, float r, Color color, in DrawState state)
    {
        var pole = Color32.From(MapArt.Shade(UiPalette.Warning, 0.4f));
        // The pole is centred at 0.5r and 1.2r tall, so it runs from -0.1r to 1.1r, with the gold
        // ball at 1.12r on its tip. The cloth's left edge is at 0.85r - 0.31r = 0.54r, which meets
        // the pole at 0.55r.
        MapArt.Quad(c, Texture.White, foot + new Vector2(r * 0.55f, r * 0.5f), new Vector2(6f, r * 1.2f), pole, state);
        var cloth = Color32.From(UiPalette.Danger);
        MapArt.Sprite(c, MapArt.Rounded(8), foot + new Vector2(r * 0.85f, r * 0.85f), new Vector2(r * 0.62f, r * 0.42f), cloth, state);
        MapArt.Disc(c, foot + new Vector2(r * 0.55f, r * 1.12f), 6f, Color32.From(UiPalette.RewardGold), state);
    }
}

/// <summary>A chapter band: its part of the map coloured from the shared ramp, so neighbouring bands blend.</summary>
public sealed class ThemeBandView : Component
{
    private ProgressionMapView map = null!;

    public ThemeBackgroundModel? Model { get; private set; }

    internal ProgressionMapView Map => map;

    /// <summary>
    /// The renderer needs the view for both the model and the map's shared textures, so the link is
    /// made here, before a model arrives.
    /// </summary>
    internal static ThemeBandView Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("ThemeBackground", parent);
        var view = go.AddComponent<ThemeBandView>();
        view.map = map;
        go.AddComponent<ThemeBandRenderer>().View = view;
        return view;
    }

    public void Initialize(ThemeBackgroundModel model)
    {
        Model = model;
    }
}

/// <summary>Paints a band: the main ramp across its full height, a lighter secondary clearing down its middle.</summary>
public sealed class ThemeBandRenderer : Renderer
{
    public ThemeBandView? View { get; set; }

    public override void Render(RenderContext c)
    {
        if (View?.Model is not { } band) return;
        var bounds = View.Map.Model.Bounds;
        var e = bounds.Size.Y / 2f;
        // The ramp position below divides by the map's height, so a map without height draws no
        // band.
        if (e <= 0f) return;
        // Both margins push the band outwards, the top one up and the bottom one down.
        var top = band.Bounds.Top + band.MarginTop;
        var bottom = band.Bounds.Bottom - band.MarginBottom;
        var column = band.Bounds.Size.X;
        // Covers the column or the camera's visible width, whichever is larger, plus 20 units past
        // each side.
        var width = MathF.Max(column, c.Camera.OrthographicSize * 2f * c.Camera.Aspect) + 40f;
        // Turns a height into a place on the ramp of the whole map, taking the map as centred on y
        // = 0. For a map 4000 high, y = 1000 gives (1000 + 2000) / 4000 = 0.75. Two bands that
        // meet at a height get the same colour there, because the scale is the map's and not the
        // band's.
        float U(float y) => Math.Clamp((y + e) / (2f * e), 0f, 1f);
        var main = MapArt.State(this, MapArt.OrderBand);
        var light = MapArt.State(this, MapArt.OrderBandSecondary);
        var centre = new Vector2(0, (top + bottom) / 2f);
        var size = new Vector2(width, top - bottom);
        Ramp(c, View.Map.GradientTexture, centre, size, U(bottom), U(top), Color32.From(Color.White), main);
        // Takes the 40 spare units off again, since the clearing is measured against the visible
        // width. A column of 1000 gives 720 and 500 at a width of 1000, but 1320 and 1100 at 1600;
        // the outer layer leaves 140 on each side in both cases.
        var (outer, inner) = ClearingWidths(column, width - 40f);
        // The narrower layer lies over the wider one, so the lightening builds up in two steps
        // towards the middle.
        Ramp(c, View.Map.SecondaryGradientTexture, centre, new Vector2(outer, size.Y), U(bottom), U(top), Color32.From(Color.White.WithAlpha(0.55f)), light);
        Ramp(c, View.Map.SecondaryGradientTexture, centre, new Vector2(inner, size.Y), U(bottom), U(top), Color32.From(Color.White.WithAlpha(0.45f)), light);
    }

    /// <summary>
    /// The widths of the clearing's two lighter layers: in a portrait window 72% and 50% of the column; in a wider one
    /// they widen with the window and keep the portrait's darker edges at the window's edges, so the ground the scenery
    /// stands on runs across the whole window.
    /// </summary>
    public static (float Outer, float Inner) ClearingWidths(float column, float visible) =>
        (MathF.Max(column * 0.72f, visible - column * 0.28f), MathF.Max(column * 0.5f, visible - column * 0.5f));

    // The ramp's texture runs along x; the band samples it bottom to top, so u follows the height.
    private static void Ramp(RenderContext c, Texture t, Vector2 centre, Vector2 size, float u0, float u1, Color32 color, in DrawState state)
    {
        var h = size / 2f;
        var bl = new DrawVertex(c.ToScreen(new Vector3(centre.X - h.X, centre.Y - h.Y, 0)), new Vector2(u0, 0.5f), color);
        var tl = new DrawVertex(c.ToScreen(new Vector3(centre.X - h.X, centre.Y + h.Y, 0)), new Vector2(u1, 0.5f), color);
        var tr = new DrawVertex(c.ToScreen(new Vector3(centre.X + h.X, centre.Y + h.Y, 0)), new Vector2(u1, 0.5f), color);
        var br = new DrawVertex(c.ToScreen(new Vector3(centre.X + h.X, centre.Y - h.Y, 0)), new Vector2(u0, 0.5f), color);
        // Two triangles that share the diagonal from bottom left to top right. The lower corners
        // carry u0 and the upper ones u1, so colour changes only with height.
        ReadOnlySpan<DrawVertex> quad = [bl, tl, tr, bl, tr, br];
        c.DrawList.AddTriangles(t, quad, state);
    }
}

/// <summary>One segment of the map while it is near the camera; its scenery comes from its own seed.</summary>
public sealed class MapSegmentView : Component
{
    private ProgressionMapView map = null!;

    public MapSegmentModel? Model { get; private set; }

    /// <summary>
    /// Empty rather than null before the first Initialize, so a reader can loop over it without a
    /// check.
    /// </summary>
    public Scenery[] Elements { get; private set; } = [];

    internal ProgressionMapView Map => map;

    internal static MapSegmentView Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("MapSegment", parent);
        var view = go.AddComponent<MapSegmentView>();
        view.map = map;
        go.AddComponent<MapSegmentRenderer>().View = view;
        return view;
    }

    public void Initialize(MapSegmentModel model)
    {
        // Model and Elements are replaced together; changing one alone would pair a segment with
        // another segment's scenery.
        Model = model;
        Elements = map.Scenery.For(model);
    }
}
