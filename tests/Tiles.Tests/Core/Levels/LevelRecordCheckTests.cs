/*
 * Checks which level files the command line accepts and how it words a refusal. Refusal writes a
 * text to a temporary file, runs LaunchOptions.Parse on it and returns null or the message, and
 * the tests reach it with three kinds of input: samples altered by Changed according to a short
 * script, unaltered built-in records, and samples damaged at random by Mutate. Accepted random
 * files go further, through the reader, the layout and the board generator, to show that they can
 * be dealt. One test redirects the global data folder and has to restore it.
 */
using Newtonsoft.Json.Linq;
using Platform;
using Xunit;
using static Tiles.Tests.Core.LevelTestKit;

namespace Tiles.Tests.Core;

/// <summary>
/// A level file given on the command line is played only when it can be: a record that does not read, a layer whose
/// grid or cells are not a layer's, or counts that cannot be dealt or won are refused with one sentence naming the field
/// and the rule, never the record or an exception's trace.
/// </summary>
[Collection("Global")]
public sealed class LevelRecordCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tiles-level-files").FullName;

    public void Dispose()
    {
        // An IOException during clean-up, for instance from a file still in use, must not turn a
        // passed test into a failed one.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Parsed anew on every call, so Changed may edit the returned object in place without
    /// affecting another case.
    /// </summary>
    private static JObject Sample(string type) => JObject.Parse(new BuiltInLevelConfigs().GetLevelConfig(type)!);

    /// <summary>The command line's answer for a file of this text: null when taken, else its one line.</summary>
    private string? Refusal(string text)
    {
        // The random-change test writes many files into one folder, so each needs a name of its
        // own.
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            var options = LaunchOptions.Parse(["--level-file", path]);
            // An accepted file must arrive in the options character for character, not parsed and
            // written out again.
            Assert.Equal(text, options.LevelRecord);
            return null;
        }
        catch (CommandLineException e)
        {
            // The path differs on every run, so it is swapped for a fixed word that expected texts
            // can contain. Other exception types are not caught and fail the test.
            return e.Message.Replace(path, "FILE", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Reasons need only be the start of the message, so long ones may be cut short. Most rows
    /// break a single rule in a sample that is otherwise accepted: raising the first icon to 9
    /// brings the total to 51 against 48 cells, and "79e" falls one short of 8 x 10 = 80. A new row
    /// must name a path that exists in the sample.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // the sample, the change (JSON path = value, or a whole text), the refusal's reason
        { LevelType.Classic, "data.tt[0]=2", "\"data.tt[0]\" is 2; an icon has 3 to 99 tiles, a multiple of 3, so that its tiles match three at a time" },
        { LevelType.Classic, "data.tt[0]=7", "\"data.tt[0]\" is 7; an icon has 3 to 99 tiles" },
        { LevelType.Classic, "data.ls[0].w=-8", "\"data.ls[0].w\" is -8; a layer is 1 to 16 cells wide" },
        { LevelType.Classic, "data.ls[1].w=-1", "\"data.ls[1].w\" is -1; a layer is 1 to 16 cells wide" },
        { LevelType.Classic, "data.ls[0].h=0", "\"data.ls[0].h\" is 0; a layer is 1 to 16 cells high" },
        { LevelType.Classic, "data.ls[2].h=-8", "\"data.ls[2].h\" is -8; a layer is 1 to 16 cells high" },
        { LevelType.Classic, "data.ls[0].w=17", "\"data.ls[0].w\" is 17; a layer is 1 to 16 cells wide" },
        { LevelType.Classic, "data.ls[0].w=7", "\"data.ls[0].c2\" describes more than 70 cells; the 7 x 10 layer has 70" },
        { LevelType.Classic, "data.ls[0].c2=\"79e\"", "\"data.ls[0].c2\" describes 79 cells; the 8 x 10 layer has 80" },
        { LevelType.Classic, "data.ls[0].c2=\"40e4x36e\"", "\"data.ls[0].c2\" holds \"x\" where a digit or a tile type (e, t, g, j) belongs" },
        { LevelType.Classic, "data.ls[0].c2=\"80e5\"", "\"data.ls[0].c2\" ends with a count without its tile type" },
        { LevelType.Classic, "data.ls[0].c2=\"t79e\"", "\"data.ls[0].c2\" has a tile type at position 0 without a count before it" },
        { LevelType.Classic, "data.ls[0].c2=\"99999999999e\"", "\"data.ls[0].c2\" has a count at position 0 above 2147483647" },
        { LevelType.Classic, "data.tt[0]=9", "\"data.tt\" holds 51 icon tiles for 48 cells of types 't' and 'j'; each such cell takes one icon tile" },
        { LevelType.Classic, "data.tt=[]", "\"data.tt\" lists 0 icons; a level has 1 to 100" },
        { LevelType.Classic, "data.ls=[]", "\"data.ls\" lists 0 layers; a level has 1 to 15" },
        { LevelType.Classic, "data.ls[1]=null", "\"data.ls[1]\" is null; each entry of \"data.ls\" is a layer" },
        { LevelType.Classic, "data=null", "\"data\" is missing; it holds the level's layers and icons" },
        { LevelType.Classic, "type=\"puzzle\"", "\"type\" is \"puzzle\"; a level's type is one of classic, match_four, goals, teleporting" },
        { LevelType.Classic, "type=null", "\"type\" is missing; a level's type is one of" },
        { LevelType.Classic, "data.ls[0].c2=\"36e4g40e\"", "the layers hold 4 cells of type 'g'; only a match_four level has them, the others cannot match them" },
        { LevelType.Classic, "data.ls[0].w=\"wide\"", "it does not read as a level record at \"data.ls[0].w\" (line 1, position" },
        { LevelType.Classic, "data.ls=5", "it does not read as a level record at \"data.ls\" (line 1, position" },
        { LevelType.Classic, "TEXT {\"type\": \"classic\", \"data\": {\"ls\": [", "it does not read as a level record" },
        { LevelType.Classic, "TEXT [1, 2, 3]", "it does not read as a level record (line 1, position 1)" },
        { LevelType.Classic, "TEXT null", "it holds no level record" },
        { LevelType.Classic, "TEXT ", "it holds no level record" },
        { LevelType.Match4, "MATCH4 3", "the layers hold 3 cells of type 'g'; a match_four level has them in fours, at least one four" },
        { LevelType.Match4, "MATCH4 0", "the layers hold 0 cells of type 'g'; a match_four level has them in fours" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_that_does_not_read_or_cannot_be_dealt_or_won_is_refused_with_one_sentence(string type, string change, string reason)
    {
        var refusal = Refusal(Changed(Sample(type), change));
        Assert.NotNull(refusal);
        // The fixed opening is checked together with the reason, so the reason must follow it
        // directly.
        Assert.StartsWith("--level-file: the level in 'FILE' cannot be played: " + reason, refusal);
        Assert.EndsWith(".", refusal);
        Assert.DoesNotContain('\n', refusal);
    }

    [Fact]
    public void Every_built_in_level_and_sample_record_is_taken()
    {
        var records = LevelType.AllTypes.Select(t => new BuiltInLevelConfigs().GetLevelConfig(t)!).ToList();
        // This setting is global and outlives the test, hence the finally block that puts it back
        // even when reading a level throws.
        Platform.Storage.DataFolder.Use(folder);
        try
        {
            var levels = BuiltInChapterLevels.Open();
            // Levels are numbered from 1 without gaps, and the first missing number ends the loop.
            for (var n = 1; levels.DoesLevelExist(n); n++) records.Add(levels.Record(n)!);
        }
        finally
        {
            Platform.Storage.DataFolder.Use(null);
        }

        // Without this floor, a loop that stopped early would leave few records to check and the
        // test would still pass.
        Assert.True(records.Count > 150);
        // The records are put to the check directly; the next line sends just the last one through
        // a file and the command line.
        Assert.All(records, record => Assert.Null(LevelRecordCheck.Problem(record)));
        Assert.Null(Refusal(records[^1]));
    }

    /// <summary>
    /// A thousand files changed at random from the samples (numbers set to values of the edges, members dropped, texts
    /// cut, characters replaced): each is either refused with one short line, or taken as a level the game reads as
    /// valid and deals whole, every icon in threes.
    /// </summary>
    [Fact]
    public void A_thousand_mutated_files_are_refused_in_one_line_or_played_whole()
    {
        // The fixed seed gives the same thousand files on each run. Adding or removing a draw in
        // Mutate shifts all later ones and so changes the files.
        var random = new Random(55);
        var samples = LevelType.AllTypes.Select(Sample).ToList();
        int refused = 0, taken = 0;
        // The game's reader with the teleporting type's own order converter (it drops unreadable entries, logged).
        var reader = new LevelJsonConverter(NewConverter(StandardLevelTypes().Select(t => t.LevelType == LevelType.TeleportingTiles
            ? new FakeLevelType(t.LevelType, new LevelCustomDataConverterTeleportingTiles()) : t)));
        using var log = Log.Capture();
        for (var i = 0; i < 1000; i++)
        {
            var text = Mutate(samples[i % samples.Count], random);
            var refusal = Refusal(text);
            if (refusal is not null)
            {
                refused++;
                Assert.DoesNotContain('\n', refusal);
                Assert.True(refusal.Length < 300, refusal);
                // Catches a refusal that quotes the record itself. Field names in messages appear
                // as "data.ls", which does not contain "ls" with a quote on both sides.
                Assert.DoesNotContain("\"ls\"", refusal);
                continue;
            }

            taken++;
            var level = reader.Deserialize(text)!;
            Assert.True(level.IsValid, text);
            var layout = new LevelLayoutFactory().Create(level);
            Assert.All(layout.TileIcons, icon => Assert.True(icon.Count % 3 == 0, text));
            var generator = new BoardGeneratorRandom();
            // Seeding with the loop index means that a deal that fails can be repeated from i
            // alone.
            generator.SetSeed(i);
            var board = new Board(Geometry);
            generator.SetBoardTiles(board, layout);
            // One tile for each position of the layout shows that the deal left no position empty.
            Assert.Equal(layout.TilePositions.Count, board.Count());
        }

        // If either count were zero, one branch of the loop would have checked nothing.
        Assert.True(refused > 0 && taken > 0, $"{refused} refused, {taken} taken");
        Assert.DoesNotContain(log.Errors, e => e.Message.StartsWith("There is an error generating level instance", StringComparison.Ordinal));
    }

    /// <summary>
    /// These sit at or beyond the limits: 2 and 7 are not multiples of three, 17 is one more than
    /// the widest layer, and 2147483648 is one above the int range. The text, null and array have
    /// the wrong kind for a number.
    /// </summary>
    private static readonly JToken[] Edges = [-8, -1, 0, 1, 2, 3, 7, 17, 100000, 2147483648L, "x", JValue.CreateNull(), new JArray()];

    private static string Mutate(JObject sample, Random random)
    {
        // The samples are reused throughout the loop, so the changes go into a copy.
        var record = (JObject)sample.DeepClone();
        var leaves = record.Descendants().OfType<JValue>().ToList();
        var mutations = 1 + random.Next(3);
        for (var m = 0; m < mutations; m++)
        {
            var leaf = leaves[random.Next(leaves.Count)];
            if (leaf.Parent is null) continue;
            // A guarded case whose leaf has the wrong type falls through to the default, which
            // drops the member. A string that draws case 2 is therefore removed, while an array
            // element reaching the default stays as it is.
            switch (random.Next(4))
            {
                case 0:
                    leaf.Replace(Edges[random.Next(Edges.Length)].DeepClone());
                    break;
                case 1 when leaf.Type == JTokenType.String && ((string)leaf!).Length > 0:
                    var s = (string)leaf!;
                    var at = random.Next(s.Length);
                    // Replaces one character and keeps the length. The choices are the four tile
                    // types, a letter that is not one, and a digit that alters a count.
                    leaf.Value = s[..at] + "etgjx1"[random.Next(6)] + s[(at + 1)..];
                    break;
                case 2 when leaf.Type == JTokenType.Integer:
                    // The upper bound is exclusive, so the shift runs from -4 to 4, and 0 leaves
                    // the number unchanged.
                    leaf.Value = (long)leaf + random.Next(-4, 5);
                    break;
                default:
                    if (leaf.Parent is JProperty property) property.Remove();
                    break;
            }
            // Replacing or removing detaches tokens from the tree, so the list is rebuilt before
            // the next pick; a change to a detached leaf would not show in the text.
            leaves = record.Descendants().OfType<JValue>().ToList();
        }

        var text = record.ToString(Newtonsoft.Json.Formatting.None);
        // About one file in twenty is cut at a random point, from an empty text to one lacking
        // only its last character.
        return random.Next(20) == 0 ? text[..random.Next(text.Length)] : text;
    }

    private static string Changed(JObject record, string change)
    {
        if (change.StartsWith("TEXT ", StringComparison.Ordinal)) return change["TEXT ".Length..];
        if (change.StartsWith("MATCH4 ", StringComparison.Ordinal))
        {
            // The match-four sample with its 'g' cells made this many (the others empty).
            var wanted = int.Parse(change["MATCH4 ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            foreach (var layer in record["data"]!["ls"]!.Children<JObject>())
            {
                var c2 = (string)layer["c2"]!;
                // Each run of 'g' is split into a kept part and an emptied part of the same total,
                // so the layer still describes its full grid. With 3 wanted, "4g" becomes "3g1e";
                // with 0 it becomes "4e". The 't' and 'j' cells stay as they were, leaving only
                // the rule for 'g' to break.
                var kept = System.Text.RegularExpressions.Regex.Replace(c2, @"(\d+)g", match =>
                {
                    var count = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                    var g = Math.Min(count, wanted);
                    // The remainder carries over to later runs and layers, so the number wanted is
                    // for the whole level.
                    wanted -= g;
                    return (g > 0 ? g + "g" : string.Empty) + (count - g > 0 ? (count - g) + "e" : string.Empty);
                });
                layer["c2"] = kept;
            }
            return record.ToString(Newtonsoft.Json.Formatting.None);
        }

        var eq = change.IndexOf('=', StringComparison.Ordinal);
        // The text after the first '=' is parsed as JSON, which is why string values in the cases
        // carry their own quotes and null gives a JSON null.
        record.SelectToken(change[..eq])!.Replace(JToken.Parse(change[(eq + 1)..]));
        return record.ToString(Newtonsoft.Json.Formatting.None);
    }
}
