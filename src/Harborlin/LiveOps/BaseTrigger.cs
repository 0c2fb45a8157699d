/*
 * Holds a trigger's name and optional argument table, which Json.NET writes as "name" and
 * "arguments". A subclass such as CreativeActionTrigger passes its event name and true to the
 * constructor, then fills the table under the key constants.
 */
using Newtonsoft.Json;

namespace Harborlin.LiveOps;

public class BaseTrigger : ILiveOpsTrigger
{
    public const string TimeStampArgumentKey = "ts";
    public const string CreativeId = "id";
    public const string LayoutInternalName = "layout_internal_name";
    public const string PriceArgumentKey = "price";
    public const string SectionArgumentKey = "section";

    public const string AppInstallName = "app_install";
    public const string AppOpenName = "app_open";
    public const string CreativeAction = "creative_action";
    public const string PaymentSuccessName = "payment_success";

    [JsonProperty("name")] protected readonly string name;
    /// <summary>
    /// Readonly fixes only the reference; entries can still change, also through Arguments.
    /// </summary>
    [JsonProperty("arguments")] protected readonly Dictionary<string, object?>? arguments;

    /// <param name="hasArguments">True: an empty table to fill; false: no arguments (null).</param>
    public BaseTrigger(string name, bool hasArguments)
    {
        this.name = name;
        // Keys are case-sensitive. With false the table stays null for good, so a subclass must
        // not index it.
        arguments = hasArguments ? new Dictionary<string, object?>(StringComparer.Ordinal) : null;
    }

    public string Name => name;

    public Dictionary<string, object?>? Arguments => arguments;

    /// <summary>Whole seconds from 1970-01-01 UTC to now, truncated to 32 bits.</summary>
    protected static int UnixSecondsNow() => unchecked((int)new DateTimeOffset(Platform.Clock.UtcNow).ToUnixTimeSeconds());
}
