namespace Harborlin.LiveOps;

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
