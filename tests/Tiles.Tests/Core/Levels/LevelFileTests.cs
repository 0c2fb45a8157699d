/*
 * Tests the path between level record text and the Level model in both directions. Reading goes
 * from JSON to a config record, then through repair of nulls and layer sizes, size limits, cell
 * decoding and the converter of the level type; writing turns a built level back into text. Text
 * that does not parse gives null, while a record that parses but holds bad content gives a level
 * with IsValid false, plus a log entry. Read, NewConverter and similar helpers come from
 * LevelTestKit, and Log.Capture has to start before the call whose messages are checked.
 */
using Newtonsoft.Json.Linq;
using Platform;
using Xunit;
using static Tiles.Tests.Core.LevelTestKit;

namespace Tiles.Tests.Core;

public class LevelFileTests
{
    /// <summary>
    /// The run text is pasted into the JSON as it is, so it must not contain quotes or backslashes.
    /// </summary>
    private static string OneLayer(string c2, int w, int h) =>
        """{"id":9,"type":"classic","data":{"ls":[{"c":[],"c2":""" + "\"" + c2 + "\",\"w\":" + w + ",\"h\":" + h + """}],"tt":[3]}}""";

    /// <summary>
    /// A run is a count followed by a tile type: "1e4t1g" is 1 + 4 + 1 = 6 cells and fits 3 x 2.
    /// Too few cells leave the rest 'e', and too many are cut off at the layer's size, but text
    /// that cannot be parsed leaves the whole layer 'e'. A zero count adds nothing, and neither
    /// does the second t of "3tt", which has no count. 2000000000 fits an int, so that run is cut
    /// to the layer and not rejected as a number.
    /// </summary>
    public static TheoryData<string, int, int, string?, string> RunLengthCases => new()
    {
        // c2, width, height, expected error (null: valid), cell types after the read
        { "1e4t1g", 3, 2, null, "ettttg" },
        { "1e4t1g", 3, 3, "There are more cells than convertedCells.", "ettttgeee" },
        { "1e4t1g", 2, 2, "There are more convertedCells than cells.", "ettt" },
        { "3t5", 3, 1, "Level parsing error: RLE ends with a digit (should be char)", "eee" },
        { "35", 3, 1, "Level parsing error: RLE ends with a digit (should be char)", "eee" },
        { "3x", 3, 1, "Level parsing error: RLE contains unknown tile type (x)", "eee" },
        { "t3", 3, 1, "Level parsing error: invalid RLE string", "eee" },
        { "3", 3, 1, "Level parsing error: invalid RLE string", "eee" },
        { "3tt", 3, 1, null, "ttt" },
        { "2j0t1g", 3, 1, null, "jjg" },
        { "99999999999t", 3, 1, "Level parsing error: could not parse 99999999999 to int", "eee" },
        { "1t2000000000e", 3, 1, "There are more convertedCells than cells.", "tee" },
    };

    [Theory]
    [MemberData(nameof(RunLengthCases))]
    public void RunLengthTextIsReadOrRefusedWithItsMessage(string c2, int w, int h, string? error, string cells)
    {
        using var log = Log.Capture();
        var level = Read(OneLayer(c2, w, h));
        Assert.Equal(error is null, level.IsValid);
        // The layer is still there after an error, so what was decoded up to then can be compared.
        Assert.Equal(cells, Types(level.Layers[0]));
        if (error is null)
        {
            Assert.Empty(log.Errors);
        }
        else
        {
            var entry = Assert.Single(log.Errors);
            Assert.Equal((LogLevel.Error, error), (entry.Level, entry.Message));
        }
    }

