using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>
/// One element of a pop-up template: its kind ("text", "timer", … or "close" for the close button), its internal name
/// and, for the containers of offers and piggy banks, the parts it shows; a "container" holds elements of its own.
/// </summary>
public sealed class LiveOpsTemplateElement
{
    public const string CloseKind = "close";

    public string Type { get; init; } = string.Empty;

    public string InternalName { get; init; } = string.Empty;

    /// <summary>A look hint of the game's builder ("title", "body", …); free text.</summary>
    public string? Style { get; init; }

    /// <summary>The designer's note on the element, carried into the template's manifest.</summary>
    public string Description { get; init; } = string.Empty;

    /// <summary>The parts of an offer, piggy-offer or piggy-bank container, in order (see <see cref="LiveOpsTemplateParts"/>).</summary>
    public IReadOnlyList<string> Parts { get; init; } = [];

    /// <summary>How many reward items the reward parts of an offer show.</summary>
    public int RewardItems { get; init; } = 1;

    /// <summary>The progress range of a piggy bank's progress parts, within 0 to 1.</summary>
    public System.Numerics.Vector2 Interpolation { get; init; } = new(0f, 1f);

    /// <summary>The elements inside a "container".</summary>
    public IReadOnlyList<LiveOpsTemplateElement> Elements { get; init; } = [];

    public bool HasPart(string part) => Parts.Contains(part, StringComparer.Ordinal);
}

/// <summary>The parts a container element of a template can show, and those it shows when the template lists none.</summary>
public static class LiveOpsTemplateParts
{
    public const string Badge = "badge";
    public const string Button = "button";
    public const string Price = "price";
    public const string PreviousPrice = "previous_price";
    public const string Reward = "reward";
    public const string PreviousReward = "previous_reward";
    public const string CurrentReward = "current_reward";
    public const string AccumulatedAmount = "accumulated_amount";
    public const string MaxAmount = "max_amount";
    public const string MinBreakAmount = "min_break_amount";
    public const string Progress = "progress";
    public const string Slider = "slider";

    public const int MaxRewardItems = 6;

    /// <summary>The parts an element of <paramref name="type"/> can have (none for kinds without parts).</summary>
    public static IReadOnlyList<string> Known(string type) => type switch
    {
        "offer_container" => [Badge, Button, Price, PreviousPrice, Reward, PreviousReward],
        "piggy_offer_container" => [CurrentReward, Price],
        "piggy_bank_container" => [AccumulatedAmount, MaxAmount, MinBreakAmount, Progress, Slider],
        _ => [],
    };

