/*
 * Asks for privacy consent on a pushed screen while no GDPR consent status is stored, then logs
 * how that screen was closed.
 */
using Harborlin;
using Harborlin.Popups;
using Harborlin.UI;

namespace Tiles;

/// <summary>The privacy policy and terms consent, until any consent answer is stored.</summary>
public sealed class TileGamePPTCPopup(INavigation navigation) : Popup
{
    public const string PopupName = "Privacy_Policy";

    public override string Name => PopupName;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        !SDK.DataRegulations.HasGDPRConsentStatus && base.ShouldShow(condition);

    public override async Task Show(string source)
    {
        TileGameAnalytics.LogScreenShown(PopupName, null, null, source, null);
        var screen = navigation.Push<PPTCScreen>(animated: true);
        // Show stays pending until the screen completes CloseTask, so the interaction is logged
        // only once there is an answer.
        var accepted = await screen.CloseTask;
        TileGameAnalytics.LogScreenInteraction(PopupName, "screen_element", accepted ? "accept" : "decline", source);
    }
}
