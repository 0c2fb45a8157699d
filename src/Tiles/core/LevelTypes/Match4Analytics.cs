/*
 * Counts the match-four tiles in the hand when a snapshot is built, and later writes the count to
 * the mid and end payloads. The start payload gets nothing.
 */
using System.Globalization;
using Harborlin.Analytics;

namespace Tiles;

/// <summary>Match-four games report the 'g' tiles left in the hand when they did not win.</summary>
public sealed class Match4Analytics : ILevelTypeAnalytics
{
    public const string KeyMatch4InHand = "match_four_in_hand";

    /// <summary>
    /// None for other level types, so their snapshots carry no match-four part.
    /// </summary>
    public static Match4StateData? GetMatch4StateData(IGame game) =>
        game.LevelType != LevelType.Match4 ? null : new Match4StateData { Match4TilesInHand = game.Hand.Tiles.Count(t => t.TileType == TileType.Match4) };

    public void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload)
    {
    }

    public void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload) => AddInHand(snapshot, payload);

    public void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload) => AddInHand(snapshot, payload);

    private static void AddInHand(GameStateData snapshot, Dictionary<string, string?> payload)
    {
        // A won game leaves the key out altogether, unlike a count of 0, which still writes the
        // key.
        if (snapshot.State == GameStates.Victory) return;
        var inHand = snapshot.GetMatch4TilesInHandBackwardCompatible();
        // A count of 3 is written as "3"; 0 or less is written as empty text, not as "0".
        payload[KeyMatch4InHand] = inHand > 0 ? inHand.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }
}
