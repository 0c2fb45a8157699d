/*
 * Holds trigger names as compile-time constants; the string is what counts, as GameView holds
 * "saga_view".
 */
namespace Tiles;

/// <summary>The game's own triggers.</summary>
public static class LiveOpsTriggers
{
    public const string GameStart = "game_start";
    public const string GameView = "saga_view";
    public const string SessionGamesCounter = "session_games_counter";
    public const string MapViewsCounter = "map_views_counter";
}
