namespace Tiles;

/// <summary>The icon pictures of a game type.</summary>
public interface ITileIconProvider
{
    /// <summary>The number of different icons that can be drawn.</summary>
    int IconsCount { get; }
}
