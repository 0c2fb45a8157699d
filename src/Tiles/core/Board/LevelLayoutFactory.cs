namespace Tiles;

/// <summary>The plain layout of a level: its non-empty cells and a copy of its icons.</summary>
public sealed class LevelLayoutFactory
{
    public LevelLayout Create(Level level)
    {
        var layout = new LevelLayout();
        foreach (var layer in level.Layers)
        {
            foreach (var cell in layer.Cells)
            {
                if (cell.HasAnyTile) layout.TilePositions.Add((cell.Position, cell.TileType));
            }
        }

        foreach (var icon in level.TileIcons) layout.TileIcons.Add(new TileIcon(icon.Id, icon.Count));
        return layout;
    }
}
