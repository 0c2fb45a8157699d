namespace Platform.Localization;

/// <summary>What a table answers for a term that has no text in the asked language.</summary>
public enum MissingTranslationAction
{
    /// <summary>The term counts as untranslated: no text.</summary>
    Empty,

    /// <summary>The text of the first language of the table that has one (English in the built-in tables).</summary>
    Fallback,

    /// <summary>A visible marker naming the term, so a missing text shows on screen.</summary>
    ShowWarning,
}
