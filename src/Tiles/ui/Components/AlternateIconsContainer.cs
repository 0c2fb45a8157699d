namespace Tiles;

/// <summary>The alternate app icons (kept for the store pages; nothing in the game reads it).</summary>
public sealed class AlternateIconsContainer
{
    public List<AlternateIcon> icons = new();
}
