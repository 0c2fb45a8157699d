using Newtonsoft.Json.Linq;

namespace LiveOpsPeer;

/// <summary>
/// The checks of a request record: exactly the members "bundle_id", "install_id", "account_id", "app_version",
/// "platform", "language_code", "attributes" and "triggers", with their types; "platform" is "android"; attributes are
/// {"key", "arguments": {"value"}} with distinct keys and integer, text, array or null values; "triggers" is null in
/// the init and catalog calls and a non-empty array of {"key", "arguments": {...}} in the campaigns call.
/// </summary>
public static class RequestChecks
{
    private static readonly string[] Members =
        ["bundle_id", "install_id", "account_id", "app_version", "platform", "language_code", "attributes", "triggers"];

    /// <summary>The first violation, or null when the record is sound.</summary>
    public static string? Check(JObject body, bool campaigns)
    {
        foreach (var property in body.Properties())
            if (Array.IndexOf(Members, property.Name) < 0) return "unknown member \"" + property.Name + "\"";
        foreach (var name in Members)
            if (body[name] is null) return "missing \"" + name + "\"";

        foreach (var name in new[] { "bundle_id", "install_id", "app_version", "language_code" })
            if (body[name]!.Type != JTokenType.String || ((string)body[name]!).Length == 0) return "\"" + name + "\" is not a non-empty text";
        if (body["account_id"]!.Type != JTokenType.String) return "\"account_id\" is not a text";
        if (body["platform"]!.Type != JTokenType.String || (string)body["platform"]! != "android") return "\"platform\" is not \"android\"";

        if (body["attributes"] is not JArray attributes) return "\"attributes\" is not an array";
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var attribute in attributes)
        {
            if (attribute is not JObject entry || entry.Count != 2 || entry["key"]?.Type != JTokenType.String || entry["arguments"] is not JObject arguments)
                return "an attribute is not {\"key\", \"arguments\"}";
            var key = (string)entry["key"]!;
            if (key.Length == 0 || !keys.Add(key)) return "attribute key \"" + key + "\" is empty or repeated";
            if (arguments.Count != 1 || arguments["value"] is not { } value) return "attribute \"" + key + "\" has no single \"value\"";
            if (!IsAttributeValue(value)) return "attribute \"" + key + "\" has a " + value.Type + " value";
        }

        var triggers = body["triggers"]!;
        if (!campaigns)
            return triggers.Type == JTokenType.Null ? null : "\"triggers\" is not null";
        if (triggers is not JArray list || list.Count == 0) return "\"triggers\" is not a non-empty array";
        foreach (var trigger in list)
        {
            if (trigger is not JObject entry || entry.Count != 2 || entry["key"]?.Type != JTokenType.String
                || ((string)entry["key"]!).Length == 0 || entry["arguments"] is not JObject)
                return "a trigger is not {\"key\", \"arguments\": {...}}";
        }
        return null;
    }

    private static bool IsAttributeValue(JToken value) => value.Type switch
    {
        JTokenType.Integer or JTokenType.String or JTokenType.Null => true,
        JTokenType.Array => value.Children().All(v => v.Type is JTokenType.Integer or JTokenType.String),
        _ => false,
    };
}
