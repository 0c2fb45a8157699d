using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>What a tap on an element does: app links and "creative_action" triggers.</summary>
public interface ILayoutInteractivity
{
    void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest);
}

public interface ILayoutInteractivityFabric
{
    ILayoutInteractivity CreateLayoutInteractivity(CreativeModel creativeModel);
}

/// <summary>An element of a creative's pop-up, filled from the layout entry of its internal name.</summary>
public interface ILiveOpsPopupElementComponent
{
    string InternalName { get; }

    ElementTypeManifest ElementTypeManifest { get; }

    void Populate(IElementLayout entry, ILayoutInteractivity? interactivity, ILiveOpsProcessDelegate? processDelegate);
}

/// <summary>The base of every element: keeps its entry and interactivity; a tap passes to the interactivity.</summary>
public abstract class BaseLiveOpsPopupElementComponent<TValue> : Component, ILiveOpsPopupElementComponent where TValue : class
{
    public string InternalName { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public IElementLayout? ElementLayout { get; private set; }

    public abstract ElementTypeManifest ElementTypeManifest { get; }

    protected ILayoutInteractivity? LayoutInteractivity { get; private set; }

    public void Populate(IElementLayout entry, ILayoutInteractivity? interactivity, ILiveOpsProcessDelegate? processDelegate)
    {
        ElementLayout = entry;
        LayoutInteractivity = interactivity;
        var value = entry as ElementLayout<TValue> is { } typed ? typed.Value : entry as TValue;
        PopulateInternal(value, processDelegate);
    }

    /// <summary>Fills the element; a failure throws and fails the whole pop-up.</summary>
    protected abstract void PopulateInternal(TValue? value, ILiveOpsProcessDelegate? processDelegate);

    /// <summary>A tap: passed on only once the element was filled.</summary>
    public void Interact()
    {
        if (ElementLayout is null || LayoutInteractivity is null) return;
        LayoutInteractivity.Interact(ElementLayout.InternalName, ElementTypeManifest);
    }
}

/// <summary>A text element: its label shows the layout's text with only colour, bold and size tags kept.</summary>
public class RichTextPopupComponent : BaseLiveOpsPopupElementComponent<TextLayoutValue>
{
    public Label? Label { get; set; }

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Text;

    protected override void PopulateInternal(TextLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is null) throw new InvalidOperationException("the text element \"" + InternalName + "\" has no label");
        Label.RichText = true;
        Label.Text = LayoutText.Sanitize(value?.Text);
    }
}

/// <summary>A countdown to the layout's moment, as whole hours and minutes, refreshed while it shows.</summary>
public sealed class TimerPopupElementComponent : BaseLiveOpsPopupElementComponent<TimerLayoutValue>
{
    private DateTime? end;
    private float nextRefresh;

    public Label? Label { get; set; }

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Timer;

    protected override void PopulateInternal(TimerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is null) throw new InvalidOperationException("the timer element \"" + InternalName + "\" has no label");
        if (value is null) return;
        end = value.TimeStamp;
        var remaining = end.Value - Clock.UtcNow;
        Log.Info("[HRLLiveOps][Creative] timer \"" + InternalName + "\" remaining " + remaining.ToString("c", System.Globalization.CultureInfo.InvariantCulture));
        Label.Text = TimerText.Format(remaining);
    }

    protected override void Update()
    {
        if (end is null || Label is null) return;
        nextRefresh -= Platform.Time.UnscaledDeltaTime;
        if (nextRefresh > 0) return;
        nextRefresh = 1f;
        var text = TimerText.Format(end.Value - Clock.UtcNow);
        if (!string.Equals(text, Label.Text, StringComparison.Ordinal)) Label.Text = text;
    }
}

/// <summary>A button that hands its app link to the game; <see cref="Trigger"/> is bound to the button.</summary>
public sealed class AppLinkButtonPopupComponent : BaseLiveOpsPopupElementComponent<AppLinkButtonLayoutValue>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.AppLinkButton;

    protected override void PopulateInternal(AppLinkButtonLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }

    public void Trigger() => Interact();
}

/// <summary>A plain button; filling it does nothing.</summary>
public sealed class LiveOpsButtonPopupComponent : BaseLiveOpsPopupElementComponent<IElementLayout>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Button;

    protected override void PopulateInternal(IElementLayout? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }
}

/// <summary>A group of elements; filling it does nothing.</summary>
public sealed class LiveOpsContainerPopupComponent : BaseLiveOpsPopupElementComponent<IElementLayout>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Container;

    protected override void PopulateInternal(IElementLayout? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }
}

