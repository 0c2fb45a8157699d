using Harborlin.UI;

namespace Tiles;

/// <summary>Shows the update pop-up on the map: a forced update every time, a soft one once per process.</summary>
public sealed class ShowUpdatePopupFlow(AppUpdatesFlow updates)
{
    private bool wasSoftUpdatePopupShown;
    private INavigation? navigation;

    public void SetNavigation(INavigation? value) => navigation = value;

    public bool ShouldShowUpdatePopup() =>
        !updates.DidUpdate && (updates.IsForceUpdate || (updates.IsSoftUpdate && !wasSoftUpdatePopupShown));

    public async Task ShowUpdatePopup()
    {
        if (!ShouldShowUpdatePopup() || navigation is null) return;
        try { await navigation.Push<UpdatePopup>(animated: true).CloseTask; }
        finally { wasSoftUpdatePopupShown = true; }
    }
}
