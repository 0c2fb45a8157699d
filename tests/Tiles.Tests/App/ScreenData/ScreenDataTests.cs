/*
 * Checks how a screen's size, density and safe rectangle become a ScreenData, and how that data
 * drives UI layout. The first tests call Classify directly with literal numbers and need no host.
 * The later ones build a Scene, which joins a test host, a canvas and a ScreenManager2, run
 * frames, and read the raised events or the adjusted components. A scene's settings must be
 * complete before its first Frames call, because the results come from the frames. ScreenChanged
 * is static, so a Scene has to be disposed to drop its handler.
 */
using System.Numerics;
using Platform;
using Platform.Native;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The game's device classification, its screen watch and the layout adjusters that follow it.</summary>
public class ScreenDataTests
{
    /// <summary>
    /// Inches are pixels over dpi: 1080 / 440 = 2.4545. The 4:3 flag depends on width over height,
    /// so 1536 / 2048 = 0.75 has it and the same screen turned on its side, at 1.333, does not. The
    /// tablet flag compares the diagonal with the threshold column: the 775-pixel row measures
    /// 12.65 inches and is still no tablet under a threshold of 20.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, bool, bool, bool, bool> Screens => new()
    {
        // width, height, dpi, tablet threshold, width in, height in, tablet, portrait, narrow, 4:3
        { 1080, 1920, 440f, 7f, 2.4545f, 4.3636f, false, true, true, false },
        { 1536, 2048, 264f, 7f, 5.8182f, 7.7576f, true, true, false, true },
        { 725, 1000, 100f, 7f, 7.25f, 10f, true, true, false, false }, // a ratio of exactly 0.725 is not 4:3
        { 775, 1000, 100f, 20f, 7.75f, 10f, false, true, false, false }, // nor exactly 0.775
        { 300, 400, 100f, 5f, 3f, 4f, true, true, false, true }, // a diagonal of exactly the threshold is a tablet
        { 2048, 1536, 264f, 7f, 7.7576f, 5.8182f, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screens_are_classified_by_inches_and_ratios(int width, int height, float dpi, float tablet, float widthInches,
        float heightInches, bool isTablet, bool isPortrait, bool isNarrow, bool is43)
    {
        // The safe rectangle covers the whole screen, which is why both insets are expected to be
        // zero below.
        var d = ScreenManager2.Classify(width, height, dpi, new Rect(0, 0, width, height), "Desktop", 1920, tablet);
        Assert.Equal(widthInches, d.ScreenWidthInInches, 0.0001f);
        Assert.Equal(heightInches, d.ScreenHeightInInches, 0.0001f);
        // The table's inches are rounded to four places, so the diagonal rebuilt from them gets a
        // wider tolerance than the sides.
        Assert.Equal(MathF.Sqrt(widthInches * widthInches + heightInches * heightInches), d.ScreenDiagonalInInches, 0.001f);
        Assert.Equal(isTablet, d.IsTablet);
        Assert.Equal(isPortrait, d.IsPortrait);
        Assert.Equal(isNarrow, d.IsNarrowDevice);
        Assert.Equal(is43, d.Is43AspectRatio);
        Assert.Equal(0f, d.TopSafeArea);
        Assert.Equal(0f, d.BottomSafeArea);
    }

    [Fact]
    public void The_first_screen_diagonal_example_is_five_inches()
    {
        // The diagonal is 2202.9 pixels, over 440 dpi; the second screen's is 2560 pixels over 264
        // dpi. A null model name must be accepted.
        var d = ScreenManager2.Classify(1080, 1920, 440f, new Rect(0, 0, 1080, 1920), null, 1920, 7f);
        Assert.Equal(5.0066f, d.ScreenDiagonalInInches, 0.0001f);
        Assert.Equal(9.697f, ScreenManager2.Classify(1536, 2048, 264f, new Rect(0, 0, 1536, 2048), null, 1920, 7f).ScreenDiagonalInInches, 0.001f);
    }

    [Theory]
    [InlineData("iPhone13,2", 90f, true)]
    [InlineData("iPhone14,5", 0f, true)]
    [InlineData("iPhone15,2", 90f, false)]
    [InlineData("Desktop", 90f, false)]
    public void Insets_are_measured_in_pixels_and_ui_units_and_notched_models_are_named(string model, float top, bool notchModel)
    {
        // A 960-pixel screen under a 1920-unit reference: the inset is multiplied by 960 / 1920.
        var safe = new Rect(0, 60, 540, 960 - 60 - top);
        // The rectangle starts 60 pixels up, which is the bottom inset, and its height leaves the
        // top one: with 90 it ends at 870 of 960. In UI units these become 45 and 30. The paddings
        // are only carried along in the result; they do not reduce the insets here.
        var d = ScreenManager2.Classify(540, 960, 160f, safe, model, 1920, 7f, topSafePadding: 4, bottomSafePadding: 6);
        Assert.Equal(top, d.TopSafeArea, 0.001f);
        Assert.Equal(60f, d.BottomSafeArea);
        Assert.Equal(top * 0.5f, d.TopSafeAreaUIScale, 0.001f);
        Assert.Equal(30f, d.BottomSafeAreaUIScale);
        Assert.Equal(notchModel, d.IsIphoneWithTopNotch);
        Assert.Equal(4f, d.TopSafeAreaPadding);
        Assert.Equal(6f, d.BottomSafeAreaPadding);
        // No threshold is passed to the call, so both values are the defaults.
        Assert.Equal(10f, d.TopSafeAreaThreshold);
        Assert.Equal(10f, d.BottomSafeAreaThreshold);
        // The condition needs a named model and an inset together: "iPhone14,5" with a top of 0
        // has the model flag but fails the condition.
        var notchFlag = LayoutAdjuster.Holds(LayoutAdjuster.Condition.DeviceIsIphoneWithTopNotch, d);
        Assert.Equal(notchModel && top > 0, notchFlag);
    }

    [Fact]
    public void Conditions_hold_when_none_is_set_or_any_set_one_holds()
    {
        // This screen is portrait and narrow, has no insets and is not 4:3, which decides the
        // assertions below.
        var portraitPhone = ScreenManager2.Classify(1080, 1920, 440f, new Rect(0, 0, 1080, 1920), null, 1920, 7f);
        Assert.True(LayoutAdjuster.Holds(LayoutAdjuster.Condition.None, portraitPhone));
        Assert.True(LayoutAdjuster.Holds(LayoutAdjuster.Condition.DeviceIsPortrait, portraitPhone));
        Assert.False(LayoutAdjuster.Holds(LayoutAdjuster.Condition.DeviceIsLandscape, portraitPhone));
        // Landscape fails and narrow holds, so the combined flags hold; requiring all set flags
        // would give false.
        Assert.True(LayoutAdjuster.Holds(LayoutAdjuster.Condition.DeviceIsLandscape | LayoutAdjuster.Condition.DeviceIsNarrow, portraitPhone));
        Assert.False(LayoutAdjuster.Holds(LayoutAdjuster.Condition.DeviceHasTopSafeArea | LayoutAdjuster.Condition.DeviceHasBottomSafeArea
            | LayoutAdjuster.Condition.DeviceIs43AspectRatio, portraitPhone));
    }

    /// <summary>
    /// A portrait phone with the given notch insets, a manager to measure it and a record of what
    /// it raised. The scene owns the host and disposes it.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public TestHost Host { get; } = new();
        public Canvas Canvas { get; }
        public ScreenManager2 Manager { get; }
        public List<ScreenManager2.ScreenData> Raised { get; } = new();
        /// <summary>
        /// Kept in a field so that Dispose removes the same delegate that was added; an
        /// equal-looking lambda written there would not match it.
        /// </summary>
        private readonly Action<ScreenManager2, ScreenManager2.ScreenData> record;

        public Scene(float top, float bottom, float topPadding = 0, float bottomPadding = 0)
        {
            // Size and profile are set before the canvas and manager exist, and the handler is
            // added before a frame runs, so the first measurement sees the final screen and is
            // recorded.
            Host.Resize(1080, 1920);
            Host.Ui().Profile = DeviceProfile.Phone(1080, 1920).WithNotch(top, bottom);
            Canvas = Ui.Canvas("Main");
            Manager = Ui.Node("Screen", Canvas.Transform).GameObject.AddComponent<ScreenManager2>();
            Manager.canvasScaler = Canvas.GetComponent<CanvasScaler>();
            Manager.topSafePadding = topPadding;
            Manager.bottomSafePadding = bottomPadding;
            record = (_, d) => Raised.Add(d);
            ScreenManager2.ScreenChanged += record;
        }

        /// <summary>
        /// Adds a stretched panel with known starting values and an adjuster on it. Callers set the
        /// targets they need on the result before running frames.
        /// </summary>
        public LayoutAdjuster Adjuster(LayoutAdjuster.Property property, LayoutAdjuster.Value value, LayoutAdjuster.Condition condition = default)
        {
            var rt = Ui.Node("Panel", Canvas.Transform);
            rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(5, 7), new Vector2(-40, -60));
            // Insets top 23, right 15, bottom 37, left 25 once the position moves the rectangle.
            rt.Left(20).Top(30).Right(20).Bottom(30);
            // Equal opposite insets centre the panel, so the position is set again and shifts it:
            // left 20 + 5, right 20 − 5, bottom 30 + 7, top 30 − 7. The size delta stays (−40,
            // −60).
            rt.AnchoredPosition = new Vector2(5, 7);
            var adjuster = rt.GameObject.AddComponent<LayoutAdjuster>();
            adjuster.property = property;
            adjuster.value = value;
            adjuster.condition = condition;
            return adjuster;
        }

        public void Dispose()
        {
            // Without this the static event would keep calling into this scene during later tests.
            ScreenManager2.ScreenChanged -= record;
            Host.Dispose();
        }
    }

