using System.Globalization;
using Newtonsoft.Json;

namespace Tiles;

/// <summary>
/// The check of a level record given from outside to be played as it is (the level file of the command line): the
/// text must read as a record, every layer must state its grid and describe exactly its cells, and the level must be
/// dealt and won by its own counts (each icon three to 99 tiles, a multiple of three, as many icon tiles as cells that
/// take an icon; match-four tiles, four at a time, only in a match-four level). The answer is one sentence naming the
/// field and the rule it breaks, or null for a level that can be played. Nothing is logged.
/// </summary>
public static class LevelRecordCheck
{
    public const int MinIconTiles = 3;
    public const int MaxIconTiles = 99;
    public const int Match4TilesInMatch = 4;

    /// <summary>The problem of the record text, or null when the level can be played.</summary>
    public static string? Problem(string? text)
    {
        LevelConfig? record;
        try
        {
            record = JsonConvert.DeserializeObject<LevelConfig>(text ?? string.Empty, LevelJsonConverter.Settings);
        }
        catch (JsonReaderException e)
        {
            return NotARecord(e.Path, e.LineNumber, e.LinePosition);
        }
        catch (JsonSerializationException e)
        {
            return NotARecord(e.Path, e.LineNumber, e.LinePosition);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return "it does not read as a level record";
        }

        return record is null ? "it holds no level record" : Problem(record);
    }

    /// <summary>The problem of a parsed record, or null when the level can be played.</summary>
    public static string? Problem(LevelConfig record)
    {
        if (!LevelType.IsType(record.Type))
            return $"\"type\" is {Quoted(record.Type)}; a level's type is one of {string.Join(", ", LevelType.AllTypes)}";
        if (record.LayoutConfig is not { } layout) return "\"data\" is missing; it holds the level's layers and icons";
        if (layout.Layers is not { Count: > 0 and <= LevelConverter.MaxLayers } layers)
            return string.Create(CultureInfo.InvariantCulture, $"\"data.ls\" lists {layout.Layers?.Count ?? 0} layers; a level has 1 to {LevelConverter.MaxLayers}");

        var cells = new Dictionary<char, long>();
        for (var i = 0; i < layers.Count; i++)
        {
            if (LayerProblem(layers[i], i, cells) is { } problem) return problem;
        }

        if (layout.TileIcons is not { Count: > 0 and <= LevelConverter.MaxTileIcons } icons)
            return string.Create(CultureInfo.InvariantCulture, $"\"data.tt\" lists {layout.TileIcons?.Count ?? 0} icons; a level has 1 to {LevelConverter.MaxTileIcons}");
        long iconTiles = 0;
        for (var i = 0; i < icons.Count; i++)
        {
            var count = icons[i];
            if (count is < MinIconTiles or > MaxIconTiles || count % 3 != 0)
                return string.Create(CultureInfo.InvariantCulture,
                    $"\"data.tt[{i}]\" is {count}; an icon has {MinIconTiles} to {MaxIconTiles} tiles, a multiple of 3, so that its tiles match three at a time");
            iconTiles += count;
        }

        var match4 = cells.GetValueOrDefault(TileType.Match4);
        if (record.Type == LevelType.Match4 && (match4 == 0 || match4 % Match4TilesInMatch != 0))
            return string.Create(CultureInfo.InvariantCulture,
                $"the layers hold {match4} cells of type 'g'; a {LevelType.Match4} level has them in fours, at least one four");
        if (record.Type != LevelType.Match4 && match4 > 0)
            return string.Create(CultureInfo.InvariantCulture,
                $"the layers hold {match4} cells of type 'g'; only a {LevelType.Match4} level has them, the others cannot match them");

        var iconCells = cells.GetValueOrDefault(TileType.ClassicTile) + cells.GetValueOrDefault(TileType.Teleporting);
        if (iconTiles != iconCells)
            return string.Create(CultureInfo.InvariantCulture,
                $"\"data.tt\" holds {iconTiles} icon tiles for {iconCells} cells of types 't' and 'j'; each such cell takes one icon tile");
        return null;
    }

    // Counts the layer's cells by tile type; the problem when its grid or cells are not what a layer holds.
    private static string? LayerProblem(LayerConfig? layer, int index, Dictionary<char, long> cells)
    {
        var at = string.Create(CultureInfo.InvariantCulture, $"data.ls[{index}]");
        if (layer is null) return $"\"{at}\" is null; each entry of \"data.ls\" is a layer";
        if (layer.Width is < 1 or > LevelConverter.MaxLayerSide)
            return string.Create(CultureInfo.InvariantCulture, $"\"{at}.w\" is {layer.Width}; a layer is 1 to {LevelConverter.MaxLayerSide} cells wide");
        if (layer.Height is < 1 or > LevelConverter.MaxLayerSide)
            return string.Create(CultureInfo.InvariantCulture, $"\"{at}.h\" is {layer.Height}; a layer is 1 to {LevelConverter.MaxLayerSide} cells high");

        var size = layer.Width * layer.Height;
        var runs = new List<(long Count, char Type)>();
        string field;
        if (!string.IsNullOrEmpty(layer.CellsRle2))
        {
            field = at + ".c2";
            if (RunsProblem(layer.CellsRle2, runs) is { } problem) return $"\"{field}\" {problem}";
        }
        else
        {
            field = at + ".c";
            var type = TileType.Empty;
            foreach (var run in layer.CellsRle ?? [])
            {
                if (run < 0) return string.Create(CultureInfo.InvariantCulture, $"\"{field}\" holds the run {run}; a run is 0 cells or more");
                runs.Add((run, type));
                type = type == TileType.Empty ? TileType.ClassicTile : TileType.Empty;
            }
        }

        long described = 0;
        foreach (var (count, type) in runs)
        {
            described += count;
            if (described > size) break;
            cells[type] = cells.GetValueOrDefault(type) + count;
        }

        return described == size
            ? null
            : string.Create(CultureInfo.InvariantCulture,
                $"\"{field}\" describes {(described > size ? "more than " + size.ToString(CultureInfo.InvariantCulture) : described.ToString(CultureInfo.InvariantCulture))} cells; the {layer.Width} x {layer.Height} layer has {size}");
    }

    // The runs of the run-length text: each a count in decimal digits and one tile type character.
    private static string? RunsProblem(string text, List<(long Count, char Type)> runs)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is >= '0' and <= '9') continue;
            if (!TileType.IsType(c)) return $"holds {Quoted(c.ToString())} where a digit or a tile type (e, t, g, j) belongs";
            if (i == start) return string.Create(CultureInfo.InvariantCulture, $"has a tile type at position {i} without a count before it");
            if (!long.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > int.MaxValue)
                return string.Create(CultureInfo.InvariantCulture, $"has a count at position {start} above {int.MaxValue}");
            runs.Add((count, c));
            start = i + 1;
        }

        return start == text.Length ? null : "ends with a count without its tile type";
    }

    private static string NotARecord(string? path, int line, int position)
    {
        var at = string.IsNullOrEmpty(path) ? string.Empty : " at " + Quoted(path);
        return string.Create(CultureInfo.InvariantCulture, $"it does not read as a level record{at} (line {line}, position {position})");
    }

    // A value as it may stand in a message: quoted, control characters shown as '?', at most 40 characters.
    private static string Quoted(string? value)
    {
        if (value is null) return "missing";
        var shown = value.Length > 40 ? value[..40] + "…" : value;
        return "\"" + string.Concat(shown.Select(ch => char.IsControl(ch) ? '?' : ch)) + "\"";
    }
}
