namespace Tiles;

/// <summary>The two editable details of a level: its number of layers and its number of icons.</summary>
public sealed class LevelDetails
{
    public LevelDetail LayersCount { get; } = new(1, 1, 15);

    public LevelDetail TileIconsCount { get; } = new(1, 1, 100);

    /// <summary>True when the other details exist and both values agree.</summary>
    public bool Equals(LevelDetails? other) =>
        other is not null && other.LayersCount.Value == LayersCount.Value && other.TileIconsCount.Value == TileIconsCount.Value;
}
