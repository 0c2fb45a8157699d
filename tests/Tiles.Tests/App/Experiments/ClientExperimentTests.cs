/*
 * Checks how a client-side experiment assigns a player to a variant, keeps that choice across app
 * starts and gives it up again. Most tests save a configuration with Keep, run one or more
 * simulated starts through Start, then compare the selector with what preferences, storage,
 * analytics and the log hold. Keep has to come before the start that should see the configuration,
 * because the selector reads it during Init. The draw, the availability check and the statistics
 * are also tested directly through static methods, with QueuedRandom making draws predictable.
 * Static facades are shared by all of this, so they are reset around each test and at each
 * simulated start.
 */
using Harborlin;
using Harborlin.GameServer;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Tiles.Tests.AdsAnalytics;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>A generator that gives the queued draws.</summary>
internal sealed class QueuedRandom(params double[] draws) : IRandom
{
    /// <summary>
    /// Draws come out in the order given, and one more than was queued throws
    /// InvalidOperationException, so a test that queues a single value also proves that no second
    /// one is taken.
    /// </summary>
    private readonly Queue<double> queue = new(draws);

    public int Next(int maxExclusive) => 0;
    public int Range(int minInclusive, int maxExclusive) => minInclusive;
    public float Range(float minInclusive, float maxInclusive) => minInclusive;
    public float Value => (float)NextDouble();
    public double NextDouble() => queue.Dequeue();
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they
/// replace static state such as SDK.Analytics and the preferences.
/// </summary>
[Collection("Global")]
public sealed class ClientExperimentTests : IDisposable
{
    // The host's clock starts at 2024-03-14 10:00 UTC.
    private static readonly DateTime Now = new(2024, 3, 14, 10, 0, 0, DateTimeKind.Utc);
    private readonly TestHost host;
    /// <summary>
    /// One recorder serves every start within a test, so events pile up across starts until a test
    /// clears them.
    /// </summary>
    private readonly RecordingAnalytics analytics = new();

