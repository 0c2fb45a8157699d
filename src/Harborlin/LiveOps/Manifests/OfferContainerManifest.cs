/*
 * Describes an offer container with the inherited members alone; Type stays at its default until
 * set.
 */
namespace Harborlin.LiveOps;

public sealed class OfferContainerManifest : BaseElementManifest;
