namespace Tiles;

/// <summary>The language selection's start: the game's terms and the stored, server or device language.</summary>
public sealed class RegisteredStartupLanguage(TileGameStartupLanguage language) : IStartupLanguage
{
    public void Init() => language.Init();
}
