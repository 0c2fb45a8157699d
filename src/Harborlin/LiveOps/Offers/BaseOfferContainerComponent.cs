namespace Harborlin.LiveOps;

/// <summary>A part of an offer container, filled from the offer's shop item.</summary>
public abstract class BaseOfferContainerComponent : BaseContainerElementComponent<OfferContainerLayoutValue>;
