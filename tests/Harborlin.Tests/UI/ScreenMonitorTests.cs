/*
 * Drives the screen monitor and the components that react to it on a headless host whose size,
 * density and insets the test sets by hand. A test builds a Scene, adds adjusters or scalers to
 * its canvas, and advances simulated time so that the monitor's periodic check can notice a
 * change. The adjusters then move, resize or rescale their elements. Components are configured
 * before the first frames run, because those frames already announce the screen once. Safe area
 * and orientation can also be asked of the monitor directly, without running a frame.
 */
using System.Numerics;
using Harborlin.UI;
using Platform.Native;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

/// <summary>The screen monitor's change check and the adjusters that follow it, on a headless screen with simulated insets.</summary>
[Collection("Global")]
public class ScreenMonitorTests
{
    private sealed class Scene : IDisposable
    {
        public TestHost Host { get; } = new();
        public Canvas Canvas { get; }
        public ScreenManager Monitor { get; }
        /// <summary>
        /// Counts ScreenChanged since construction. The handler is attached before any frame runs,
        /// so the first announcement is included.
        /// </summary>
        public int Raised { get; private set; }

        /// <summary>
        /// Size and profile are set before the canvas and the monitor exist, so the first check
        /// already sees them and does not report them as a later change.
        /// </summary>
        public Scene(int width = 540, int height = 960, DeviceProfile? profile = null)
        {
            Host.Resize(width, height);
            if (profile is not null) Host.Ui().Profile = profile;
            // The density reads the remote overrides; these tests have no built-in remote configuration to load.
            _ = HRLScreen.dpi;
            // Drops whatever the density read logged, so that tests asserting on the error log see
            // only what happened after setup.
            Host.Log.Clear();
            Canvas = Ui.Canvas("Main");
            Monitor = Ui.Node("Monitor", Canvas.Transform).GameObject.AddComponent<ScreenManager>();
            Monitor.ScreenChanged += () => Raised++;
        }

        /// <summary>
        /// Anchored at the top centre, resting at Y -100 with a size of 600 by 200. The expected
        /// numbers in the tests count from these values.
        /// </summary>
        public RectTransform Element(string name) => Ui.Node(name, Canvas.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(600, 200));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void One_check_raises_once_for_a_new_size_and_orientation_once_for_a_new_density_and_never_without_a_change()
    {
        using var s = new Scene();
        s.Host.Frames(2);
        Assert.Equal(1, s.Raised); // the first frame announces the screen once
        s.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(1, s.Raised);

        // Turning the phone changes the canvas size and the orientation in the same check.
        s.Host.Resize(960, 540);
        // 0.35 s is enough for a periodic check to fall due; the longer waits after it prove that
        // later checks stay silent.
        s.Host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.Equal(2, s.Raised);
        s.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, s.Raised);

        // The same pixels on a bigger screen: only the density differs.
        s.Host.Ui().Profile = s.Host.Ui().Profile with { DiagonalInches = 10 };
        s.Host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.Equal(3, s.Raised);

        // Coming back from a pause checks at once.
        s.Host.Resize(540, 960);
        s.Host.Pause(true);
        s.Host.Pause(false);
        // A single frame suffices here, against 0.35 s above, so resuming does not wait for the
        // next periodic check.
        s.Host.Frames(1);
        Assert.Equal(4, s.Raised);
        Assert.True(!s.Host.Log.Errors.Any(), string.Join("\n", s.Host.Log.Errors.Select(e => e.Message + e.Exception)));
    }

    [Fact]
    public void The_safe_area_starts_as_no_inset_and_reports_the_simulated_notch()
    {
        using var s = new Scene();
        Assert.False(s.Monitor.HasTopSafeArea());
        Assert.Equal(0f, s.Monitor.GetTopSafeAreaOffset());
        // No frame runs between setting the notch and the reads below, so the answers must come
        // from the current insets and not from the last check.
        s.Host.Ui().Profile = s.Host.Ui().Profile.WithNotch(90, 60);
        Assert.True(s.Monitor.HasTopSafeArea());
        Assert.True(s.Monitor.HasBottomSafeArea());
        Assert.Equal(90f, s.Monitor.GetTopSafeAreaOffset());
        Assert.Equal(60f, s.Monitor.GetBottomSafeAreaOffset());
        Assert.False(s.Monitor.HasNoSafeAreaForSure());
        Assert.False(s.Monitor.HasNoTopSafeAreaForSure());
    }

