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

    void Populate(IElementLayout entry, ILayoutInteractivity? interactivity, ILiveOpsProcessDelegate? processDelegate);

    /// <summary>A new description of the element: its internal name, description and kind.</summary>
    BaseElementManifest CreateElementManifest();

    ElementTypeManifest ElementTypeManifest { get; }
}

/// <summary>What the template sets on every element: its internal name and the designer's note.</summary>
public interface ILiveOpsNamedElement
{
    string InternalName { get; set; }

    string Description { get; set; }
}

/// <summary>
/// The base of every element: keeps its entry and interactivity; a tap passes to the interactivity. Its manifest is a
/// <typeparamref name="TManifest"/>.
/// </summary>
public abstract class BaseLiveOpsPopupElementComponent<TManifest, TValue> : Component, ILiveOpsPopupElementComponent, ILiveOpsNamedElement
    where TManifest : BaseElementManifest, new()
    where TValue : class
{
    public string InternalName { get; set; } = string.Empty;

    /// <summary>The designer's note on the element, carried into its manifest.</summary>
    public string Description { get; set; } = string.Empty;

    [ReadOnly] public IElementLayout? ElementLayout { get; private set; }

    [ReadOnly] protected ILayoutInteractivity? LayoutInteractivity { get; private set; }

    public void Populate(IElementLayout entry, ILayoutInteractivity? interactivity, ILiveOpsProcessDelegate? processDelegate)
    {
        ElementLayout = entry;
        LayoutInteractivity = interactivity;
        var value = entry as ElementLayout<TValue> is { } typed ? typed.Value : entry as TValue;
        PopulateInternal(value, processDelegate);
    }

    public BaseElementManifest CreateElementManifest()
    {
        var manifest = CreateElementManifestInternal();
        manifest.InternalName = InternalName;
        manifest.Description = Description;
        manifest.Type = ElementTypeManifest;
        return manifest;
    }

    public abstract ElementTypeManifest ElementTypeManifest { get; }

    protected virtual TManifest CreateElementManifestInternal() => new();

    /// <summary>Fills the element; a failure throws and fails the whole pop-up.</summary>
    protected abstract void PopulateInternal(TValue? value, ILiveOpsProcessDelegate? processDelegate);

    /// <summary>A tap: passed on only once the element was filled.</summary>
    public void Interact()
    {
        if (ElementLayout is null || LayoutInteractivity is null) return;
        LayoutInteractivity.Interact(ElementLayout.InternalName, ElementTypeManifest);
    }
}

/// <summary>A text element: its label shows the layout's text.</summary>
public abstract class LiveOpsTextPopupComponent : BaseLiveOpsPopupElementComponent<TextManifest, TextLayoutValue>
{
    public Label? Label { get; set; }

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Text;

    protected override void PopulateInternal(TextLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is null) throw new InvalidOperationException("the text element \"" + InternalName + "\" has no label");
        Label.Text = LayoutText.Sanitize(value?.Text);
    }
}

/// <summary>A text element whose label reads the colour, bold and size tags the layout's text keeps.</summary>
public class RichTextPopupComponent : LiveOpsTextPopupComponent
{
    protected override void PopulateInternal(TextLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is not null) Label.RichText = true;
        base.PopulateInternal(value, processDelegate);
    }
}

/// <summary>A countdown to the layout's moment, as whole hours and minutes, refreshed while it shows.</summary>
public sealed class TimerPopupElementComponent : BaseLiveOpsPopupElementComponent<TimerManifest, TimerLayoutValue>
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
public sealed class AppLinkButtonPopupComponent : BaseLiveOpsPopupElementComponent<ButtonManifest, AppLinkButtonLayoutValue>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.AppLinkButton;

    protected override void PopulateInternal(AppLinkButtonLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }

    public void Trigger() => Interact();
}

/// <summary>A plain button; filling it does nothing.</summary>
public sealed class LiveOpsButtonPopupComponent : BaseLiveOpsPopupElementComponent<ButtonManifest, IElementLayout>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Button;

    protected override void PopulateInternal(IElementLayout? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }
}

/// <summary>A group of elements; filling it does nothing. The elements below it are listed in its manifest.</summary>
public sealed class LiveOpsContainerPopupComponent : BaseLiveOpsPopupElementComponent<ContainerManifest, IElementLayout>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Container;

    protected override ContainerManifest CreateElementManifestInternal() => new() { Components = new List<BaseElementManifest>() };

    protected override void PopulateInternal(IElementLayout? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }
}

/// <summary>An offer: fills its parts; the buy button asks the host for the purchase and reports a completed one.</summary>
public sealed class LiveOpsOfferContainerPopupComponent : BaseLiveOpsPopupElementComponent<OfferContainerManifest, OfferContainerLayoutValue>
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

/// <summary>A piggy-bank offer (breaking the bank): fills its parts from the offer's shop item.</summary>
public sealed class PiggyOfferContainerComponent : BaseLiveOpsPopupElementComponent<PiggyOfferContainerManifest, PiggyOfferContainerLayoutValue>
{
    public List<BaseContainerElementComponent<PiggyOfferContainerLayoutValue>> PiggyOfferContainerComponents { get; } = new();

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.PiggyOfferContainer;

    protected override void PopulateInternal(PiggyOfferContainerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value is null) return;
        foreach (var part in PiggyOfferContainerComponents) part.Populate(value, processDelegate);
    }
}

/// <summary>A piggy bank: fills its parts (amounts and progress) from the bank's amounts.</summary>
public sealed class PiggyBankContainerComponent : BaseLiveOpsPopupElementComponent<PiggyBankContainerManifest, PiggyBankContainerLayoutValue>
{
    public List<BaseContainerElementComponent<PiggyBankContainerLayoutValue>> PiggyBankContainerComponents { get; } = new();

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.PiggyBankContainer;

    protected override void PopulateInternal(PiggyBankContainerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value is null) return;
        foreach (var part in PiggyBankContainerComponents) part.Populate(value, processDelegate);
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

    /// <summary>
    /// The description of the template's elements: its children depth first (hidden ones too), each element adding its
    /// manifest; the elements below a container go into that container's list instead.
    /// </summary>
    public BaseElementManifest[] GetLayout()
    {
        var layout = new List<BaseElementManifest>();
        AddManifests(Transform, layout);
        return layout.ToArray();
    }

    private static void AddManifests(Transform parent, List<BaseElementManifest> list)
    {
        foreach (var child in parent.Children)
        {
            var target = list;
            foreach (var element in child.GameObject.GetComponents<ILiveOpsPopupElementComponent>())
            {
                var manifest = element.CreateElementManifest();
                list.Add(manifest);
                if (manifest is ContainerManifest container) target = container.Components;
            }
            AddManifests(child, target);
        }
    }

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
