namespace Tiles;

// Stand-ins for services of subsystems still to come (map, result screens, language, live operations, daily
// challenge, tutorials). Each implements the contract its owner will implement, doing the least that keeps
// the game playable, and is replaced by a binding of the owner's class.

/// <summary>The language selection's start: the game's terms and the stored, server or device language.</summary>
public sealed class RegisteredStartupLanguage(TileGameStartupLanguage language) : IStartupLanguage
{
    public void Init() => language.Init();
}