    /// <summary>
    /// The older list holds plain counts that alternate between 'e' and 't', starting with 'e'. So
    /// [0,2,3,1] is no e, two t, three e and one t. An empty run text counts as absent, just like
    /// null. [0,7] asks for seven cells of six, so the layer is filled and the error logged.
    /// </summary>
    [Theory]
    [InlineData("\"\"", "[0,2,3,1]", null, "tteeet")]
    [InlineData("null", "[0,2,3,1]", null, "tteeet")]
    [InlineData("null", "[3,0,3]", null, "eeeeee")]
    [InlineData("null", "[]", "There are more cells than convertedCells.", "eeeeee")]
    [InlineData("null", "null", "There are more cells than convertedCells.", "eeeeee")]
    [InlineData("null", "[0,7]", "There are more convertedCells than cells.", "tttttt")]
    public void LegacyListIsReadWhenThereIsNoRunLengthText(string c2, string c, string? error, string cells)
    {
        using var log = Log.Capture();
        var json = """{"data":{"ls":[{"c":""" + c + ",\"c2\":" + c2 + ""","w":3,"h":2}],"tt":[3]}}""";
        var level = Read(json);
        Assert.Equal(error is null, level.IsValid);
        Assert.Equal(cells, Types(level.Layers[0]));
        Assert.Equal(error is null ? [] : [error], log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void AbsentCellsOnANonEmptyLayerFail()
    {
        using var log = Log.Capture();
        // Neither form of the cells is present, so none are decoded for the four cells of the
        // layer.
        var level = Read("""{"data":{"ls":[{"w":2,"h":2}],"tt":[]}}""");
        Assert.False(level.IsValid);
        Assert.Equal(["There are more cells than convertedCells."], log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void LayerSizesOfZeroOrLessTakeTheDefaultOfTheirPosition()
    {
        // Width and height are repaired separately: the third layer keeps its width of 3 and only
        // its height of -1 becomes 10. The first layer has no sizes at all and gets 8 x 10, the
        // second gets 7 x 9.
        var json = """{"data":{"ls":[{"c2":"80e"},{"c2":"63e","w":0,"h":-3},{"c2":"6e","w":3,"h":-1}]}}""";
        var config = LevelJsonConverter.ParseRecord(json)!;
        // Changes the config in place, so the result is read from the same object.
        NewConverter().CheckLayerConfigDimensions(config);
        Assert.Equal([(8, 10), (7, 9), (3, 10)], config.LayoutConfig!.Layers!.Select(l => (l!.Width, l.Height)));
        // Leaves out the third layer, whose six cells would not fill 3 x 10. The other two match
        // their default sizes: 8 x 10 = 80 and 7 x 9 = 63.
        var level = Read("""{"data":{"ls":[{"c2":"80e"},{"c2":"63e","w":0,"h":-3}]}}""");
        Assert.True(level.IsValid);
        Assert.Equal([(8, 10), (7, 9)], level.Layers.Select(l => (l.Width, l.Height)));
    }

    /// <summary>
    /// Each side has its own limit, so 17 x 2 is refused although it has only 34 cells. The huge
    /// sizes show why a check of the product would not do: int.MaxValue times 2 wraps to -2 in 32
    /// bits.
    /// </summary>
    [Theory]
    [InlineData(17, 2)]
    [InlineData(2, 17)]
    [InlineData(100000, 100000)]
    [InlineData(int.MaxValue, 2)]
    public void OversizedLayersAreRefusedBeforeAnythingIsAllocated(int w, int h)
    {
        using var log = Log.Capture();
        var level = Read(OneLayer("1t", w, h));
        Assert.False(level.IsValid);
        // Having no layers shows that the level was refused before any was made; a cell error
        // would have left the layer in place.
        Assert.Empty(level.Layers);
        var entry = Assert.Single(log.Errors);
        Assert.Contains("layers may be at most 16 x 16", entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Breaks one limit at a time: first too many layers with three icons, then one layer with one
    /// icon too many.
    /// </summary>
    [Theory]
    [InlineData(LevelConverter.MaxLayers + 1, 3)]
    [InlineData(2000, 3)]
    [InlineData(1, LevelConverter.MaxTileIcons + 1)]
    public void LevelsWithTooManyLayersOrIconsAreRefusedBeforeAnyLayerIsMade(int layers, int icons)
    {
        // A few bytes per full 16 x 16 layer would otherwise allocate thousands of cells each.
        using var log = Log.Capture();
        var level = Read(StackedRecord(layers, icons));
        Assert.False(level.IsValid);
        Assert.Empty(level.Layers);
        var entry = Assert.Single(log.Errors);
        // The message names both counts and both limits whichever one was broken. The limits are
        // written out here, so changing MaxLayers or MaxTileIcons means changing this text.
        Assert.Equal(
            $"Level with id 9 has {layers} layers and {icons} tile icons; levels may have at most 15 layers and 100 tile icons.",
            entry.Message);
    }

    [Fact]
    public void TheLargestAcceptedStackReads()
    {
        // Exactly at both limits, which must still pass: a level is refused only above them.
        var level = Read(StackedRecord(LevelConverter.MaxLayers, LevelConverter.MaxTileIcons));
        Assert.True(level.IsValid);
        Assert.Equal(LevelConverter.MaxLayers, level.Layers.Count);
        Assert.Equal(LevelConverter.MaxTileIcons, level.TileIcons.Count);
    }

    /// <summary>
    /// Each layer is a full one, 16 x 16 = 256 cells in a single run, so only the number of layers
    /// or icons can be at fault.
    /// </summary>
    private static string StackedRecord(int layers, int icons) =>
        """{"id":9,"data":{"ls":[""" + string.Join(",", Enumerable.Repeat("""{"w":16,"h":16,"c2":"256t"}""", layers))
        + """],"tt":[""" + string.Join(",", Enumerable.Repeat("3", icons)) + "]}}";

    [Fact]
    public void TheLargestAcceptedLayerReads()
    {
        // 255 + 1 = 256 cells, exactly 16 x 16, the largest size allowed for both sides.
        var level = Read(OneLayer("255e1t", 16, 16));
        Assert.True(level.IsValid);
        Assert.Equal(256, level.Layers[0].Cells.Length);
    }

    [Fact]
    public void AnUnsupportedTypeGivesAnEmptyLevelThatIsNotValid()
    {
        using var log = Log.Capture();
        // The type is judged before the content is used: the level comes back empty with id -1,
        // and the id 17 appears only in the log message.
        var level = Read("""{"id":17,"type":"tetris","name":"x","data":{"ls":[{"c2":"80t"}],"tt":[3,3]}}""");
        Assert.False(level.IsValid);
        Assert.Empty(level.Layers);
        Assert.Equal(-1, level.Id);
        var entry = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.InvalidData, "Level with id 17 has unsupported level type - tetris"), (entry.Level, entry.Message));
    }

    [Fact]
    public void IconCountsComeFromTheRecordAndAreClampedButNeedNotBeValid()
    {
        // The count of 120 is clamped to 99. The counts 7 and 5 make their icons invalid, yet the
        // level stays valid, because an icon's validity is not part of the level's.
        var level = Read("""{"data":{"ls":[{"c2":"30t50e"}],"tt":[7,5,120]}}""");
        Assert.True(level.IsValid);
        Assert.False(level.IsDirty);
        Assert.Equal([7, 5, 99], level.TileIcons.Select(i => i.Count));
        Assert.Equal([false, false, true], level.TileIcons.Select(i => i.IsValid));
        Assert.Equal(3, level.LevelDetails.TileIconsCount.Value);
        Assert.Equal(0, level.ActiveLayer);
        Assert.True(Read("""{"data":{"ls":[],"tt":[]}}""").TileIcons.Count == 0);
    }

    [Fact]
    public void ReadingKeepsTheDerivedDataOfTheModelCurrent()
    {
        // Layer 0 has nine t cells and layer 1 one more, hence ten. The counts and the links
        // between layers must be right straight after reading, with no further call to refresh
        // them.
        var level = Read("""{"data":{"ls":[{"c2":"9t71e"},{"c2":"1t1j1g60e"}],"tt":[6,6]}}""");
        Assert.Equal((10, 1, 1), (level.CountCellsOfType('t'), level.CountCellsOfType('j'), level.CountCellsOfType('g')));
        Assert.True(level[new Vector3Int(0, 0, 1)]!.HasTileBelow);
        Assert.False(level[new Vector3Int(3, 3, 1)]!.HasTileBelow);
        Assert.Equal(2, level.LevelDetails.LayersCount.Value);
    }

    [Fact]
    public void AbsentMembersTakeTheirDefaultsSilently()
    {
        using var log = Log.Capture();
        // Absent members take their defaults without a log entry, unlike members written as null,
        // which are logged.
        var config = LevelJsonConverter.ParseRecord("{}")!;
        Assert.Equal((0, 0, null, null, "classic", false, 0), (config.Id, config.BankId, config.Name, config.ContentHash, config.Type, config.IsValid, config.Position));
        Assert.NotNull(config.LayoutConfig);
        Assert.Empty(config.Rewards!);
        Assert.False(config.HasRewards);
        Assert.Equal(("", 0, 0, 0), (config.LayoutConfig!.LevelEditorVersion, config.LayoutConfig.Layers!.Count, config.LayoutConfig.TileIcons!.Count, config.LayoutConfig.CustomData!.Count));

        var level = NewConverter().ConvertFromLevelConfig(config)!;
        // Having no layers and no icons is not an error in itself.
        Assert.True(level.IsValid);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The messages follow the order of the checks, not of the JSON: in the last row rewards come
    /// first in the text but last in the log. When the whole data member is null there is one
    /// message for it and none for the lists inside. A blank type is quoted as it was given, then
    /// replaced by classic.
    /// </summary>
    [Theory]
    [InlineData("""{"type":null}""", new[] { "Invalid level type: " })]
    [InlineData("""{"type":"  "}""", new[] { "Invalid level type:   " })]
    [InlineData("""{"data":null}""", new[] { "LayoutData is null" })]
    [InlineData("""{"data":{"ls":null,"tt":null}}""", new[] { "Layers array is null", "Tile icons array is null" })]
    [InlineData("""{"rewards":null,"type":"","data":{"tt":null}}""", new[] { "Invalid level type: ", "Tile icons array is null", "Rewards array is null" })]
    public void ExplicitNullsAreRepairedWithTheirMessages(string json, string[] messages)
    {
        using var log = Log.Capture();
        var level = Read(json);
        Assert.True(level.IsValid);
        Assert.Equal("classic", level.Type);
        Assert.Equal(messages, log.Entries.Select(e => e.Message));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.InvalidData, e.Level));
    }

    [Fact]
    public void CustomDataGoesToTheLevelTypesConverterUnlessNull()
    {
        var order = new OrderConverter();
        // Each call makes a new LevelConverter around the same OrderConverter, so its call count
        // adds up over the whole test.
        LevelConverter Converter() => NewConverter([new FakeLevelType(LevelType.TeleportingTiles, order)]);
        Converter().ConvertFromLevelConfig(LevelJsonConverter.ParseRecord("""{"type":"teleporting","data":{"cd":{"3,4,0":"1","2,4,0":"0"}}}"""));
        Assert.Equal(1, order.Calls);
        // Without a data member the custom data is an empty map, which still goes to the
        // converter; only an explicit null skips it, so the count then stays at 2.
        Converter().ConvertFromLevelConfig(LevelJsonConverter.ParseRecord("""{"type":"teleporting"}"""));
        Assert.Equal(2, order.Calls);
        Converter().ConvertFromLevelConfig(LevelJsonConverter.ParseRecord("""{"type":"teleporting","data":{"cd":null}}"""));
        Assert.Equal(2, order.Calls);

        var level = Converter().ConvertFromLevelConfig(LevelJsonConverter.ParseRecord("""{"type":"teleporting","data":{"cd":{"3,4,0":"1","2,4,0":"0"}}}"""))!;
        Assert.Equal([new Vector3Int(2, 4, 0), new Vector3Int(3, 4, 0)], level.CustomDataTeleportingTiles!.PositionsOrder);

        using var log = Log.Capture();
        // Only the teleporting type is registered here. A classic record still reads as valid,
        // with a warning that nothing handled its custom data.
        var classic = Converter().ConvertFromLevelConfig(LevelJsonConverter.ParseRecord("{}"))!;
        Assert.True(classic.IsValid);
        var entry = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Warning, "No level config available for level type classic. Derialization might fail."), (entry.Level, entry.Message));
    }

    [Fact]
    public void AFailingLevelTypeConverterMakesTheLevelInvalidInsteadOfThrowing()
    {
        using var log = Log.Capture();
        var converter = NewConverter([new FakeLevelType(LevelType.Classic, new ThrowingConverter())]);
        // The record has no custom data, but its default empty map is still passed on, and that
        // call is what throws. The exception is caught and logged with the level's id, and the
        // caller gets an invalid level, not null.
        var level = converter.ConvertFromLevelConfig(LevelJsonConverter.ParseRecord("""{"id":5}"""));
        Assert.NotNull(level);
        Assert.False(level.IsValid);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message == "Level with id 5 could not be read.");
    }

