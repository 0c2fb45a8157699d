/*
 * Holds the game type names as constant strings shared by callers.
 */
namespace Tiles;

/// <summary>The game types.</summary>
public static class GameType
{
    public const string SagaMap = "Classic";
    public const string DailyChallenge = "Daily_Challenge";
}
