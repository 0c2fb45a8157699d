/*
 * Checks that DeviceInfo.Current gives the screen of the running engine, or a default phone when
 * none runs. The resize tests install a profile on a TestHost, run a frame, then compare the facts
 * with Screen and with the diagonal in inches. Dispose resets the shared static state after each
 * test, so an installed engine or pinned facts don't reach the next one.
 */
using Platform;
using Platform.Native;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.Devices;

/// <summary>The device the SDK reports is the engine's: its profile's screen, read live.</summary>
[Collection("Global")]
public sealed class DeviceInfoTests : IDisposable
{
    public void Dispose() => StaticState.ResetAll();

    private static float DiagonalInches(DeviceInfo.Facts f) =>
        MathF.Sqrt((float)f.ScreenWidth * f.ScreenWidth + (float)f.ScreenHeight * f.ScreenHeight) / f.Dpi;

    [Fact]
    public void Without_an_engine_the_sdk_reports_the_default_phone_of_six_inches()
    {
        var facts = DeviceInfo.Current;
        Assert.Equal((540, 960), (facts.ScreenWidth, facts.ScreenHeight));
        Assert.Equal(6f, DiagonalInches(facts), 2);
    }

    [Theory]
    [InlineData(DeviceKind.Phone, 540, 960, 6f)]
    [InlineData(DeviceKind.Tablet, 768, 1024, 10f)]
    [InlineData(DeviceKind.Narrow, 450, 975, 6.1f)]
    public void With_an_engine_the_sdk_reports_its_screen_and_follows_a_resize(DeviceKind kind, int width, int height, float inches)
    {
        using var host = new TestHost();
        UiRuntime.Install(host.Engine, DeviceProfile.ForName(kind.ToString())!);
        host.Resize(width, height);
        host.Frames(1);
        var facts = DeviceInfo.Current;
        Assert.Equal((Screen.Width, Screen.Height, Screen.Dpi), (facts.ScreenWidth, facts.ScreenHeight, facts.Dpi));
        Assert.Equal(inches, DiagonalInches(facts), 2);
        // Doubling both sides takes the tablet's diagonal from 1280 to 2560 pixels. It stays at 10
        // inches only if the dpi doubles as well, from 128 to 256.
        host.Resize(width * 2, height * 2);
        host.Frames(1);
        Assert.Equal((width * 2, height * 2), (DeviceInfo.Current.ScreenWidth, DeviceInfo.Current.ScreenHeight));
        Assert.Equal(inches, DiagonalInches(DeviceInfo.Current), 2);
    }

    [Fact]
    public void Pinned_screen_facts_stay_as_pinned()
    {
        using var host = new TestHost();
        // With ScreenFromEngine false the values given here hold even though a host exists.
        DeviceInfo.Use(DeviceInfo.Current with { ScreenWidth = 1, ScreenHeight = 2, Dpi = 3, ScreenFromEngine = false });
        Assert.Equal((1, 2, 3f), (DeviceInfo.Current.ScreenWidth, DeviceInfo.Current.ScreenHeight, DeviceInfo.Current.Dpi));
    }
}
