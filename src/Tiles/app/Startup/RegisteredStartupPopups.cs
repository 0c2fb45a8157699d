using Harborlin.UI;

namespace Tiles;

/// <summary>The game's start-up pop-ups, registered with the pop-up manager.</summary>
public sealed class RegisteredStartupPopups(TileGameStartupPopups popups) : IStartupPopups
{
    public void InitPopups(INavigation frontNavigation) => popups.InitPopups(frontNavigation);
}
