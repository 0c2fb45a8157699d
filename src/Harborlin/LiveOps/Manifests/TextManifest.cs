/*
 * Describes a text element with the inherited members alone; the class does not set Type itself.
 */
namespace Harborlin.LiveOps;

public sealed class TextManifest : BaseElementManifest;
