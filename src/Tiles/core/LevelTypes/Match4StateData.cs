namespace Tiles;

public sealed class Match4StateData
{
    /// <summary>'g' tiles in the hand.</summary>
    public int Match4TilesInHand { get; set; }
}
