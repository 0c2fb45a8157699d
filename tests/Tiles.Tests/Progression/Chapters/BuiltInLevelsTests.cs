/*
 * Guards the levels that ship inside the game. The embedded resources are read into a
 * file-name-to-text map, checked against the level rules and rebuilt with the generator, so hand
 * edits or a stale generator run show up as text differences. The manager tests load the same set
 * through a ChapterServerFixture, first as a fresh start, then as a second run that finds the pack
 * hashes already stored. The last class plays one level of each type on a real board with an
 * automatic player.
 */
using LevelGenerator;
using Platform;
using Platform.Storage;
using Tiles.ChapterManagement;
using Xunit;

namespace Tiles.Tests.Progression;

/// <summary>The chapter set the game ships, as embedded in the game, and the generator that writes it.</summary>
public sealed class BuiltInLevelsTests : IDisposable
{
    private readonly ChapterServerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>The built-in files as the game carries them (file name to text).</summary>
    internal static Dictionary<string, string> EmbeddedFiles()
    {
        var assembly = typeof(TileGameChapterLevelManager).Assembly;
        const string prefix = "resources/BuiltInLevels/";
        // Resource names carry the folder prefix; cutting it off leaves keys such as "config", the
        // form the set checks and the generator's output are compared by.
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
            .ToDictionary(n => n[prefix.Length..], n =>
            {
                using var reader = new StreamReader(assembly.GetManifestResourceStream(n)!);
                return reader.ReadToEnd();
            });
    }

    [Fact]
    public void TheShippedSetKeepsEveryRuleAndIsWhatTheGeneratorWrites()
    {
        var shipped = EmbeddedFiles();
        Assert.Empty(Checks.CheckSet(shipped));

        // The chapter set and the packs are what the generator writes of the shipped records (hashes included).
        var (set, records) = MapPlayChain.ReadSet(shipped);
        // The records are ordered by level number before assembly, because the expected pack texts
        // and their hashes depend on the order of the lines.
        var assembled = BuiltInSet.Assemble(records.OrderBy(r => r.Key).Select(r => r.Value).ToList());
        // Comparing the names first catches a shipped file the generator would not write, and
        // keeps the lookup in the loop below from missing a key.
        Assert.Equal(assembled.Keys.Order(), shipped.Keys.Order());
        foreach (var (name, text) in assembled) Assert.True(text == shipped[name], name + " is not what the generator writes: run the generator");

        // The last level of every chapter is what the generator draws after the shipped levels before it (the
        // build's whole-set step draws every level again: tools/LevelGenerator --check).
        foreach (var chapter in set.Chapters!)
        {
            var n = chapter!.LevelNumberFinish;
            var drawn = BuiltInSet.Reproduce(shipped, n);
            // The records are compared as serialised text, so a difference in any written property
            // counts, and a null draw fails too.
            Assert.True(drawn is not null && LevelJsonConverter.SerializeRecord(drawn.Record) == LevelJsonConverter.SerializeRecord(records[n]),
                $"level {n} is not what the generator draws: run the generator");
        }
    }