/// <summary>A part of an offer container, filled from the offer's shop item.</summary>
public abstract class BaseOfferContainerComponent : Component
{
    public abstract void Populate(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate);

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>An offer: fills its parts; the buy button asks the host for the purchase and reports a completed one.</summary>
public sealed class LiveOpsOfferContainerPopupComponent : BaseLiveOpsPopupElementComponent<OfferContainerLayoutValue>
{
    private OfferContainerLayoutValue? value;
    private ILiveOpsProcessDelegate? host;

    public List<BaseOfferContainerComponent> OfferContainerComponents { get; } = new();

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.OfferContainer;

    protected override void PopulateInternal(OfferContainerLayoutValue? offer, ILiveOpsProcessDelegate? processDelegate)
    {
        value = offer;
        host = processDelegate;
        if (offer is null) return;
        foreach (var part in OfferContainerComponents) part.Populate(offer, processDelegate);
    }

    public async void OnBuyOfferUI()
    {
        try
        {
            if (value is null) return;
            if (host is null) throw new InvalidOperationException("no purchase service");
            if (await host.MakePurchase(value)) Interact();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLLiveOps][Creative] offer purchase");
        }
    }
}

/// <summary>The "more_value" badge: "percents" − 100 as a percentage; hidden for other sales.</summary>
public sealed class BadgeOfferContainerComponent : BaseOfferContainerComponent
{
    public Label? PercentText { get; set; }

    public override void Populate(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value.SaleType != SaleType.MoreValue || value.Sale is null)
        {
            Hide();
            return;
        }
        Show();
        if (PercentText is not null) PercentText.Text = OfferArithmetic.BadgeText(value.Sale.Percents);
    }
}

/// <summary>The store price of the current price; needs the host's store data.</summary>
public sealed class PriceOfferContainerComponent : BaseOfferContainerComponent
{
    public Label? PriceText { get; set; }

    public override void Populate(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value.PriceType != PriceType.PriceReal)
        {
            Hide();
            return;
        }
        Show();
        var host = processDelegate ?? throw new InvalidOperationException("a store price needs the host's store data");
        var metadata = host.GetStoreProductMetadata(value.CurrentPrice?.StoreProductId ?? string.Empty);
        if (PriceText is not null) PriceText.Text = metadata.LocalizedPriceString ?? string.Empty;
    }
}

/// <summary>The rewards of the offer's product, scaled under "more_value"; needs the host's product data.</summary>
public sealed class RewardOfferContainerComponent : BaseOfferContainerComponent
{
    public List<Label> RewardTexts { get; } = new();

    public override void Populate(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        var host = processDelegate ?? throw new InvalidOperationException("rewards need the host's product data");
        var rewards = host.GetProduct(value.ProductId ?? string.Empty).Rewards;
        for (var i = 0; i < RewardTexts.Count && i < rewards.Count; i++)
            RewardTexts[i].Text = OfferArithmetic.Quantity(OfferArithmetic.RewardQuantity(rewards[i].Quantity, value));
    }
}

/// <summary>A piggy bank: its amounts with two decimals and its progress.</summary>
public sealed class PiggyBankContainerComponent : BaseLiveOpsPopupElementComponent<PiggyBankContainerLayoutValue>
{
    public Label? AccumulatedText { get; set; }
    public Label? MaxText { get; set; }
    public Label? MinBreakText { get; set; }

    /// <summary>The progress range of the bar, within 0 to 1.</summary>
    public (float X, float Y) Interpolation { get; set; } = (0f, 1f);

    public float ProgressValue { get; private set; }

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.PiggyBankContainer;

    protected override void PopulateInternal(PiggyBankContainerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value is null) return;
        if (AccumulatedText is not null) AccumulatedText.Text = OfferArithmetic.Amount(value.AccumulatedAmount);
        if (MaxText is not null) MaxText.Text = OfferArithmetic.Amount(value.MaxAmount);
        if (MinBreakText is not null) MinBreakText.Text = OfferArithmetic.Amount(value.MinAmount);
        ProgressValue = OfferArithmetic.Progress(value, Math.Clamp(Interpolation.X, 0, 1), Math.Clamp(Interpolation.Y, 0, 1));
    }
}

/// <summary>The close button; <see cref="CloseCreativeUI"/> is bound to it.</summary>
public sealed class LiveOpsCloseCreativeButtonComponent : Component
{
    public event Action? Closed;

    public void CloseCreativeUI() => Closed?.Invoke();
}

