using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>One element of a pop-up template: its kind ("text", "timer", … or "close" for the close button) and internal name.</summary>
public sealed class LiveOpsTemplateElement
{
    public const string CloseKind = "close";

    public string Type { get; init; } = string.Empty;

    public string InternalName { get; init; } = string.Empty;

    /// <summary>A look hint of the game's builder ("title", "body", …); free text.</summary>
    public string? Style { get; init; }
}

/// <summary>
/// A pop-up template as a bundle carries it: the JSON entry "&lt;template name&gt;.json" naming its kind, its art (a
/// PNG of the same bundle), its colours and its elements. A template without "elements" has the standard card: a
/// "title" and a "body" text, a "timer", an app-link button "link" and the close button "close". Nothing in it is run;
/// the game's own components are built from it.
/// </summary>
public sealed class LiveOpsPopupDocument
{
    public const int MaxElements = 64;
    public const int MaxDocumentBytes = 64 * 1024;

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
        if (bytes.Length > MaxDocumentBytes) throw new InvalidDataException("the template is larger than " + MaxDocumentBytes + " bytes");
        JObject o;
        try
        {
            o = JObject.Parse(Platform.Storage.DataFiles.DecodeUtf8(bytes));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the template is not a JSON object: " + e.Message, e);
        }
        var elements = StandardCard;
        if (o["elements"] is { } list)
        {
            if (list is not JArray array || array.Count > MaxElements) throw new InvalidDataException("\"elements\" is not an array of at most " + MaxElements + " entries");
            elements = array.Select(e =>
            {
                var type = (e as JObject)?["type"] is JValue { Type: JTokenType.String } t ? (string)t! : null;
                var internalName = (e as JObject)?["internal_name"] is JValue { Type: JTokenType.String } n ? (string)n! : null;
                if (type is null || internalName is null || (type != LiveOpsTemplateElement.CloseKind && !LayoutNames.ElementTypes.ContainsKey(type)))
                    throw new InvalidDataException("an element needs a known \"type\" and an \"internal_name\"");
                return new LiveOpsTemplateElement { Type = type, InternalName = internalName, Style = (e as JObject)?["style"] is JValue { Type: JTokenType.String } s ? (string?)s : null };
            }).ToList();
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

    private static Color? ColorOf(JToken? token) =>
        token is JValue { Type: JTokenType.String } v && Color.TryParseHex((string?)v, out var c) ? c : null;
}

/// <summary>Builds a pop-up object from its template document and the bundle holding its art.</summary>
public interface ILiveOpsPopupBuilder
{
    /// <summary>
    /// The pop-up's root under <paramref name="parent"/>, carrying a <see cref="LiveOpsPopupComponent"/> and one element
    /// component per template element (a <see cref="LiveOpsCloseCreativeButtonComponent"/> for "close").
    /// </summary>
    GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent);
}

/// <summary>The builder in use: the game sets its own; the SDK's plain one otherwise.</summary>
public static class LiveOpsPopupBuilders
{
    private static ILiveOpsPopupBuilder current = new PlainLiveOpsPopupBuilder();

    static LiveOpsPopupBuilders() => StaticState.Register(() => current = new PlainLiveOpsPopupBuilder());

    public static ILiveOpsPopupBuilder Current
    {
        get => current;
        set => current = value ?? new PlainLiveOpsPopupBuilder();
    }
}