    /// <summary>
    /// Three frames at one size raise one event, the next frame after a resize raises the second,
    /// and five more raise none.
    /// </summary>
    [Fact]
    public void The_manager_measures_at_start_and_in_the_first_frame_of_a_new_size_only()
    {
        using var s = new Scene(90, 60);
        s.Host.Frames(3);
        Assert.Single(s.Raised);
        Assert.Equal(90f, s.Raised[0].TopSafeArea);
        Assert.Equal(s.Raised[0], s.Manager.CurrentScreenData);
        s.Host.Resize(1920, 1080);
        s.Host.Frames(1);
        Assert.Equal(2, s.Raised.Count);
        Assert.False(s.Raised[1].IsPortrait);
        s.Host.Frames(5);
        Assert.Equal(2, s.Raised.Count);
    }

    /// <summary>
    /// With 90 and 60 insets and paddings of 4 and 6, the amounts are 86 and 54. A custom value
    /// uses the target if the condition holds and the captured value if not. Safe-area padding
    /// starts from the target when the condition holds (1 + 86 = 87) and from the captured padding
    /// otherwise. Safe-area size starts from the captured size even when it holds: −60 − 86 = −146,
    /// not from the target 12.
    /// </summary>
    [Theory]
    // property, value, condition holds, expected (x, y, z, w): position (x, y), padding (top, right, bottom, left) or size (x, y)
    [InlineData(LayoutAdjuster.Property.AnchoredPosition, LayoutAdjuster.Value.Custom, true, 100f, 200f, 0f, 0f)]
    [InlineData(LayoutAdjuster.Property.AnchoredPosition, LayoutAdjuster.Value.Custom, false, 5f, 7f, 0f, 0f)]
    [InlineData(LayoutAdjuster.Property.AnchoredPosition, LayoutAdjuster.Value.TopSafeArea, false, 5f, -79f, 0f, 0f)] // 7 − (90 − 4)
    [InlineData(LayoutAdjuster.Property.AnchoredPosition, LayoutAdjuster.Value.BottomSafeArea, false, 5f, 61f, 0f, 0f)] // 7 + (60 − 6)
    [InlineData(LayoutAdjuster.Property.Padding, LayoutAdjuster.Value.Custom, true, 1f, 2f, 3f, 4f)]
    [InlineData(LayoutAdjuster.Property.Padding, LayoutAdjuster.Value.TopSafeArea, true, 87f, 2f, 3f, 4f)]
    [InlineData(LayoutAdjuster.Property.Padding, LayoutAdjuster.Value.TopSafeArea, false, 109f, 15f, 37f, 25f)] // captured top 23 + 86
    [InlineData(LayoutAdjuster.Property.Padding, LayoutAdjuster.Value.BottomSafeArea, false, 23f, 15f, 91f, 25f)] // captured bottom 37 + 54
    [InlineData(LayoutAdjuster.Property.WidthAndHeight, LayoutAdjuster.Value.Custom, true, 11f, 12f, 0f, 0f)]
    [InlineData(LayoutAdjuster.Property.WidthAndHeight, LayoutAdjuster.Value.TopSafeArea, true, -40f, -146f, 0f, 0f)]
    public void Adjusters_apply_targets_captured_values_or_safe_area_amounts(LayoutAdjuster.Property property, LayoutAdjuster.Value value,
        bool holds, float x, float y, float z, float w)
    {
        using var s = new Scene(90, 60, topPadding: 4, bottomPadding: 6);
        // On this portrait screen with a 90-pixel top inset the first condition is true and the
        // second false.
        var adjuster = s.Adjuster(property, value, holds ? LayoutAdjuster.Condition.DeviceHasTopSafeArea : LayoutAdjuster.Condition.DeviceIsLandscape);
        adjuster.targetAnchoredPosition = new Vector2(100, 200);
        adjuster.targetPadding = new Vector4(1, 2, 3, 4);
        adjuster.targetSizeDelta = new Vector2(11, 12);
        s.Host.Frames(2);
        var rt = (RectTransform)adjuster.Transform;
        // Each property is packed into four numbers, with zeros where it has only two, to match
        // the expected columns.
        var actual = property switch
        {
            LayoutAdjuster.Property.AnchoredPosition => new Vector4(rt.AnchoredPosition, 0, 0),
            LayoutAdjuster.Property.Padding => rt.GetPadding(),
            _ => new Vector4(rt.SizeDelta, 0, 0),
        };
        Assert.True(Vector4.Distance(new Vector4(x, y, z, w), actual) < 0.01f, $"expected {new Vector4(x, y, z, w)}, got {actual}");
    }

