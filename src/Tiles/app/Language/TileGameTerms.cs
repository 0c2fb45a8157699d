using Platform.Assets;
using Platform.Localization;

namespace Tiles;

/// <summary>The game's own term table (the start-up pop-ups' texts) and its flag pictures, added once to the localisation of the flow.</summary>
public static class TileGameTerms
{
    public const string ResourcePath = "Localization/TileGameTerms";

    public const string TableName = "TileGame";

    /// <summary>Adds the game's table and flags to the current localisation unless they are there already.</summary>
    public static void EnsureAdded()
    {
        var context = LocalizationManager.Context;
        if (context.Sources.Any(s => s.Name == TableName)) return;
        if (Load() is not { } table) return;
        LanguageFlags.AddTo(context.ResourceManager);
        context.AddSource(table);
    }

    private static LanguageSource? Load()
    {
        var text = Resources.LoadText(ResourcePath);
        return text is null ? null : LanguageSource.FromJson(text, ResourcePath);
    }
}