    public ClientExperimentTests()
    {
        // xUnit builds a new instance for each test, so this reset runs before every one, ahead of
        // the host and the analytics that are then set up on the clean state.
        StaticState.ResetAll();
        host = new TestHost();
        analytics.Init();
        SDK.Analytics = analytics;
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Shares are whole percentages. The window reaches ten days to either side of Now, and an
    /// install stays eligible for 48 hours, so an install one hour ago qualifies on both counts.
    /// </summary>
    private static ClientExperimentConfig Experiment(params (string Name, int Share, bool YieldsToServer)[] variants) => new()
    {
        Name = "FirstFlow",
        AllocationStart = Now.AddDays(-10),
        AllocationEnd = Now.AddDays(10),
        AllocationDurationHours = 48,
        Variants = variants.Select(v => new ClientExperimentVariant
        {
            Name = v.Name, Probability = v.Share, OverrideByGs = v.YieldsToServer,
            Settings = new ClientExperimentVariantSettings { FlowAfterSplashScreen = "flow_" + v.Name },
        }).ToList(),
    };

    // One start of the app: counts the start (the first when nothing was counted yet), then a fresh selector's Init.
    private ClientExperimentVariantSelector Start(DateTime? installedAt = null, Action<ClientExperimentVariantSelector>? beforeInit = null)
    {
        // The date is written only when none is stored, so later starts in a test keep the first
        // install date, as a real device would.
        if (installedAt is { } at && !PlayerPrefs.HasKey(SDKStats.InstallDatePrefsKey)) PlayerPrefsEx.SetDateTime(SDKStats.InstallDatePrefsKey, at);
        // A new process: every static facade starts clean; what is on disk and in the preferences stays.
        StaticState.ResetAll();
        // The reset above also cleared the SDK facade, so the recorder has to be put back before
        // the selector can log an assignment to it.
        SDK.Analytics = analytics;
        SDK.Stats.Init();
        var selector = ClientExperimentVariantSelector.Instance;
        // Handlers must be attached here, since an event raised inside Init would be over by the
        // time the caller receives the selector.
        beforeInit?.Invoke(selector);
        selector.Init(true);
        return selector;
    }

    /// <summary>
    /// The configuration goes into SimpleStorage while the drawn index is an integer in
    /// PlayerPrefs. Both use the key Client_Variant, so tests on clearing check the two places
    /// separately.
    /// </summary>
    private static void Keep(ClientExperimentConfig config) => SimpleStorage.Instance.Save(ClientExperimentVariantSelector.ClientVariantIndexKey, config);

    /// <summary>
    /// Null means no key at all, which keeps "never drawn or cleared" apart from index 0 and from
    /// the stored -1 of a failed draw.
    /// </summary>
    private int? StoredIndex => PlayerPrefs.HasKey("Client_Variant") ? PlayerPrefs.GetInt("Client_Variant") : null;

    /// <summary>
    /// Each row holds the shares, the draw and the expected index. With 30, 30, 40 the ranges are
    /// [0, 0.30), [0.30, 0.60) and [0.60, 1), so 0.30 already belongs to index 1. A share of 0 has
    /// an empty range and is skipped, even for a draw of 0.0.
    /// </summary>
    public static TheoryData<int[], double, int> Draws() => new()
    {
        { [30, 30, 40], 0.0, 0 },
        { [30, 30, 40], 0.2999, 0 },
        { [30, 30, 40], 0.30, 1 },
        { [30, 30, 40], 0.5999, 1 },
        { [30, 30, 40], 0.60, 2 },
        { [30, 30, 40], 0.9999, 2 },
        { [50, 50], 0.50, 1 },
        { [0, 100], 0.0, 1 },
        { [100, 0], 0.9999, 0 },
        { [20, 0, 80], 0.20, 2 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void DrawsUseHalfOpenIntervals(int[] shares, double draw, int expected)
    {
        var config = Experiment(shares.Select((s, i) => ("v" + i, s, false)).ToArray());
        Assert.Equal(expected, ClientExperimentVariantSelector.GetRandomVariant(config, new QueuedRandom(draw)));
    }

    [Fact]
    public void EveryValueOfRGoesToTheShareItBelongsTo()
    {
        var config = Experiment(("a", 30, false), ("none", 0, false), ("b", 30, false), ("c", 40, false));
        var counts = new int[4];
        // The 100 draws 0.00 to 0.99 hit each percentage point once, so the counts must equal the
        // shares exactly.
        for (var r = 0; r < 100; r++) counts[ClientExperimentVariantSelector.GetRandomVariant(config, new QueuedRandom(r / 100.0))]++;
        Assert.Equal([30, 0, 30, 40], counts);
    }

    [Fact]
    public void TheFirstStartDrawsStoresAndLogsTheAssignment()
    {
        Keep(Experiment(("control", 50, false), ("Map_First", 50, false)));
        var selector = Start(installedAt: Now.AddHours(-1));
        Assert.NotNull(selector.Variant);
        Assert.Equal(selector.CurrentVariantIndex, StoredIndex);
        var assignment = Assert.Single(analytics.Named("Test_Assignment"));
        // The logged value joins experiment and variant in lower case: drawing Map_First gives
        // firstflow_map_first. The draw is not fixed, so the expectation is built from whichever
        // variant came out.
        Assert.Equal(("firstflow", "firstflow_" + selector.Variant!.Name!.ToLowerInvariant()), (assignment.ArgumentType, assignment.ArgumentValue));
        Assert.Null(assignment.GameType);
        Assert.Equal("flow_" + selector.Variant.Name, ClientExperimentVariantSelector.CurrentSettings!.FlowAfterSplashScreen);

        // The next start keeps the same variant without drawing or logging again.
        var drawn = selector.Variant.Name;
        analytics.Events.Clear();
        var later = Start();
        Assert.Equal(drawn, later.Variant?.Name);
        Assert.Empty(analytics.Named("Test_Assignment"));
    }

    [Fact]
    public void OnlyTheFirstStartDraws()
    {
        // This start uses up the only chance to draw while no configuration is kept. The one saved
        // next would qualify by date and has a 100% share, yet the second start leaves it undrawn.
        Start(installedAt: Now.AddHours(-1));
        Keep(Experiment(("control", 100, false)));
        var second = Start();
        Assert.Null(second.Variant);
        Assert.Null(StoredIndex);
        Assert.Empty(analytics.Named("Test_Assignment"));
    }

    [Fact]
    public void SharesNotSummingTo100StoreMinusOneAndLaterStartsReportIt()
    {
        // The shares add up to 99, so no variant can be drawn and -1 is stored in place of an
        // index.
        Keep(Experiment(("a", 50, false), ("b", 49, false)));
        var first = Start(installedAt: Now.AddHours(-1));
        Assert.Null(first.Variant);
        Assert.Equal(-1, StoredIndex);
        Assert.True(host.Log.Contains(LogLevel.Error, "Seems that your variants in sum are not equal to 100%"));
        Assert.Empty(analytics.Named("Test_Assignment"));

        host.Log.Clear();
        var second = Start();
        Assert.Null(second.Variant);
        Assert.True(host.Log.Contains(LogLevel.Error, "Variant index(-1) not found"));
        Assert.Equal(-1, StoredIndex);
    }

    public static TheoryData<string, bool> Windows() => new()
    {
        { "install equals the window start", false },
        { "install just after the window start", true },
        { "install equals the window end", false },
        { "duration over", false },
        { "duration almost over", true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AvailabilityIsStrictInsideTheWindowAndTheDuration(string situation, bool available)
    {
        var config = Experiment(("a", 100, false));
        var install = situation switch
        {
            "install equals the window start" => config.AllocationStart,
            "install just after the window start" => config.AllocationStart.AddTicks(1),
            "install equals the window end" => config.AllocationEnd,
            "duration over" => Now.AddHours(-48),
            _ => Now.AddHours(-48).AddSeconds(1),
        };
        // An install at the window start is 240 hours old and would fail the 48-hour limit anyway.
        // Raising the limit to a year leaves the window edges as the only thing that decides these
        // cases.
        if (situation.StartsWith("install", StringComparison.Ordinal)) config.AllocationDurationHours = 24 * 365;
        PlayerPrefsEx.SetDateTime(SDKStats.InstallDatePrefsKey, install);
        SDK.Stats = new SDKStats();
        SDK.Stats.Init();
        Assert.Equal(available, ClientExperimentVariantSelector.IsExperimentAvailable(config));
        Assert.False(ClientExperimentVariantSelector.IsExperimentAvailable(null));
    }

    [Fact]
    public void AnExpiredExperimentIsClearedForGood()
    {
        Keep(Experiment(("a", 100, false)));
        Assert.NotNull(Start(installedAt: Now.AddHours(-1)).Variant);
        // The install is now 49 hours old, past the 48 allowed, so the next start drops both the
        // index and the configuration.
        host.Clock.Advance(TimeSpan.FromHours(48));
        var expired = Start();
        Assert.Null(expired.Variant);
        Assert.True(host.Log.Contains(LogLevel.Error, "Variant index(0) not found"));
        Assert.Null(StoredIndex);
        Assert.Null(SimpleStorage.Instance.Load<ClientExperimentConfig>("Client_Variant", null));
    }

    [Fact]
    public void AStoredIndexOutsideTheVariantsKeepsNoVariantButStays()
    {
        Keep(Experiment(("a", 50, false), ("b", 50, false)));
        Start(installedAt: Now.AddHours(-1));
        // Two variants allow only 0 and 1. The bad index is reported but kept, unlike an index
        // with no configuration behind it, which is removed.
        PlayerPrefs.SetInt("Client_Variant", 2);
        host.Log.Clear();
        var selector = Start();
        Assert.Null(selector.Variant);
        Assert.Equal(2, selector.CurrentVariantIndex);
        Assert.True(host.Log.Contains(LogLevel.Error, "Variant index(2) not found"));
        Assert.Equal(2, StoredIndex);
    }

    [Fact]
    public void AStoredIndexWithoutAnyConfigurationIsCleared()
    {
        Start(installedAt: Now.AddHours(-1));
        PlayerPrefs.SetInt("Client_Variant", 0);
        var selector = Start();
        Assert.Null(selector.Variant);
        Assert.Null(StoredIndex);
    }

    [Fact]
    public void AVariantThatYieldsToTheServerIsDroppedAtTheFirstInitCallOnly()
    {
        Keep(Experiment(("server_decides", 100, true)));
        var selector = Start(installedAt: Now.AddHours(-1));
        Assert.NotNull(selector.Variant);
        // The variant applies provisionally until the server's init call completes, and only then
        // does the yielding flag take effect.
        Assert.False(selector.InitCallProcessed.IsCompleted);

        selector.OnInitCallCompleted(new InitCallResponse());
        Assert.Null(selector.Variant);
        Assert.True(selector.InitCallProcessed.IsCompleted);
        Assert.Null(StoredIndex);
        Assert.Null(SimpleStorage.Instance.Load<ClientExperimentConfig>("Client_Variant", null));

        // Later starts have no variant, and the selector still reports that it has loaded.
        var loaded = 0;
        var next = Start(beforeInit: s => s.VariantSelectorLoaded += () => loaded++);
        Assert.Null(next.Variant);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void AVariantThatKeepsItsPlaceSurvivesTheInitCall()
    {
        Keep(Experiment(("kept", 100, false)));
        var selector = Start(installedAt: Now.AddHours(-1));
        selector.OnInitCallCompleted(new InitCallResponse());
        Assert.Equal("kept", selector.Variant?.Name);
        Assert.Equal(0, StoredIndex);
        Assert.Equal("kept", ((IClientExperimentVariantSelector)selector).CurrentVariant);
    }

    [Fact]
    public void SetVariantTakesTheLastOfDuplicateNamesAndIgnoresUnknownOnes()
    {
        Keep(Experiment(("twin", 40, false), ("other", 20, false), ("twin", 40, false)));
        var selector = Start(installedAt: Now.AddHours(-1));
        // Any of the three variants may have been drawn, so the state is captured here and
        // compared later instead of being assumed.
        var index = selector.CurrentVariantIndex;
        var before = selector.Variant;

        selector.SetVariant("nobody");
        Assert.Same(before, selector.Variant);

        selector.SetVariant("twin");
        Assert.Same(selector.Config!.Variants![2], selector.Variant);
        Assert.Equal(2, StoredIndex);
        // SetVariant changes the variant and the stored index, but the index property still shows
        // what this start drew.
        Assert.Equal(index, selector.CurrentVariantIndex);
        Assert.Equal(["twin", "other", "twin"], selector.AllVariants!);
        Assert.Equal("FirstFlow", selector.ExperimentName);
    }

    [Fact]
    public void RandomisationStatsShowTheSkewOfNoDrawAndTheSharesOfValidOnes()
    {
        var even = Experiment(("a", 50, false), ("b", 50, false));
        // The draws 0.000 to 0.999 fall evenly, 500 on each side of 0.5. Shares adding up to 90
        // yield no valid draw, hence 0% for both.
        var draws = Enumerable.Range(0, 1000).Select(i => i / 1000.0).ToArray();
        Assert.Equal("a = 50% b = 50% ", ClientExperimentVariantSelector.GetRandomisationStats(even, 1000, new QueuedRandom(draws)));
        Assert.Equal("a = 0% b = 0% ", ClientExperimentVariantSelector.GetRandomisationStats(Experiment(("a", 50, false), ("b", 40, false)), 1000));
        Assert.Null(ClientExperimentVariantSelector.GetRandomisationStats(null, 1000));
    }

    [Fact]
    public void TheBuiltInExperimentIsReadAndKept()
    {
        Platform.Assets.Resources.AddAssembly(typeof(TileGameConfig).Assembly);
        var selector = ClientExperimentVariantSelector.Instance;
        var config = selector.LoadClientExperimentConfig();
        Assert.NotNull(config);
        Assert.True(ClientExperimentVariantSelector.ValidateVariantProbabilities(config!.Variants));
        Assert.All(config.Variants!, v => Assert.NotNull(v.Settings));
        Assert.Equal(config.Name, SimpleStorage.Instance.Load<ClientExperimentConfig>("Client_Variant", null)?.Name);
        // DateTime comparisons ignore Kind, so a date read as local time would shift the
        // allocation window without any error.
        Assert.Equal(DateTimeKind.Utc, config.AllocationStart.Kind);
    }
}