    [Fact]
    public void A_header_shifts_once_while_the_notch_is_there_and_back_when_it_goes()
    {
        using var s = new Scene();
        var header = s.Element("Header");
        var check = header.GameObject.AddComponent<IPhoneXCheck>();
        check.mode = IPhoneXCheck.Mode.Position;
        // The padding is the whole shift and the inset only switches it on: the header goes from
        // -100 to -190, and the footer grows by 40 from 200 to 240 although the bottom inset is
        // 60.
        check.padding = -90;
        var footer = s.Element("Footer");
        var bottom = footer.GameObject.AddComponent<IPhoneXCheck>();
        bottom.mode = IPhoneXCheck.Mode.Height;
        bottom.safeArea = IPhoneXCheck.SafeArea.Bottom;
        bottom.padding = 40;
        // The first announcement comes while there is no inset, so both elements must keep their
        // resting values.
        s.Host.Frames(2);
        Assert.Equal(-100f, header.AnchoredPosition.Y);
        Assert.Equal(200f, footer.SizeDelta.Y);

        s.Host.Ui().Profile = s.Host.Ui().Profile.WithNotch(90, 60);
        s.Host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.Equal(-190f, header.AnchoredPosition.Y);
        Assert.Equal(240f, footer.SizeDelta.Y);
        Assert.True(check.adjustmentEnabled);

        // Further checks with the same inset, and a rotation that keeps it, do not shift again.
        s.Host.Resize(960, 540);
        s.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(-190f, header.AnchoredPosition.Y);

        // Removing the insets takes the same padding off again, so the resting values return
        // exactly and adjustmentEnabled drops to false.
        s.Host.Ui().Profile = s.Host.Ui().Profile.WithNotch(0, 0);
        s.Host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.Equal(-100f, header.AnchoredPosition.Y);
        Assert.Equal(200f, footer.SizeDelta.Y);
        Assert.False(check.adjustmentEnabled);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void An_adjuster_without_a_safe_area_logs_each_time_and_never_shifts()
    {
        // The notch is there from the start, so the missing safe area value is what keeps the
        // header from shifting.
        using var s = new Scene(profile: DeviceProfile.Phone().WithNotch(90, 0));
        var header = s.Element("Header");
        var check = header.GameObject.AddComponent<IPhoneXCheck>();
        check.safeArea = 0;
        check.padding = -90;
        s.Host.Frames(2);
        // This direct call accounts for the second error; the first was logged during the two
        // frames above.
        check.CanvasChangedHandler();
        Assert.Equal(-100f, header.AnchoredPosition.Y);
        Assert.Equal(2, s.Host.Log.Errors.Count(e => e.Message.Contains("[IPhoneXCheck] Please update safe area value to either Top or Bottom")));
        s.Host.Log.Clear();
    }

    /// <summary>
    /// Each row names the one entry of the names array that the mode may move and by how much.
    /// DoAdjustment is called directly, so neither an inset nor a frame is involved.
    /// </summary>
    [Theory]
    [InlineData(IPhoneXCheck.Mode.Position, "position", 20f)]
    [InlineData(IPhoneXCheck.Mode.Height, "height", 20f)]
    [InlineData(IPhoneXCheck.Mode.Width, "width", 20f)]
    [InlineData(IPhoneXCheck.Mode.TopPadding, "offsetMax", 20f)]
    [InlineData(IPhoneXCheck.Mode.BottomPadding, "offsetMin", 20f)]
    [InlineData(IPhoneXCheck.Mode.PreferredHeight, "preferred", 20f)]
    [InlineData(IPhoneXCheck.Mode.MinHeight, "min", 20f)]
    [InlineData(IPhoneXCheck.Mode.LayoutGroupTopPadding, "groupTop", -12f)]
    [InlineData(IPhoneXCheck.Mode.LayoutGroupBottomPadding, "groupBottom", -12f)]
    public void Each_mode_changes_only_its_own_value(IPhoneXCheck.Mode mode, string changed, float expected)
    {
        using var s = new Scene();
        var rt = s.Element("Element");
        var element = rt.GameObject.AddComponent<LayoutElement>();
        var group = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 0, 0);
        var check = rt.GameObject.AddComponent<IPhoneXCheck>();
        check.mode = mode;
        // The order must match the names array below, because one index walks both. The constants
        // are the element's resting values; they cancel out, since only the difference between two
        // reads is checked.
        float[] Read() =>
        [
            rt.AnchoredPosition.Y + 100, rt.SizeDelta.Y - 200, rt.SizeDelta.X - 600, rt.OffsetMax.Y - 0, rt.OffsetMin.Y + 200,
            element.PreferredHeight, element.MinHeight, group.Padding.Top, group.Padding.Bottom,
        ];
        string[] names = ["position", "height", "width", "offsetMax", "offsetMin", "preferred", "min", "groupTop", "groupBottom"];
        var before = Read();
        // Layout groups take whole units: -12.7 lowers the padding by 12 (truncated toward zero).
        check.DoAdjustment(changed.StartsWith("group", StringComparison.Ordinal) ? -12.7f : 20f);
        var after = Read();
        for (var i = 0; i < names.Length; i++)
        {
            var delta = after[i] - before[i];
            var expectedDelta = names[i] == changed ? expected : 0f;
            // Moving a corner offset moves the size too; only the offset's own value is checked for those modes.
            if (changed is "offsetMax" or "offsetMin" && names[i] is "height" or "position") continue;
            // The word or belongs to the pattern and binds tighter than &&, so both offsets are
            // skipped in position mode only. Moving the element by 20 carries both of its edges
            // along by 20.
            if (changed is "position" && names[i] is "offsetMax" or "offsetMin") continue;
            // Growing moves the edges too: with a centred pivot, 20 more units of height push the
            // top up by 10 and the bottom down by 10.
            if (changed is "height" && names[i] is "offsetMax" or "offsetMin") continue;
            Assert.True(MathF.Abs(delta - expectedDelta) < 1e-3f, $"{mode}: {names[i]} moved by {delta}, expected {expectedDelta}");
        }
    }

