/*
 * Checks how Records turns stored preferences into marks and a win rate, and how it writes them
 * back. Each test has its own store behind the static PlayerPrefs before it creates Records, whose
 * marks start from the stored values. RecordsTests uses a store that remembers each save, so a
 * restart sees saved values only, while SavedGameWinRateTests sends the win rate through a saved
 * game snapshot.
 */
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Progression;

public sealed class RecordsTests : IDisposable
{
    private CrashablePreferenceStore prefs = new();

    public RecordsTests() => PlayerPrefs.Use(prefs);

    public void Dispose() => PlayerPrefs.Use(null);

    /// <summary>
    /// Starts over from the last save alone, so writes not yet saved are lost; with no save at all
    /// the new store is empty. The field is replaced too, so later checks on prefs read the new
    /// run's store.
    /// </summary>
    private Records Restart()
    {
        prefs = new CrashablePreferenceStore(prefs.Saves.Count > 0 ? prefs.Saves[^1] : null);
        PlayerPrefs.Use(prefs);
        return new Records();
    }

    [Fact]
    public void AFreshInstallStoresOnlyTheChapterCompleteMarkAndStartsWithTheDefaults()
    {
        var records = new Records();

        Assert.Equal(0, records.MaxLevelNumberWon);
        Assert.Equal(1, records.MaxMapLevelUnlocked);
        Assert.Equal(1, records.LastLevelUnlockShown);
        Assert.Equal(0, records.MaxLevelNumberRewarded);
        Assert.Equal(0, records.GameResultsCount);
        Assert.True(float.IsNaN(records.WinRatePercent));
        Assert.True(prefs.HasKey(Records.KeyLastLevelChapterCompleteShown));
        // The default of -1 would give away a missing key, so a 0 here was really stored.
        Assert.Equal(0, prefs.GetInt(Records.KeyLastLevelChapterCompleteShown, -1));
        foreach (var key in new[] { Records.KeyLastLevelWon, Records.KeyLastLevelUnlockShown, Records.KeyMaxLevelNumberRewarded, Records.KeyWinResults })
        {
            Assert.False(prefs.HasKey(key), key);
        }
    }

    [Fact]
    public void AnUpdatingPlayerHasSeenTheChapterCompletesUpToTheLevelWonAndANegativeRewardedMarkIsMended()
    {
        prefs.SetInt(Records.KeyLastLevelWon, 40);
        prefs.SetInt(Records.KeyLastLevelUnlockShown, 38);
        // The mended mark is one below the last unlock shown, 38 - 1 = 37, and does not follow the
        // 40 won. The chapter mark has no stored key here, so it takes the level won.
        prefs.SetInt(Records.KeyMaxLevelNumberRewarded, -5);

        var records = new Records();

        Assert.Equal(40, records.LastLevelChapterCompleteShown);
        Assert.Equal(37, records.MaxLevelNumberRewarded);
        Assert.Equal(37, prefs.GetInt(Records.KeyMaxLevelNumberRewarded));

        // A missing mark is derived the same way as a negative one.
        prefs.DeleteKey(Records.KeyMaxLevelNumberRewarded);
        Assert.Equal(37, new Records().MaxLevelNumberRewarded);
    }

    [Fact]
    public void VictoriesOnlyRaiseTheMaximumAndRaiseTheEventOncePerChange()
    {
        var records = new Records();
        var raised = new List<int>();
        records.MaxLevelNumberWonChanged += raised.Add;

        // The four games store 1, 0, 1, 1, so 3 of 4 won gives 75 percent. The lost level 5 and
        // the lower win on level 2 leave the maximum at 3, and setting 3 again raises no event.
        records.AddRecord(3, isVictory: true);
        records.AddRecord(5, isVictory: false);
        records.AddRecord(2, isVictory: true);
        records.AddRecord(3, isVictory: true);
        records.MaxLevelNumberWon = 3;

        Assert.Equal([3], raised);
        Assert.Equal(3, records.MaxLevelNumberWon);
        Assert.Equal(4, records.MaxMapLevelUnlocked);
        Assert.True(records.HasWinRecord(3));
        Assert.False(records.HasWinRecord(4));
        Assert.Equal("1011", prefs.GetString(Records.KeyWinResults));
        Assert.Equal(75f, records.WinRatePercent);
    }

