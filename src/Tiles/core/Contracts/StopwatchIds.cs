namespace Tiles;

/// <summary>The ids of the named stopwatches.</summary>
public static class StopwatchIds
{
    public const string Game = "game_duration";
    public const string PlayerInactive = "player_inactive";
    public const string PowerUpReminderCooldown = "power_up_reminder_cooldown";
}