    /// <summary>
    /// The padding is taken off only above the threshold: 10 stays 10 and does not become 6,
    /// whereas the 90 in the test above becomes 86.
    /// </summary>
    [Fact]
    public void An_inset_of_exactly_the_threshold_is_not_reduced_by_the_padding_setting()
    {
        using var s = new Scene(10, 0, topPadding: 4);
        var adjuster = s.Adjuster(LayoutAdjuster.Property.PreferredWidth, LayoutAdjuster.Value.TopSafeArea);
        // The preferred width is written to this element, so it must be on the adjuster's own
        // object before the frames run.
        var element = adjuster.GameObject.AddComponent<LayoutElement>();
        s.Host.Frames(2);
        Assert.Equal(10f, element.PreferredWidth);
    }

    [Fact]
    public void Rect_helpers_set_one_inset_at_a_time_and_scale_about_the_centre()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Main");
        var rt = Ui.Node("Panel", canvas.Transform);
        rt.Stretch();
        // The sides are set in a different order from the (top, right, bottom, left) of
        // GetPadding, so a helper that disturbed another side would show.
        rt.Left(10).Bottom(20).Right(30).Top(40);
        Assert.Equal(new Vector4(40, 30, 20, 10), rt.GetPadding());
        rt.SetPaddingOnAllSides(5);
        Assert.Equal(new Vector2(5, -5), rt.OffsetMax);
        Assert.Equal(new Vector2(-5, 5), rt.OffsetMin);
        // The centre (10, 10) stays put while the size becomes 30 by 20, so the corner moves to
        // (10 − 15, 10 − 10).
        Assert.Equal(new Rect(-5, 0, 30, 20), new Rect(0, 5, 20, 10).Scale(1.5f, 2f));
        Assert.Equal(new Rect(-10, -10, 40, 40), new Rect(0, 0, 20, 20).Scale(2f));
        var world = rt.GetWorldRect();
        Assert.Equal(rt.WorldRect, world);
    }
}
