using Harborlin.Popups;
using Harborlin.UI;

namespace Tiles;

/// <summary>
/// Registers the start-up pop-ups once the app has started, in their order (privacy and terms, push permission,
/// rate-us, ad-tracking consent), then has the manager count the app start.
/// </summary>
public sealed class TileGameStartupPopups
{
    public void InitPopups(INavigation frontNavigation)
    {
        TileGameTerms.EnsureAdded();
        var manager = PopupManager.Instance;
        manager.RegisterPopup(new TileGamePPTCPopup(frontNavigation));
        manager.RegisterPopup(new TileGamePushNotificationsPopup(frontNavigation));
        manager.RegisterPopup(new TileGameRateUsPopup(frontNavigation));
        manager.RegisterPopup(new IDFAPopup());
        manager.IncrementAppStartCount();
    }
}
