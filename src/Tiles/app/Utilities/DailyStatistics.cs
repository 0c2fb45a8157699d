/*
 * Keeps today's count of played levels and the counts of earlier days in the player prefs. The
 * constructor loads both and, when the stored day is not today's UTC date, moves the stored count
 * to the earlier days and restarts at 0. IncrementLevelCount then writes today's count through on
 * each call. The date is checked only in the constructor.
 */
using Harborlin;
using Platform;

namespace Tiles;

/// <summary>Levels played per day: the earlier days' counts (last 20) and today's.</summary>
public sealed class DailyStatistics
{
    public const string PreviousDaysKey = "previousDaysStatistics";
    public const string LastDayKey = "lastDayAppLaunched";
    public const string LastDayLevelsKey = "lastDayLevelsPlayed";
    private const int KeptDays = 20;

    private readonly List<int> previousDaysStatistics;
    private int currentLevelsPlayed;

    public DailyStatistics()
    {
        var stored = PlayerPrefsEx.GetObject<List<int>>(PreviousDaysKey, null) ?? new List<int>();
        // Drops the oldest entries at the front: of 25 stored counts the first 5 go, while 12 stay
        // whole.
        previousDaysStatistics = stored.Skip(Math.Max(0, stored.Count - KeptDays)).ToList();
        var now = Clock.UtcNow;
        var lastDay = PlayerPrefsEx.GetDateTime(LastDayKey, now);
        var lastCount = Platform.Storage.PlayerPrefs.GetInt(LastDayLevelsKey, 0);
        if (lastDay.ToUniversalTime().Date == now.Date)
        {
            currentLevelsPlayed = lastCount;
            return;
        }
        previousDaysStatistics.Add(lastCount);
        PlayerPrefsEx.SetObject(PreviousDaysKey, previousDaysStatistics);
        currentLevelsPlayed = 0;
        PlayerPrefsEx.SetDateTime(LastDayKey, now);
        Platform.Storage.PlayerPrefs.SetInt(LastDayLevelsKey, 0);
    }

    public IReadOnlyList<int> PreviousDays => previousDaysStatistics;

    public int CurrentLevelsPlayed => currentLevelsPlayed;

    public void IncrementLevelCount()
    {
        currentLevelsPlayed++;
        Platform.Storage.PlayerPrefs.SetInt(LastDayLevelsKey, currentLevelsPlayed);
    }

    /// <summary>
    /// Average throws on an empty list, hence the 0; today's count is not part of the result.
    /// </summary>
    public double GetAverageLevelsPerDay() => previousDaysStatistics.Count == 0 ? 0 : previousDaysStatistics.Average();
}