    [Fact]
    public void Force_apply_shifts_every_active_adjuster_that_is_not_shifted_yet()
    {
        using var s = new Scene();
        var a = s.Element("A");
        var first = a.GameObject.AddComponent<IPhoneXCheck>();
        first.padding = -30;
        var b = s.Element("B");
        var second = b.GameObject.AddComponent<IPhoneXCheck>();
        second.padding = -30;
        s.Host.Frames(2);
        // Shifts the second adjuster alone to -130, so that ForceApply meets one shifted and one
        // unshifted. Shifting it again would leave it at -160.
        second.UpdateAdjustment(true);
        IPhoneXCheck.ForceApply();
        Assert.Equal(-130f, a.AnchoredPosition.Y);
        Assert.Equal(-130f, b.AnchoredPosition.Y);
    }

    [Fact]
    public void A_wide_screen_gets_the_tablet_resolution_for_its_orientation_and_may_turn_upside_down()
    {
        using var s = new Scene(768, 1024, DeviceProfile.Tablet());
        // Set before the first frame, so that the first announcement already judges the tablet
        // against 8 inches.
        s.Monitor.minWidescreenDiagonalInInches = 8;
        var flip = s.Canvas.GameObject.AddComponent<FlipCanvasScaler>();
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        s.Host.Frames(3);
        Assert.True(s.Monitor.IsWideScreen());
        Assert.Equal(flip.tabletPortraitReferenceResolution, scaler.ReferenceResolution);
        Assert.Equal(ScreenOrientation.AutoRotation, s.Host.Ui().RequestedOrientation);
        Assert.True(Screen.AutorotateToPortraitUpsideDown);

        s.Host.Resize(1024, 768);
        // Turning the tablet changes nothing about its inches, so it stays wide and only the
        // reference resolution follows the orientation.
        s.Host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.True(s.Monitor.IsLandscapeOrientation());
        Assert.Equal(flip.tabletLandscapeReferenceResolution, scaler.ReferenceResolution);

        // A 6-inch phone is not wide.
        s.Host.Ui().Profile = DeviceProfile.Phone(1024, 768);
        s.Host.Advance(TimeSpan.FromSeconds(0.35));
        // The pixels are still 1024 by 768, so the smaller diagonal alone brings back the phone
        // resolution.
        Assert.Equal(flip.phoneReferenceResolution, scaler.ReferenceResolution);
    }

