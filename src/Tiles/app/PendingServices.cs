using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.Storage;

namespace Tiles;

// Stand-ins for services of subsystems still to come (map, result screens, language, live operations, daily
// challenge, tutorials). Each implements the contract its owner will implement, doing the least that keeps
// the game playable, and is replaced by a binding of the owner's class.

/// <summary>The language selection's start: the game's terms and the stored, server or device language.</summary>
public sealed class RegisteredStartupLanguage(TileGameStartupLanguage language) : IStartupLanguage
{
    public void Init() => language.Init();
}

/// <summary>The game's start-up pop-ups, registered with the pop-up manager.</summary>
public sealed class RegisteredStartupPopups(TileGameStartupPopups popups) : IStartupPopups
{
    public void InitPopups(INavigation frontNavigation) => popups.InitPopups(frontNavigation);
}

/// <summary>No power-up tutorial is planned until the power-up tutorials exist.</summary>
public sealed class PendingPowerUpTutorialCheck : IPowerUpTutorialCheck
{
    public bool ShouldShowPowerUpTutorial(GameModelData? gameModelData) => false;
}