    [Fact]
    public void OfflineTheBuiltInSetBecomesCurrentWithItsThreePacksCheckedOnceAndEveryLevelReads()
    {
        var manager = f.NewManager();
        // With nothing stored and no variant, resolving alone already gives the built-in set. The
        // event handler is attached afterwards, so the count below covers only the update.
        manager.ResolveCurrentConfig();
        Assert.Equal(150, manager.ChaptersConfig!.LevelsCount);

        var loaded = 0;
        manager.ChaptersConfigLoaded += () => loaded++;
        manager.ChaptersConfigUrl = TileGameChapterLevelManager.BuiltInConfigUrl;
        // The highest possible limit puts every pack within reach, so all three are checked in
        // this one update.
        manager.DownloadTillLevelNumber = int.MaxValue;
        f.Update(manager);

        Assert.Equal(1, loaded);
        Assert.Equal(3, manager.PacksHashUrlMap.Count);
        // No request reaches the loopback server: set and packs come from the assembly's
        // resources.
        Assert.Equal(0, f.Peer.RequestCount);
        Assert.Contains(f.Host.Log.Entries, e => e.Message.Contains("150 levels in 8 chapters, 3 level packs checked", StringComparison.Ordinal));
        Assert.Equal(8, manager.ChaptersConfig!.Chapters!.Count);

        var converter = Checks.NewConverter();
        var types = new HashSet<string>();
        for (var n = 1; n <= 150; n++)
        {
            var record = manager.GetLevelConfig(n);
            Assert.NotNull(record);
            Assert.Equal(n, record.Position);
            Assert.True(converter.ConvertFromLevelConfig(record)!.IsValid);
            types.Add(record.Type!);
        }

        // The types seen over all 150 levels must equal the known types exactly, so both a type
        // that no level uses and an unknown type fail.
        Assert.Equal(LevelType.AllTypes.Order(), types.Order());
        Assert.Null(manager.GetLevelConfig(151));
        Assert.NotEmpty(manager.GetLevelsWithRewards());

        // The next run knows the packs by their hashes and checks nothing again.
        using var log = Log.Capture();
        // A second manager stands for the next run: it shares the stored preferences but no memory
        // with the first. The capture starts after the first update, so the earlier "3 level packs
        // checked" entry cannot satisfy the assert below.
        var next = f.NewManager();
        next.ResolveCurrentConfig();
        next.ChaptersConfigUrl = TileGameChapterLevelManager.BuiltInConfigUrl;
        next.DownloadTillLevelNumber = int.MaxValue;
        f.Update(next);
        Assert.Contains(log.Entries, e => e.Message.Contains("150 levels in 8 chapters, 0 level packs checked", StringComparison.Ordinal));
        Assert.Empty(next.LevelPacksToLoad);
    }

    /// <summary>
    /// The rows fail in different ways: an address of a refused kind, an accepted resource address
    /// that holds a level pack instead of a chapter set, and a variant naming a config that does
    /// not exist. Each must log an error and still end with the 150 built-in levels.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("resources://BuiltInLevels/levels_001_050", null)]
    [InlineData(null, "no_such_variant")]
    public void AStoredOrVariantSetThatCannotBeUsedGivesWayToTheBuiltInOne(string? stored, string? variantConfig)
    {
        if (stored is not null) PlayerPrefs.SetString(TileGameChapterLevelManager.KeyChaptersConfigFileUrl, stored);
        var selector = new Core.FakeVariantSelector { CurrentVariant = variantConfig is null ? null : "b", ConfigName = variantConfig };
        var manager = f.NewManager(selector);
        manager.ResolveCurrentConfig();
        Assert.Equal(150, manager.ChaptersConfig!.LevelsCount);
        Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("using the built-in chapter set", StringComparison.Ordinal));
    }
}

/// <summary>"--play-level N" on the board: built-in levels of every type played by taps to their end.</summary>
public sealed class PlayBuiltInLevelTests
{
    [Theory]
    [InlineData(1, LevelType.Classic, 0)]
    [InlineData(ChapterDesigner.FirstMatchFour, LevelType.Match4, 4)]
    [InlineData(ChapterDesigner.FirstGoals, LevelType.Goals, 8)]
    [InlineData(ChapterDesigner.FirstTeleporting, LevelType.TeleportingTiles, 12)]
    public void ABuiltInLevelOfEachTypeIsPlayedToAWinOrALoss(int levelNumber, string type, int iconsOffset)
    {
        using var kit = new BoardView.BoardKit(playLevel: levelNumber);
        kit.Settle();
        Assert.Equal(type, kit.Game.LevelType);
        Assert.Equal(iconsOffset, kit.Container.Resolve<IGameModel>().IconsOffset);
        // The loop ends at the first result, when the player finds no tile to tap, or after 300
        // taps. Only the first way passes the single-result assert, so a stuck level fails instead
        // of hanging.
        for (var taps = 0; taps < 300 && kit.Results.Count == 0 && Core.GreedyPlayer.NextTap(kit.Game) is { } tile; taps++)
        {
            kit.Tap(tile);
            kit.Settle();
        }

        Assert.Single(kit.Results);
        // Either ending is accepted, since the automatic player is not bound to win.
        Assert.Contains(kit.Results[0], new[] { GameCompletionResult.Victory, GameCompletionResult.LossRevivable });
        Assert.Empty(kit.Host.Log.Errors.Select(e => e.Message));
    }
}
