/*
 * Passes each payload update to the analytics object registered for the snapshot's level type. A
 * snapshot with no level type, or with one that has no entry, leaves the payload unchanged. The
 * registered objects are shared by all games, so figures must come from the snapshot and not from
 * their fields.
 */
using Harborlin.Analytics;

namespace Tiles;

/// <summary>The level types' payload additions by level type ("classic" adds none).</summary>
public static class LevelTypesAnalytics
{
    private static readonly Dictionary<string, ILevelTypeAnalytics> Registry = new(StringComparer.Ordinal)
    {
        [LevelType.Goals] = new GoalsAnalytics(),
        [LevelType.Match4] = new Match4Analytics(),
        [LevelType.TeleportingTiles] = new TeleportingTilesAnalytics(),
    };

    public static void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload) =>
        Find(snapshot.LevelTypesData?.LevelType)?.UpdateGameStartPayload(snapshot, payload);

    public static void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload) =>
        Find(snapshot.LevelTypesData?.LevelType)?.UpdateGameMidPayload(snapshot, payload);

    /// <summary>
    /// The end payload gets the level type through the snapshot's backward-compatible getter, while
    /// start and mid read LevelTypesData directly.
    /// </summary>
    public static void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload) =>
        Find(snapshot.GetLevelTypeBackwardCompatible())?.UpdateGameEndPayload(reason, snapshot, payload);

    /// <summary>
    /// The null check comes first because a dictionary lookup throws on a null key.
    /// </summary>
    private static ILevelTypeAnalytics? Find(string? levelType) => levelType is not null ? Registry.GetValueOrDefault(levelType) : null;
}
