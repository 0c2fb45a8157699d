using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>The root of a daily-challenge button template: the button inside it.</summary>
public sealed class DcEntryButtonView : Component
{
    public HarborlinButton? Button { get; set; }
}
