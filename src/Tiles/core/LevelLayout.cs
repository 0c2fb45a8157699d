using Platform;

namespace Tiles;

/// <summary>
/// What a board is dealt from: the positions that hold a tile with their tile types, and the icons with their tile
/// counts. Made fresh for every game, so the difficulty adjustment, the deal and the goals may change it freely.
/// </summary>
public sealed class LevelLayout
{
    public LevelLayout()
    {
        TilePositions = new List<(Vector3Int Position, char TileType)>();
        TileIcons = new List<TileIcon>();
    }

    public LevelLayout(List<(Vector3Int Position, char TileType)> tilePositions, List<TileIcon> tileIcons)
    {
        TilePositions = tilePositions;
        TileIcons = tileIcons;
    }

    /// <summary>The positions holding a tile, bottom layer first, each layer row by row.</summary>
    public List<(Vector3Int Position, char TileType)> TilePositions { get; }

    public List<TileIcon> TileIcons { get; }
}

/// <summary>Changes the number of icon kinds of a layout before the board is dealt from it.</summary>
public interface IDifficultyAdjustment
{
    /// <summary>Icon kinds of the last adjusted layout before adjusting.</summary>
    int TileIconsCountDefault { get; }

    /// <summary>Icon kinds of the last adjusted layout after adjusting.</summary>
    int TileIconsCountAdjusted { get; }

    void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams);
}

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

/// <summary>The layout a game is dealt from: the plain layout changed by the difficulty adjustment.</summary>
public sealed class LevelLayoutFactoryWithDiffAdjustment
{
    private readonly LevelLayoutFactory levelLayoutFactory;
    private readonly IDifficultyAdjustment difficultyAdjustment;

    public LevelLayoutFactoryWithDiffAdjustment(LevelLayoutFactory levelLayoutFactory, IDifficultyAdjustment difficultyAdjustment)
    {
        this.levelLayoutFactory = levelLayoutFactory;
        this.difficultyAdjustment = difficultyAdjustment;
    }

    public LevelLayout Create(Level level, NewGameParams gameParams)
    {
        var layout = levelLayoutFactory.Create(level);
        difficultyAdjustment.AdjustDifficulty(layout, gameParams);
        return layout;
    }
}
