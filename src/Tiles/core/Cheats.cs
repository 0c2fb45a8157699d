using System.Globalization;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Tiles;

/// <summary>The developers' cheats for the whole process, all made at once.</summary>
public sealed class Cheats
{
    public Cheats(IGameModel gameModel, Blocks blocks, TeleportingTilesMechanics teleporting, UsageDdaStrategy usageStrategy, DdaHelper ddaHelper,
        IDdaGameContext ddaContext)
    {
        GoalsCheats = new GoalsCheats(gameModel);
        FinishGameCheats = new FinishGameCheats(gameModel, blocks);
        TeleportingCheats = new TeleportingCheats(gameModel, teleporting);
        DdaCheats = new DdaCheats(usageStrategy, ddaHelper, gameModel, ddaContext);
    }

    public GoalsCheats GoalsCheats { get; }

    public FinishGameCheats FinishGameCheats { get; }

    public TeleportingCheats TeleportingCheats { get; }

    public DdaCheats DdaCheats { get; }
}

/// <summary>Ends the current play at once with a win or a loss, never while tiles, power-ups or animations are busy.</summary>
public sealed class FinishGameCheats(IGameModel gameModel, Blocks blocks)
{
    /// <summary>Whether the game screen shows its win and lose buttons (for the process only).</summary>
    public bool EnableGameScreenWinLoseButtons { get; set; }

    /// <summary>True while any power-up gate is held.</summary>
    public bool IsWinLoseBlocked => blocks.PowerUpBlocks.IsAnyBlocked;

    public void ForceWinGame()
    {
        if (IsWinLoseBlocked || gameModel.Game is not { } game) return;
        game.ForceWinGame();
    }

    /// <summary>A fresh play ends in a revivable loss, a revived one in the final loss.</summary>
    public void ForceLoseGame()
    {
        if (IsWinLoseBlocked || gameModel.Game is not { } game) return;
        game.ForceLoseGame();
    }
}

/// <summary>The usage-based true win rate of the current level as text for the game screen.</summary>
public sealed class DdaCheats(UsageDdaStrategy usageStrategy, DdaHelper ddaHelper, IGameModel gameModel, IDdaGameContext context)
{
    public const string PreferenceKey = "EnableDebugTrueWinRate";
    public const string Invalid = "Invalid";

    /// <summary>Stored switch: the game screen shows the true win rate.</summary>
    public PlayerPrefsValueBool EnableGameScreenTrueWinRate { get; } = new(PreferenceKey, false, true);

    public string GetTrueWinRateText()
    {
        var level = gameModel.LevelNumber;
        if (ddaHelper.ChapterSettings(level)?.DdaBasedOnUsageConfig is not { } schema)
        {
            Log.Warning("DDA schema is null and/or not based on usage!");
            return Invalid;
        }

        var flow = context.GameTypeFlow;
        if (!DdaHelper.IsLevelSupportedDdaFlow(flow, gameModel.Game is null ? null : context.LevelType))
        {
            Log.Warning("No level usage journal for game flow type " + flow);
            return Invalid;
        }

        var rate = usageStrategy.GetTrueWinRate(schema, level);
        return string.Format(CultureInfo.InvariantCulture, "TrueWinRate: {0:0.00}%", rate);
    }
}

/// <summary>
/// Keyboard cheats each frame: W wins the current play, L loses it. They act in debug builds, or in any build
/// while the game screen's cheat buttons are switched on from the debug screen.
/// </summary>
public sealed class EditorDebug(Cheats cheats) : Platform.DI.ITickable
{
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Whether the keys act now.</summary>
    public bool IsActive => IsDebugBuild || cheats.FinishGameCheats.EnableGameScreenWinLoseButtons;

    public void Tick()
    {
        if (!IsActive || UiRuntime.Current?.Input is not { } input) return;
        if (input.WasKeyPressed(Key.W)) cheats.FinishGameCheats.ForceWinGame();
        if (input.WasKeyPressed(Key.L)) cheats.FinishGameCheats.ForceLoseGame();
    }
}

/// <summary>
/// Debug play of one scene: the seed and win rate the debug-play screen chose hold for the next play only. It is the
/// scene's seed provider and the debug-play screens' records provider; the attempts-based adjustment reads its win rate
/// and result count while debug play is on.
/// </summary>
public sealed class TileGameDebug : ISeedProvider, IRecordsProvider, IDisposable
{
    public const int MaxSeed = 999;

    private readonly Harborlin.UI.INavigation? navigation;
    private readonly IRecordsProvider records;
    private readonly SeedProviderRandom randomSeeds;
    private readonly AttemptsDdaStrategy? attempts;
    private readonly GameRandom random = new(Clock.UtcNow.Millisecond + 7);
    private float winRatePercent;
    private int seed;

    public TileGameDebug(IRecords records, SeedProviderRandom randomSeeds, Harborlin.UI.INavigation? navigation = null, AttemptsDdaStrategy? attempts = null)
    {
        this.records = records;
        this.randomSeeds = randomSeeds;
        this.navigation = navigation;
        this.attempts = attempts;
    }

    public bool IsDebugPlayMode { get; private set; }

    public float WinRatePercent => IsDebugPlayMode ? winRatePercent : records.WinRatePercent;

    public int GameResultsCount => IsDebugPlayMode ? int.MaxValue : records.GameResultsCount;

    public int Seed => seed;

    public int GetSeed() => IsDebugPlayMode ? seed : randomSeeds.GetSeed();

    /// <summary>Fixes the next play's win rate and seed (a negative seed draws one from 0 to 999).</summary>
    public void EnableDebugPlayMode(float winRate, int seedOfPlay)
    {
        IsDebugPlayMode = true;
        winRatePercent = winRate;
        seed = seedOfPlay < 0 ? random.Next(MaxSeed + 1) : seedOfPlay;
        if (attempts is not null) attempts.RecordsOverride = this;
    }

    /// <summary>A play started: in debug play its numbers show.</summary>
    public void OnGameStarted()
    {
        if (IsDebugPlayMode) navigation?.Push<DebugPlayInfoScreen>(animated: true);
    }

    /// <summary>A play ended: debug play is over.</summary>
    public void OnGameStopped()
    {
        IsDebugPlayMode = false;
        if (attempts is not null && ReferenceEquals(attempts.RecordsOverride, this)) attempts.RecordsOverride = null;
    }

    public void Dispose() => OnGameStopped();
}

/// <summary>Tells the scene's debug play when its game process starts and stops a play.</summary>
public sealed class TileGameDebugEvents(TileGameDebug debug, IGameProcess process) : Platform.DI.IInitializable, IDisposable
{
    public void Initialize()
    {
        process.GameStarted += OnStarted;
        process.GameStopped += OnStopped;
    }

    private void OnStarted(IGame game) => debug.OnGameStarted();

    private void OnStopped(IGame game) => debug.OnGameStopped();

    public void Dispose()
    {
        process.GameStarted -= OnStarted;
        process.GameStopped -= OnStopped;
    }
}
