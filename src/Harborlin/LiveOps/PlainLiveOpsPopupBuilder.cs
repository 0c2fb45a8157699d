/*
 * Turns a LiveOpsPopupDocument into a tree of scene objects. Build makes the root and one row per
 * element, then hands each row to Attach, which picks the component by the element's type and asks
 * a LiveOpsElementControls for its labels, buttons and sliders. Plain containers come back to
 * Attach for their children, while offers and piggy banks go to methods that add a component per
 * listed part and register it with the container. Only the structure is made here; the piggy
 * containers fill their registered parts later, when they are populated.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>A plain pop-up of engine controls: the art, labels and buttons stacked on a panel.</summary>
public sealed class PlainLiveOpsPopupBuilder : ILiveOpsPopupBuilder
{
    /// <summary>
    /// One instance serves every Build call of every builder object, so state kept in it would be
    /// shared between pop-ups.
    /// </summary>
    private static readonly LiveOpsElementControls PlainControls = new();

    public GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent)
    {
        // A null parent is passed on as it is; the "!" only quiets the compiler.
        var root = Ui.Node(document.Name, parent!);
        root.GameObject.AddComponent<LiveOpsPopupComponent>().Type = document.Type;
        root.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 900));
        // Rows are 90 high and 110 apart, which leaves a gap of 20: they sit at 400, 290, 180 and
        // so on, the eighth at -370.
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
        // The cases match the type text exactly, so a difference in case ends in the default
        // branch.
        switch (element.Type)
        {
            case LiveOpsTemplateElement.CloseKind:
            {
                // The close button does not go through Named, so it gets no internal name or
                // description from the element.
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
            // Any type not listed above is built as a container, and one without child elements
            // just stays empty.
            default:
                return Named(node.GameObject.AddComponent<LiveOpsContainerPopupComponent>(), element, _ =>
                {
                    // Child is given the index and the count, enough to share out the space;
                    // Attach then recurses, so containers nest as deep as the document does.
                    for (var i = 0; i < element.Elements.Count; i++)
                        Attach(controls.Child(node, element.Elements[i], i, element.Elements.Count), element.Elements[i], controls);
                });
        }
    }

    /// <summary>
    /// Copies the element's name and description before running the build step, so that step
    /// already sees a named component.
    /// </summary>
    private static T Named<T>(T component, LiveOpsTemplateElement element, Action<T> build) where T : ILiveOpsNamedElement
    {
        component.InternalName = element.InternalName;
        component.Description = element.Description;
        build(component);
        return component;
    }

    /// <summary>
    /// Adds the offer's listed parts in document order, then its buy button, which exists even when
    /// no part is listed.
    /// </summary>
    private static void AttachOffer(RectTransform node, LiveOpsTemplateElement element, LiveOpsElementControls controls, LiveOpsOfferContainerPopupComponent offer)
    {
        foreach (var name in element.Parts)
        {
            // The button part belongs on the buy button made below; let through, it would fall to
            // the last branch of the switch and become a previous-reward part.
            if (name == LiveOpsTemplateParts.Button) continue;
            var part = controls.Part(node, element, name);
            // Each branch returns a part already wired to its label or reward items. A name
            // without a branch of its own is taken as the previous reward.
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
        // The tap is bound whether or not the button part is listed.
        buy.OnClick.AddListener(offer.OnBuyOfferUI);
        // Without this part nothing ties the button to the host's rewarded video.
        if (!element.HasPart(LiveOpsTemplateParts.Button)) return;
        var follower = buy.GameObject.AddComponent<ButtonOfferContainerComponent>();
        // Set here, so the follower need not look the button up on its own object when it is
        // populated.
        follower.Button = buy;
        // The follower has to be populated to do anything: until then it follows no video and
        // leaves the button alone.
        offer.OfferContainerComponents.Add(follower);
    }

    /// <summary>
    /// Runs the setup and returns the same part, so that adding and wiring fit in one switch
    /// expression.
    /// </summary>
    private static T Labelled<T>(T part, Action<T> label)
    {
        label(part);
        return part;
    }

    /// <summary>
    /// Gives the reward part its item nodes. FillRewards pairs items with rewards by index, so the
    /// order of adding is the order shown: with three items and two rewards the third is hidden,
    /// and with four rewards the fourth is not shown.
    /// </summary>
    private static RewardOfferContainerComponent Items(RewardOfferContainerComponent reward, RectTransform part, LiveOpsTemplateElement element, string name,
        LiveOpsElementControls controls)
    {
        // A RewardItems of zero or less adds no items.
        for (var i = 0; i < element.RewardItems; i++)
        {
            var node = controls.RewardItem(part, element, name, i, element.RewardItems);
            var item = node.GameObject.AddComponent<RewardsItemComponent>();
            item.RewardText = controls.RewardItemLabel(node, element, name);
            reward.RewardsItemComponents.Add(item);
        }
        return reward;
    }

    /// <summary>
    /// Adds one amount label per listed part; any name other than CurrentReward becomes the price.
    /// </summary>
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

    /// <summary>
    /// Adds one component per listed part: labels for the amounts, and either a plain or a slider
    /// part for the progress.
    /// </summary>
    private static void AttachPiggyBank(RectTransform node, LiveOpsTemplateElement element, LiveOpsElementControls controls, PiggyBankContainerComponent piggy)
    {
        foreach (var name in element.Parts)
        {
            var part = controls.Part(node, element, name);
            // The Progress part gets no control and only keeps its ProgressValue; a name without a
            // branch of its own becomes the slider.
            BaseContainerElementComponent<PiggyBankContainerLayoutValue> component = name switch
            {
                LiveOpsTemplateParts.AccumulatedAmount => Labelled(part.GameObject.AddComponent<AccumulatedAmountPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.MaxAmount => Labelled(part.GameObject.AddComponent<MaxAmountPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.MinBreakAmount => Labelled(part.GameObject.AddComponent<MinBreakAmountPiggyComponent>(), c => c.Text = controls.PartLabel(part, element, name)),
                LiveOpsTemplateParts.Progress => Labelled(part.GameObject.AddComponent<BaseProgressPiggyComponent>(), c => c.Interpolation = element.Interpolation),
                _ => Labelled(part.GameObject.AddComponent<SliderProgressPiggyComponent>(), c =>
                {
                    // Interpolation is read when the part is populated, so it has to be set by
                    // then; limits of 0.2 and 0.8 put a half-full bank at 0.5 and an empty one at
                    // 0.2.
                    c.Interpolation = element.Interpolation;
                    c.Slider = controls.Slider(part, element);
                }),
            };
            piggy.PiggyBankContainerComponents.Add(component);
        }
    }
}
