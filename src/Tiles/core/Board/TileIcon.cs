namespace Tiles;

/// <summary>An icon id with a tile count, as layouts, boards and the difficulty adjustment hold icons.</summary>
public sealed class TileIcon
{
    public TileIcon(int id) => Id = id;

    public TileIcon(int id, int count)
    {
        Id = id;
        Count = count;
    }

    public int Id { get; }

    public int Count { get; set; }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"TileIcon {Id} x{Count}");
}
