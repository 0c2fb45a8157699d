using Tiles;

namespace LevelGenerator;

/// <summary>The seed provider of the chain: the seed the next deal is to use (the game draws 0 to 999).</summary>
public sealed class DealSeed : ISeedProvider
{
    public int Seed { get; set; }

    public int GetSeed() => Seed;
}