    [Fact]
    public void TheWinRateCoversTheLast150GamesAndSurvivesARestart()
    {
        var records = new Records();
        for (var i = 0; i < 100; i++) records.AddRecord(1, isVictory: false);
        // Of the 200 games the 50 oldest losses drop out, leaving 50 losses and 100 wins, about
        // 66.67 percent.
        for (var i = 0; i < 100; i++) records.AddRecord(1, isVictory: true);

        Assert.Equal(150, records.GameResultsCount);
        Assert.Equal(100f * 100 / 150, records.WinRatePercent, 4);
        var stored = prefs.GetString(Records.KeyWinResults);
        Assert.Equal(new string('0', 50) + new string('1', 100), stored);

        var again = Restart();
        Assert.Equal(150, again.GameResultsCount);
        Assert.Equal(records.WinRatePercent, again.WinRatePercent);
        Assert.Equal(1, again.MaxLevelNumberWon);

        // The new loss pushes out the oldest result, which is also a loss, so the wins stay at 100
        // of 150.
        again.AddRecord(1, isVictory: false);
        Assert.Equal(150, prefs.GetString(Records.KeyWinResults).Length);
        Assert.Equal(100f * 100 / 150, again.WinRatePercent, 4);
    }

    /// <summary>
    /// Only a 1 counts as a win, but every character counts as a game: 1x0?1 has 2 wins in 5, so 40
    /// percent. With no games the rate is NaN, not 0.
    /// </summary>
    [Theory]
    [InlineData("1x0?1", 5, 40f)]
    [InlineData("", 0, float.NaN)]
    public void StoredResultsReadOtherCharactersAsLosses(string stored, int count, float rate)
    {
        prefs.SetString(Records.KeyWinResults, stored);
        var records = new Records();
        Assert.Equal(count, records.GameResultsCount);
        Assert.Equal(rate, records.WinRatePercent);
    }

    [Fact]
    public void AStoredStringLongerThan150KeepsTheNewestResults()
    {
        // Keeping the first 150 characters instead would leave 10 losses in the window and a rate
        // of about 93.3 percent.
        prefs.SetString(Records.KeyWinResults, new string('0', 10) + new string('1', 150));
        var records = new Records();
        Assert.Equal(150, records.GameResultsCount);
        Assert.Equal(100f, records.WinRatePercent);
    }

    [Fact]
    public void TheMarksWriteThroughAndAreReadBackAfterARestart()
    {
        var records = new Records();
        records.LastLevelUnlockShown = 12;
        records.MaxLevelNumberRewarded = 11;
        records.LastLevelChapterCompleteShown = 10;

        // The restart reads the last save, so a mark that was set but not saved would not come
        // back.
        var again = Restart();
        Assert.Equal((12, 11, 10), (again.LastLevelUnlockShown, again.MaxLevelNumberRewarded, again.LastLevelChapterCompleteShown));
    }
}

public sealed class SavedGameWinRateTests : IDisposable
{
    public SavedGameWinRateTests() => PlayerPrefs.Use(new MemoryPreferenceStore());

    public void Dispose() => PlayerPrefs.Use(null);

    [Fact]
    public void ANewPlayersSnapshotWithANotANumberWinRateIsStoredAndReadBack()
    {
        // With no games recorded the win rate is NaN, and the snapshot has to carry that through
        // storage.
        var snapshot = new GameStateData { LevelNumber = 1, InitialDdaWinrate = new Records().WinRatePercent };

        Harborlin.PlayerPrefsEx.SetObject(GameProcess.KeySavedGame, snapshot);
        var read = Harborlin.PlayerPrefsEx.GetObject<GameStateData>(GameProcess.KeySavedGame, null);

        Assert.NotNull(read);
        Assert.Equal(1, read!.LevelNumber);
        Assert.True(float.IsNaN(read.InitialDdaWinrate));
    }
}