    [Fact]
    public void A_notched_wide_screen_does_not_allow_upside_down_portrait()
    {
        using var s = new Scene(768, 1024, DeviceProfile.Tablet().WithNotch(60, 0));
        s.Monitor.minWidescreenDiagonalInInches = 8;
        s.Host.Frames(3);
        Assert.Equal(ScreenOrientation.AutoRotation, s.Host.Ui().RequestedOrientation);
        // Rotation as such is still requested; the 60-pixel top inset withholds only the
        // upside-down position that the tablet without a notch is given.
        Assert.False(Screen.AutorotateToPortraitUpsideDown);
    }

    [Fact]
    public void A_square_screen_is_landscape_unless_the_engine_orientation_is_asked()
    {
        // Width equals height, so this is the tie in the size comparison, and it counts as
        // landscape.
        using var s = new Scene(800, 800);
        Assert.True(s.Monitor.IsLandscapeOrientation());
        Assert.False(s.Monitor.IsPortraitOrientation());
        // From here the orientation set on Screen decides, so the same square pixels now count as
        // portrait.
        s.Monitor.ignoreEngineScreenOrientation = false;
        Screen.Orientation = ScreenOrientation.PortraitUpsideDown;
        Assert.True(s.Monitor.IsPortraitOrientation());
        Assert.False(s.Monitor.IsLandscapeOrientation());
    }

    [Theory]
    [InlineData(false, 50f, 150f)] // 50 points at 3 pixels a point on a 2340-pixel screen, in a 2340-unit canvas
    [InlineData(true, 50f, 168.75f)] // adaptive: 50 × (1080 / 3 / 320) = 56.25 points
    public void The_banner_padding_turns_points_into_canvas_units_and_never_adds_up(bool adaptive, float points, float expected)
    {
        // The diagonal is derived so that the density comes out at 480 dots per inch: about 2577
        // pixels across 5.37 inches. That gives the 3 pixels a point used in the rows above.
        var diagonal = MathF.Sqrt(1080f * 1080f + 2340f * 2340f) / 480f;
        using var s = new Scene(1080, 2340, new DeviceProfile(DeviceKind.Phone, 1080, 2340, diagonal));
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        // Keeps one canvas unit equal to one pixel, so 50 points give 150 units with no further
        // scaling.
        scaler.Mode = ScaleMode.ConstantPixelSize;
        var panel = Ui.Node("Panel", s.Canvas.Transform);
        panel.Stretch();
        var padding = panel.GameObject.AddComponent<UIPaddingInPixels>();
        padding.smallBannerPadding = points;
        // Differs from the small padding, so that picking the wrong one would show as 270 instead
        // of 150.
        padding.bigBannerPadding = 90;
        padding.adjustForAdaptiveBanners = adaptive;
        padding.mode = UIPaddingInPixels.Mode.BottomPadding;
        s.Host.Frames(2);
        Assert.Equal(expected, panel.OffsetMin.Y, 0.05f);
        // Each call must replace the offset applied before, which previousUiOffset remembers. If
        // calls added up, the plain row would reach 300 here and 450 after the next line.
        padding.UpdatePadding();
        padding.UpdatePadding();
        Assert.Equal(expected, panel.OffsetMin.Y, 0.05f);
        Assert.Equal(expected, padding.previousUiOffset.Y, 0.05f);
    }
}
