/*
 * Holds one settable creative, which stays null until something assigns it.
 */
using Harborlin.LiveOps;

namespace Tiles;

public sealed class LiveOpsScreenIntent
{
    public Creative? Creative { get; set; }
}
