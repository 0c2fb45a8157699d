using Platform;

namespace Tiles;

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
