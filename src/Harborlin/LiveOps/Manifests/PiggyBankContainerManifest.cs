/*
 * Serves as the manifest type argument of PiggyBankContainerComponent, with only the members of
 * BaseElementManifest.
 */
namespace Harborlin.LiveOps;

public sealed class PiggyBankContainerManifest : BaseElementManifest;
