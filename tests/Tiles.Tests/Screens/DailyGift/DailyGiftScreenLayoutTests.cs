using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens.DailyGift;

/// <summary>The daily gift's screen over the map as a player sees it, in the window shapes the game supports.</summary>
[Collection("Global")]
public sealed class DailyGiftScreenLayoutTests
{
    private static readonly Dictionary<string, object?> Gift = new() { ["powerup_undo"] = "2" };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(1200, 800)]
    [InlineData(768, 1024)]
    public void The_claim_button_stands_clear_above_the_home_bar(int width, int height)
    {
        using var kit = new GameStartKit();
        kit.Host.Resize(width, height);
        Harborlin.PushNotifications.DesktopPushClient.SetLaunchPayload(new Dictionary<string, object?>(Gift));
        var opener = (DailyGiftScreenOpener)kit.Project.Resolve<IDailyGiftScreenOpener>();
        kit.Host.RunUntil(() => opener.Screen is not null, TimeSpan.FromSeconds(10), "the gift screen");
        var screen = opener.Screen!;
        kit.Host.RunUntilComplete(screen.Opening, TimeSpan.FromSeconds(10));
        kit.Host.Tap(screen.Parcels[1].Button!.GameObject);
        kit.Host.RunUntil(() => screen.ClaimButton!.GameObject.ActiveSelf, TimeSpan.FromSeconds(5), "the claim button");
        kit.Host.Frames(2);

        var home = Assert.IsType<HomeScreen>(kit.TopScreen);
        var bar = ((RectTransform)home.NavigationButtons.Transform).WorldRect;
        var claim = ((RectTransform)screen.ClaimButton!.Transform).WorldRect;
        // World rectangles are y up: the claim's lower edge lies above the bar's upper edge.
        Assert.True(claim.Y > bar.YMax, $"claim {claim.Y}..{claim.YMax}, home bar {bar.Y}..{bar.YMax}");
    }
}
