#if DEBUG_SCENES
using Platform;

namespace Tiles;

/// <summary>What a tab page shows.</summary>
internal sealed class TabPageIntent
{
    public string Title { get; init; } = "";
    public Color Color { get; init; }
}
#endif