/// <summary>A plain pop-up of engine controls: the art, labels and buttons stacked on a panel.</summary>
public sealed class PlainLiveOpsPopupBuilder : ILiveOpsPopupBuilder
{
    public GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent)
    {
        var root = Ui.Node(document.Name, parent!);
        root.GameObject.AddComponent<LiveOpsPopupComponent>().Type = document.Type;
        root.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 900));
        var y = 400f;
        foreach (var element in document.Elements)
        {
            var node = Ui.Node(element.InternalName, root).Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, y), new System.Numerics.Vector2(700, 90));
            y -= 110;
            Attach(node.GameObject, element, () => Ui.Label("Text", node, string.Empty), () => Ui.Button("Button", node, element.InternalName));
        }
        return root.GameObject;
    }

    /// <summary>
    /// Adds the element component of <paramref name="element"/> to <paramref name="node"/>, with the label or button
    /// the factories make for it, and binds the button's taps. Shared by every builder.
    /// </summary>
    public static Component Attach(GameObject node, LiveOpsTemplateElement element, Func<Label> label, Func<Button> button)
    {
        switch (element.Type)
        {
            case LiveOpsTemplateElement.CloseKind:
            {
                var close = node.AddComponent<LiveOpsCloseCreativeButtonComponent>();
                button().OnClick.AddListener(close.CloseCreativeUI);
                return close;
            }
            case "text":
            {
                var text = node.AddComponent<RichTextPopupComponent>();
                text.InternalName = element.InternalName;
                text.Label = label();
                return text;
            }
            case "timer":
            {
                var timer = node.AddComponent<TimerPopupElementComponent>();
                timer.InternalName = element.InternalName;
                timer.Label = label();
                return timer;
            }
            case "app_link_button":
            {
                var link = node.AddComponent<AppLinkButtonPopupComponent>();
                link.InternalName = element.InternalName;
                button().OnClick.AddListener(link.Trigger);
                return link;
            }
            case "offer_container":
            {
                var offer = node.AddComponent<LiveOpsOfferContainerPopupComponent>();
                offer.InternalName = element.InternalName;
                var badge = Ui.Node("Badge", node.Transform).GameObject.AddComponent<BadgeOfferContainerComponent>();
                badge.PercentText = Ui.Label("Percent", badge.Transform, string.Empty);
                offer.OfferContainerComponents.Add(badge);
                var price = Ui.Node("Price", node.Transform).GameObject.AddComponent<PriceOfferContainerComponent>();
                price.PriceText = Ui.Label("Price", price.Transform, string.Empty);
                offer.OfferContainerComponents.Add(price);
                var reward = Ui.Node("Reward", node.Transform).GameObject.AddComponent<RewardOfferContainerComponent>();
                reward.RewardTexts.Add(Ui.Label("Quantity", reward.Transform, string.Empty));
                offer.OfferContainerComponents.Add(reward);
                button().OnClick.AddListener(offer.OnBuyOfferUI);
                return offer;
            }
            case "piggy_bank_container":
            {
                var piggy = node.AddComponent<PiggyBankContainerComponent>();
                piggy.InternalName = element.InternalName;
                piggy.AccumulatedText = label();
                return piggy;
            }
            case "button":
            {
                var plain = node.AddComponent<LiveOpsButtonPopupComponent>();
                plain.InternalName = element.InternalName;
                button().OnClick.AddListener(plain.Interact);
                return plain;
            }
            default:
            {
                var container = node.AddComponent<LiveOpsContainerPopupComponent>();
                container.InternalName = element.InternalName;
                return container;
            }
        }
    }
}

/// <summary>A pop-up template made from a bundle: copies are built from the document with the builder in use.</summary>
public sealed class LiveOpsPopupTemplate
{
    public LiveOpsPopupTemplate(LiveOpsPopupDocument document, Texture? art)
    {
        Document = document;
        Art = art;
        Template = new Template(document.Name, typeof(LiveOpsPopupComponent), parent => LiveOpsPopupBuilders.Current.Build(document, art, parent));
    }

    public LiveOpsPopupDocument Document { get; }

    public Texture? Art { get; }

    public Template Template { get; }

    /// <summary>A new copy (no parent), its root component.</summary>
    public LiveOpsPopupComponent Instantiate() =>
        Template.Instantiate().GetComponent<LiveOpsPopupComponent>() ?? throw new InvalidOperationException("the pop-up has no root component");
}
