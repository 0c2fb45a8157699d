/*
 * Names the element kinds, with texts that match the keys of LayoutNames.ElementTypes; a kind
 * added here also needs an entry there, or LayoutNames.Of throws for it.
 */
using System.Runtime.Serialization;

namespace Harborlin.LiveOps;

/// <summary>The kinds of pop-up elements, written as their texts.</summary>
public enum ElementTypeManifest
{
    [EnumMember(Value = "text")] Text = 0,
    [EnumMember(Value = "container")] Container = 1,
    [EnumMember(Value = "button")] Button = 2,
    [EnumMember(Value = "offer_container")] OfferContainer = 3,
    [EnumMember(Value = "app_link_button")] AppLinkButton = 4,
    [EnumMember(Value = "piggy_offer_container")] PiggyOfferContainer = 5,
    [EnumMember(Value = "piggy_bank_container")] PiggyBankContainer = 6,
    [EnumMember(Value = "timer")] Timer = 7,
}
