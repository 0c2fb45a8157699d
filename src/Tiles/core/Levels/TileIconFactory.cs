namespace Tiles;

/// <summary>Creates the editable tile icons of a level.</summary>
public sealed class TileIconFactory
{
    public LevelTileIcon Create(int id) => new(id);
}
