/*
 * Maps a JSON-like settings object onto plain data classes through data-contract attributes. The
 * root holds placements by name, and each placement leads through its restrictions to newcomer
 * limits and to frequency groups, which in turn hold the single rules. The classes contain no
 * logic: nothing here validates, clamps or combines values, so code that reads them must do so.
 * Members are opt-in and bound by the name in their attribute, so a property can be renamed freely
 * while its key string must stay as the sender writes it.
 */
using System.Runtime.Serialization;

namespace Harborlin.Ads;

/// <summary>The remote object "ad_remote_config": placement rules, cross promotions, retry delays and the banner switch.</summary>
[DataContract]
public sealed class AdsConfig
{
    /// <summary>
    /// Null when the key is absent, and a present name may still map to null, so a lookup needs
    /// both checks.
    /// </summary>
    [DataMember(Name = "placements")] public Dictionary<string, Placement?>? Placements { get; set; }
    [DataMember(Name = "cross_promos")] public List<CrossPromo?>? CrossPromos { get; set; }
    /// <summary>
    /// An absent number reads as 0, the same as an explicit 0; the three refresh values are not
    /// checked against each other here.
    /// </summary>
    [DataMember(Name = "ad_request_refresh_period")] public float RefreshPeriod { get; set; }
    [DataMember(Name = "ad_request_refresh_period_increment_value")] public float RefreshPeriodIncrementValue { get; set; }
    [DataMember(Name = "ad_request_refresh_period_max_value")] public float RefreshPeriodMaxValue { get; set; }
    [DataMember(Name = "enable_banners")] public bool EnableBanners { get; set; }
    [DataMember(Name = "enable_banners_landscape")] public bool EnableBannersLandscape { get; set; }
    /// <summary>
    /// Without the key this holds the enum's zero value, which cannot be told from a position
    /// chosen on purpose.
    /// </summary>
    [DataMember(Name = "banner_position")] public BannerPosition BannerPosition { get; set; }
    [DataMember(Name = "banner_position_landscape")] public BannerPosition BannerPositionLandscape { get; set; }
    [DataMember(Name = "badges_config")] public BadgeSet? BadgesConfig { get; set; }

    [DataContract]
    public sealed class Placement
    {
        [DataMember(Name = "interstitial_probability")] public float InterstitialProbability { get; set; }
        /// <summary>
        /// The key is "interstitial", not the property's name.
        /// </summary>
        [DataMember(Name = "interstitial")] public Restrictions? Restrictions { get; set; }
    }

    [DataContract]
    public sealed class Restrictions
    {
        [DataMember(Name = "newcomers_restrictions")] public NewcomersRestriction? NewcomersRestrictions { get; set; }
        [DataMember(Name = "ad_frequency_restrictions")] public FrequencyRestrictions? FrequencyRestrictions { get; set; }
    }

    [DataContract]
    public sealed class NewcomersRestriction
    {
        [DataMember(Name = "first_session_only")] public bool FirstSessionOnly { get; set; }
        [DataMember(Name = "block_first_impressions")] public int BlockFirstImpressions { get; set; }
        [DataMember(Name = "block_first_seconds")] public float BlockFirstSeconds { get; set; }
        /// <summary>
        /// Shares its key text with the rule's TimerCountsInBackground, but sits in another object,
        /// so the two are set independently.
        /// </summary>
        [DataMember(Name = "timer_counts_in_background")] public bool TimeCountsInBackground { get; set; }
    }

    [DataContract]
    public sealed class FrequencyRestrictions
    {
        [DataMember(Name = "operator")] public string? Operator { get; set; }
        /// <summary>
        /// The key "rules" occurs at two levels: here its entries are groups, and inside each group
        /// its entries are rules, so the first rule sits at rules[0].rules[0].
        /// </summary>
        [DataMember(Name = "rules")] public List<Group?>? Groups { get; set; }
    }

    [DataContract]
    public sealed class Group
    {
        [DataMember(Name = "operator")] public string? Operator { get; set; }
        [DataMember(Name = "rules")] public List<Rule?>? Rules { get; set; }
    }

    /// <summary>
    /// One flat shape serves every value of Type, so fields a rule leaves out read as 0, false or
    /// null.
    /// </summary>
    [DataContract]
    public sealed class Rule
    {
        [DataMember(Name = "type")] public string? Type { get; set; }
        [DataMember(Name = "min_time_between_interstitials")] public float MinTimeBetweenInterstitials { get; set; }
        [DataMember(Name = "min_time_adjustment")] public float MinTimeAdjustment { get; set; }
        [DataMember(Name = "min_time_max_value")] public float MinTimeMaxValue { get; set; }
        [DataMember(Name = "key")] public string? Key { get; set; }
        [DataMember(Name = "min_count_between_interstitials")] public int MinCountBetweenInterstitials { get; set; }
        [DataMember(Name = "timer_counts_in_background")] public bool TimerCountsInBackground { get; set; }
        [DataMember(Name = "reset_timer_after_rewarded_video")] public bool ResetTimerAfterRewardedVideo { get; set; }
        /// <summary>
        /// Unlike the other switches it starts as true: where the reader runs the constructor, a
        /// rule without this key keeps true and only an explicit false turns it off.
        /// </summary>
        [DataMember(Name = "reset_timer_after_interstitial")] public bool ResetTimerAfterInterstitial { get; set; } = true;
    }

    [DataContract]
    public sealed class CrossPromo
    {
        [DataMember(Name = "impression_order_number")] public List<int>? ImpressionOrderNumber { get; set; }
        [DataMember(Name = "lifetime_limit")] public int LifetimeLimit { get; set; }
        [DataMember(Name = "daily_limit")] public int DailyLimit { get; set; }
        [DataMember(Name = "priority")] public int Priority { get; set; }
        [DataMember(Name = "ad_unit")] public string? AdUnit { get; set; }
        [DataMember(Name = "campaign_id")] public string? CampaignId { get; set; }
    }

    /// <summary>Carried for the game's ad badges; its members are not read.</summary>
    [DataContract]
    public sealed class BadgeSet
    {
        [DataMember(Name = "badges")] public Dictionary<string, Badge?>? Badges { get; set; }
    }

    /// <summary>
    /// Has no data members, so an entry keeps just its dictionary key and whether it was null.
    /// </summary>
    [DataContract]
    public sealed class Badge
    {
    }
}
