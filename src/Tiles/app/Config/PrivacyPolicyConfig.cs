using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The translation keys of the privacy and terms pop-up (remote section "privacy_policy_popup").</summary>
[DataContract]
public sealed class PrivacyPolicyConfig
{
    [DataMember(Name = "title_translation_key", Order = 1)]
    public string? TitleTranslationKey { get; set; } = "pp_tc_popup/header";

    [DataMember(Name = "body_translation_key", Order = 2)]
    public string? BodyTranslationKey { get; set; } = "pp_tc_popup/description";

    [DataMember(Name = "button_translation_key", Order = 3)]
    public string? ButtonTranslationKey { get; set; } = "pp_tc_popup/accept_button";
}
