namespace Tiles;

/// <summary>The seed of a new game's deal.</summary>
public interface ISeedProvider
{
    int GetSeed();
}
