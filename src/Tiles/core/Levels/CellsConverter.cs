using System.Globalization;
using System.Text;
using Platform;

namespace Tiles;

/// <summary>
/// Encodes a layer's cells as run-length text ("1e4t1g": one empty cell, four classic tiles, one match-four tile)
/// and decodes it. Cells are listed row by row, x fastest. The encoder reuses one text builder, so it is not re-entrant.
/// </summary>
public sealed class CellsConverter
{
    public const string InvalidRleMessage = "Level parsing error: invalid RLE string";
    public const string EndsWithDigitMessage = "Level parsing error: RLE ends with a digit (should be char)";
    public const string UnknownTileTypeFormat = "Level parsing error: RLE contains unknown tile type ({0})";
    public const string MoreConvertedCellsMessage = "There are more convertedCells than cells.";
    public const string MoreCellsMessage = "There are more cells than convertedCells.";

    private readonly StringBuilder builder = new();

    /// <summary>The run-length text of the cells; null for a missing or empty array.</summary>
    public string? ConvertToRle(Cell[]? cells)
    {
        if (cells is null || cells.Length == 0) return null;
        builder.Clear();
        var type = cells[0].TileType;
        var count = 0;
        foreach (var cell in cells)
        {
            if (cell.TileType == type)
            {
                count++;
                continue;
            }

            AppendRun(count, type);
            type = cell.TileType;
            count = 1;
        }

        AppendRun(count, type);
        return builder.ToString();
    }

    /// <summary>Sets the cells' types from the text; false (logged) when the text is bad or covers another number of cells.</summary>
    public bool ConvertFromRle(Cell[] cells, string? text)
    {
        var runs = Parse(text, cells.Length);
        if (runs is null) return false;
        var p = 0;
        foreach (var (count, type) in runs)
        {
            for (var i = 0; i < count; i++)
            {
                if (p >= cells.Length)
                {
                    Log.Error(MoreConvertedCellsMessage);
                    return false;
                }

                cells[p++].TileType = type;
            }
        }

        if (p < cells.Length)
        {
            Log.Error(MoreCellsMessage);
            return false;
        }

        return true;
    }

    /// <summary>The runs of the text as (count, tile type) pairs; null (logged) for a text that is not well formed.</summary>
    public List<(int Count, char TileType)>? Parse(string? text, int numCells)
    {
        if (string.IsNullOrEmpty(text) || text.Length < 2 || !char.IsAsciiDigit(text[0]))
        {
            Log.Error(InvalidRleMessage);
            return null;
        }

        // Every run takes at least two characters, so the text bounds the list whatever the caller asks for.
        var runs = new List<(int, char)>(Math.Max(0, Math.Min(numCells, text.Length / 2 + 1)));
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var isDigit = char.IsAsciiDigit(c);
            if (isDigit && i == text.Length - 1)
            {
                Log.Error(EndsWithDigitMessage);
                return null;
            }

            if (i == start || isDigit) continue;
            if (!TileType.IsType(c))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, UnknownTileTypeFormat, c));
                return null;
            }

            var countText = text.Substring(start, i - start);
            if (!int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                Log.Error("Level parsing error: could not parse " + countText + " to int");
                return null;
            }

            runs.Add((count, c));
            start = i + 1;
        }

        return runs;
    }

    private void AppendRun(int count, char type)
    {
        builder.Append(count.ToString(CultureInfo.InvariantCulture));
        builder.Append(type);
    }
}
