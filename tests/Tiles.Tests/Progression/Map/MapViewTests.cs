/*
 * Tests the progression map on two levels. MapBandsTests works on the plain data: the theme bands
 * of the chapters, the colour ramps that blend them, the segments cut from the map's height and
 * the scenery generated for each. MapViewTests loads a hosted scene with a camera and a populated
 * ProgressionMapView, then sends taps, drags, resizes and camera slides through it and advances
 * frames before reading the outcome. In both, themes and level numbers go into the model before
 * anything is built from it, because the window of levels, the bounds and the nodes are derived
 * from them.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Tiles.ProgressionMap;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.Progression.Map;

/// <summary>
/// These tests need no host or scene: the models are built directly, and Map runs the build steps
/// in the order they depend on each other.
/// </summary>
public class MapBandsTests
{
    private static readonly Color A = new(1, 0, 0);
    private static readonly Color B = new(0, 0, 1);

    /// <summary>
    /// Offsets run from 0 at the map's bottom to 1 at its top. The boundary is at 0.5 and the blend
    /// lies wholly below it, from 0.4 to 0.5, so 0.45 is halfway and gives half of each colour.
    /// Offsets outside 0 to 1 take the nearest end's colour.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.2f, 1f, 0f)]
    [InlineData(0.4f, 1f, 0f)]
    [InlineData(0.45f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void Two_bands_meeting_at_half_height_blend_across_the_blend_height(float offset, float red, float blue)
    {
        // A map of 1000 with the boundary at its middle and a blend of 100 (0.1 of the height).
        var model = new ProgressionMapModel { Bounds = new Bounds2(Vector2.Zero, new Vector2(720, 1000)) };
        // Bounds2 takes a centre and a size: this band covers y -500 to 0 and the next one 0 to
        // 500.
        var lower = new ThemeBackgroundModel(new Theme(1, 10, null), new Bounds2(new Vector2(0, -250), new Vector2(720, 500)), new Vector2(720, 1000));
        var upper = new ThemeBackgroundModel(new Theme(11, 20, null), new Bounds2(new Vector2(0, 250), new Vector2(720, 500)), new Vector2(720, 1000));
        var bands = new MapBands(model, new ProgressionMapSettings { blendingAreaSize = 100f });
        var main = new ColorRamp();
        var secondary = new ColorRamp();
        // The bands go in from the top of the map down, while the ramp's stops come out from the
        // bottom up. Both ramps get the same colour per theme here, so checking the main one is
        // enough to see the blend.
        bands.FillRamps([upper, lower], t => t.StartLevel == 1 ? (A, A) : (B, B), main, secondary);
        // Rounding to four places takes out the float noise of the divisions by the map's height.
        Assert.Equal([0f, 0.4f, 0.5f, 0.9f], main.Stops.Select(s => MathF.Round(s.Offset, 4)));
        var c = main.Evaluate(offset);
        Assert.Equal(red, c.R, 3);
        Assert.Equal(blue, c.B, 3);
    }

    [Fact]
    public void A_ramp_with_stops_at_one_offset_takes_the_lower_stop()
    {
        var ramp = new ColorRamp();
        // A ramp without points must answer with a clear colour rather than fail.
        Assert.Equal(Color.Clear, ramp.Evaluate(0.5f));
        // The two points differ only in colour and in the order they were added. The first, B,
        // colours what lies below 0.5, and the second, A, is what the shared offset itself
        // returns.
        ramp.AddPoint(B, 0.5f);
        ramp.AddPoint(A, 0.5f);
        Assert.Equal(A, ramp.Evaluate(0.5f));
        Assert.Equal(B, ramp.Evaluate(0.1f));
    }

    /// <summary>
    /// Builds the data of a map whose chapters have the given lengths, without any view. The order
    /// matters: themes first, then the window of segments computed from them, the bounds from the
    /// segment count, the nodes inside those bounds, the bands from the nodes, and last the
    /// segments, which refer to their bands. Lengths 20, 20, 20 give chapters starting at levels 1,
    /// 21 and 41.
    /// </summary>
    private static (ProgressionMapModel, LevelNodeModels, MapBands) Map(int[] chapters, int level)
    {
        var set = ChapterTestKit.ChapterSet(chapters, [(1, chapters.Sum())]);
        var model = new ProgressionMapModel { Level = level, LastVisibleLevel = chapters.Sum() };
        foreach (var c in set.Chapters!) model.AddTheme(new Theme(c!.LevelNumberStart, c.LevelNumberFinish, c));
        var settings = new ProgressionMapSettings();
        var helper = new ProgressionMapHelper(settings);
        var w = MapWindow.Compute(model, helper);
        model.Bounds = new Bounds2(Vector2.Zero, new Vector2(settings.segmentSize.X, settings.segmentSize.Y * w.SegmentCount));
        var nodes = new LevelNodeModels(model, helper, () => set, new FakeRecords());
        nodes.CreateLevelNodes(w.MinLevel, w.SegmentCount, w.FirstVisibleSegment, w.LastVisibleSegment, w.SeeMaxLevel);
        var bands = new MapBands(model, settings);
        bands.CreateThemeBackgrounds(nodes);
        bands.CreateSegments(w.SegmentCount, w.FirstVisibleSegment);
        return (model, nodes, bands);
    }

    [Fact]
    public void Bands_run_from_the_map_top_down_to_each_chapters_first_node()
    {
        var (model, nodes, bands) = Map([20, 20, 20], 5);
        // Bands are listed from the top, so the last chapter comes first. Neighbours share one
        // edge at the upper chapter's first node, which leaves no gap between them.
        Assert.Equal([41, 21, 1], bands.Bands.Select(b => b.Theme.StartLevel));
        Assert.Equal(model.Bounds.Top, bands.Bands[0].Bounds.Top, 1);
        Assert.Equal(nodes.GetLevelNodeModel(41)!.Position.Y, bands.Bands[0].Bounds.Bottom, 1);
        Assert.Equal(bands.Bands[0].Bounds.Bottom, bands.Bands[1].Bounds.Top, 1);
        Assert.Equal(model.Bounds.Bottom, bands.Bands[2].Bounds.Bottom, 1);
        // Margins belong to the map's outer ends, so a band with neighbours on both sides has no
        // top margin.
        Assert.True(bands.Bands[0].MarginTop > 0 && bands.Bands[2].MarginBottom > 0 && bands.Bands[1].MarginTop == 0);
        Assert.Same(bands.Bands[0], bands.GetThemeBackgroundAtPosition(new Vector2(5000, 0)));
        Assert.Same(bands.Bands[2], bands.GetThemeBackgroundAtPosition(new Vector2(0, nodes.GetLevelNodeModel(3)!.Position.Y)));

        var (_, _, single) = Map([30], 5);
        // One chapter alone makes one band, and then neither end gets a margin.
        Assert.Single(single.Bands);
        Assert.Equal((0f, 0f), (single.Bands[0].MarginTop, single.Bands[0].MarginBottom));
    }

    [Fact]
    public void Segments_keep_their_seeds_and_stop_decoration_short_of_band_boundaries()
    {
        var (_, _, bands) = Map([20, 20, 20], 5);
        // A segment's seed equals its index, which is what lets the same scenery come back for the
        // same place.
        Assert.Equal(Enumerable.Range(0, bands.Segments.Count), bands.Segments.Select(s => s.RandomSeed));
        var blend = new ProgressionMapSettings().blendingAreaSize;
        foreach (var s in bands.Segments)
        {
            // A segment without a usable decoration range, its top trim at or below its bottom
            // trim, must have that top trim below its own Position.
            Assert.True(s.TopTrimAmount > s.BottomTrimAmount || s.TopTrimAmount < s.Position.Y);
            // The top band is skipped because nothing lies above it. For the others the limit is
            // half a blend height below the band's top: a segment of that band which begins under
            // the limit may not reach over it. The 0.01 absorbs float error.
            foreach (var b in bands.Bands.Skip(1))
                Assert.False(s.TopTrimAmount > b.Bounds.Top - blend / 2f + 0.01f && s.BottomTrimAmount < b.Bounds.Top - blend / 2f - 0.01f && s.ThemeBackgroundModel == b,
                    "a segment's decoration crosses into the band above");
        }
    }

    [Fact]
    public void Scenery_is_the_same_on_every_visit_and_keeps_off_the_path()
    {
        var (_, _, bands) = Map([20, 20, 20], 5);
        var scenery = new MapScenery(new ProgressionMapSettings());
        foreach (var segment in bands.Segments)
        {
            // Generating twice from one segment must give equal lists; a random source shared
            // between calls would make the second differ.
            var first = scenery.Generate(segment);
            Assert.Equal(first, scenery.Generate(segment));
            Assert.NotEmpty(first);
            var centre = new Vector2(0, segment.Position.Y);
            var layers = scenery.TemplateFor(segment).Layers;
            foreach (var e in first)
            {
                // The path is measured in the segment's own coordinates, hence the subtraction of
                // its centre. Adding the radius keeps the whole piece off the path, not just its
                // middle: a layer distance of 50 and a radius of 20 ask for 70.
                Assert.True(scenery.DistanceToPath(e.Position - centre) >= layers[e.Layer].MinDistanceFromPath + e.Radius - 0.01f);
                Assert.InRange(e.Position.Y, segment.BottomTrimAmount, segment.TopTrimAmount);
            }
            // Two pieces may touch but not overlap: their centres are at least the sum of their
            // radii apart, less the tolerance.
            Assert.All(first, e => Assert.DoesNotContain(first, o => o != e && Vector2.Distance(o.Position, e.Position) < o.Radius + e.Radius - 0.01f));
        }
        Assert.NotEqual(scenery.Generate(bands.Segments[0]), scenery.Generate(bands.Segments[1]));
    }
}

/// <summary>
/// Each test case gets its own host and scene from the constructor, so the levels, themes and
/// camera positions that one test changes do not reach another.
/// </summary>
public class MapViewTests : IDisposable
{
    private readonly TestHost host;
    private readonly FakeRecords records = new();
    /// <summary>
    /// The map and the camera are filled in by the scene callback, so they are null until LoadScene
    /// has run it.
    /// </summary>
    private ProgressionMapView map = null!;
    private Camera camera = null!;
    private readonly List<int> clicked = [];
    /// <summary>
    /// The eight chapters add up to 150 levels, six of 20 and two of 15, which is why 150 is the
    /// last level throughout these tests.
    /// </summary>
    private readonly TileGameChaptersConfig set = ChapterTestKit.ChapterSet([20, 20, 20, 20, 20, 20, 15, 15], [(1, 150)]);

    public MapViewTests()
    {
        host = new TestHost();
        host.Resize(540, 960);
        host.Scenes.Register("MapTest", _ =>
        {
            var cameraObject = new GameObject("MapCamera");
            cameraObject.Transform.Position = new Vector3(0, 0, -3000);
            camera = cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<WorldRaycaster>();
            map = ProgressionMapView.Create(camera, () => set, records);
            // Themes and the level range must be set before Populate, which builds the map from
            // them.
            foreach (var c in set.Chapters!) map.InitializeTheme(c, c!.LevelNumberStart, c.LevelNumberFinish);
            map.Model.Level = 30;
            map.Model.LastVisibleLevel = 150;
            map.Populate();
            map.LevelClicked += clicked.Add;
        });
        host.LoadScene("MapTest");
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives the place to tap for a level. The level needs a node model in the built map, though
    /// not a view on screen.
    /// </summary>
    private Vector2 ScreenOf(int level)
    {
        var p = camera.WorldToScreenPoint(map.Nodes.GetLevelNodeModel(level)!.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_map_opens_on_the_current_level_and_taps_start_only_reached_levels()
    {
        Assert.Equal(150, map.Nodes.LevelNodes[^1].Level);
        Assert.NotNull(map.GetLevelNodeView(30));
        // The window is 960 high, so level 30 has to open at least 100 pixels away from its top
        // and bottom.
        Assert.InRange(ScreenOf(30).Y, 100f, 860f);
        // Level 30 is the current one, 31 is not reached yet and 29 lies behind, so the middle tap
        // must leave no entry, and the other two arrive in the order they were made.
        host.TapAt(ScreenOf(30));
        host.TapAt(ScreenOf(31));
        host.TapAt(ScreenOf(29));
        host.Frames(1);
        Assert.Equal([30, 29], clicked);
    }

    /// <summary>
    /// The column is the smaller of the window's width and 9/16 of its height. For 768 by 1024 that
    /// is 1024 * 9 / 16 = 576 pixels, while 450 by 975 is narrower than the column shape and is
    /// filled at 450.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540f)]
    [InlineData(450, 975, 450f)]
    [InlineData(768, 1024, 576f)]
    [InlineData(1200, 800, 450f)]
    [InlineData(800, 600, 337.5f)]
    public void The_map_fills_the_windows_width_up_to_a_portrait_column_and_keeps_its_height_in_wider_windows(int width, int height, float columnPixels)
    {
        host.Resize(width, height);
        host.Frames(2);
        var node = map.Nodes.GetLevelNodeModel(30)!.Position;
        // The node only supplies the height on the map. Projecting x 0 and x one segment width at
        // that height makes the distance between them the column's width in pixels, wherever the
        // camera stands.
        var left = camera.WorldToScreenPoint(node with { X = 0f });
        var right = camera.WorldToScreenPoint(node with { X = map.Settings.segmentSize.X });
        Assert.Equal(columnPixels, right.X - left.X, 0.5f);
        // As much of the road is in view as in a phone's window: the view's height in map units does not change.
        var bottom = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 0f));
        var top = camera.ScreenToWorldPoint(new Vector3(0f, height, 0f));
        var heightInView = top.Y - bottom.Y;
        // A window narrower than the column shape sees more of the road, in proportion to height
        // over width. A wider one stays at 16/9 of the segment's width.
        Assert.Equal(width / (float)height <= ProgressionMapView.PortraitColumnAspect ? map.Settings.segmentSize.X * height / width : map.Settings.segmentSize.X * 16f / 9f,
            heightInView, 1f);
        Assert.NotNull(map.GetLevelNodeView(30));
    }

    [Theory]
    [MemberData(nameof(WindowShapes.TallToUltraWide), MemberType = typeof(WindowShapes))]
    public void The_ground_and_its_scenery_run_across_the_whole_window_at_every_shape(int width, int height)
    {
        host.Resize(width, height);
        host.Frames(2);
        var column = map.Settings.segmentSize.X;
        // OrthographicSize is half the view's height in map units, so twice that times the aspect
        // is the width in view.
        var view = camera.OrthographicSize * 2f * camera.Aspect;
        var centre = camera.Transform.Position.X;
        // The lighter ground leaves the window's sides as dark a margin as a phone's, however wide the window is.
        var (outer, inner) = ThemeBandRenderer.ClearingWidths(column, view);
        // The margins are shares of the column, not of the window. When the view is exactly one
        // column wide, the outer clearing is 72% of it and the inner 50%; a wider view adds its
        // extra width to both clearings.
        Assert.Equal(column * 0.14f, (view - outer) / 2f, 0.5f);
        Assert.Equal(column * 0.25f, (view - inner) / 2f, 0.5f);
        // Scenery stands on it out to both of the window's edges, and no two pieces overlap.
        var y = map.Model.FocusPosition.Y;
        // Takes the segments whose middle is in view around the focus, then only the pieces whose
        // centre falls between the window's sides.
        var pieces = map.Bands.Segments.Where(s => MathF.Abs(s.Position.Y - y) < camera.OrthographicSize).SelectMany(map.Scenery.For)
            .Where(e => MathF.Abs(e.Position.X - centre) <= view / 2f).ToList();
        Assert.NotEmpty(pieces);
        Assert.True(pieces.Min(e => e.Position.X) < centre - view / 2f + column * 0.15f, "no scenery near the window's left edge");
        Assert.True(pieces.Max(e => e.Position.X) > centre + view / 2f - column * 0.15f, "no scenery near the window's right edge");
        // The copies on show reach both edges too (a window made wider shows its segments again for the new width),
        // and none stands far beyond them.
        var copies = new List<MapSegmentElement>();
        // CollectShownCopies adds to the list it is given, so one list gathers the copies of the
        // whole map.
        foreach (var segment in map.SegmentsContainer.MapSegments.Values) segment.CollectShownCopies(copies);
        var shownX = copies.Select(c => c.Model!.Value.Position.X).ToList();
        Assert.True(shownX.Min() < centre - view / 2f + column * 0.15f && shownX.Max() > centre + view / 2f - column * 0.15f, "copies at both edges");
        Assert.All(copies, c => Assert.InRange(MathF.Abs(c.Model!.Value.Position.X - centre), 0f, view / 2f + SegmentsContainer.SideMargin + c.Radius));
        foreach (var s in map.Bands.Segments.Where(s => MathF.Abs(s.Position.Y - y) < camera.OrthographicSize))
        {
            // Widening the window must not break the rules of the generated scenery, so the trim
            // range and the spacing are checked again on the full lists, including pieces outside
            // the view.
            var all = map.Scenery.For(s);
            Assert.All(all, e => Assert.InRange(e.Position.Y, s.BottomTrimAmount, s.TopTrimAmount));
            Assert.All(all, e => Assert.DoesNotContain(all, o => o != e && Vector2.Distance(o.Position, e.Position) < o.Radius + e.Radius - 0.01f));
        }
    }

    [Fact]
    public void Scrolling_end_to_end_keeps_the_pools_bounded_and_hands_pieces_back()
    {
        var most = 0;
        // Slides to a level and samples the number of shown nodes after each frame, because the
        // peak happens on the way and not at the stops. The 30 extra frames let the map settle
        // before anything is counted.
        void Slide(int level)
        {
            var done = map.CameraController.SlideCameraToPosition(map.Nodes.GetLevelNodeModel(level)!.Position, Ease.InOutQuad, 2f);
            while (!done.IsCompleted)
            {
                host.Frames(1);
                most = Math.Max(most, map.ShownNodeCount);
            }
            host.Frames(30);
        }
        Slide(1);
        var bottomShown = map.ShownNodeCount;
        Assert.NotNull(map.GetLevelNodeView(1));
        // The top edge is the snap point over the current chapter's end: unlock the whole map to reach its top.
        map.CameraController.SetLastLevelOfCurrentChapterPosition(map.Nodes.GetLevelNodeModel(150)!.Position);
        Slide(150);
        Assert.NotNull(map.GetLevelNodeView(150));
        Assert.Null(map.GetLevelNodeView(1));
        Slide(1);
        // At most 30 of the 150 nodes are shown at once. The pool needs at least as many views as
        // the peak, and may hold up to 12 more.
        Assert.InRange(most, 1, 30);
        Assert.InRange(map.NodePool.Created, most, most + 12);
        // Back at level 1 the count is the same as on the first visit and equals the pool's active
        // views, so no view was left behind on the trip.
        Assert.Equal(bottomShown, map.ShownNodeCount);
        Assert.Equal(map.ShownNodeCount, map.NodePool.Active);
        Assert.InRange(map.BackgroundsContainer.PoolContainer.Created, 1, 4);
        // Every segment was made once on the way; its scenery copies come from the pools and went back as it left.
        var segments = map.SegmentsContainer;
        Assert.Equal(map.Bands.Segments.Count, segments.MapSegments.Count);
        var copies = new List<MapSegmentElement>();
        foreach (var s in segments.MapSegments.Values) s.CollectShownCopies(copies);
        // Copies in use according to the pool must match those the segments say they show; a
        // difference would mean a piece lost or returned while still visible.
        Assert.Equal(copies.Count, segments.ElementPoolContainer.Active);
        Assert.All(copies, c => Assert.True(c.Segment!.IsShown && c.GameObject.ActiveInHierarchy));
        // The four fullest segments stand for the most that can be in view together. Twice their
        // pieces limits what the pools may have created, so copies must have been reused along the
        // way.
        var mostInView = segments.MapSegments.Values.Select(s => s.VisibleElements.Count).OrderDescending().Take(4).Sum();
        Assert.InRange(segments.ElementPoolContainer.Created, copies.Count, mostInView * 2);
    }

    [Fact]
    public void A_drag_scrolls_the_map_and_springs_back_past_the_snap_point()
    {
        var start = map.Model.FocusPosition.Y;
        // Screen y runs up: a finger moving down the screen pulls the map down and shows the levels above.
        host.Drag(new Vector2(270, 700), new Vector2(270, 300), steps: 12);
        Assert.True(map.Model.FocusPosition.Y > start + 100f, $"{start} -> {map.Model.FocusPosition.Y}");
        // Four long drags of 800 pixels each push against the upper edge. After four seconds of
        // frames the spring must have brought the focus back to the snap point, slightly under it
        // at most.
        for (var i = 0; i < 4; i++) host.Drag(new Vector2(270, 900), new Vector2(270, 100), steps: 12);
        host.Frames(240);
        Assert.InRange(map.Model.FocusPosition.Y, map.CameraController.SnapPoint - 60f, map.CameraController.SnapPoint + 1f);
    }

    [Fact]
    public void A_view_back_from_the_pool_follows_only_its_new_model()
    {
        var view = map.GetLevelNodeView(30)!;
        var old = view.Model!;
        // Despawning cuts the view from its model. A second despawn of the same view is only
        // logged; the next Spawn hands that view out again.
        map.NodePool.Despawn(view);
        Assert.Null(view.Model);
        using var log = Log.Capture();
        map.NodePool.Despawn(view);
        Assert.True(log.Contains("twice"));
        var again = map.NodePool.Spawn();
        Assert.Same(view, again);
        var other = map.Nodes.GetLevelNodeModel(140)!;
        again.Initialize(other, null, true);
        Assert.Equal(0f, again.Fill);
        // The old model still exists and changes here. If the reused view still listened to it,
        // Fill would jump to 0.3 for a level the view no longer shows.
        old.LineProgress01 = 0.3f;
        old.SetState(LevelNodeStates.Default, false);
        Assert.Equal(0f, again.Fill);
        other.LineProgress01 = 0.6f;
        Assert.Equal(0.6f, again.Fill);
        Assert.Same(other, again.Model);
    }

    // What a segment's scenery puts on screen: each copy's template, place, scale and turn, and the vertices its renderer drew.
    private List<string> DrawnScenery(MapSegment segment)
    {
        var list = host.DrawList();
        var copies = new List<MapSegmentElement>();
        segment.CollectShownCopies(copies);
        var drawn = new List<string>();
        // Copies come from pools, so the order in which they are collected can differ between two
        // builds. Sorting by position makes the two lists comparable line by line.
        foreach (var copy in copies.OrderBy(c => c.Model!.Value.Position.X).ThenBy(c => c.Model!.Value.Position.Y))
        {
            var renderer = copy.GetComponent<MapSegmentElementRenderer>();
            // Draw commands are matched to a copy by their owner, and coordinates are cut to one
            // decimal so that tiny float differences do not count as a change.
            var vertices = list.Commands.ToArray().Where(c => ReferenceEquals(c.Owner, renderer)).SelectMany(c => list.VerticesOf(c).ToArray())
                .Select(v => $"{v.Position.X:0.0},{v.Position.Y:0.0}:{v.Color}");
            var m = copy.Model!.Value;
            drawn.Add($"{copy.PrefabInstanceId!.Name} {m.Position} {m.Scale} {m.Rotation} {copy.Transform.LocalPosition} [{string.Join(' ', vertices)}]");
        }
        return drawn;
    }

    /// <summary>
    /// The mist at the map's two ends: where the built part of the map reaches the map's real end (level 1 below, the
    /// last level above) it lies beyond that end; where the built part stops short, it covers the cut edge.
    /// </summary>
    [Theory]
    [InlineData(1, 40, true, false)]
    [InlineData(60, 100, false, false)]
    [InlineData(60, 200, false, true)]
    [InlineData(1, 200, true, true)]
    public void The_mist_lies_past_an_end_the_map_reaches_and_over_an_edge_it_stops_short_of(int firstVisible, int lastVisible, bool bottomEnd, bool topEnd)
    {
        // The constructor has already built a map, so it is cleared and the themes are registered
        // again before the new range is populated. The chapters end at level 150: a last level of
        // 200 therefore reaches the real end, while 40 and 100 stop short of it.
        map.Clear(true);
        foreach (var c in set.Chapters!) map.InitializeTheme(c, c!.LevelNumberStart, c.LevelNumberFinish);
        map.Model.Level = firstVisible;
        map.Model.FirstVisibleLevel = firstVisible;
        map.Model.LastVisibleLevel = lastVisible;
        map.Populate();
        host.Frames(2);

        var bounds = map.Model.Bounds;
        // Below the bottom bound, or above the top one, the mist is past the end; otherwise it
        // lies over the edge. Either way it stays within 500 units of that edge.
        Assert.Equal(bottomEnd, map.BottomMistY < bounds.Bottom);
        Assert.Equal(topEnd, map.TopMistY > bounds.Top);
        Assert.InRange(map.BottomMistY, bounds.Bottom - 500f, bounds.Bottom + 500f);
        Assert.InRange(map.TopMistY, bounds.Top - 500f, bounds.Top + 500f);
    }

    /// <summary>
    /// A segment is made from its seed alone: built again after the map was cleared, with other segments visited first
    /// (from the top of the map down), it places and draws its scenery exactly as before, theme items included.
    /// </summary>
    [Fact]
    public void Two_segments_of_one_seed_are_drawn_the_same()
    {
        void Rebuild(int level)
        {
            map.Clear(true);
            foreach (var c in set.Chapters!) map.InitializeTheme(c, c!.LevelNumberStart, c.LevelNumberFinish);
            map.Model.Level = level;
            map.Model.LastVisibleLevel = 150;
            map.Populate();
        }

        // Set before the first Rebuild so that both builds use the same assets. A theme's index
        // picks one of eight fallback sets, and Math.Max turns the -1 of a theme missing from the
        // list into the first set.
        map.ThemeAssets = ProgressionMapView.CachedThemeAssets(t => BuiltInThemes.Container.fallbackThemeAssets[Math.Max(0, map.Model.Themes.IndexOf(t)) % 8]);
        Rebuild(30);
        host.Frames(2);
        // A segment of the current chapter (in colour both times), with theme items.
        var index = map.SegmentsContainer.MapSegments
            .First(s => s.Value.IsShown && s.Value.MainElements.Count > 0 && s.Value.Model!.ThemeBackgroundModel!.Theme.StartLevel == 21).Key;
        var first = map.SegmentsContainer.MapSegments[index];
        var seed = first.Seed;
        var before = DrawnScenery(first);
        // These two checks guard the comparison further down: without theme items, or with only a
        // handful of pieces, equal lists would prove little.
        Assert.Contains(before, d => d.Contains("-landmark-", StringComparison.Ordinal));
        Assert.True(before.Count > 20, "a segment of scenery: " + before.Count);

        // Built again with the top of the map in view first: the segments up there are made before this one.
        Rebuild(150);
        host.Frames(2);
        // Segments are made only when the camera comes near them, so with the top in view this one
        // does not exist yet. The jump to level 30 then builds it after the others.
        Assert.DoesNotContain(index, map.SegmentsContainer.MapSegments.Keys);
        map.SetCameraLookAtLevel(30, instant: true);
        host.Frames(2);
        var again = map.SegmentsContainer.MapSegments[index];
        // A different object with the same seed shows that the segment was really made anew, and
        // not kept from the first build.
        Assert.NotSame(first, again);
        Assert.Equal(seed, again.Seed);
        Assert.Equal(before, DrawnScenery(again));
        Assert.Equal(map.Scenery.For(map.Bands.Segments[index]), again.VisibleElements);
    }
}
