using Harborlin.UI;

namespace Tiles;

/// <summary>Shown before a game that is not a tutorial while debug play is on; its play button sets up debug play.</summary>
public abstract class DebugPlayScreen : UIScreen<EmptyIntent>
{
}
