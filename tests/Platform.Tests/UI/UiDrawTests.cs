using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

// A kept drawing is given up whenever any texture in the process is destroyed: tests elsewhere destroying
// theirs would make a drawing here that should be kept be drawn again, so these run apart.
[Collection("Global")]
public class UiDrawTests
{
    private static string[] Owners(TestHost host) => host.DrawList().Commands.ToArray()
        .Where(c => c.Kind == DrawCommandKind.Triangles).Select(c => ((Component)c.Owner!).Name).ToArray();

    [Fact]
    public void Draw_order_follows_canvas_sorting_then_hierarchy_with_nested_overrides_and_world_below()
    {
        using var host = Host();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sprite = new Sprite(Texture.White);
        SpriteRenderer World(string name, int order, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            return r;
        }
        World("w-order1", 1, 0);
        World("w-far", 0, 5);
        World("w-near", 0, -5);

        var high = Ui.Canvas("High", 10);
        var low = Ui.Canvas("Low", -3);
        Ui.Image("high-a", high.Transform, Color.White);
        var parent = Ui.Image("low-parent", low.Transform, Color.White);
        Ui.Image("low-child", parent.Transform, Color.White);
        var nested = Ui.Canvas("Nested", 50, parent: low.Transform);
        Ui.Image("nested-x", nested.Transform, Color.White);
        Ui.Image("low-last", low.Transform, Color.White);
        var inherit = Ui.Canvas("Inherit", 99, parent: high.Transform);
        inherit.OverrideSorting = false; // draws with its parent, in hierarchy order
        Ui.Image("high-inherit", inherit.Transform, Color.White);
        Ui.Image("high-b", high.Transform, Color.White);
        host.Frames(1);

        Assert.Equal(["w-far", "w-near", "w-order1", "low-parent", "low-child", "low-last", "high-a", "high-inherit", "high-b", "nested-x"], Owners(host));

        // Changing a sorting order takes effect on the next frame; equal orders fall back to the hierarchy ("High" is the earlier root).
        high.SortingOrder = -3;
        host.Frames(1);
        Assert.Equal(["high-a", "high-inherit", "high-b", "low-parent", "low-child", "low-last", "nested-x"], Owners(host).Skip(3));
    }

