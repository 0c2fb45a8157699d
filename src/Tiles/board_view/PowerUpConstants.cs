namespace Tiles;

/// <summary>The ids of the three power-ups.</summary>
public static class PowerUpConstants
{
    public const string MagicMatch = "powerup_magicmatch";
    public const string Shuffle = "powerup_shuffle";
    public const string Undo = "powerup_undo";

    /// <summary>Every power-up id, in the order magic match, shuffle, undo.</summary>
    public static readonly IReadOnlyList<string> PowerUps = [MagicMatch, Shuffle, Undo];

    /// <summary>The argument value of a tap on the power-up's watch-ad button.</summary>
    public static string GetWatchAdArgumentValue(string powerUpId) => powerUpId + "_watch_ad";
}
