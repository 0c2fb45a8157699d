using Platform;

namespace Tiles;

/// <summary>
/// The older cell encoding: run lengths of alternating empty and classic cells, starting with an empty run (0 when
/// the first cell holds a tile). Only 'e' and 't' survive it.
/// </summary>
public sealed class CellsConverterLegacy
{
    /// <summary>The first run is of empty cells.</summary>
    public const bool StartHasTile = false;

    public void ConvertToListInt(Cell[] cells, List<int> list)
    {
        list.Clear();
        var expected = TypeOf(StartHasTile);
        var run = 0;
        foreach (var cell in cells)
        {
            if (cell.TileType == expected)
            {
                run++;
                continue;
            }

            list.Add(run);
            run = 1;
            expected = Toggle(expected);
        }

        if (run > 0) list.Add(run);
    }

    public bool ConvertFromListInt(Cell[] cells, IReadOnlyList<int>? list)
    {
        var type = TypeOf(StartHasTile);
        var p = 0;
        if (list is not null)
        {
            foreach (var run in list)
            {
                for (var i = 0; i < run; i++)
                {
                    if (p >= cells.Length)
                    {
                        Log.Error(CellsConverter.MoreConvertedCellsMessage);
                        return false;
                    }

                    cells[p++].TileType = type;
                }

                type = Toggle(type);
            }
        }

        if (p < cells.Length)
        {
            Log.Error(CellsConverter.MoreCellsMessage);
            return false;
        }

        return true;
    }

    private static char TypeOf(bool hasTile) => hasTile ? TileType.ClassicTile : TileType.Empty;

    private static char Toggle(char type) => type == TileType.Empty ? TileType.ClassicTile : TileType.Empty;
}