    [Fact]
    public void Renderers_and_canvases_follow_a_new_sorting_layer_name_and_a_layer_defined_after_they_were_first_drawn()
    {
        using var host = Host();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        SpriteRenderer World(string name, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(Texture.White);
            r.SortingOrder = order;
            return r;
        }
        Canvas Screen(string name, int order)
        {
            var c = Ui.Canvas(name, order);
            Panel(c.Transform, name + "-image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
            return c;
        }
        var low = World("low", -1);
        World("mid", 0);
        var lowCanvas = Screen("low-canvas", -1);
        Screen("mid-canvas", 0);
        low.SortingLayerName = "LaterLayer";
        lowCanvas.SortingLayerName = "LaterLayer";
        host.Frames(1);
        // An unknown layer draws as the default one.
        Assert.Equal(["low", "mid", "low-canvas-image", "mid-canvas-image"], Owners(host));

        var steps = new (string What, Action Change, string[] Order)[]
        {
            ("the layer defined above the default one", () => SortingLayers.Define("LaterLayer"), ["mid", "low", "mid-canvas-image", "low-canvas-image"]),
            ("both moved to the default layer", () => { low.SortingLayerName = SortingLayers.Default; lowCanvas.SortingLayerName = SortingLayers.Default; },
                ["low", "mid", "low-canvas-image", "mid-canvas-image"]),
            ("both back on the later layer", () => { low.SortingLayerName = "LaterLayer"; lowCanvas.SortingLayerName = "LaterLayer"; },
                ["mid", "low", "mid-canvas-image", "low-canvas-image"]),
            ("only the canvas on the default layer", () => lowCanvas.SortingLayerName = SortingLayers.Default, ["mid", "low", "low-canvas-image", "mid-canvas-image"]),
        };
        foreach (var (what, change, order) in steps)
        {
            change();
            host.Frames(1);
            Assert.True(Owners(host).SequenceEqual(order), $"{what}: {string.Join(", ", Owners(host))}");
        }
    }

    [Fact]
    public void Components_added_to_or_taken_from_objects_already_drawn_change_the_next_frame()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var panel = GameObject.Create<RectTransform>("Panel", canvas.Transform);
        ((RectTransform)panel.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var leaf = GameObject.Create<RectTransform>("Leaf", panel.Transform);
        ((RectTransform)leaf.Transform).Stretch();
        host.Frames(1);
        Assert.Empty(Owners(host));

        Image? image = null;
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        Canvas? nested = null;
        DrawCommand Leaf() => host.DrawList().Commands.ToArray().Single(c => ReferenceEquals(c.Owner, image));
        var changes = new (string What, Action Change, Func<bool> Shown)[]
        {
            ("an image added to a plain object", () => image = leaf.AddComponent<Image>(), () => Owners(host) is ["Leaf"]),
            ("a see-through group added above it", () => (group = panel.AddComponent<CanvasGroup>()).Alpha = 0f, () => Owners(host).Length == 0),
            ("the group taken away", () => GameObject.DestroyImmediate(group), () => Owners(host) is ["Leaf"]),
            ("a mask added above it", () => mask = panel.AddComponent<RectMask2D>(), () => Leaf().HasClip),
            ("the mask taken away", () => GameObject.DestroyImmediate(mask), () => !Leaf().HasClip),
            ("a canvas of its own, sorted apart", () => { nested = leaf.AddComponent<Canvas>(); nested.OverrideSorting = true; nested.SortingOrder = 7; }, () => Leaf().SortKey != 0 && Owners(host) is ["Leaf"]),
            ("its canvas taken away", () => GameObject.DestroyImmediate(nested), () => Owners(host) is ["Leaf"]),
            ("the image taken away", () => GameObject.DestroyImmediate(image), () => Owners(host).Length == 0),
        };
        foreach (var (what, change, shown) in changes)
        {
            change();
            host.Frames(1);
            Assert.True(shown(), what);
        }
    }

    /// <summary>
    /// Cameras over the screen: the main camera draws the world but not the exclusive layers, the screen's canvases come
    /// next, then each camera over the screen in depth order with its own layers and its camera-mode canvases sorted
    /// among its renderers; a switched-off camera draws nothing, and its canvas is hit above the screen's.
    /// </summary>
    [Fact]
    public void Cameras_over_the_screen_draw_their_layers_above_the_screen_in_depth_order()
    {
        using var host = Host();
        const int Parcels = 30, Clouds = 31;
        Camera.ExclusiveLayers = (1 << Parcels) | (1 << Clouds);
        try
        {
            var main = new GameObject("Main").AddComponent<Camera>();
            main.Transform.Position = new Vector3(0, 0, -10);
            Camera OverScreen(string name, int depth, int layer)
            {
                var go = new GameObject(name);
                go.Transform.Position = new Vector3(0, 0, -10);
                var camera = go.AddComponent<Camera>();
                camera.IsMain = false;
                camera.DrawsOverScreen = true;
                camera.Depth = depth;
                camera.CullingMask = 1 << layer;
                return camera;
            }
            // The higher camera is made first: depth, not creation, orders them.
            var top = OverScreen("TopCamera", 1, Clouds);
            var bottom = OverScreen("BottomCamera", 0, Parcels);
            var sprite = new Sprite(Texture.White);
            void World(string name, int layer, int order = 0)
            {
                var go = new GameObject(name) { Layer = layer };
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = order;
            }
            World("world", 0);
            World("parcel", Parcels);
            World("cloud", Clouds, order: 5);
            var screen = Ui.Canvas("Screen", 30000);
            Ui.Image("screen-ui", screen.Transform, Color.White);
            var gift = Ui.Canvas("Gift", 10, mode: RenderMode.ScreenSpaceCamera);
            gift.WorldCamera = top;
            var claim = Ui.Image("gift-ui", gift.Transform, Color.White);
            claim.Rect().Stretch();
            host.Frames(1);

            Assert.Same(main, Camera.Main);
            Assert.Equal(["world", "screen-ui", "parcel", "cloud", "gift-ui"], Owners(host));
            Assert.Equal(claim.GameObject, host.Ui().EventSystem.UiObjectsAt(new Vector2(270, 480))[0]);

            // Switched off, a camera draws nothing; its canvas still draws in its place.
            bottom.Enabled = false;
            host.Frames(1);
            Assert.Equal(["world", "screen-ui", "cloud", "gift-ui"], Owners(host));
        }
        finally
        {
            Camera.ExclusiveLayers = 0;
        }
    }

    /// <summary>Everything a frame's draw list holds, for comparing two frames exactly.</summary>
    private static string Describe(DrawList list)
    {
        var text = new System.Text.StringBuilder();
        foreach (ref readonly var c in list.Commands)
        {
            text.Append(System.FormattableString.Invariant($"{c.Kind} {c.Sequence} {c.SortKey} {c.HasClip} {c.Clip} {c.Start}+{c.Count} {c.Text} "));
            text.Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture)).Append(' ')
                .Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Font)).Append(' ')
                .Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Owner)).Append('\n');
            text.Append(Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(list.VerticesOf(c)))).Append('\n');
            foreach (var g in list.GlyphsOf(c))
                text.Append(System.FormattableString.Invariant($"{g.Codepoint} {g.Position.X:R} {g.Position.Y:R} {g.Size:R} {g.Color} {g.Bold};"));
            text.Append('\n');
        }
        return text.ToString();
    }

    // The draw list, then the raycast targets in drawing order and every graphic's draw index, as a hit test sees them.
    private static string DescribeFrame(TestHost host)
    {
        var text = new System.Text.StringBuilder(Describe(host.DrawList()));
        foreach (var t in host.Ui().Builder.DrawnTargets)
            text.Append(System.FormattableString.Invariant($"target {t.Graphic.Name} {t.Graphic.Depth} {t.HasClip} {t.Clip}\n"));
        foreach (ref readonly var c in host.DrawList().Commands)
            if (c.Owner is Graphic g) text.Append(System.FormattableString.Invariant($"depth {g.Name} {g.Depth}\n"));
        return text.ToString();
    }

    /// <summary>
    /// Content added to a steady canvas (a tappable strip, a new raycast target; a hundred images, more than a kept
    /// drawing first has room for) costs only the frame it appears in: the frame after it, which keeps the canvas's
    /// new drawing, and the frames that reuse it allocate nothing, and draw what a fresh walk draws.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void Content_added_to_a_steady_canvas_allocates_only_in_the_frame_it_appears_in(int images)
    {
        using var host = Host();
        var canvas = Ui.Canvas("Ads", 30);
        Ui.Label("label", canvas.Transform, "Level 1").Rect().Place(new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(400, 80));
        host.Frames(3);
        for (var i = 0; i < images; i++)
        {
            var strip = Ui.Image("strip" + i, canvas.Transform, Color.White);
            strip.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 85 + i), new Vector2(540, 170));
            strip.GameObject.AddComponent<Button>().TargetGraphic = strip;
        }
        host.Frames(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(images, host.Ui().Builder.DrawnTargets.Count(t => t.Graphic.Name.StartsWith("strip", StringComparison.Ordinal)));
        var reused = DescribeFrame(host);
        host.Ui().Builder.ReuseUnchangedCanvases = false;
        host.Frames(1);
        Assert.Equal(reused, DescribeFrame(host));
    }

    /// <summary>
    /// Each canvas drawn again with nothing it holds changed adds its last drawing instead of walking its objects, while
    /// another canvas, the world or the camera changes; after every kind of change, exactly the canvases it can reach
    /// are walked, and the frame is exactly what a fresh walk of the canvases draws (commands, order, keys, clips,
    /// textures, owners, every vertex and glyph, the raycast targets and every graphic's draw index), with world
    /// renderers drawn before and after the kept parts. A canvas whose graphics only look different or moved (meshes,
    /// tints, moves, rectangles, a mask's place, a group's alpha) draws the graphics its last walk found instead of walking again; every
    /// change to which graphics it draws, in which order, under which masks, groups and raycasters walks it.
    /// </summary>
    [Fact]
    public void Canvases_drawn_again_unchanged_reuse_their_last_drawing_and_every_change_draws_what_a_fresh_walk_draws()
    {
        using var host = Host();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var world = new GameObject("World").AddComponent<SpriteRenderer>();
        world.Sprite = new Sprite(Texture.White);
        var over = new GameObject("Over").AddComponent<Camera>();
        over.DrawsOverScreen = true;
        var textureA = new Texture(4, 4, name: "a");
        var textureB = new Texture(4, 4, name: "b");
        var back = Ui.Canvas("Back");
        var front = Ui.Canvas("Front", 5);
        var panel = Panel(back.Transform, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        panel.Sprite = new Sprite(textureA);
        var label = Ui.Label("label", panel.Transform, "Level 1");
        var viewport = Ui.Node("viewport", back.Transform).Place(new Vector2(0.2f, 0.2f), Vector2.Zero, new Vector2(200, 200));
        var mask = viewport.GameObject.AddComponent<RectMask2D>();
        var clipped = Panel(viewport, "clipped", new Vector2(0, 0), Vector2.Zero, new Vector2(400, 100));
        var faded = Ui.Node("faded", back.Transform).Place(new Vector2(0.8f, 0.8f), Vector2.Zero, new Vector2(100, 100));
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        var inGroup = Panel(faded, "in-group", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        var innerNode = Ui.Node("inner", faded).Place(new Vector2(0.5f, 0.5f), new Vector2(5, 5), new Vector2(40, 40));
        var inner = innerNode.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.7f;
        Panel(innerNode, "in-inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        var raw = Ui.Node("raw", back.Transform).GameObject.AddComponent<RawImage>();
        raw.Texture = textureB;
        var nested = Ui.Canvas("Nested", 9, parent: panel.Transform);
        var inNested = Panel(nested.Transform, "in-nested", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        var row = Ui.Node("row", front.Transform).Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(300, 60));
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        Panel(row, "row-1", new Vector2(0, 0), Vector2.Zero, new Vector2(40, 40));
        var onTop = Panel(front.Transform, "on-top", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        // A root canvas under a plain object: moving the object moves everything the canvas draws.
        var holder = new GameObject("Holder");
        var held = Ui.Canvas("Held", 2);
        held.Transform.SetParent(holder.Transform, false);
        Panel(held.Transform, "in-held", new Vector2(0.3f, 0.6f), Vector2.Zero, new Vector2(60, 60));
        Image? added = null;

        const string All = "Back Front Held Nested";
        var steps = new (string What, Action Change, string Walked, string Replayed)[]
        {
            ("nothing", () => { }, "", ""),
            ("a world sprite moved", () => world.Transform.Position = new Vector3(1, 2, 0), "", ""),
            ("the camera moved", () => cam.Transform.Position = new Vector3(2, 0, -10), "", ""),
            ("an image's colour", () => panel.Color = new Color(1, 0.5f, 0.25f), "Back", "Back"),
            ("an image's tint", () => panel.TintColor = new Color(0.5f, 0.5f, 1f), "Back", "Back"),
            ("an image's sprite", () => panel.Sprite = new Sprite(textureB), "Back", "Back"),
            ("an image's fill", () => { panel.Type = ImageType.Filled; panel.FillAmount = 0.3f; }, "Back", "Back"),
            ("a label's text", () => label.Text = "Level 22", "Back", "Back"),
            ("a label's size", () => label.FontSize = 60, "Back", "Back"),
            ("a label's colour", () => label.Color = new Color(0.2f, 0.9f, 0.2f), "Back", "Back"),
            ("a label's tint", () => label.TintColor = new Color(1f, 1f, 1f, 0.5f), "Back", "Back"),
            ("a group's alpha", () => group.Alpha = 0.4f, "Back", "Back"),
            ("a group's alpha inside another group", () => inner.Alpha = 0.35f, "Back", "Back"),
            ("the outer group's alpha", () => group.Alpha = 0.45f, "Back", "Back"),
            ("a group ignoring the groups above", () => group.IgnoreParentGroups = true, "Back", ""),
            ("an image in a nested canvas sorted apart", () => inNested.Color = new Color(0.1f, 0.2f, 0.3f), "Nested", "Nested"),
            ("an image moved", () => onTop.Rect().AnchoredPosition = new Vector2(30, -20), "Front", "Front"),
            ("a parent moved", () => faded.AnchoredPosition = new Vector2(-40, 10), "Back", "Back"),
            ("a parent of a nested canvas turned", () => panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), "Back Nested", "Back Nested"),
            ("a parent scaled", () => viewport.LocalScale = new Vector3(1.5f, 1.5f, 1), "Back", "Back"),
            ("the object holding a canvas moved", () => holder.Transform.Position = new Vector3(25, -15, 0), "Held", "Held"),
            ("a rectangle resized", () => clipped.Rect().SizeDelta = new Vector2(120, 300), "Back", "Back"),
            ("a mask's padding", () => mask.Padding = new Vector4(10, 5, 10, 5), "Back", ""),
            ("a mask switched off", () => mask.Enabled = false, "Back", ""),
            ("a mask switched on", () => mask.Enabled = true, "Back", ""),
            ("a graphic left unmasked", () => clipped.Maskable = false, "Back", ""),
            ("an image switched off", () => inGroup.Enabled = false, "Back", ""),
            ("an image switched on", () => inGroup.Enabled = true, "Back", ""),
            ("an image no longer hit", () => inGroup.RaycastTarget = false, "Back", ""),
            ("an object deactivated", () => faded.GameObject.SetActive(false), "Back", ""),
            ("an object activated", () => faded.GameObject.SetActive(true), "Back", ""),
            ("siblings reordered", () => viewport.SetAsFirstSibling(), "Back", ""),
            ("an image moved to another canvas", () => onTop.Transform.SetParent(back.Transform, false), "Back Front", ""),
            ("a raw image's texture", () => raw.Texture = textureA, "Back", "Back"),
            ("a raw image's part", () => raw.UvRect = new Rect(0, 0, 0.5f, 0.5f), "Back", "Back"),
            ("an image added", () => added = Panel(back.Transform, "added", new Vector2(0.1f, 0.9f), Vector2.Zero, new Vector2(20, 20)), "Back", ""),
            ("a child added to a layout group", () => Panel(row, "row-2", new Vector2(0, 0), Vector2.Zero, new Vector2(40, 40)), "Front", ""),
            ("an image destroyed", () => GameObject.DestroyImmediate(added!.GameObject), "Back", ""),
            ("a canvas's order", () => back.SortingOrder = 7, "Back", ""),
            ("a nested canvas drawing with its parent", () => nested.OverrideSorting = false, "Back", ""),
            ("an image in a nested canvas drawing with its parent", () => inNested.Color = new Color(0.3f, 0.2f, 0.1f), "Back", "Back"),
            ("a nested canvas sorted apart again", () => nested.OverrideSorting = true, "Back Nested", ""),
            ("a raycaster switched off", () => back.GetComponent<GraphicRaycaster>()!.Enabled = false, All, ""),
            ("a raycaster switched on", () => back.GetComponent<GraphicRaycaster>()!.Enabled = true, All, ""),
            ("a canvas switched off", () => front.Enabled = false, "", ""),
            ("a canvas switched on", () => front.Enabled = true, "Front", ""),
            ("a canvas drawn by the camera over the screen", () => { front.RenderMode = RenderMode.ScreenSpaceCamera; front.WorldCamera = over; }, "Front", ""),
            ("the camera over the screen drawn later", () => over.Depth = 3, "Front", ""),
            ("the camera over the screen switched off", () => over.Enabled = false, "", ""),
            ("the screen resized", () => host.Resize(720, 960), All, ""),
            ("nothing after all that", () => { }, "", ""),
        };
        var builder = host.Ui().Builder;
        // A drawing is kept once a walk finds nothing changed since the walk before.
        host.Frames(2);
        foreach (var (what, change, walked, replayed) in steps)
        {
            change();
            host.Frames(1);
            var kept = DescribeFrame(host);
            var walkedNow = string.Join(" ", builder.LastWalked.Select(c => c.Name).Order(StringComparer.Ordinal));
            var replayedNow = string.Join(" ", builder.LastReplayed.Select(c => c.Name).Order(StringComparer.Ordinal));
            builder.ReuseUnchangedCanvases = false;
            try { host.Frames(1); }
            finally { builder.ReuseUnchangedCanvases = true; }
            Assert.True(DescribeFrame(host) == kept, $"after {what} the frame differs from a fresh walk of the canvases");
            Assert.True(walkedNow == walked, $"after {what} the canvases walked were '{walkedNow}', not '{walked}'");
            Assert.True(replayedNow == replayed, $"after {what} the canvases that drew their last walk's graphics again were '{replayedNow}', not '{replayed}'");
            Assert.NotEqual(0, host.DrawList().CommandCount);
        }
    }

    /// <summary>
    /// A world renderer drawn again with nothing it draws from changed adds its last drawing instead of being called;
    /// after every kind of change exactly the renderers it reaches are called (a renderer that keeps nothing, the line,
    /// every frame), and the frame is exactly what calling every renderer draws, order included.
    /// </summary>
    [Fact]
    public void World_renderers_drawn_again_unchanged_reuse_their_last_drawing_and_every_change_draws_what_calling_them_draws()
    {
        using var host = Host();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var textureA = new Texture(8, 8, name: "a");
        var textureB = new Texture(8, 8, name: "b");
        SpriteRenderer World(string name, Transform? parent, Texture texture, Vector3 at)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(texture, pixelsPerUnit: 4);
            return r;
        }
        var a = World("a", null, textureA, new Vector3(-1, 0, 0));
        var holder = new GameObject("Holder").Transform;
        var b = World("b", holder, textureB, new Vector3(1, 1, 0));
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, -2, 0), new Vector3(2, 2, 0)]);
        SpriteRenderer? added = null;
        var bordered = new Sprite(textureB, pixelsPerUnit: 4, border: new Vector4(2, 2, 2, 2));
        var steps = new (string What, Action Change, string Called)[]
        {
            ("nothing", () => { }, "line"),
            ("a moved", () => a.Transform.Position += new Vector3(0.5f, 0, 0), "a line"),
            ("a moved to where it is", () => a.Transform.LocalPosition = a.Transform.LocalPosition, "line"),
            ("the parent of b turned", () => holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), "b line"),
            ("the parent of b scaled", () => holder.LocalScale = new Vector3(2, 1, 1), "b line"),
            ("b moved to the root", () => b.Transform.SetParent(null, true), "b line"),
            ("a's colour", () => a.Color = new Color(1, 0.5f, 0.25f, 0.5f), "a line"),
            ("a's colour set to what it is", () => a.Color = new Color(1, 0.5f, 0.25f, 0.5f), "line"),
            ("a's colour made clear", () => a.Color = new Color(1, 1, 1, 0), "a line"),
            ("a's colour back", () => a.Color = Color.White, "a line"),
            ("a's sprite", () => a.Sprite = new Sprite(textureB, pixelsPerUnit: 4), "a line"),
            ("a's sprite taken away", () => a.Sprite = null, "a line"),
            ("a's sprite given back", () => a.Sprite = new Sprite(textureA, pixelsPerUnit: 2), "a line"),
            ("a flipped across", () => a.FlipX = true, "a line"),
            ("a flipped upside down", () => a.FlipY = true, "a line"),
            ("b sliced", () => { b.Sprite = bordered; b.DrawMode = SpriteDrawMode.Sliced; }, "b line"),
            ("b's sliced size", () => b.Size = new Vector2(3, 2), "b line"),
            ("b drawn simply", () => b.DrawMode = SpriteDrawMode.Simple, "b line"),
            ("a drawn after b", () => a.SortingOrder = 3, "a line"),
            ("b drawn after a", () => b.SortingOrder = 5, "b line"),
            ("b nearer than a on a's order", () => { b.SortingOrder = 3; b.Transform.Position = b.Transform.Position with { Z = -1 }; }, "b line"),
            ("the camera moved", () => cam.Transform.Position += new Vector3(0.25f, 0, 0), "a b line"),
            ("the camera moved back", () => cam.Transform.Position -= new Vector3(0.25f, 0, 0), "a b line"),
            ("the camera moved by less than a pixel", () => cam.Transform.Position += new Vector3(1e-4f, 0, 0), "a b line"),
            ("the camera turned", () => cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f), "a b line"),
            ("the camera still", () => { }, "line"),
            ("the camera's size", () => cam.OrthographicSize = 3, "a b line"),
            ("the screen resized", () => host.Resize(720, 960), "a b line"),
            ("b switched off", () => b.Enabled = false, "line"),
            ("b switched on", () => b.Enabled = true, "line"),
            ("b on a layer the camera does not draw", () => { b.GameObject.Layer = 5; cam.CullingMask = ~(1 << 5); }, "line"),
            ("b on a layer the camera draws", () => b.GameObject.Layer = 0, "line"),
            ("a renderer added", () => added = World("added", null, textureA, new Vector3(0, -1, 0)), "added line"),
            ("the added one drawn first", () => added!.SortingOrder = -4, "added line"),
            ("the added one destroyed and another added", () =>
            {
                GameObject.DestroyImmediate(added!.GameObject);
                added = World("again", null, textureB, new Vector3(0, -2, 0));
                added.SortingOrder = -5;
            }, "again line"),
            ("the other added one destroyed", () => GameObject.DestroyImmediate(added!.GameObject), "line"),
            ("b's texture destroyed", () => textureB.Destroy(), "a b line"),
            ("nothing after all that", () => { }, "line"),
        };
        var builder = host.Ui().Builder;
        host.Frames(1);
        foreach (var (what, change, called) in steps)
        {
            change();
            host.Frames(1);
            var kept = DescribeFrame(host);
            var calledNow = string.Join(" ", builder.LastCalled.Select(r => r.GameObject.Name).Order(StringComparer.Ordinal));
            builder.ReuseUnchangedRenderers = false;
            try { host.Frames(1); }
            finally { builder.ReuseUnchangedRenderers = true; }
            Assert.True(DescribeFrame(host) == kept, $"after {what} the frame differs from one that calls every renderer");
            Assert.True(calledNow == called, $"after {what} the renderers called were '{calledNow}', not '{called}'");
        }
    }

    [Fact]
    public void Rect_masks_clip_drawing_and_hits_and_canvas_groups_fade_what_they_hold()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var viewport = Ui.Node("Viewport", canvas.Transform).Place(new Vector2(0, 0), Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        var inside = Ui.Image("Inside", viewport, Color.White);
        inside.Rect().Place(new Vector2(0, 0), Vector2.Zero, new Vector2(400, 100)); // half of it sticks out
        var log = inside.GameObject.AddComponent<PointerLog>();
        var group = viewport.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        host.Frames(1);

        var cmd = host.DrawList().Commands.ToArray().Single(c => c.Owner == inside);
        Assert.True(cmd.HasClip);
        AssertRect(new Rect(0, 0, 100, 100), cmd.Clip);
        Assert.All(host.DrawList().VerticesOf(cmd).ToArray(), v => Assert.Equal(128, v.Color.A));

        host.TapAt(new Vector2(150, 25)); // drawn there, but clipped away
        Assert.DoesNotContain("click", log.Events);
        host.TapAt(new Vector2(50, 25));
        Assert.Contains("click", log.Events);
    }

    /// <summary>
    /// A graphic that only moved (a scrolled list's rows) adds the mesh it last drew at its new translation instead of
    /// transforming it again; at whole, fractional, large and negative offsets, scaled by the canvas, the frame is
    /// exactly what transforming every mesh draws, and whatever else changes inside the moved list (a colour, a tint, a
    /// group's alpha, a turn, a scale, a mesh effect, a size) draws that graphic transformed afresh in the frame of the
    /// change and makes what it keeps in the frame after, when the change held still.
    /// </summary>
    [Fact]
    public void A_moved_list_adds_its_meshes_at_the_new_place_exactly_as_transforming_them_draws_and_a_changed_row_is_made_again()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var viewport = Ui.Node("Viewport", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1800));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Ui.Node("Content", viewport).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 3000));
        var rows = new List<Image>();
        Image Row(string name, float y, Color? color = null)
        {
            var row = Panel(content, name, new Vector2(0.5f, 1f), new Vector2(13.37f, y), new Vector2(700.3f, 180.7f), color);
            rows.Add(row);
            return row;
        }
        var plain = Row("plain", -100);
        var sliced = Row("sliced", -333.3f);
        sliced.Sprite = PaintedSprites.RoundedRect();
        sliced.Type = ImageType.Sliced;
        var filled = Row("filled", -560.01f, new Color(0.3f, 0.6f, 0.9f));
        filled.Type = ImageType.Filled;
        filled.FillAmount = 0.37f;
        var tinted = Row("tinted", -800);
        tinted.TintColor = new Color(0.9f, 0.5f, 0.2f, 0.8f);
        var shifted = Row("shifted", -1030);
        var shift = shifted.GameObject.AddComponent<Shift>();
        shift.By = 11.1f;
        var grouped = Ui.Node("group", content).Place(new Vector2(0.5f, 1f), new Vector2(0, -1250), new Vector2(800, 300));
        var group = grouped.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.7f;
        var inGroup = Panel(grouped, "in-group", new Vector2(0.5f, 0.5f), new Vector2(-3.3f, 7.7f), new Vector2(300, 100));
        rows.Add(inGroup);
        var turned = Row("turned", -1480);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var label = Ui.Label("label", content, "Picture 3", 40);
        label.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -1700), new Vector2(400, 60));
        var builder = host.Ui().Builder;

        void Move(float y) => content.AnchoredPosition = new Vector2(0, y);
        var steps = new (string What, Action Change, Image[] MadeAgain)[]
        {
            ("at rest", () => { }, []),
            ("moved by whole pixels", () => Move(24), []),
            ("moved on by whole pixels", () => Move(48), []),
            ("moved by a fraction", () => Move(48.70874f), []),
            ("moved by another fraction", () => Move(61.123457f), []),
            ("moved past a power of two in pixels", () => Move(1030.5f), []),
            ("moved far", () => Move(2047.999f), []),
            ("moved below its start", () => Move(-333.33f), []),
            ("moved back to the start", () => Move(0), []),
            ("a colour changed as it moves", () => { Move(7.25f); plain.Color = new Color(0.2f, 0.8f, 0.4f); }, [plain]),
            ("a tint changed as it moves", () => { Move(9.5f); tinted.TintColor = new Color(0.1f, 0.9f, 0.9f); }, [tinted]),
            ("a group's alpha changed as it moves", () => { Move(12.75f); group.Alpha = 0.3f; }, [inGroup]),
            ("a row turned as it moves", () => { Move(15); turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f); }, [turned]),
            ("a row scaled as it moves", () => { Move(17.5f); sliced.Transform.LocalScale = new Vector3(1.1f, 0.9f, 1); }, [sliced]),
            ("a mesh effect changed as it moves", () => { Move(20.1f); shift.By = -7.7f; shifted.SetVerticesDirty(); }, [shifted]),
            ("a row resized as it moves", () => { Move(22.2f); filled.Rect().SizeDelta = new Vector2(650.5f, 170.25f); }, [filled]),
            ("a row moved within the list (its rectangle tells it to make its mesh)", () => plain.Rect().AnchoredPosition = new Vector2(40.5f, -120.25f), [plain]),
            ("the screen resized, the canvas scaled", () => host.Resize(720, 1280), rows.ToArray()),
            ("moved at the new scale", () => Move(100.3f), []),
        };
        string MadeSince(Dictionary<Image, int> made) =>
            string.Join(" ", rows.Where(r => r.UntranslatedMade != made[r]).Select(r => r.Name).Order(StringComparer.Ordinal));
        host.Frames(2);
        foreach (var (what, change, madeAgain) in steps)
        {
            var made = rows.ToDictionary(r => r, r => r.UntranslatedMade);
            change();
            host.Frames(1);
            var changedFrame = Describe(host.DrawList());
            Assert.True(MadeSince(made) == "", $"in the frame of '{what}' the meshes made again were '{MadeSince(made)}', not none");
            host.Frames(1);
            var heldFrame = Describe(host.DrawList());
            Graphic.ReuseUntranslatedMesh = false;
            builder.ReuseUnchangedCanvases = false;
            try { host.Frames(1); }
            finally
            {
                Graphic.ReuseUntranslatedMesh = true;
                builder.ReuseUnchangedCanvases = true;
            }
            var transformed = Describe(host.DrawList());
            Assert.True(changedFrame == transformed, $"in the frame of '{what}' the frame differs from transforming every mesh");
            Assert.True(heldFrame == transformed, $"the frame after '{what}' differs from transforming every mesh");
            var expected = string.Join(" ", madeAgain.Select(r => r.Name).Order(StringComparer.Ordinal));
            Assert.True(expected == MadeSince(made), $"after '{what}' the meshes made again were '{MadeSince(made)}', not '{expected}'");
        }
    }

    /// <summary>
    /// A graphic whose turn, scale, tint or mesh changes every frame (a turning ray, a pulsing button, a mesh rebuilt
    /// each frame) is transformed straight into each frame and keeps nothing, drawing exactly what transforming it
    /// draws; once it holds still for a frame it keeps its mesh and moves with the list as a still one does.
    /// </summary>
    [Fact]
    public void A_graphic_that_changes_every_frame_is_transformed_afresh_and_keeps_its_mesh_once_it_holds_still()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var content = Ui.Node("Content", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1800));
        var turning = Panel(content, "turning", new Vector2(0.5f, 0.5f), new Vector2(10.3f, 200.7f), new Vector2(300.3f, 80.1f));
        var scaling = Panel(content, "scaling", new Vector2(0.5f, 0.5f), new Vector2(-20.1f, -100.2f), new Vector2(200, 200));
        scaling.Sprite = PaintedSprites.RoundedRect();
        scaling.Type = ImageType.Sliced;
        var pulsing = Panel(content, "pulsing", new Vector2(0.5f, 0.5f), new Vector2(0, 400.5f), new Vector2(250, 90));
        var rebuilt = Panel(content, "rebuilt", new Vector2(0.5f, 0.5f), new Vector2(0, -400.5f), new Vector2(250, 90));
        var shift = rebuilt.GameObject.AddComponent<Shift>();
        var animated = new[] { turning, scaling, pulsing, rebuilt };
        var builder = host.Ui().Builder;
        void Animate(int frame)
        {
            turning.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * frame);
            scaling.Transform.LocalScale = new Vector3(1 + 0.01f * frame, 1 - 0.005f * frame, 1);
            pulsing.TintColor = new Color(1, 1, 1, 0.5f + 0.03f * frame);
            shift.By = 0.7f * frame;
            rebuilt.SetVerticesDirty();
        }
        string Transformed()
        {
            Graphic.ReuseUntranslatedMesh = false;
            builder.ReuseUnchangedCanvases = false;
            try { host.Frames(1); }
            finally
            {
                Graphic.ReuseUntranslatedMesh = true;
                builder.ReuseUnchangedCanvases = true;
            }
            return Describe(host.DrawList());
        }
        host.Frames(2);
        var made = animated.ToDictionary(g => g, g => g.UntranslatedMade);
        for (var frame = 1; frame <= 6; frame++)
        {
            Animate(frame);
            content.AnchoredPosition = new Vector2(0, 3.3f * frame);
            host.Frames(1);
            var drawn = Describe(host.DrawList());
            Assert.True(Transformed() == drawn, $"frame {frame}: an animated graphic drew other than transforming it");
        }
        Assert.All(animated, g => Assert.True(g.UntranslatedMade == made[g], $"'{g.Name}' kept its mesh while it changed every frame"));
        // Held still as the list moves on: kept in the first frame drawn after, then moved without making it again.
        for (var frame = 1; frame <= 3; frame++)
        {
            content.AnchoredPosition = new Vector2(0, -7.7f * frame);
            host.Frames(1);
            var drawn = Describe(host.DrawList());
            Assert.All(animated, g => Assert.True(g.UntranslatedMade == made[g] + 1, $"moved {frame}: '{g.Name}' made its mesh {g.UntranslatedMade - made[g]} times since it held still"));
            Assert.True(Transformed() == drawn, $"moved {frame}: a kept mesh drew other than transforming it");
        }
    }

    /// <summary>
    /// Rows of a scrolled list that were left out of every frame so far (far below the view) cost nothing when the list
    /// brings them in: what a moved row keeps of its mesh is made with the mesh, not in the frame that first draws it.
    /// </summary>
    [Fact]
    public void Rows_scrolled_into_view_for_the_first_time_allocate_nothing()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var viewport = Ui.Node("Viewport", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Ui.Node("Content", viewport).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 6000));
        for (var i = 0; i < 20; i++)
        {
            var row = Panel(content, "row" + i, new Vector2(0.5f, 1f), new Vector2(0, -150 - 280 * i), new Vector2(800, 250));
            row.Sprite = PaintedSprites.RoundedRect();
            row.Type = ImageType.Sliced;
        }
        host.Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var y = 0f; y < 5000f; y += 37.5f)
        {
            content.AnchoredPosition = new Vector2(0, y);
            host.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains("row19", Owners(host));
    }

    /// <summary>
    /// The sum a moved graphic's vertices are added with: the point transformed by the matrix without its translation,
    /// plus the translation, is Vector3.Transform bit for bit, for turned, scaled and sheared matrices and points and
    /// translations from the very small to beyond the screen (positive and negative, across powers of two).
    /// </summary>
    [Fact]
    public void A_point_transformed_without_the_translation_plus_the_translation_is_the_matrix_transform_bit_for_bit()
    {
        var random = new Random(56);
        float Any(float range) => (float)((random.NextDouble() * 2 - 1) * range) * (random.Next(4) == 0 ? (float)random.NextDouble() : 1f);
        for (var i = 0; i < 200_000; i++)
        {
            var m = Matrix4x4.CreateScale(0.05f + (float)random.NextDouble() * 3, 0.05f + (float)random.NextDouble() * 3, 1)
                * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i % 3 == 0 ? 0 : Any(4)))
                * Matrix4x4.CreateTranslation(Any(5000), Any(5000), i % 5 == 0 ? Any(10) : 0);
            if (i % 7 == 0) m.M21 = Any(0.5f); // sheared
            var p = new Vector3(Any(3000), Any(3000), i % 11 == 0 ? Any(5) : 0);
            var linear = m;
            linear.M41 = linear.M42 = linear.M43 = 0f;
            var untranslated = Vector3.Transform(p, linear);
            var whole = Vector3.Transform(p, m);
            Assert.True(untranslated.X + m.M41 == whole.X && untranslated.Y + m.M42 == whole.Y, $"{p} by {m}: {untranslated} + ({m.M41}, {m.M42}) is not {whole}");
        }
    }

    private sealed class Shift : BaseMeshEffect
    {
        public float By;

        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Position.X += By;
                vh.SetUIVertex(v, i);
            }
        }
    }

    // A frame's commands without their places in the list: two frames compare equal when they draw the same commands
    // in the same order, whatever was left out between them.
    private static List<(string Owner, string Command)> Commands(TestHost host)
    {
        var list = host.DrawList();
        var commands = new List<(string, string)>();
        foreach (ref readonly var c in list.Commands)
        {
            var text = System.FormattableString.Invariant($"{c.Kind} {c.SortKey} {c.HasClip} {c.Clip} {c.Text} ")
                + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture) + " "
                + Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(list.VerticesOf(c))) + " "
                + string.Join(";", list.GlyphsOf(c).ToArray().Select(g => System.FormattableString.Invariant($"{g.Codepoint} {g.Position.X:R} {g.Position.Y:R} {g.Size:R} {g.Color}")));
            commands.Add((((Component)c.Owner!).Name, text));
        }
        return commands;
    }

    /// <summary>
    /// Whether a graphic lies outside a clip is what transforming its mesh's box corners by its whole matrix says, after
    /// every move (whole, fractional, large, negative) of a list of plain, turned, scaled and sliced rows, the turned and
    /// scaled ones turning and scaling again now and then, and for clips
    /// whose edges lie a few units in the last place either side of where the answer turns.
    /// </summary>
    [Fact]
    public void A_moved_graphic_lies_outside_a_clip_exactly_when_its_box_corners_transformed_afresh_do()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var content = Ui.Node("Content", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 3000));
        var plain = Panel(content, "plain", new Vector2(0.5f, 0.5f), new Vector2(13.37f, 100.1f), new Vector2(700.3f, 180.7f));
        var turned = Panel(content, "turned", new Vector2(0.5f, 0.5f), new Vector2(-40.2f, -300.3f), new Vector2(300, 120));
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var scaled = Panel(content, "scaled", new Vector2(0.5f, 0.5f), new Vector2(5.5f, 600.6f), new Vector2(250, 90));
        scaled.Transform.LocalScale = new Vector3(1.37f, 0.61f, 1);
        var sliced = Panel(content, "sliced", new Vector2(0.5f, 0.5f), new Vector2(0, -900.9f), new Vector2(400, 200));
        sliced.Sprite = PaintedSprites.RoundedRect();
        sliced.Type = ImageType.Sliced;
        host.Frames(1);

        static (Vector2 Lo, Vector2 Hi, float Margin) Box(Graphic g)
        {
            var v = g.GetMesh().Vertices;
            var min = v[0].Position;
            var max = min;
            foreach (var x in v)
            {
                min = Vector3.Min(min, x.Position);
                max = Vector3.Max(max, x.Position);
            }
            var e = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
            var extent = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            var m = g.Transform.LocalToWorld;
            var margin = 2f + 1e-5f * (extent * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31) + MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32))
                + MathF.Abs(m.M41) + MathF.Abs(m.M42));
            var lo = new Vector2(float.PositiveInfinity);
            var hi = new Vector2(float.NegativeInfinity);
            for (var i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, 0), m);
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
            return (lo, hi, margin);
        }
        static float Step(float x, int units)
        {
            for (; units > 0; units--) x = MathF.BitIncrement(x);
            for (; units < 0; units++) x = MathF.BitDecrement(x);
            return x;
        }

        var random = new Random(56);
        for (var move = 0; move < 300; move++)
        {
            // Now and then a row turns or scales as well.
            if (move % 50 == 25)
            {
                turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f * move);
                scaled.Transform.LocalScale = new Vector3(1 + 0.003f * move, 1 - 0.001f * move, 1);
            }
            var y = move % 3 == 0 ? random.Next(-3000, 3000) : (float)((random.NextDouble() * 2 - 1) * 4100);
            content.AnchoredPosition = new Vector2((float)(random.NextDouble() * 30 - 15), y);
            foreach (var g in new Graphic[] { plain, turned, scaled, sliced })
            {
                var (lo, hi, margin) = Box(g);
                // Clips whose edges sit where each comparison turns: the clip's left edge at the box's right less the
                // margin, and so on, moved by a few units in the last place.
                for (var units = -3; units <= 3; units++)
                {
                    var clips = new[]
                    {
                        new Rect(Step(hi.X + margin, units), -1e4f, 2e4f, 2e4f),
                        Rect.FromMinMax(new Vector2(-2e4f, -1e4f), new Vector2(Step(lo.X - margin, units), 1e4f)),
                        new Rect(-1e4f, Step(hi.Y + margin, units), 2e4f, 2e4f),
                        Rect.FromMinMax(new Vector2(-1e4f, -2e4f), new Vector2(1e4f, Step(lo.Y - margin, units))),
                    };
                    foreach (var clip in clips)
                    {
                        var expected = hi.X < clip.X - margin || lo.X > clip.XMax + margin || hi.Y < clip.Y - margin || lo.Y > clip.YMax + margin;
                        Assert.True(expected == g.LiesOutside(clip), $"move {move}: '{g.Name}' at {g.Transform.LocalToWorld.Translation} against {clip}: not {expected}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// In a clipped, moving list a graphic whose drawing lies wholly outside the clip by more than the scissor's rounding
    /// is left out of the frame; every other command is exactly what the frame draws with nothing left out, the hit
    /// targets and draw indices are the same, and what is left out follows the list's moves, a row's own move, a row's
    /// turn and its mesh effects; text and graphics that ignore the mask are always drawn.
    /// </summary>
    [Fact]
    public void Graphics_wholly_outside_their_clip_are_left_out_and_the_frame_is_otherwise_what_it_draws_without_leaving_out()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        // 200 canvas units are 100 pixels here.
        var viewport = Ui.Node("Viewport", canvas.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Ui.Node("Content", viewport).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        Image Row(string name, Vector2 at) => Panel(content, name, Vector2.Zero, at, new Vector2(50, 50));
        Row("near", new Vector2(10, 10));
        Row("edge", new Vector2(180, 10));
        var far = Row("far", new Vector2(600, 10));
        Row("just", new Vector2(-51, 10)); // half a pixel left of the clip: inside the scissor's rounding
        Row("below", new Vector2(10, -400));
        var shadow = Row("shadow", new Vector2(600, 100));
        var shift = shadow.GameObject.AddComponent<Shift>();
        shift.By = -560; // its mesh is drawn inside, far from its rectangle
        shadow.SetVerticesDirty();
        var turned = Row("turned", new Vector2(205, 100)); // outside as placed, reaching in once turned
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var unmasked = Row("unmasked", new Vector2(600, 150));
        unmasked.Maskable = false;
        var label = Ui.Label("label", content, "far text", 30);
        label.Rect().Place(Vector2.Zero, new Vector2(600, 150), new Vector2(200, 40));
        var graphics = content.GameObject.GetComponentsInChildren<Graphic>().ToArray();
        var builder = host.Ui().Builder;
        var steps = new (string What, Action Change, string LeftOut)[]
        {
            ("as placed", () => { }, "below far"),
            ("the list moved left so the far row touches the clip", () => content.Place(Vector2.Zero, new Vector2(-400, 0), new Vector2(200, 200)), "below edge just near shadow turned"),
            ("the list moved on by ten units, the far row coming in", () => content.Place(Vector2.Zero, new Vector2(-410, 0), new Vector2(200, 200)), "below edge just near shadow turned"),
            ("the list moved to show the edge row only", () => content.Place(Vector2.Zero, new Vector2(-203, 0), new Vector2(200, 200)), "below far just near shadow"),
            ("the list moved up out of view", () => content.Place(Vector2.Zero, new Vector2(0, 300), new Vector2(200, 200)), "below edge far just near shadow turned"),
            ("the list back", () => content.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200)), "below far"),
            ("the far row moved in by itself", () => far.Rect().Place(Vector2.Zero, new Vector2(150, 10), new Vector2(50, 50)), "below"),
            ("the turned row turned back", () => turned.Transform.LocalRotation = Quaternion.Identity, "below turned"),
            ("the shadow's effect off", () => shift.Enabled = false, "below shadow turned"),
            ("the shadow's effect on", () => shift.Enabled = true, "below turned"),
            ("the shadow's effect shifting less", () => { shift.By = -100; shadow.SetVerticesDirty(); }, "below shadow turned"),
            ("nothing", () => { }, "below shadow turned"),
        };
        foreach (var (what, change, leftOut) in steps)
        {
            change();
            host.Frames(1);
            var drawn = Commands(host);
            var hits = DescribeTargets(host, graphics);
            builder.LeaveOutClipped = false;
            try { host.Frames(1); }
            finally { builder.LeaveOutClipped = true; }
            var all = Commands(host);
            var missing = all.Select(c => c.Owner).Except(drawn.Select(c => c.Owner)).Order(StringComparer.Ordinal).ToArray();
            Assert.True(string.Join(" ", missing) == leftOut, $"after {what} '{string.Join(" ", missing)}' was left out, not '{leftOut}'");
            Assert.True(all.Where(c => !missing.Contains(c.Owner)).SequenceEqual(drawn), $"after {what} the commands drawn differ from those drawn with nothing left out");
            Assert.True(DescribeTargets(host, graphics) == hits, $"after {what} the hit targets or draw indices differ");
            // What is left out draws no pixel: every vertex of it lies beyond the clip by more than the scissor's rounding.
            var list = host.DrawList();
            foreach (ref readonly var c in list.Commands)
            {
                if (!missing.Contains(((Component)c.Owner!).Name)) continue;
                var clip = c.Clip;
                var v = list.VerticesOf(c).ToArray();
                Assert.True(c.HasClip && (v.All(p => p.Position.X < clip.X - 1) || v.All(p => p.Position.X > clip.XMax + 1)
                    || v.All(p => p.Position.Y < clip.Y - 1) || v.All(p => p.Position.Y > clip.YMax + 1)), $"after {what} a drawn part was left out");
            }
        }
    }

    /// <summary>
    /// With the window's option on, a picture left out of a clipped list that lies within one clip's size of the clip
    /// has its pixels made ahead as background work, once, and taken on the main thread; pictures farther away, in
    /// view, made by a decode that is not pure, or whose pixels were asked for first are not; off (headless), none is.
    /// </summary>
    [Fact]
    public void Pictures_left_out_near_their_clip_are_made_ahead_as_background_work_once_and_others_are_not()
    {
        using var host = new TestHost(new TestHostOptions { BackgroundMode = BackgroundMode.Manual });
        host.Resize(540, 960);
        var canvas = Ui.Canvas("Root");
        var viewport = Ui.Node("Viewport", canvas.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Ui.Node("Content", viewport).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        var made = new Dictionary<string, List<string?>>();
        Texture Picture(string name, Vector2 at, bool pure = true)
        {
            made[name] = new List<string?>();
            var texture = Texture.Deferred(2, 2, name, () =>
            {
                made[name].Add(BackgroundWork.CurrentWork);
                return Enumerable.Repeat((byte)name.Length, 16).ToArray();
            }, pure);
            var image = Ui.Node(name, content).Place(Vector2.Zero, at, new Vector2(50, 50)).GameObject.AddComponent<RawImage>();
            image.Texture = texture;
            return texture;
        }
        var inView = Picture("in view", new Vector2(10, 10));
        var next = Picture("next below", new Vector2(10, -150));
        var far = Picture("far right", new Vector2(700, 10));
        var painted = Picture("painted", new Vector2(10, -100), pure: false);
        var asked = Picture("asked", new Vector2(-100, 10));
        var builder = host.Ui().Builder;
        string Made() => string.Join(" ", made.Where(m => m.Value.Count > 0).Select(m => m.Key + ":" + m.Value.Count).Order(StringComparer.Ordinal));

        // Off: nothing is made ahead.
        host.Frames(2);
        Assert.Equal(0, host.Engine.Background.PendingCount);

        // On: the list moved by a unit (walked again) finds two near.
        builder.DecodeAheadNearClip = true;
        content.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(200, 200));
        host.Frames(1);
        Assert.Equal(2, host.Engine.Background.PendingCount);
        Assert.Equal("", Made());
        // The pixels of one are asked for before its work ran: made there, and the work's later pixels are not taken.
        var first = asked.Pixels;
        Assert.Equal(2, host.Engine.Background.RunPending());
        host.Frames(2);
        Assert.Equal("asked:2 next below:1", Made());
        Assert.All(made["next below"], work => Assert.NotNull(work));
        Assert.Null(made["asked"][0]);
        Assert.Same(first, asked.Pixels);
        Assert.True(next.HoldsPixels && !far.HoldsPixels && !inView.HoldsPixels && !painted.HoldsPixels);
        Assert.Equal(Enumerable.Repeat((byte)10, 16), next.Pixels);
        Assert.Equal(0, host.Engine.Background.PendingCount);

        // The list moves the far picture near: it is made ahead, once, however many frames it stays near.
        content.Place(Vector2.Zero, new Vector2(-350, 0), new Vector2(200, 200));
        host.Frames(3);
        Assert.Equal(1, host.Engine.Background.PendingCount);
        host.Engine.Background.RunPending();
        host.Frames(3);
        Assert.Equal("asked:2 far right:1 next below:1", Made());
        Assert.True(far.HoldsPixels && !inView.HoldsPixels && !painted.HoldsPixels);
    }

    private static string DescribeTargets(TestHost host, Graphic[] graphics)
    {
        var text = new System.Text.StringBuilder();
        foreach (var t in host.Ui().Builder.DrawnTargets)
            text.Append(System.FormattableString.Invariant($"target {t.Graphic.Name} {t.Graphic.Depth} {t.HasClip} {t.Clip}\n"));
        foreach (var g in graphics) text.Append(System.FormattableString.Invariant($"depth {g.Name} {g.Depth}\n"));
        return text.ToString();
    }

    private sealed class Mirror : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Position.X = -v.Position.X;
                v.Color = new Color32(1, 2, 3, 255);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void Images_fill_slice_and_pass_their_mesh_through_modifiers()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var image = Ui.Image("Img", canvas.Transform, Color.White);
        image.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        var xs = image.GetMesh().Vertices.ToArray().Select(v => v.Position.X).ToArray();
        Assert.Equal(-50, xs.Min(), 3);
        Assert.Equal(-25, xs.Max(), 3);

        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2; // from the top
        image.FillAmount = 0.25f; // clockwise a quarter: from 12 to 3 o'clock
        var pts = image.GetMesh().Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        Assert.All(pts, p => Assert.True(p.X >= -0.01f && p.Y >= -0.01f, p.ToString()));
        Assert.Contains(pts, p => Vector2.Distance(p, new Vector2(50, 50)) < 0.01f); // the corner is on the fan
        image.FillAmount = 0;
        Assert.Equal(0, image.GetMesh().CurrentIndexCount);

        var sprite = new Sprite(new Texture(30, 30), border: new Vector4(10, 10, 10, 10));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        Assert.Equal(9 * 6, image.GetMesh().CurrentIndexCount);
        image.FillCenter = false;
        Assert.Equal(8 * 6, image.GetMesh().CurrentIndexCount);
        Assert.Equal(20, image.PreferredWidth, 3);

        image.Type = ImageType.Simple;
        image.GameObject.AddComponent<Mirror>();
        var mesh = image.GetMesh();
        var first = new UIVertex();
        mesh.PopulateUIVertex(ref first, 0);
        Assert.Equal(50, first.Position.X, 3);
        Assert.Equal(new Color32(1, 2, 3, 255), first.Color);
    }
}
