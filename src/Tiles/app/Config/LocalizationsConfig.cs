using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The language choice (remote section "localizations_config"); every member unset when the section is missing.</summary>
[DataContract]
public sealed class LocalizationsConfig
{
    /// <summary>The code chosen on the first start; may be "system" or "current".</summary>
    [DataMember(Name = "default_language", Order = 1)]
    public string? DefaultLanguage { get; set; }

    [DataMember(Name = "supported_languages", Order = 2)]
    public List<string>? SupportedLanguages { get; set; }

    /// <summary>Candidate codes for the language list, in display order; may hold "system" and "current".</summary>
    [DataMember(Name = "languages_in_popup", Order = 3)]
    public List<string>? LanguagesInPopup { get; set; }

    [DataMember(Name = "show_languages_popup", Order = 4)]
    public bool ShowLanguagesPopup { get; set; }
}
