/*
 * Holds the attribute names that LiveOpsManager passes to the client; changing a string changes
 * what is sent, while renaming a constant does not.
 */
namespace Tiles;

/// <summary>The user attributes the game sends to the live-operations server.</summary>
public static class LiveOpsAttributes
{
    public const string ClientVariant = "client_variant";
    /// <summary>
    /// Filled from the highest level number won, not from the level being played.
    /// </summary>
    public const string Level = "saga_current_level";
    public const string Chapter = "saga_current_chapter";
    public const string Language = "language";
    public const string GsExperimentVariant = "gs_experiment_variant";
    public const string LifetimeGamesClassic = "lifetime_games_classic";
    public const string LifetimeGamesGoals = "lifetime_games_goals";
    public const string LifetimeGameMatch4 = "lifetime_games_match4";
    public const string LifetimeGameTeleporting = "lifetime_games_teleporting";
    public const string LifetimeGameDailyChallenge = "lifetime_games_dc";
}
