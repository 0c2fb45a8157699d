namespace Tiles;

/// <summary>The start-up's language step: the game's texts and flags, then the selector's first set-up.</summary>
public sealed class TileGameStartupLanguage(LanguageSelector selector)
{
    public void Init()
    {
        TileGameTerms.EnsureAdded();
        selector.Init();
    }
}
