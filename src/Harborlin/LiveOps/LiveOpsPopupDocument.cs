/*
 * Turns the bytes of a template into a checked description from which a pop-up is built. Parse
 * checks the size, decodes the JSON and hands "elements" to ReadElements, which calls itself for
 * containers and uses ReadParts, ReadRewardItems and ReadInterpolation for the fields of
 * particular kinds. One count passed by reference runs through the whole recursion, so the element
 * limit spans all levels. Structural errors throw InvalidDataException, while a wrongly typed
 * kind, art, colour, style or description falls back to a default or null.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin.LiveOps;

/// <summary>
/// A pop-up template as a bundle carries it: the JSON entry "&lt;template name&gt;.json" naming its kind, its art (a
/// PNG of the same bundle), its colours and its elements. A template without "elements" has the standard card: a
/// "title" and a "body" text, a "timer", an app-link button "link" and the close button "close". An element is
/// {"type", "internal_name", "style"?, "description"?}; an offer, piggy-offer or piggy-bank container may list its
/// "parts" (each of its kind's known parts at most once), an offer its "reward_items" (1 to
/// <see cref="LiveOpsTemplateParts.MaxRewardItems"/>), a piggy bank its progress "interpolation" ([x, y] within 0 to
/// 1), and a "container" its own "elements" (at most <see cref="MaxDepth"/> deep; every element counts towards
/// <see cref="MaxElements"/>). Nothing in it is run; the game's own components are built from it.
/// </summary>
public sealed class LiveOpsPopupDocument
{
    public const int MaxElements = 64;
    public const int MaxDepth = 4;
    public const int MaxDocumentBytes = 64 * 1024;
    public const int MaxDescriptionLength = 500;

    public static readonly IReadOnlyList<LiveOpsTemplateElement> StandardCard =
    [
        new() { Type = "text", InternalName = "title", Style = "title" },
        new() { Type = "text", InternalName = "body", Style = "body" },
        new() { Type = "timer", InternalName = "timer" },
        new() { Type = "app_link_button", InternalName = "link" },
        new() { Type = LiveOpsTemplateElement.CloseKind, InternalName = "close" },
    ];

    public string Name { get; init; } = string.Empty;

    public ManifestCreativeType Type { get; init; } = ManifestCreativeType.Generic;

    public string? Art { get; init; }

    public Color? TitleColor { get; init; }

    public Color? BodyColor { get; init; }

    public Color? ButtonColor { get; init; }

    public IReadOnlyList<LiveOpsTemplateElement> Elements { get; init; } = StandardCard;

    /// <summary>Reads a template document; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static LiveOpsPopupDocument Parse(string name, byte[] bytes)
    {
        // Checked before decoding, so an oversized file costs no parsing; exactly 65,536 bytes
        // still pass.
        if (bytes.Length > MaxDocumentBytes) throw new InvalidDataException("the template is larger than " + MaxDocumentBytes + " bytes");
        JObject o;
        try
        {
            // Valid JSON whose root is an array or a bare value also throws a JsonException here,
            // hence the wording of the message below.
            o = JObject.Parse(Platform.Storage.DataFiles.DecodeUtf8(bytes));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the template is not a JSON object: " + e.Message, e);
        }
        var elements = StandardCard;
        // Only a missing key keeps the standard card. An explicit JSON null is a token rather than
        // a C# null, so it reaches ReadElements and throws; an empty array gives a template
        // without elements.
        if (o["elements"] is { } list)
        {
            var count = 0;
            elements = ReadElements(list, 1, ref count);
        }
        return new LiveOpsPopupDocument
        {
            Name = name,
            Type = o["type"] is JValue { Type: JTokenType.String } kind ? LayoutNames.CreativeType((string?)kind) : ManifestCreativeType.Generic,
            Art = o["art"] is JValue { Type: JTokenType.String } art ? (string?)art : null,
            TitleColor = ColorOf(o["title_color"]),
            BodyColor = ColorOf(o["body_color"]),
            ButtonColor = ColorOf(o["button_color"]),
            Elements = elements,
        };
    }

    private static List<LiveOpsTemplateElement> ReadElements(JToken list, int depth, ref int count)
    {
        if (list is not JArray array) throw new InvalidDataException("\"elements\" is not an array");
        // The capacity is capped because the limit is enforced only inside the loop: an array of
        // 5,000 entries reserves 64 slots and fails at the 65th.
        var elements = new List<LiveOpsTemplateElement>(Math.Min(array.Count, MaxElements));
        foreach (var token in array)
        {
            // Counted on entry, before the children are read: when the first entry is a container
            // with 3 children, its next sibling is number 5.
            if (++count > MaxElements) throw new InvalidDataException("the template has more than " + MaxElements + " elements");
            var e = token as JObject ?? throw new InvalidDataException("an element is not an object");
            var type = Text(e["type"]);
            var internalName = Text(e["internal_name"]);
            // The close button is tested apart from the LayoutNames table, so it is accepted
            // whether or not that table lists it.
            if (type is null || internalName is null || (type != LiveOpsTemplateElement.CloseKind && !LayoutNames.ElementTypes.ContainsKey(type)))
                throw new InvalidDataException("an element needs a known \"type\" and an \"internal_name\"");
            var description = Text(e["description"]) ?? string.Empty;
            if (description.Length > MaxDescriptionLength) throw new InvalidDataException("the description of \"" + internalName + "\" is longer than " + MaxDescriptionLength + " characters");
            var children = (IReadOnlyList<LiveOpsTemplateElement>)[];
            // The key alone triggers these checks, so even an empty array is refused on a kind
            // other than "container".
            if (e["elements"] is { } inner)
            {
                if (type != "container") throw new InvalidDataException("only a container holds elements (\"" + internalName + "\" is a " + type + ")");
                // The top level is depth 1, so containers at depths 1 to 3 may hold elements and
                // one at depth 4 may not. Checking before the call also bounds the recursion.
                if (depth >= MaxDepth) throw new InvalidDataException("containers are nested deeper than " + MaxDepth);
                children = ReadElements(inner, depth + 1, ref count);
            }
            elements.Add(new LiveOpsTemplateElement
            {
                Type = type,
                InternalName = internalName,
                Style = Text(e["style"]),
                Description = description,
                Parts = ReadParts(e["parts"], type, internalName),
                RewardItems = ReadRewardItems(e["reward_items"], type, internalName),
                Interpolation = ReadInterpolation(e["interpolation"], type, internalName),
                Elements = children,
            });
        }
        return elements;
    }

    private static IReadOnlyList<string> ReadParts(JToken? token, string type, string name)
    {
        var known = LiveOpsTemplateParts.Known(type);
        // A missing key gives the kind's defaults, whereas an explicit empty array passes for a
        // kind with known parts and shows none of them. For a kind without parts, any "parts" key
        // throws.
        if (token is null) return LiveOpsTemplateParts.Defaults(type);
        if (known.Count == 0) throw new InvalidDataException("\"" + name + "\" (a " + type + ") has no parts");
        if (token is not JArray array || array.Count > known.Count) throw new InvalidDataException("the parts of \"" + name + "\" are not a list of at most " + known.Count);
        var parts = new List<string>();
        foreach (var item in array)
        {
            // A non-string item becomes null and is refused together with unknown and repeated
            // names; accepted parts keep the order of the file.
            var part = Text(item);
            if (part is null || !known.Contains(part, StringComparer.Ordinal) || parts.Contains(part, StringComparer.Ordinal))
                throw new InvalidDataException("\"" + name + "\" lists a part that is unknown for a " + type + " or listed twice");
            parts.Add(part);
        }
        return parts;
    }

    private static int ReadRewardItems(JToken? token, string type, string name)
    {
        // Kinds other than offers also get 1 here; for them only the presence of the key is an
        // error.
        if (token is null) return 1;
        // The token type is tested before the conversion, so 2 is accepted while 2.0 and "2" are
        // refused.
        if (type != "offer_container" || token is not JValue { Type: JTokenType.Integer } value
            || (long)value < 1 || (long)value > LiveOpsTemplateParts.MaxRewardItems)
            throw new InvalidDataException("\"reward_items\" of \"" + name + "\" is not an offer's count of 1 to " + LiveOpsTemplateParts.MaxRewardItems);
        return (int)(long)value;
    }

    private static System.Numerics.Vector2 ReadInterpolation(JToken? token, string type, string name)
    {
        if (token is null) return new System.Numerics.Vector2(0f, 1f);
        // The "is var" patterns always match and only name the converted numbers; they stand after
        // the type check so that just numbers are converted. [0, 0.5] passes, and NaN fails the
        // range comparisons.
        if (type == "piggy_bank_container" && token is JArray { Count: 2 } pair
            && pair.All(t => t.Type is JTokenType.Integer or JTokenType.Float)
            && (double)pair[0] is var x && (double)pair[1] is var y
            && x >= 0 && x <= 1 && y >= 0 && y <= 1)
            return new System.Numerics.Vector2((float)x, (float)y);
        throw new InvalidDataException("\"interpolation\" of \"" + name + "\" is not a piggy bank's [x, y] within 0 to 1");
    }

    /// <summary>
    /// Does not convert other JSON types: a number given as "type" yields null and is reported like
    /// a missing one.
    /// </summary>
    private static string? Text(JToken? token) => token is JValue { Type: JTokenType.String } v ? (string?)v : null;

    /// <summary>
    /// A missing, non-string or unparsable colour gives null instead of rejecting the template.
    /// </summary>
    private static Color? ColorOf(JToken? token) =>
        token is JValue { Type: JTokenType.String } v && Color.TryParseHex((string?)v, out var c) ? c : null;
}
