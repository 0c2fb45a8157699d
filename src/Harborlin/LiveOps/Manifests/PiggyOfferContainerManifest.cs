/*
 * Serves as the manifest type argument of PiggyOfferContainerComponent, with only the members of
 * BaseElementManifest.
 */
namespace Harborlin.LiveOps;

public sealed class PiggyOfferContainerManifest : BaseElementManifest;
