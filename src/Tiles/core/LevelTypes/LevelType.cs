namespace Tiles;

/// <summary>The level types; a level's type selects its rule objects.</summary>
public static class LevelType
{
    public const string Classic = "classic";
    public const string Match4 = "match_four";
    public const string Goals = "goals";
    public const string TeleportingTiles = "teleporting";

    /// <summary>Every level type, in the order classic, match_four, goals, teleporting.</summary>
    public static readonly IReadOnlyList<string> AllTypes = [Classic, Match4, Goals, TeleportingTiles];

    public static bool IsType(string? type) => type is Classic or Match4 or Goals or TeleportingTiles;
}