    [Fact]
    public void SchemasAreBuiltFromTheRecord()
    {
        // The record holds percentages and the schema fractions: 40 becomes 0.4 and each 50
        // becomes 0.5.
        var level = Read("""{"type":"goals","goals_schema":{"goals_tiles_percent":40,"types":[50,50]},"tp_schema":{"tap_count_to_teleport":4,"mode":"random"}}""");
        Assert.Equal(0.4f, level.GoalsSchema!.OverallMultiplier);
        Assert.Equal([0.5f, 0.5f], level.GoalsSchema.GoalMultipliers);
        Assert.Equal((4, true), (level.TeleportingTilesSchema!.TapCountToTeleport, level.TeleportingTilesSchema.IsRandomMode));
        // Without schema members both stay null, which lets the schema factories tell that the
        // level has none of its own.
        var plain = Read("{}");
        Assert.Null(plain.GoalsSchema);
        Assert.Null(plain.TeleportingTilesSchema);
    }

    /// <summary>
    /// Broken syntax, text for a number, null in a list of numbers, an id too large for an int, and
    /// an array where an object is expected all end the same way: null and a single log entry that
    /// quotes the whole input.
    /// </summary>
    [Theory]
    [InlineData("{bad")]
    [InlineData("""{"data":{"ls":[{"w":"wide"}]}}""")]
    [InlineData("""{"data":{"tt":[1,null]}}""")]
    [InlineData("""{"id":99999999999}""")]
    [InlineData("""[1,2]""")]
    public void TextThatDoesNotParseIsLoggedAndGivesNoLevel(string json)
    {
        using var log = Log.Capture();
        Assert.Null(NewJsonConverter().Deserialize(json));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("There was an exception trying to deserialize '" + json + "' to LevelData.\nMessage: ", entry.Message, StringComparison.Ordinal);
        Assert.Contains(" at ", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ANullRecordGivesNoLevel()
    {
        // The JSON word null is well formed, so it gives a null record, and a null record gives a
        // null level.
        Assert.Null(NewJsonConverter().Deserialize("null"));
        Assert.Null(NewConverter().ConvertFromLevelConfig(null));
    }

    [Fact]
    public void ANullLayerRecordMakesTheLevelInvalid()
    {
        using var log = Log.Capture();
        // Positions count from zero. The first layer is kept and the level is marked invalid, so
        // the null entry is not simply skipped.
        var level = Read("""{"id":3,"data":{"ls":[{"c2":"80e"},null],"tt":[]}}""");
        Assert.False(level.IsValid);
        Assert.Single(level.Layers);
        Assert.Equal(["Level with id 3 has no layer record at position 1."], log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// Builds the sample for the writing tests: an 8 x 10 layer below a 3 x 2 one. The teleporting
    /// order is set for any type, so the tests also show whether a writer leaves it out when it
    /// does not apply.
    /// </summary>
    private static Level BuildLevel(string type)
    {
        var level = NewLevel();
        level.Id = 12;
        level.Name = "Twelve";
        level.Type = type;
        level.AddNewLayerToTop(true);
        level.AddNewLayerToTop(3, 2, true);
        // Must come before the counts are filled in, because the two icon entries have to exist by
        // then.
        level.LevelDetails.TileIconsCount.Value = 2;
        foreach (var i in new[] { 0, 1, 2, 9, 10, 11 }) level.Layers[0].Cells[i].TileType = 't';
        level.Layers[1].Cells[1].TileType = 'j';
        level.Layers[1].Cells[2].TileType = 'g';
        level.TileIcons[0].Count = 3;
        level.TileIcons[1].Count = 6;
        level.CustomDataTeleportingTiles = new LevelCustomDataTeleportingTiles([new Vector3Int(1, 0, 1)]);
        return level;
    }

    [Fact]
    public void WrittenTextHasEveryMemberInRecordOrderWithNulls()
    {
        // The comparison is exact, so it fixes the order of the members and that nulls are written
        // out. The runs add up to the layers: 3 + 6 + 3 + 68 = 80 and 1 + 1 + 1 + 3 = 6. The order
        // in the level is not written for a classic level, so cd is null, and the version argument
        // ends up in v.
        var json = NewJsonConverter().SerializeToJson(BuildLevel("classic"), "2.1", false);
        Assert.Equal(
            """{"id":12,"bank_id":0,"name":"Twelve","content_hash":null,"type":"classic","valid_for_use":false,"position":0,"data":{"ls":[{"c":[],"c2":"3t6e3t68e","w":8,"h":10},{"c":[],"c2":"1e1j1g3e","w":3,"h":2}],"tt":[3,6],"v":"2.1","cd":null},"rewards":[],"goals_schema":null,"tp_schema":null}""",
            json);
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("match_four")]
    [InlineData("goals")]
    [InlineData("teleporting")]
    public void AWrittenLevelReadsBackTheSame(string type)
    {
        var original = BuildLevel(type);
        var copy = Read(NewJsonConverter().SerializeToJson(original, "1", false));
        Assert.True(copy.IsValid);
        Assert.Equal((original.Id, original.Name, original.Type), (copy.Id, copy.Name, copy.Type));
        Assert.Equal(original.Layers.Select(l => (l.Width, l.Height, Types(l))), copy.Layers.Select(l => (l.Width, l.Height, Types(l))));
        Assert.Equal(original.TileIcons.Select(i => i.Count), copy.TileIcons.Select(i => i.Count));
        // The hash is written as null and not worked out on reading, so the copy has none.
        Assert.Null(copy.Hash);
        Assert.Null(copy.GoalsSchema);
        Assert.Null(copy.TeleportingTilesSchema);
        // Compared for teleporting alone, since a classic record, for one, is written without the
        // order.
        if (type == "teleporting") Assert.Equal(original.CustomDataTeleportingTiles!.PositionsOrder, copy.CustomDataTeleportingTiles!.PositionsOrder);
    }

    [Fact]
    public void LegacyWritingFillsTheOldListAndLosesOtherTileTypes()
    {
        // The last argument chooses the older list of counts. It starts with the 'e' run, so layer
        // 0, which begins with t, needs a leading 0.
        var record = JObject.Parse(NewJsonConverter().SerializeToJson(BuildLevel("classic"), "1", true));
        var layers = (JArray)record["data"]!["ls"]!;
        Assert.Equal([0, 3, 6, 3, 68], layers[0]["c"]!.Values<int>());
        // The run text has to be null here, because the reader turns to the older list only when
        // there is no run text.
        Assert.Equal(JTokenType.Null, layers[0]["c2"]!.Type);
        Assert.Equal(JTokenType.Null, record["data"]!["cd"]!.Type);
        // e, j, g, e, e, e: the 'j' and 'g' cells end runs and come back as 't' and 'e'.
        Assert.Equal([1, 1, 4], layers[1]["c"]!.Values<int>());
        Assert.Equal("eteeee", Types(Read(record.ToString()).Layers[1]));
    }

    [Fact]
    public void TeleportingLevelsWriteTheirConvertersMapAndUnknownTypesAnEmptyObject()
    {
        var teleporting = JObject.Parse(NewJsonConverter().SerializeToJson(BuildLevel("teleporting"), "1", false));
        Assert.Equal("""{"1,0,1":"0"}""", teleporting["data"]!["cd"]!.ToString(Newtonsoft.Json.Formatting.None));
        // With no level types registered, nothing can supply a map and the writer puts an empty
        // object. A registered classic type gives null instead, as the exact text test shows.
        var noTypes = new LevelJsonConverter(NewConverter([]));
        var record = JObject.Parse(noTypes.SerializeToJson(BuildLevel("classic"), "1", false));
        Assert.Equal("{}", record["data"]!["cd"]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// A run of one still gets its count, so t, e, e, g, g, g, j becomes 1t2e3g1j, where the last
    /// run is written although no change of type follows it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 'e', 'e' }, "2e")]
    [InlineData(new[] { 't', 'e', 'e', 'g', 'g', 'g', 'j' }, "1t2e3g1j")]
    public void CellsEncodeAsRuns(char[] types, string expected)
    {
        var cells = types.Select((t, i) => new Cell(new Vector3Int(i, 0, 0)) { TileType = t }).ToArray();
        var converter = new CellsConverter();
        Assert.Equal(expected, converter.ConvertToRle(cells));
        // The second call on the same converter must give the same text, so nothing from the first
        // may be left over in it.
        Assert.Equal(expected, converter.ConvertToRle(cells));
        Assert.Null(converter.ConvertToRle([]));
        Assert.Null(converter.ConvertToRle(null));
    }

    [Theory]
    [InlineData("ClassicLevelConfig", "classic")]
    [InlineData("MatchFourLevelConfig", "match_four")]
    [InlineData("GoalsLevelConfig", "goals")]
    [InlineData("TeleportingTilesLevelConfig", "teleporting")]
    public void TheSampleLevelsShipAndReadAsValidLevels(string asset, string type)
    {
        var samples = new BuiltInLevelConfigs();
        // The property is looked up by its name, so renaming a sample on BuiltInLevelConfigs
        // breaks this at run time, not when compiling.
        var text = (string)typeof(BuiltInLevelConfigs).GetProperty(asset)!.GetValue(samples)!;
        Assert.Same(text, samples.GetLevelConfig(type));
        using var log = Log.Capture();
        var level = Read(text);
        Assert.True(level.IsValid);
        // Samples must read without any repair or warning, not merely end up valid.
        Assert.Empty(log.Entries);
        Assert.Equal(type, level.Type);
        // The icon counts must add up to the number of cells that take normal tiles, or the level
        // could not be filled exactly.
        Assert.Equal(level.CountCellsSupportingNormalTiles(), level.TileIcons.Sum(i => i.Count));
        Assert.All(level.TileIcons, i => Assert.True(i.IsValid));
        if (type == "match_four") Assert.Equal(4, level.CountCellsOfType('g'));
        if (type == "goals") Assert.NotNull(level.GoalsSchema);
        if (type == "teleporting")
        {
            Assert.NotNull(level.TeleportingTilesSchema);
            // Each position in the order must be a 'j' cell, and the equal counts below mean that,
            // with no position repeated, no 'j' cell is left out.
            Assert.All(level.CustomDataTeleportingTiles!.PositionsOrder, p => Assert.Equal('j', level[p]!.TileType));
            Assert.Equal(level.CountCellsOfType('j'), level.CustomDataTeleportingTiles.PositionsOrder.Count);
        }
    }

    [Fact]
    public void TheEditorProviderReadsARecordText()
    {
        var provider = new EditorCustomLevelProvider(NewConverter());
        Assert.True(provider.GetEditorConfigLevel(new BuiltInLevelConfigs().ClassicLevelConfig)!.IsValid);
        using var log = Log.Capture();
        // Text that is not a record gives null and one logged error, so a caller has to check the
        // result.
        Assert.Null(provider.GetEditorConfigLevel("nope"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ScrapbookPicturesCarryLevelRecordsInTheirSegments()
    {
        // A segment is a complete level record placed inside the picture's JSON, so it goes
        // through the same converter as a level file.
        var json = """{"asset_key":"p1","segments":[""" + new BuiltInLevelConfigs().GoalsLevelConfig + """],"goals_schema":null}""";
        var picture = Newtonsoft.Json.JsonConvert.DeserializeObject<ScrapbookEventLevelConfig>(json, LevelJsonConverter.Settings)!;
        Assert.Equal("p1", picture.AssetKey);
        Assert.True(NewConverter().ConvertFromLevelConfig(picture.Segments![0])!.IsValid);
    }

    /// <summary>
    /// Fails on reading only, and its plain FormatException stands for any error a level type's
    /// converter may raise.
    /// </summary>
    private sealed class ThrowingConverter : ILevelCustomDataConverter
    {
        public void FillFromDictionary(Dictionary<string, string?> dictionary, Level level) => throw new FormatException("broken");

        public Dictionary<string, string?>? ToDictionary(Level level) => null;
    }
}
