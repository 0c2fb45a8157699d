/*
 * Reads a JSON term table from resources into the current localisation context, before the
 * tutorial screen's label is given its term.
 */
using Platform.Assets;
using Platform.Localization;

namespace Tiles;

/// <summary>The tutorials' texts, added once to the localisation of the flow.</summary>
public static class TutorialTerms
{
    public const string ResourcePath = "Localization/TutorialTerms";
    public const string TableName = "Tutorials";
    public const string FirstTimeHint = "first_time_tutorial/hint";

    public static void EnsureAdded()
    {
        var context = Platform.Localization.LocalizationManager.Context;
        // Repeat calls stop here only if the added source carries this name.
        if (context.Sources.Any(s => s.Name == TableName)) return;
        var text = Resources.LoadText(ResourcePath);
        // A null text or table adds nothing, so the next call tries again.
        if (text is not null && LanguageSource.FromJson(text, ResourcePath) is { } table) context.AddSource(table);
    }
}