/// <summary>
/// The root of a creative's pop-up. <see cref="Show"/> fills every element found on its active objects from the first
/// layout entry with the element's internal name; an element without an entry keeps the template's look and ignores
/// taps. A pop-up without a close button cannot show.
/// </summary>
public sealed class LiveOpsPopupComponent : Component
{
    private LiveOpsCloseCreativeButtonComponent? closeButton;

    public ManifestCreativeType Type { get; set; }

    public LiveOpsCloseCreativeButtonComponent? LiveOpsCloseCreativeButtonComponent =>
        closeButton ??= GameObject.GetComponentInChildren<LiveOpsCloseCreativeButtonComponent>(includeInactive: true);

    public event Action? Closed
    {
        add => RequireClose().Closed += value;
        remove
        {
            if (LiveOpsCloseCreativeButtonComponent is { } button) button.Closed -= value;
        }
    }

    public void Show(CreativeModel creativeModel, ILayoutInteractivity? layoutInteractivity, ILiveOpsProcessDelegate? processDelegate)
    {
        foreach (var element in GameObject.GetComponentsInChildren<ILiveOpsPopupElementComponent>())
        {
            var entry = GetLayoutElement(element.InternalName, creativeModel);
            if (entry is not null) element.Populate(entry, layoutInteractivity, processDelegate);
        }
    }

    public static IElementLayout? GetLayoutElement(string internalName, CreativeModel creativeModel) =>
        creativeModel.Elements.FirstOrDefault(e => string.Equals(e.InternalName, internalName, StringComparison.Ordinal));

    private LiveOpsCloseCreativeButtonComponent RequireClose() =>
        LiveOpsCloseCreativeButtonComponent ?? throw new InvalidOperationException("the pop-up has no close button");
}

/// <summary>Makes the "creative_action" trigger of a tapped element.</summary>
public sealed class CreativeTriggerInteractivity(ITriggersFacade triggers, int offerId) : ILayoutInteractivity
{
    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest) =>
        triggers.SendTrigger(new CreativeActionTrigger(offerId, layoutComponentInternalName));
}

/// <summary>Hands the app link of a tapped app-link button (by internal name) to the invoker.</summary>
public sealed class AppLinkLayoutInteractivity(CreativeModel model, ILiveOpsLogger logger, IAppLinkInvoker invoker) : ILayoutInteractivity
{
    private Dictionary<string, string>? links;

    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest)
    {
        if (elementTypeManifest != ElementTypeManifest.AppLinkButton) return;
        links ??= model.Elements.OfType<ElementLayout<AppLinkButtonLayoutValue>>()
            .Where(e => e.Value?.AppLink is not null)
            .GroupBy(e => e.InternalName, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().Value!.AppLink!, StringComparer.Ordinal);
        if (links.TryGetValue(layoutComponentInternalName, out var link)) invoker.Invoke(link);
        else logger.LogError("[HRLLiveOps][AppLink] Error searching app_link into creative for the ap_link button " + layoutComponentInternalName);
    }
}

/// <summary>Passes taps of one element kind on to an inner interactivity.</summary>
public sealed class KindInteractivityProxy(ElementTypeManifest kind, ILayoutInteractivity inner) : ILayoutInteractivity
{
    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest)
    {
        if (elementTypeManifest == kind) inner.Interact(layoutComponentInternalName, elementTypeManifest);
    }
}

public sealed class LayoutInteractivityComposite(params ILayoutInteractivity[] parts) : ILayoutInteractivity
{
    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest)
    {
        foreach (var part in parts) part.Interact(layoutComponentInternalName, elementTypeManifest);
    }
}

/// <summary>
/// One interactivity per creative: an app-link button first hands its link to the game, then queues
/// "creative_action"; a completed offer purchase queues "creative_action".
/// </summary>
public sealed class LiveOpsLayoutInteractivityFabric(ITriggersFacade triggers, ILiveOpsLogger logger, IAppLinkInvoker invoker) : ILayoutInteractivityFabric
{
    public ILayoutInteractivity CreateLayoutInteractivity(CreativeModel creativeModel)
    {
        var trigger = new CreativeTriggerInteractivity(triggers, creativeModel.Id);
        return new LayoutInteractivityComposite(
            new AppLinkLayoutInteractivity(creativeModel, logger, invoker),
            new KindInteractivityProxy(ElementTypeManifest.OfferContainer, trigger),
            new KindInteractivityProxy(ElementTypeManifest.AppLinkButton, trigger));
    }
}
