/*
 * Checks how MapScenery fills a segment from decoration layers: template order, scale and rotation
 * limits, spacing between and within layers, and distance from the road. The tests pass layer
 * templates to Generate, which wraps them in one segment template and returns the placed elements
 * for a fixed segment. Layers are numbered in the order given, and later ones have to respect what
 * earlier ones reserved. The fixed seed makes a layout repeatable, so the checks do not vary
 * between runs.
 */
using System.Numerics;
using Tiles.ProgressionMap;
using Xunit;

namespace Tiles.Tests.Progression.Map.Scenery;

/// <summary>The decoration layers of a segment template, placed by their own rules.</summary>
public class MapLayerTests
{
    private static MapSegmentElementTemplate Element(string name, float radius = 10f) => new(name, SceneryKind.Bush, radius);

    /// <summary>
    /// Must stay above Segment: static fields are initialised in the order they are written, and
    /// Segment reads Band.
    /// </summary>
    private static readonly ThemeBackgroundModel Band = new(new Theme(1, 40, null), new Bounds2(Vector2.Zero, new Vector2(720, 1400)), new Vector2(720, 1400));

    private static readonly MapSegmentModel Segment = new()
    {
        Position = Vector3.Zero, RandomSeed = 7, TopTrimAmount = 700, BottomTrimAmount = -700, ThemeBackgroundModel = Band,
    };

    /// <summary>
    /// Uses a new MapScenery on every call, so equal results come from the seed and not from kept
    /// state. The return type is spelled out in full because Scenery alone would mean the enclosing
    /// namespace here.
    /// </summary>
    private static Tiles.ProgressionMap.Scenery[] Generate(params MapLayerTemplate[] layers)
    {
        var template = new MapSegmentTemplate { Name = "t", Layers = layers };
        var scenery = new MapScenery(new ProgressionMapSettings()) { TemplateOf = _ => template, Segments = () => [Segment] };
        return scenery.Generate(Segment);
    }

    /// <summary>
    /// Treats elements as circles and allows 0.01 for rounding, so circles that merely touch do not
    /// count: two of radius 30 overlap only below a distance of 59.99.
    /// </summary>
    private static bool Overlap(Tiles.ProgressionMap.Scenery a, Tiles.ProgressionMap.Scenery b) => Vector2.Distance(a.Position, b.Position) < a.Radius + b.Radius - 0.01f;

    [Fact]
    public void A_layer_uses_its_templates_in_turn_and_keeps_its_scale_and_turn_limits()
    {
        var templates = Enumerable.Range(0, 5).Select(i => Element("e" + i, 4f)).ToArray();
        var placed = Generate(new MapLayerTemplate
        {
            Name = "many", Density = 12, MaxAttempts = 64, AreaSize = new Vector2(2000, 1400), Elements = templates,
            MinRandomScale = 0.5f, MaxRandomScale = 2f, MinRandomRotation = new Vector3(0, 0, -30), MaxRandomRotation = new Vector3(0, 0, 30),
        });

        // Twelve elements from five templates go round twice and then take e0 and e1, so the
        // choice is by turn and not random.
        Assert.Equal(["e0", "e1", "e2", "e3", "e4", "e0", "e1", "e2", "e3", "e4", "e0", "e1"], placed.Select(p => p.Template!.Name));
        Assert.All(placed, p => Assert.InRange(p.Scale, 0.5f, 2f));
        // The radius grows with the random scale, from 2 at scale 0.5 to 8 at scale 2, so spacing
        // has to use the scaled size.
        Assert.All(placed, p => Assert.Equal(4f * p.Scale, p.Radius, 3));
        Assert.All(placed, p => Assert.InRange(p.Rotation.Z, -30f, 30f));
        Assert.All(placed, p => Assert.InRange(p.Position.X, -1000f, 1000f));
        // The same seed places them again where they were; another seed elsewhere.
        Assert.Equal(placed, Generate(new MapLayerTemplate
        {
            Name = "many", Density = 12, MaxAttempts = 64, AreaSize = new Vector2(2000, 1400), Elements = templates,
            MinRandomScale = 0.5f, MaxRandomScale = 2f, MinRandomRotation = new Vector3(0, 0, -30), MaxRandomRotation = new Vector3(0, 0, 30),
        }));
    }

