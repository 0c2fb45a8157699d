/*
 * Counts started games and map views and announces each new count through events, which
 * LiveOpsManager turns into attributes and triggers. The constructor loads one count per known
 * level type from PlayerPrefs; afterwards OnGameStarted raises the dictionary entry and the stored
 * value together. The daily challenge count is kept only in PlayerPrefs, while the session and map
 * counts are plain fields that start at zero with each instance.
 */
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The game counters the live-operations attributes and triggers report: the lifetime plays per level type (stored),
/// and per process the map views and the games started. It follows the current scene's game process and navigation
/// through <see cref="GameStatsDependenciesHandler"/>.
/// </summary>
public sealed class GameStatsProvider
{
    public const string NumberOfPlaysKey = "number_of_plays_{0}";
    public const string DailyChallengePlaysKey = "number_of_plays_dc";

    private readonly Dictionary<string, int> sagaPlaysPerLevelType = new(StringComparer.Ordinal);
    private readonly IGameModel gameModel;
    private IGameProcess? gameProcess;
    private INavigationHelper? navigationHelper;
    private int numberSagaMapOpenedPerSession;
    private int sessionGamesPlayed;

    public GameStatsProvider(IGameModel gameModel)
    {
        this.gameModel = gameModel;
        // Only the types listed here get an entry, and OnGameStarted counts a type only if its
        // entry exists, so a new level type must be in AllTypes to be counted.
        foreach (var type in LevelType.AllTypes)
        {
            var key = Key(type);
            sagaPlaysPerLevelType[key] = PlayerPrefs.GetInt(key, 0);
        }
    }

    /// <summary>(level type, its new lifetime count).</summary>
    public event Action<string, int>? NumberOfPlaysChanged;

    /// <summary>The daily-challenge games of all time (its own stored count).</summary>
    public event Action<int>? DailyChallengePlaysChanged;

    public event Action<int>? SessionGamesPlayedChanged;

    public event Action<int>? NumberSagaMapOpenedPerSessionChanged;

    public int SessionGamesPlayed => sessionGamesPlayed;

    public int MapViews => numberSagaMapOpenedPerSession;

    public int DailyChallengePlays => PlayerPrefs.GetInt(DailyChallengePlaysKey, 0);

    public int PlaysOf(string levelType) => sagaPlaysPerLevelType.GetValueOrDefault(Key(levelType));

    public static string Key(string levelType) => string.Format(System.Globalization.CultureInfo.InvariantCulture, NumberOfPlaysKey, levelType);

    public void SetGameProcess(IGameProcess? process)
    {
        // Detaching from the old process first means that setting the same process twice cannot
        // count a game twice; null only detaches and leaves the counts as they are.
        if (gameProcess is not null) gameProcess.GameStarted -= OnGameStarted;
        gameProcess = process;
        if (process is not null) process.GameStarted += OnGameStarted;
    }

    public void SetNavigationHelper(INavigationHelper? helper)
    {
        if (navigationHelper is not null) navigationHelper.MapShown -= OnMapShown;
        navigationHelper = helper;
        if (helper is not null) helper.MapShown += OnMapShown;
    }

    public void IncreaseNumberOfSessionPlays()
    {
        sessionGamesPlayed++;
        SessionGamesPlayedChanged?.Invoke(sessionGamesPlayed);
    }

    private void OnMapShown()
    {
        numberSagaMapOpenedPerSession++;
        NumberSagaMapOpenedPerSessionChanged?.Invoke(numberSagaMapOpenedPerSession);
    }

    private void OnGameStarted(IGame game)
    {
        // A game without a level counts as classic.
        var type = gameModel.Level?.Type ?? LevelType.Classic;
        var key = Key(type);
        if (sagaPlaysPerLevelType.TryGetValue(key, out var count))
        {
            sagaPlaysPerLevelType[key] = count + 1;
            PlayerPrefs.SetInt(key, count + 1);
            NumberOfPlaysChanged?.Invoke(type, count + 1);
        }
        else
        {
            // An unknown type loses only its per-type count; the steps below still run.
            Log.Error("Can't find value " + key + " in sagaPlaysPerLevelType");
        }
        // This count comes on top of the one above: a goals level played as a daily challenge
        // raises both.
        if (gameModel.TypeHelper?.GameType == GameType.DailyChallenge)
        {
            var dc = DailyChallengePlays + 1;
            PlayerPrefs.SetInt(DailyChallengePlaysKey, dc);
            DailyChallengePlaysChanged?.Invoke(dc);
        }
        // Comes last so that listeners hold the new lifetime counts before the session event,
        // which LiveOpsManager sends on as its game start trigger.
        IncreaseNumberOfSessionPlays();
    }
}
