/*
 * Adds nothing to BaseElementManifest and does not set Type, which its creator has to do.
 */
namespace Harborlin.LiveOps;

public sealed class ButtonManifest : BaseElementManifest;
