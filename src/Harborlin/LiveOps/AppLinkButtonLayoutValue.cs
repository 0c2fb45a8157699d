/*
 * Holds a button's app link; AppLinkLayoutInteractivity skips elements where it is null.
 */
namespace Harborlin.LiveOps;

public sealed class AppLinkButtonLayoutValue
{
    public string? AppLink { get; set; }
}
