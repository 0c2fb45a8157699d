namespace Tiles;

/// <summary>The ids of the three power-ups (each is also its inventory item id).</summary>
public static class PowerUpConstants
{
    public const string MagicMatch = "powerup_magicmatch";
    public const string Shuffle = "powerup_shuffle";
    public const string Undo = "powerup_undo";

    /// <summary>Every power-up id, in the order magic match, shuffle, undo.</summary>
    public static readonly IReadOnlyList<string> PowerUps = [MagicMatch, Shuffle, Undo];

    public static string GetStringValue(PowerUpTypes powerUpType) => powerUpType switch
    {
        PowerUpTypes.Undo => Undo,
        PowerUpTypes.MagicMatch => MagicMatch,
        PowerUpTypes.Shuffle => Shuffle,
        _ => throw new ArgumentOutOfRangeException(nameof(powerUpType), powerUpType, null),
    };

    public static PowerUpTypes GetEnumValue(string powerUpType) => powerUpType switch
    {
        Undo => PowerUpTypes.Undo,
        MagicMatch => PowerUpTypes.MagicMatch,
        Shuffle => PowerUpTypes.Shuffle,
        _ => throw new ArgumentOutOfRangeException(nameof(powerUpType), powerUpType, null),
    };

    /// <summary>The screen name of the out-of-power-ups offer.</summary>
    public static string GetOutOfPowerUpsScreenName(string powerUpId) => "out_of_" + powerUpId;

    /// <summary>The argument value of a tap on the power-up's watch-ad button.</summary>
    public static string GetWatchAdArgumentValue(string powerUpId) => powerUpId + "_watch_ad";
}
