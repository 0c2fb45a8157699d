/*
 * Gathers problems as text in three passes, each relying on the one before. CheckSet first parses
 * and initializes the chapter set and goes no further if that reports anything, then walks the
 * packs line by line, running CheckRecord on each parsed record and keeping the records by level
 * number. CheckChapters runs last, because it compares those records with the settings of their
 * chapters. Parsing, conversion and dealing also report through the log, so these steps run inside
 * a log capture whose entries become problem texts. CheckRecord keeps no state and also hands back
 * the converted level, so it can serve a single record as well.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin;
using Newtonsoft.Json.Linq;
using Platform;
using Tiles;
using Tiles.ChapterManagement;

namespace LevelGenerator;

/// <summary>
/// Checks a chapter set and its packs against the rules of the level format and the chapter model: the set is
/// valid and numbered, every chapter carries its settings (a difficulty schema whose bounds hold its levels, a
/// theme, an icons offset, per-level visuals, rewards), every pack matches its hash line for line, and every level
/// reads as a valid level of its type that deals without an error. Each problem is one line of text.
/// </summary>
public static class Checks
{
    public static LevelConverter NewConverter()
    {
        var geometry = new TilePositionProvider();
        var model = new GameModel(new StopwatchesContainerMock());
        // The type configs and the teleporting mechanics are given the same model instance; keep
        // it shared when changing this wiring.
        var configs = LevelTypeConfigs.All(new GameEvents(), model, new TeleportingTilesMechanics(model));
        return new LevelConverter(LevelFactory.CreateDefault(geometry), new CellsConverterLegacy(), new CellsConverter(),
            new GoalsSchemaFactoryFromData(), new TeleportingTilesSchemaFactoryFromData(), configs);
    }

    /// <summary>Every problem of the set in <paramref name="files"/> (file name to text), none when it keeps every rule.</summary>
    public static List<string> CheckSet(IReadOnlyDictionary<string, string> files)
    {
        var problems = new List<string>();
        if (!files.TryGetValue(BuiltInSet.ConfigFile, out var configText)) return [BuiltInSet.ConfigFile + " is missing"];
        TileGameChaptersConfig? set;
        using (var log = Log.Capture())
        {
            set = JSON.Deserialize<TileGameChaptersConfig>(configText);
            if (set is null) return ["the chapter set does not parse"];
            // Sorted by first level, so the packs are walked in level order whatever their order
            // in the file. A null entry counts as 0 and does not break the sort; validation comes
            // after it.
            set.LevelPackConfigs?.Sort((a, b) => (a?.From ?? 0).CompareTo(b?.From ?? 0));
            if (!set.IsValid()) problems.Add("the chapter set is not valid: " + string.Join("; ", log.Entries.Select(e => e.Message)));
            set.Initialize();
            // The capture has been open since parsing, so this picks up warnings from parsing and
            // validation as well as from Initialize.
            problems.AddRange(log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => "chapter settings: " + e.Message));
        }

        // The code below reads packs and chapters without null checks, so it must only run on a
        // set that passed validation.
        if (problems.Count > 0) return problems;
        var reader = NewConverter();
        var records = new Dictionary<int, LevelConfig>();
        foreach (var pack in set.LevelPackConfigs!)
        {
            // The file name is the last segment of the address plus ".txt", so an address ending
            // in "/pack_1" looks up "pack_1.txt". An address without the resources scheme gives
            // null and is reported below.
            var name = pack!.FileUrl?.StartsWith(LevelPackAddress.ResourcesScheme, StringComparison.Ordinal) == true
                ? pack.FileUrl[pack.FileUrl.LastIndexOf('/')..].TrimStart('/') + ".txt"
                : null;
            if (!LevelPackAddress.IsAccepted(pack.FileUrl) || name is null || !files.TryGetValue(name, out var text))
            {
                problems.Add($"{pack}: no built-in file for \"{pack.FileUrl}\"");
                continue;
            }

            // The hash covers the UTF-8 bytes of the text as passed in, so even a changed line
            // ending alters it. The comparison ignores case because ToHexString writes upper-case
            // digits.
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
            if (!string.Equals(hash, pack.Hash, StringComparison.OrdinalIgnoreCase)) problems.Add($"{pack}: sha256 {pack.Hash} does not match the file ({hash})");
            var lines = text.Split('\n');
            var expected = pack.To - pack.From + 1;
            // Every line, the last included, must end in a newline, so the split gives one empty
            // piece more than there are levels: a pack from 1 to 10 needs 11 pieces, the last one
            // empty.
            if (lines.Length != expected + 1 || lines[^1].Length != 0) problems.Add($"{pack}: {lines.Length - 1} lines for {expected} levels");
            // The smaller bound lets a short file be checked as far as it goes. With 8 lines for
            // 10 levels there are 9 pieces, and the empty ninth is also reported as a line that
            // does not parse.
            for (var i = 0; i < Math.Min(expected, lines.Length); i++)
            {
                var n = pack.From + i;
                var chapter = set.GetChapter(n);
                var record = ParseLine(lines[i], out var lineProblem);
                if (record is null)
                {
                    problems.Add($"level {n}: {lineProblem}");
                    continue;
                }

                records[n] = record;
                // The record's own type is passed as the planned one, so here the type check only
                // catches a missing or unknown type.
                problems.AddRange(CheckRecord(record, record.Type ?? "", reader, out _).Select(p => $"level {n}: {p}"));
                if (record.Type == LevelType.Goals && chapter?.Config?.GoalsSchemaConfig is { } goals)
                {
                    var total = record.LayoutConfig!.TileIcons!.Sum();
                    // Rounds down twice, first for the overall goal count and then for the first
                    // goal's share. With an overall multiplier of 36 and a first multiplier of 20,
                    // 90 tiles give 32 and then 6, while 12 tiles give 4 and then 0, which is a
                    // problem. A missing multiplier list counts as 0.
                    var first = MathF.Floor(MathF.Floor(goals.OverallMultiplier / 100f * total) * (goals.GoalMultipliers?.FirstOrDefault() ?? 0) / 100f);
                    if (first < 1) problems.Add($"level {n}: the chapter's goals schema gives this goals level no first goal");
                }
            }
        }

        problems.AddRange(CheckChapters(set, records));
        return problems;
    }

    private static LevelConfig? ParseLine(string line, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (JToken.Parse(line) is not JObject raw) { problem = "the line is not a JSON object"; return null; }
            // Looked up in the raw JSON, so a missing or null "rewards" is caught whatever the
            // deserializer would make of it.
            if (raw["rewards"] is not JArray) { problem = "\"rewards\" is not an array"; return null; }
            return JSON.Deserialize<LevelConfig>(line);
        }
        catch (Exception e)
        {
            // A parse failure becomes this level's problem, so one bad line does not stop the
            // check of the others.
            problem = "the line does not parse: " + e.Message;
            return null;
        }
    }

    private static IEnumerable<string> CheckChapters(TileGameChaptersConfig set, Dictionary<int, LevelConfig> records)
    {
        foreach (var chapter in set.Chapters!)
        {
            var c = chapter!;
            var name = $"chapter {c.Id}";
            var config = c.Config;
            if (config is null) { yield return name + ": no settings"; continue; }
            if (config.DdaBasedOnUsageConfig is null && config.DdaBasedOnAttemptsConfig is null) yield return name + ": no difficulty schema";
            if (string.IsNullOrWhiteSpace(config.Theme)) yield return name + ": no theme";
            if (config.IconsOffset < 0 || config.IconsOffset >= ChapterDesigner.AvailableIcons) yield return name + ": icons offset outside the icon set";
            if (c.Rewards is null) yield return name + ": rewards are not an array";
            // A missing list also fails this comparison, so the visuals check in the else branch
            // has a list to read.
            if (c.ChapterLevelConfigs?.Count != c.LevelsCount) yield return name + ": per-level settings do not cover its levels";
            else if (c.ChapterLevelConfigs.Any(l => l?.VisualsCode is not ("r" or "h"))) yield return name + ": a level visuals code is neither r nor h";
            if (c.GetChapterLevelConfig(c.LevelNumberFinish)?.IsHardVisualsLevel == true) yield return name + ": its last level is marked hard";
            if (config.DdaBasedOnUsageConfig is { } dda)
            {
                for (var n = c.LevelNumberStart; n <= c.LevelNumberFinish; n++)
                {
                    // A level without a record had no readable line and was already reported by
                    // CheckSet.
                    if (!records.TryGetValue(n, out var record)) continue;
                    // TileIcons holds one tile count per icon kind, so its Count is the number of
                    // kinds and its sum the number of tiles.
                    var kinds = record.LayoutConfig!.TileIcons!.Count;
                    if (kinds < dda.TypesMin || kinds > dda.TypesMax) yield return $"level {n}: {kinds} icon kinds lie outside the chapter's difficulty bounds {dda.TypesMin}–{dda.TypesMax}";
                }
            }
        }

        foreach (var (type, chapters) in new[] { (LevelType.Match4, "2–4"), (LevelType.Goals, "2–4"), (LevelType.TeleportingTiles, "2–4") })
        {
            // Min throws on an empty sequence, so a type with no level is looked up as level 0.
            var first = records.Where(r => r.Value.Type == type).Select(r => r.Key).DefaultIfEmpty(0).Min();
            var index = set.GetChapterIndexForLevel(first);
            // The index counts from 0, so 1 to 3 are the chapters the message calls 2–4.
            if (index < 1 || index > 3) yield return $"the first {type} level ({first}) is not in chapters {chapters}";
        }

        if (!set.Chapters!.Any(ch => ch!.ChapterLevelConfigs!.Any(l => l!.IsHardVisualsLevel))) yield return "no level is marked hard";
    }

    /// <summary>The problems of one record of the given type; <paramref name="level"/> is the level it reads as when it has none.</summary>
    public static List<string> CheckRecord(LevelConfig record, string type, LevelConverter reader, out Level? level)
    {
        // The checks go from cheap to costly: the record's shape, its conversion to a level, the
        // cell counts, then a trial deal. Shape problems and a failed conversion each end the
        // check, as later steps need what they establish.
        var problems = new List<string>();
        level = null;
        if (record.Type != type || !LevelType.IsType(record.Type)) problems.Add($"type \"{record.Type}\" is not the planned \"{type}\"");
        if (record.Rewards is null) problems.Add("rewards are not an array");
        var layout = record.LayoutConfig;
        if (layout?.Layers is null || layout.TileIcons is null) return [.. problems, "no layout"];
        if (layout.Layers.Count is < 1 or > 15) problems.Add($"{layout.Layers.Count} layers");
        if (layout.Layers.Any(l => l is null || l.Width is < 1 or > 16 || l.Height is < 1 or > 16)) problems.Add("a layer is not 1 to 16 cells wide and high");
        var icons = layout.TileIcons;
        if (icons.Count < 3) problems.Add($"{icons.Count} icon kinds (at least 3)");
        if (icons.Count > 100) problems.Add($"{icons.Count} icon entries (at most 100)");
        // Tiles are matched in threes, so each kind needs whole triples: 3, 6 and 99 pass, while
        // 0, 4 and 102 do not.
        if (icons.Any(n => n < 3 || n > 99 || n % 3 != 0)) problems.Add("an icon count is not a multiple of 3 from 3 to 99");
        if (problems.Count > 0) return problems;

        using (var log = Log.Capture())
        {
            // Converts a copy, so nothing done to the input during conversion can reach the
            // record, which is still read below and by CheckChapters.
            level = reader.ConvertFromLevelConfig(Clone(record));
            if (level is null || !level.IsValid) problems.Add("does not read as a valid level: " + string.Join("; ", log.Entries.Select(e => e.Message)));
            else if (log.Entries.Any(e => e.Level >= LogLevel.Warning)) problems.Add("reading logs: " + string.Join("; ", log.Entries.Select(e => e.Message)));
        }

        if (level is null || !level.IsValid) return problems;
        var normal = level.CountCellsSupportingNormalTiles();
        // Each cell for a normal tile needs exactly one icon: counts of 6, 6 and 9 fit only a
        // level with 21 such cells.
        if (icons.Sum() != normal) problems.Add($"icon counts add up to {icons.Sum()}, the icon positions are {normal}");
        var g = level.CountCellsOfType(TileType.Match4);
        var j = level.CountCellsOfType(TileType.Teleporting);
        if (type == LevelType.Match4 ? g != 4 : g != 0) problems.Add($"{g} 'g' tiles");
        if (type != LevelType.TeleportingTiles && j != 0) problems.Add($"{j} 'j' tiles outside a teleporting level");
        if (type == LevelType.TeleportingTiles)
        {
            var order = level.CustomDataTeleportingTiles?.PositionsOrder ?? [];
            var jPositions = level.IterateFromTopToBottom(c => c.TileType == TileType.Teleporting).Select(c => c.Position).ToHashSet();
            if (j < 2) problems.Add($"{j} 'j' tiles");
            // Both tests are needed. For tiles A and B, the order A, A has the right length but
            // the wrong set, and A, B, A has the right set but the wrong length.
            if (order.Count != jPositions.Count || !order.ToHashSet().SetEquals(jPositions)) problems.Add("the teleport order does not list every 'j' tile once");
            // Only plain digits parse; anything else becomes -1, which can never match the range.
            // The values are sorted first, so "0", "2", "1" passes, while "0", "2" or a repeated
            // "1" fails.
            var values = layout.CustomData?.Values.Select(v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1).OrderBy(i => i).ToList() ?? [];
            if (!values.SequenceEqual(Enumerable.Range(0, values.Count))) problems.Add("the teleport order's indices are not 0 to n − 1");
            // The pattern also fails when the schema is null, so a missing schema and an unusable
            // one give the same problem.
            if (record.TeleportingTilesSchemaConfig is not { TapCountToTeleport: >= 1, Mode: TeleportingTilesSchemaConfig.RandomModeName or TeleportingTilesSchemaConfig.NextModeName })
                problems.Add("no usable teleporting schema");
        }

        // Deals the level once onto a fresh board, with a fixed seed so that a rerun tries the
        // same deal. The tile count is compared with the planned positions, so a deal that comes
        // out short is caught even when nothing is logged.
        using (var log = Log.Capture())
        {
            var board = new Board(new TilePositionProvider());
            var dealt = new LevelLayoutFactory().Create(level);
            // The icon counts go onto the board before the generator is asked to fill it.
            board.InitialTileIcons = dealt.TileIcons;
            var generator = new BoardGeneratorRandom();
            generator.SetSeed(1);
            generator.SetBoardTiles(board, dealt);
            if (log.Entries.Any(e => e.Level >= LogLevel.Warning) || board.TilesCount != dealt.TilePositions.Count)
                problems.Add("the deal fails: " + string.Join("; ", log.Entries.Select(e => e.Message)));
        }

        return problems;
    }

    /// <summary>
    /// Copies by a round trip through JSON, so the copy shares no objects with the record and holds
    /// only what the serialized form carries.
    /// </summary>
    private static LevelConfig Clone(LevelConfig record) => JSON.Deserialize<LevelConfig>(LevelJsonConverter.SerializeRecord(record))!;
}