    public static IReadOnlyList<string> Defaults(string type) => type switch
    {
        "offer_container" => [Badge, Price, Reward, Button],
        "piggy_offer_container" => [CurrentReward, Price],
        "piggy_bank_container" => [AccumulatedAmount, MaxAmount, MinBreakAmount, Slider],
        _ => [],
    };
}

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
        var elements = new List<LiveOpsTemplateElement>(Math.Min(array.Count, MaxElements));
        foreach (var token in array)
        {
            if (++count > MaxElements) throw new InvalidDataException("the template has more than " + MaxElements + " elements");
            var e = token as JObject ?? throw new InvalidDataException("an element is not an object");
            var type = Text(e["type"]);
            var internalName = Text(e["internal_name"]);
            if (type is null || internalName is null || (type != LiveOpsTemplateElement.CloseKind && !LayoutNames.ElementTypes.ContainsKey(type)))
                throw new InvalidDataException("an element needs a known \"type\" and an \"internal_name\"");
            var description = Text(e["description"]) ?? string.Empty;
            if (description.Length > MaxDescriptionLength) throw new InvalidDataException("the description of \"" + internalName + "\" is longer than " + MaxDescriptionLength + " characters");
            var children = (IReadOnlyList<LiveOpsTemplateElement>)[];
            if (e["elements"] is { } inner)
            {
                if (type != "container") throw new InvalidDataException("only a container holds elements (\"" + internalName + "\" is a " + type + ")");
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
        if (token is null) return LiveOpsTemplateParts.Defaults(type);
        if (known.Count == 0) throw new InvalidDataException("\"" + name + "\" (a " + type + ") has no parts");
        if (token is not JArray array || array.Count > known.Count) throw new InvalidDataException("the parts of \"" + name + "\" are not a list of at most " + known.Count);
        var parts = new List<string>();
        foreach (var item in array)
        {
            var part = Text(item);
            if (part is null || !known.Contains(part, StringComparer.Ordinal) || parts.Contains(part, StringComparer.Ordinal))
                throw new InvalidDataException("\"" + name + "\" lists a part that is unknown for a " + type + " or listed twice");
            parts.Add(part);
        }
        return parts;
    }

    private static int ReadRewardItems(JToken? token, string type, string name)
    {
        if (token is null) return 1;
        if (type != "offer_container" || token is not JValue { Type: JTokenType.Integer } value
            || (long)value < 1 || (long)value > LiveOpsTemplateParts.MaxRewardItems)
            throw new InvalidDataException("\"reward_items\" of \"" + name + "\" is not an offer's count of 1 to " + LiveOpsTemplateParts.MaxRewardItems);
        return (int)(long)value;
    }

    private static System.Numerics.Vector2 ReadInterpolation(JToken? token, string type, string name)
    {
        if (token is null) return new System.Numerics.Vector2(0f, 1f);
        if (type == "piggy_bank_container" && token is JArray { Count: 2 } pair
            && pair.All(t => t.Type is JTokenType.Integer or JTokenType.Float)
            && (double)pair[0] is var x && (double)pair[1] is var y
            && x >= 0 && x <= 1 && y >= 0 && y <= 1)
            return new System.Numerics.Vector2((float)x, (float)y);
        throw new InvalidDataException("\"interpolation\" of \"" + name + "\" is not a piggy bank's [x, y] within 0 to 1");
    }

    private static string? Text(JToken? token) => token is JValue { Type: JTokenType.String } v ? (string?)v : null;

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

/// <summary>
/// The controls a builder makes for a template's elements and their parts; the plain engine controls unless a builder
/// gives its own look. <see cref="PlainLiveOpsPopupBuilder.Attach"/> asks for them and wires them.
/// </summary>
public class LiveOpsElementControls
{
    /// <summary>The label of a "text" or "timer" element.</summary>
    public virtual Label Label(RectTransform node, LiveOpsTemplateElement element) => Ui.Label("Text", node, string.Empty);

    /// <summary>The button of an app-link, plain or close element, or an offer's buy button.</summary>
    public virtual Button Button(RectTransform node, LiveOpsTemplateElement element) => Ui.Button("Button", node, element.InternalName);

    /// <summary>The object of one part of a container element, under the element's object.</summary>
    public virtual RectTransform Part(RectTransform node, LiveOpsTemplateElement element, string part) => Ui.Node(part, node);

    /// <summary>The label of a part (not of a reward part: its items have their own).</summary>
    public virtual Label PartLabel(RectTransform part, LiveOpsTemplateElement element, string partName) => Ui.Label("Text", part, string.Empty);

    /// <summary>The object of reward item <paramref name="index"/> of <paramref name="count"/> in a reward part.</summary>
    public virtual RectTransform RewardItem(RectTransform part, LiveOpsTemplateElement element, string partName, int index, int count) => Ui.Node("Item" + index, part);

    /// <summary>The label of a reward item.</summary>
    public virtual Label RewardItemLabel(RectTransform item, LiveOpsTemplateElement element, string partName) => Ui.Label("Quantity", item, string.Empty);

    /// <summary>The slider of a piggy bank's slider part (shows progress; not for dragging).</summary>
    public virtual Slider Slider(RectTransform part, LiveOpsTemplateElement element)
    {
        var slider = part.GameObject.AddComponent<Slider>();
        var fill = Ui.Image("Fill", part, Color.White);
        fill.RaycastTarget = false;
        slider.FillRect = fill.Rect();
        slider.Interactable = false;
        return slider;
    }

    /// <summary>The object of child <paramref name="index"/> of <paramref name="count"/> inside a container element.</summary>
    public virtual RectTransform Child(RectTransform container, LiveOpsTemplateElement child, int index, int count) => Ui.Node(child.InternalName, container);
}

/// <summary>A plain pop-up of engine controls: the art, labels and buttons stacked on a panel.</summary>
public sealed class PlainLiveOpsPopupBuilder : ILiveOpsPopupBuilder
{
    private static readonly LiveOpsElementControls PlainControls = new();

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
            Attach(node, element, PlainControls);
        }
        return root.GameObject;
    }

    /// <summary>
    /// Adds the element component of <paramref name="element"/> to <paramref name="node"/> with the controls
    /// <paramref name="controls"/> make for it and its parts, binds its buttons' taps, and builds a container's own
    /// elements below it. Shared by every builder.
    /// </summary>
    public static Component Attach(RectTransform node, LiveOpsTemplateElement element, LiveOpsElementControls controls)
    {
        switch (element.Type)
        {
            case LiveOpsTemplateElement.CloseKind:
            {
                var close = node.GameObject.AddComponent<LiveOpsCloseCreativeButtonComponent>();
                controls.Button(node, element).OnClick.AddListener(close.CloseCreativeUI);
                return close;
            }
            case "text":
                return Named(node.GameObject.AddComponent<RichTextPopupComponent>(), element, text => text.Label = controls.Label(node, element));
            case "timer":
                return Named(node.GameObject.AddComponent<TimerPopupElementComponent>(), element, timer => timer.Label = controls.Label(node, element));
            case "app_link_button":
                return Named(node.GameObject.AddComponent<AppLinkButtonPopupComponent>(), element, link => controls.Button(node, element).OnClick.AddListener(link.Trigger));
            case "offer_container":
                return Named(node.GameObject.AddComponent<LiveOpsOfferContainerPopupComponent>(), element, offer => AttachOffer(node, element, controls, offer));
            case "piggy_offer_container":
                return Named(node.GameObject.AddComponent<PiggyOfferContainerComponent>(), element, piggy => AttachPiggyOffer(node, element, controls, piggy));
            case "piggy_bank_container":
                return Named(node.GameObject.AddComponent<PiggyBankContainerComponent>(), element, piggy => AttachPiggyBank(node, element, controls, piggy));
            case "button":
                return Named(node.GameObject.AddComponent<LiveOpsButtonPopupComponent>(), element, plain => controls.Button(node, element).OnClick.AddListener(plain.Interact));
            default:
                return Named(node.GameObject.AddComponent<LiveOpsContainerPopupComponent>(), element, _ =>
                {
                    for (var i = 0; i < element.Elements.Count; i++)
                        Attach(controls.Child(node, element.Elements[i], i, element.Elements.Count), element.Elements[i], controls);
                });
        }
    }

    private static T Named<T>(T component, LiveOpsTemplateElement element, Action<T> build) where T : ILiveOpsNamedElement
    {
        component.InternalName = element.InternalName;
        component.Description = element.Description;
        build(component);
        return component;
    }

    private static void AttachOffer(RectTransform node, LiveOpsTemplateElement element, LiveOpsElementControls controls, LiveOpsOfferContainerPopupComponent offer)
    {
        foreach (var name in element.Parts)
        {
            if (name == LiveOpsTemplateParts.Button) continue;
            var part = controls.Part(node, element, name);
            BaseOfferContainerComponent component = name switch
            {
                LiveOpsTemplateParts.Badge => Labelled(part.GameObject.AddComponent<BadgeOfferContainerComponent>(), b => b.PercentText = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.Price => Labelled(part.GameObject.AddComponent<PriceOfferContainerComponent>(), p => p.PriceText = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.PreviousPrice => Labelled(part.GameObject.AddComponent<PreviousPriceOfferContainerComponent>(), p => p.PriceText = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.Reward => Items(part.GameObject.AddComponent<RewardOfferContainerComponent>(), part, element, name, controls),
                _ => Items(part.GameObject.AddComponent<PreviousRewardOfferContainerComponent>(), part, element, name, controls),
            };
            offer.OfferContainerComponents.Add(component);
        }
        // The buy button, always there; its part (when listed) follows the host's rewarded video for a video offer.
        var buy = controls.Button(node, element);
        buy.OnClick.AddListener(offer.OnBuyOfferUI);
        if (!element.HasPart(LiveOpsTemplateParts.Button)) return;
        var follower = buy.GameObject.AddComponent<ButtonOfferContainerComponent>();
        follower.Button = buy;
        offer.OfferContainerComponents.Add(follower);
    }

    private static T Labelled<T>(T part, Action<T> label)
    {
        label(part);
        return part;
    }

    private static RewardOfferContainerComponent Items(RewardOfferContainerComponent reward, RectTransform part, LiveOpsTemplateElement element, string name,
        LiveOpsElementControls controls)
    {
        for (var i = 0; i < element.RewardItems; i++)
        {
            var node = controls.RewardItem(part, element, name, i, element.RewardItems);
            var item = node.GameObject.AddComponent<RewardsItemComponent>();
            item.RewardText = controls.RewardItemLabel(node, element, name);
            reward.RewardsItemComponents.Add(item);
        }
        return reward;
    }

    private static void AttachPiggyOffer(RectTransform node, LiveOpsTemplateElement element, LiveOpsElementControls controls, PiggyOfferContainerComponent piggy)
    {
        foreach (var name in element.Parts)
        {
            var part = controls.Part(node, element, name);
            BaseContainerElementComponent<PiggyOfferContainerLayoutValue> component = name == LiveOpsTemplateParts.CurrentReward
                ? Labelled(part.GameObject.AddComponent<CurrentRewardPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name))
                : Labelled(part.GameObject.AddComponent<PricePiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name));
            piggy.PiggyOfferContainerComponents.Add(component);
        }
    }

    private static void AttachPiggyBank(RectTransform node, LiveOpsTemplateElement element, LiveOpsElementControls controls, PiggyBankContainerComponent piggy)
    {
        foreach (var name in element.Parts)
        {
            var part = controls.Part(node, element, name);
            BaseContainerElementComponent<PiggyBankContainerLayoutValue> component = name switch
            {
                LiveOpsTemplateParts.AccumulatedAmount => Labelled(part.GameObject.AddComponent<AccumulatedAmountPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.MaxAmount => Labelled(part.GameObject.AddComponent<MaxAmountPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.MinBreakAmount => Labelled(part.GameObject.AddComponent<MinBreakAmountPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.Progress => Labelled(part.GameObject.AddComponent<BaseProgressPiggyComponent>(), c => c.Interpolation = element.Interpolation),
                _ => Labelled(part.GameObject.AddComponent<SliderProgressPiggyComponent>(), c =>
                {
                    c.Interpolation = element.Interpolation;
                    c.Slider = controls.Slider(part, element);
                }),
            };
            piggy.PiggyBankContainerComponents.Add(component);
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
