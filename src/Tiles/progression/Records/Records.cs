using System.Text;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The player's progress on the map: the highest level won, how far the map has animated unlocks, whose rewards were
/// given, the last chapter-complete sequence shown, and the results of the last 150 map games. Every value is a
/// preference written and saved at once on change; a game's record is one save.
/// </summary>
public sealed class Records : IRecords
{
    public const int MaxGameResultCount = 150;
    public const string KeyLastLevelWon = "tiles_last_level_won";
    public const string KeyLastLevelUnlockShown = "TilesMapLastLevelUnlockShown";
    public const string KeyMaxLevelNumberRewarded = "tiles_max_level_number_rewarded";
    public const string KeyLastLevelChapterCompleteShown = "tiles_map_last_level_unlock_shown";
    public const string KeyWinResults = "tiles_win_results";
    public const char ResultVictory = '1';
    public const char ResultLoss = '0';

    private readonly Queue<bool> winResults = new();
    private readonly PlayerPrefsValueInt maxLevelNumberWon;
    private readonly PlayerPrefsValueInt lastLevelUnlockShown;
    private readonly PlayerPrefsValueInt maxLevelNumberRewarded;
    private readonly PlayerPrefsValueInt lastLevelChapterCompleteShown;
    private int victories;

    public Records()
    {
        var stored = PlayerPrefs.GetString(KeyWinResults, string.Empty);
        var start = Math.Max(0, stored.Length - MaxGameResultCount);
        for (var i = start; i < stored.Length; i++) Append(stored[i] == ResultVictory);

        maxLevelNumberWon = new PlayerPrefsValueInt(KeyLastLevelWon, 0, forceSave: false);
        lastLevelUnlockShown = new PlayerPrefsValueInt(KeyLastLevelUnlockShown, 1, forceSave: false);
        maxLevelNumberRewarded = new PlayerPrefsValueInt(KeyMaxLevelNumberRewarded, lastLevelUnlockShown.Value - 1, forceSave: false);
        // A player updating from a version without this key has seen every chapter-complete sequence up to the level won.
        lastLevelChapterCompleteShown = new PlayerPrefsValueInt(KeyLastLevelChapterCompleteShown, maxLevelNumberWon.Value, forceSave: true);
        if (MaxLevelNumberRewarded < 0) MaxLevelNumberRewarded = LastLevelUnlockShown - 1;
    }

    /// <summary>Raised with the new value after the highest level won changed.</summary>
    public event Action<int>? MaxLevelNumberWonChanged;

    public int MaxLevelNumberWon
    {
        get => maxLevelNumberWon.Value;
        set
        {
            if (maxLevelNumberWon.Value == value) return;
            maxLevelNumberWon.Value = value;
            MaxLevelNumberWonChanged?.Invoke(value);
        }
    }

    public int MaxMapLevelUnlocked => MaxLevelNumberWon + 1;

    public int LastLevelUnlockShown { get => lastLevelUnlockShown.Value; set => lastLevelUnlockShown.Value = value; }

    public int MaxLevelNumberRewarded { get => maxLevelNumberRewarded.Value; set => maxLevelNumberRewarded.Value = value; }

    public int LastLevelChapterCompleteShown { get => lastLevelChapterCompleteShown.Value; set => lastLevelChapterCompleteShown.Value = value; }

    public int GameResultsCount => winResults.Count;

    /// <summary>Victories × 100 ÷ results; 0 ÷ 0 (not a number) while no result is stored.</summary>
    public float WinRatePercent => victories * 100f / winResults.Count;

    public bool HasWinRecord(int levelNumber) => MaxLevelNumberWon >= levelNumber;

    /// <summary>
    /// Records one finished map game: the highest level won and the recent results reach the disk in one save (a
    /// caller that writes more about the same game wraps them all in one <see cref="PlayerPrefs.SaveTogether"/>).
    /// </summary>
    public void AddRecord(int levelNumber, bool isVictory)
    {
        using var together = PlayerPrefs.SaveTogether();
        if (isVictory && levelNumber > MaxLevelNumberWon) MaxLevelNumberWon = levelNumber;
        Append(isVictory);
        var text = new StringBuilder(winResults.Count);
        foreach (var result in winResults) text.Append(result ? ResultVictory : ResultLoss);
        PlayerPrefs.SetString(KeyWinResults, text.ToString());
        PlayerPrefs.Save();
    }

    private void Append(bool isVictory)
    {
        winResults.Enqueue(isVictory);
        if (isVictory) victories++;
        while (winResults.Count > MaxGameResultCount)
        {
            if (winResults.Dequeue()) victories--;
        }
    }
}
