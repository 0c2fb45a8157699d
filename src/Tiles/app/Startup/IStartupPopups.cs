using Harborlin.UI;

namespace Tiles;

/// <summary>
/// Registers the start-up pop-ups (privacy and terms, push permission, rate-us, ad-tracking consent) with the pop-up
/// manager and counts the app start; they show later, in order, on the map or the daily challenge.
/// </summary>
public interface IStartupPopups
{
    void InitPopups(INavigation frontNavigation);
}
