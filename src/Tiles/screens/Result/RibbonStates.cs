namespace Tiles;

/// <summary>The level-type ribbon of a result screen.</summary>
public enum RibbonStates
{
    Classic = 0,
    Match4 = 1,
}
