using Platform.Rendering;

namespace Tiles;

/// <summary>An alternate app icon: its name and picture.</summary>
public sealed class AlternateIcon
{
    public string? iconName;
    public Sprite? source;
}