    [Fact]
    public void A_layer_with_a_missing_template_places_nothing()
    {
        // One null entry empties the whole layer, even though the template beside it is valid. The
        // second call shows that a layer without a gap does place its element.
        Assert.Empty(Generate(new MapLayerTemplate { Name = "gap", Density = 4, AreaSize = new Vector2(700, 1400), Elements = [Element("a"), null] }));
        Assert.Single(Generate(new MapLayerTemplate { Name = "one", Density = 1, AreaSize = new Vector2(700, 1400), Elements = [Element("a")] }));
    }

    /// <summary>
    /// The first value is only a label for the test output. Masks refer to layers by Name, and the
    /// last row shows that a mask still holds when reserved bounds are ignored.
    /// </summary>
    public static TheoryData<string, bool, bool, string[], bool> Rules => new()
    {
        // layer b over a dense layer a: may b overlap a, may b's own elements overlap, which layers mask b, overlaps expected
        { "b keeps clear of a (reserved)", false, false, [], false },
        { "b ignores the reserved a", true, false, [], true },
        { "b ignores the reserved a but a masks it", true, false, ["a"], false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Later_layers_keep_clear_of_the_reserved_elements_and_their_masks(string _, bool ignoreReserved, bool canOverlap, string[] masks, bool overlapsA)
    {
        // Layer a is crowded on purpose. If all 30 elements fit, the discs of radius 70 in which a
        // b would touch one add up to about 462,000 of the 560,000 square units, so a b that
        // ignores a is bound to hit some.
        var a = new MapLayerTemplate { Name = "a", Density = 30, MaxAttempts = 32, AreaSize = new Vector2(400, 1400), Elements = [Element("a", 40f)] };
        var b = new MapLayerTemplate
        {
            Name = "b", Density = 60, MaxAttempts = 32, AreaSize = new Vector2(400, 1400), Elements = [Element("b", 30f)],
            IgnoreReservedBounds = ignoreReserved, CanOverlap = canOverlap, MaskLayers = masks,
        };
        var placed = Generate(a, b);
        var inA = placed.Where(p => p.Layer == 0).ToList();
        var inB = placed.Where(p => p.Layer == 1).ToList();
        Assert.NotEmpty(inA);
        Assert.NotEmpty(inB);
        Assert.Equal(overlapsA, inB.Any(e => inA.Any(o => Overlap(e, o))));
        Assert.False(inB.Any(e => inB.Any(o => o != e && Overlap(e, o))), "b's own elements keep apart");
        // The vertical limits depend on the radius and are not symmetric: an element of radius 40
        // may sit from -688 up to 672 in a segment that spans -700 to 700.
        Assert.All(placed, p => Assert.InRange(p.Position.Y - p.Radius * 0.3f, -700f, 700f - p.Radius));
    }

    [Fact]
    public void Elements_of_a_layer_that_may_overlap_do_so_and_every_element_keeps_off_the_road()
    {
        var settings = new ProgressionMapSettings();
        var dense = new MapLayerTemplate
        {
            Name = "dense", Density = 80, AreaSize = new Vector2(720, 1400), Elements = [Element("d", 30f)], CanOverlap = true,
            UseMapPath = true, MinDistanceFromPath = 50f,
        };
        var placed = Generate(dense);
        Assert.Contains(placed, e => placed.Any(o => o != e && Overlap(e, o)));
        // Serves only to measure distances, so it needs no template or segments. Its default
        // settings match those inside Generate, so both use the same road.
        var scenery = new MapScenery(settings);
        // The minimum distance counts from the element's edge, not its centre: with radius 30 the
        // centre must be at least 80 from the road.
        Assert.All(placed, e => Assert.True(scenery.DistanceToPath(e.Position) >= 50f + e.Radius - 0.01f));
    }
}
