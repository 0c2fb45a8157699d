/*
 * Pins down which analytics keys a game snapshot adds to the start, middle and end payloads, and
 * how the snapshot's level-type part is stored as JSON. Most tests build a LevelTypesData from a
 * game, wrap it in a GameStateData and hand that to the LevelTypesAnalytics updaters, which write
 * into a dictionary the caller owns. The others cover snapshots that carry flat fields instead of
 * the nested part, and the accessors that bridge the two shapes.
 */
using Harborlin.Analytics;
using Newtonsoft.Json;
using Xunit;
using static Tiles.Tests.Core.HandTests;

namespace Tiles.Tests.Core;

public class LevelTypesAnalyticsTests
{
    [Fact]
    public void AClassicSnapshotCarriesOnlyItsLevelTypeAndGetsNoKeys()
    {
        var game = GameTests.NewGame(LevelTypeConfigs.Classic(), [T(1)]);
        var data = new LevelTypesData(game);
        Assert.Equal("classic", data.LevelType);
        Assert.Null(data.GoalsStateData);
        Assert.Null(data.Match4StateData);
        Assert.Null(data.TeleportingTilesStateData);
        var snapshot = new GameStateData { LevelTypesData = data };
        // One dictionary goes through all three updaters, so a key written by any of them fails
        // the final check.
        var payload = new Dictionary<string, string?>();
        LevelTypesAnalytics.UpdateGameStartPayload(snapshot, payload);
        LevelTypesAnalytics.UpdateGameMidPayload(snapshot, payload);
        LevelTypesAnalytics.UpdateGameEndPayload(GameEndReason.Lose, snapshot, payload);
        Assert.Empty(payload);
    }

    /// <summary>
    /// The end reason is Lose in each row, so the differences come from the snapshot's state and
    /// count. With no tiles in hand under Loss the value is an empty string, not "0"; under Victory
    /// the lookup gives null even though three tiles are held.
    /// </summary>
    [Theory]
    [InlineData(2, GameStates.LossRevivable, "2")]
    [InlineData(0, GameStates.Loss, "")]
    [InlineData(3, GameStates.Victory, null)]
    public void MatchFourReportsTheMatchFourTilesLeftInTheHand(int inHand, GameStates state, string? expected)
    {
        // The extra tile at the end is never moved, so the board still holds one tile and the hand
        // count covers just the 'g' tiles.
        var tiles = Enumerable.Range(0, inHand).Select(_ => T(-1, 'g')).Append(T(2)).ToArray();
        var game = GameTests.NewGame(LevelTypeConfigs.Match4(), tiles);
        foreach (var tile in tiles.Take(inHand)) game.MoveToHand(tile, false, true, false);
        var snapshot = new GameStateData { State = state, LevelTypesData = new LevelTypesData(game) };
        Assert.Equal(inHand, snapshot.LevelTypesData.Match4StateData!.Match4TilesInHand);

        var end = new Dictionary<string, string?>();
        LevelTypesAnalytics.UpdateGameEndPayload(GameEndReason.Lose, snapshot, end);
        var mid = new Dictionary<string, string?>();
        LevelTypesAnalytics.UpdateGameMidPayload(snapshot, mid);
        var start = new Dictionary<string, string?>();
        LevelTypesAnalytics.UpdateGameStartPayload(snapshot, start);
        Assert.Equal(expected, end.GetValueOrDefault("match_four_in_hand"));
        Assert.Equal(expected, mid.GetValueOrDefault("match_four_in_hand"));
        Assert.Empty(start);
    }

    [Fact]
    public void AnOldMatchFourSnapshotStillReportsThroughItsFlatFields()
    {
        // There is no LevelTypesData here, so the end payload has to take the 3 from the top-level
        // field.
        var snapshot = JsonConvert.DeserializeObject<GameStateData>("""{"State":1,"LevelType":"match_four","Match4TilesInHand":3}""")!;
        var payload = new Dictionary<string, string?>();
        LevelTypesAnalytics.UpdateGameEndPayload(GameEndReason.Lose, snapshot, payload);
        Assert.Equal("3", payload["match_four_in_hand"]);
        // Start and middle payloads need the level-type part.
        LevelTypesAnalytics.UpdateGameMidPayload(snapshot, payload = new());
        // The call above swapped in a new dictionary, so the key from the end payload cannot show
        // up here.
        Assert.Empty(payload);
    }

    [Fact]
    public void TheSnapshotKeepsItsLevelTypePartUnderTheMemberNames()
    {
        var snapshot = new GameStateData
        {
            LevelTypesData = new LevelTypesData
            {
                LevelType = "teleporting",
                Match4StateData = new Match4StateData { Match4TilesInHand = 1 },
                TeleportingTilesStateData = new TeleportingTilesStateData { TeleportingMode = "next", TeleportingTilesAtTheStart = "5", TeleportingTilesCleared = "2" },
            },
        };
        var json = JsonConvert.SerializeObject(snapshot);
        // These names are the storage format: renaming a member would stop older JSON from filling
        // it.
        foreach (var key in new[] { "\"LevelTypesData\"", "\"LevelType\":\"teleporting\"", "\"Match4StateData\"", "\"Match4TilesInHand\":1", "\"TeleportingTilesStateData\"", "\"TeleportingMode\":\"next\"", "\"TeleportingTilesAtTheStart\":\"5\"", "\"TeleportingTilesCleared\":\"2\"" })
            Assert.Contains(key, json);
        var back = JsonConvert.DeserializeObject<GameStateData>(json)!;
        Assert.Equal("teleporting", back.GetLevelTypeBackwardCompatible());
        Assert.Equal(1, back.GetMatch4TilesInHandBackwardCompatible());

        // The setter writes to the nested part when there is one and leaves the flat field null;
        // without a nested part it writes the flat field.
        back.SetLevelTypeBackwardCompatible("classic");
        Assert.Equal(("classic", (string?)null), (back.LevelTypesData!.LevelType, back.LevelType));
        var flat = new GameStateData();
        flat.SetLevelTypeBackwardCompatible("goals");
        Assert.Equal("goals", flat.LevelType);
    }
}
