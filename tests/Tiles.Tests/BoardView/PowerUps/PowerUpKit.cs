/*
 * Provides the fakes and the kit for testing the power-up services without the board scene.
 * PowerUpKit wires the real power-ups, cooldowns, input monitor, reminders and reviver to the
 * model, blocks and events of one PlayHarness, and replaces ads, settings and analytics with fakes
 * that record or wait. A test first deals with Start or StartSample, which set Presenter, then
 * uses a power-up and calls Settle to finish the animations. What happened is read from the game,
 * the Journal, the block reasons or the recorded analytics calls.
 */
using Harborlin.Ads;
using Platform;
using Platform.Testing;
using Tiles.Tests.Core;

namespace Tiles.Tests.BoardView.PowerUps;

/// <summary>Rewarded videos that wait for the test to end them, watched or closed early.</summary>
internal sealed class FakeRewardedAds : IRewardedVideoAds
{
    public bool HasCachedRewardedVideo { get; set; }

    public List<string> Placements { get; } = new();

    /// <summary>
    /// Completions not yet reported, in the order the videos were shown; a video shown without a
    /// callback leaves no entry.
    /// </summary>
    public List<Action<bool>> Pending { get; } = new();

    /// <summary>
    /// The returned result is fixed and its task already complete. Whether the video was watched
    /// reaches the caller later, through the stored callback when the test calls End.
    /// </summary>
    public AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null)
    {
        Placements.Add(placement);
        if (completed is not null) Pending.Add(completed);
        return new AdShowResult(true, Task.FromResult(true));
    }

    /// <summary>Ends every pending video; with <paramref name="twice"/> each reports its end a second time.</summary>
    public void End(bool watched, bool twice = false)
    {
        // The list is copied and cleared before the callbacks run, because a callback may show
        // another video. That one then waits for the next End instead of changing the list being
        // walked.
        var pending = Pending.ToArray();
        Pending.Clear();
        foreach (var done in pending)
        {
            done(watched);
            if (twice) done(watched);
        }
    }
}

internal sealed class FakeRewardedVideoState : IRewardedVideoStateProvider
{
    public RewardedVideoState State { get; set; } = RewardedVideoState.AdReady;

    public event Action<RewardedVideoState>? StateUpdated;

    /// <summary>
    /// State is stored before the event is raised, so a handler that reads the property sees the
    /// new value. Assigning State directly raises nothing.
    /// </summary>
    public void Set(RewardedVideoState state)
    {
        State = state;
        StateUpdated?.Invoke(state);
    }
}

internal sealed class FakePowerUpSettings : IPowerUpSettings
{
    public bool EnableFreePowerUps { get; set; }

    public bool DisableMagicMatchCooldown { get; set; }

    /// <summary>
    /// The number of power-ups a watched video pays; BoardKit overrides it with 2.
    /// </summary>
    public int PowerUpForAdCount { get; set; } = 3;

    public PowerUpCtaConfig PowerUpCtaConfig { get; set; } = new();

    public bool DailyChallengePowerUpsDisabled { get; set; }
}

/// <summary>Records every analytics call as one line of text.</summary>
internal sealed class RecordingPowerUpsAnalytics : IPowerUpsAnalytics
{
    public List<string> Calls { get; } = new();

    public void IncrementRewardedPowerUpReceived() => Calls.Add("rewarded received");

    public void LogFirstTime(string eventName) => Calls.Add("first " + eventName);

    public void LogPowerUpUsage(string itemId, int count) => Calls.Add($"usage {itemId} {count}");

    public void LogRewardedAdWatchedForPowerUp(string powerUp, int amountAfter) => Calls.Add($"watched {powerUp} {amountAfter}");

    public void LogPowerUpUsageFromRevive(string powerUp, int count, int amountAfter) => Calls.Add($"revive used {powerUp} {count} {amountAfter}");

    public void LogReceivePowerUpFromRevive(string powerUp, int count, int amountAfter) => Calls.Add($"revive received {powerUp} {count} {amountAfter}");

    public void LogPowerUpAdButtonStateChanged(string powerUp, RewardedVideoState state) => Calls.Add($"button {powerUp} {state}");

    public void LogClickOnUnavailablePowerUp(IPowerUp powerUp, RewardedVideoState buttonState) => Calls.Add($"unavailable {powerUp.Type} {buttonState}");
}

/// <summary>
/// The power-up services over the scripted core of <see cref="PlayHarness"/> on a headless host: the three power-ups,
/// their cooldowns, input monitor, reminders and the reviver, with fake ads, settings and analytics. A test deals a
/// board of its own tiles or a sample level, and settles the scripted animations (including undo move-backs).
/// </summary>
internal sealed class PowerUpKit : IDisposable
{
    /// <summary>
    /// Tiles that have moved to the hand and have not since been reported back on the board. Settle
    /// compares their state with it to find the ones an undo or another move returned.
    /// </summary>
    private readonly HashSet<Tile> seenInHand = new();

    public PowerUpKit(IBoardGenerator? boardGenerator = null)
    {
        Host = new TestHost();
        // A fixed seed makes the harness's generator repeat the same sequence in each kit. The
        // harness itself comes from a property initializer, so it exists before this body runs.
        Harness.Generator.SetSeed(7);
        Shop = new PowerUpShop(Inventory, Analytics, Ads, Settings);
        Services = new PowerUpServices(Inventory, Blocks, Events, Harness.Process, Model, Shop, Analytics, Haptics, RewardedVideoState, Settings);
        Undo = new PowerUpUndo(Services);
        MagicMatch = new PowerUpMagicMatch(Services);
        Shuffle = new PowerUpShuffle(Services, boardGenerator ?? Harness.Generator);
        // The container must exist before the cooldowns, input monitor, reminders and reviver,
        // which all take it; the reminders also need the input monitor.
        Container = new PowerUpsContainer([Undo, MagicMatch, Shuffle]);
        Cooldowns = new GameCooldowns(Container, Blocks, Events, Settings);
        Input = new PlayerInputMonitor(Harness.Stopwatches, Harness.Process, Events, Container);
        Reminders = new PowerUpReminders([new MagicMatchReminder(Container, Input, Model, Settings), new ShuffleReminder(Container, Input, Settings)],
            Harness.Stopwatches, Blocks, Harness.Process, Input, Settings);
        Reviver = new Reviver(Model, Analytics, Container, Harness.Process, Blocks);
        // Subscribed before any game is dealt, so the opening hand that Start taps in is tracked
        // as well.
        Events.TileMovedToHand += (t, _) => seenInHand.Add(t);
        foreach (var p in Container.PowerUps)
        {
            // Unlocked here for all tests, so a refused use has some other cause, such as a block
            // or an empty count.
            p.IsUnlocked.Value = true;
            p.Used += () => Journal.Add("used " + p.Type);
            p.Clicked += () => Journal.Add("clicked " + p.Type);
            p.OnCompleted += () => Journal.Add("completed " + p.Type);
            p.ReminderRequested += () => Journal.Add("reminder " + p.Type);
        }
    }

    public TestHost Host { get; }

    public PlayHarness Harness { get; } = new();

    public GameModel Model => Harness.Model;

    public Blocks Blocks => Harness.Blocks;

    public GameEvents Events => Harness.Events;

    public Inventory Inventory { get; } = new();

    public FakeRewardedAds Ads { get; } = new();

    public FakeRewardedVideoState RewardedVideoState { get; } = new();

    public FakePowerUpSettings Settings { get; } = new();

    public RecordingPowerUpsAnalytics Analytics { get; } = new();

    public RecordingTileGameHapticFeedback Haptics { get; } = new();

    public PowerUpShop Shop { get; }

    public PowerUpServices Services { get; }

    public PowerUpUndo Undo { get; }

    public PowerUpMagicMatch MagicMatch { get; }

    public PowerUpShuffle Shuffle { get; }

    public PowerUpsContainer Container { get; }

    public GameCooldowns Cooldowns { get; }

    public PlayerInputMonitor Input { get; }

    public PowerUpReminders Reminders { get; }

    public Reviver Reviver { get; }

    public List<string> Journal { get; } = new();

    public IGame Game => Model.Game!;

    public ScriptedPresenter Presenter { get; private set; } = null!;

    public static readonly GameTypeFlowHelper Flow = new(GameTypeFlow.SagaSequential, new SagaAdPlacements(), null);

    /// <summary>Deals a sample level of the type.</summary>
    public IGame StartSample(string levelType = LevelType.Classic)
    {
        // Unlike Start, this does not clear the Journal, so entries from earlier in the test
        // remain.
        Presenter = Harness.Start(Harness.Sample(levelType));
        Model.Data.GameTypeFlowHelper = Flow;
        return Game;
    }

    /// <summary>A classic play over exactly these tiles; tiles given as in the hand are tapped in after the deal, in order.</summary>
    public IGame Start(IEnumerable<Tile> boardTiles, IEnumerable<Tile>? handTiles = null, LevelTypeConfig? config = null)
    {
        var hand = handTiles?.ToList() ?? [];
        var board = new Board(LevelTestKit.Geometry);
        // Hand tiles are placed on the board first, so they need positions of their own that are
        // free to tap. Lower layers go in before the tiles that cover them, and within a layer the
        // given order is kept.
        foreach (var tile in boardTiles.Concat(hand).OrderBy(t => t.Position.Z)) board.AddTile(tile);
        var levelType = config ?? LevelTypeConfigs.Classic();
        var game = new GameFactoryFromBoardAndHand(Harness.Stopwatches, Blocks, Events)
            .Create(board, new HandFactory(Harness.Stopwatches).Create(GameFactoryFromLevel.HandSlotCount, levelType), levelType, new GameModeStates());
        // The old play is stopped while the model still holds it, before its data and game are
        // replaced. A test may therefore deal more than once.
        if (Model.Game is { } old) Harness.Process.Stop(old);
        Model.Data = new GameModelData { GameTypeFlowHelper = Flow, LevelNumber = 5 };
        Model.Game = game;
        Presenter = new ScriptedPresenter(game, Events, Blocks);
        Harness.Process.Start(game);
        // Tapped after the process has started, so these tiles reach the hand as ordinary moves,
        // in the given order.
        foreach (var tile in hand) Presenter.Tap(tile.Position);
        // Drops whatever the deal and the opening taps wrote, so a test's journal starts with its
        // own actions.
        Journal.Clear();
        return game;
    }

    /// <summary>
    /// Icon first, then the cell: T(1, 4, 4, 2) is icon 1 at x 4, y 4 on layer 2. Tiles with the
    /// same icon number can match.
    /// </summary>
    public static Tile T(int icon, int x, int y, int layer = 0, char type = TileType.ClassicTile) => new(new Vector3Int(x, y, layer), icon, type, TileSize.Normal);

    /// <summary>Runs the scripted animations to their ends and reports every tile that went back to the board.</summary>
    public void Settle()
    {
        // Reporting a tile's return can set off further animations, so the presenter is settled
        // again until no returned tile is left. Ten rounds is the limit, so tiles that keep coming
        // back cannot hang a test.
        for (var round = 0; round < 10; round++)
        {
            Presenter.Settle();
            // Copied to a list because the loop below removes from the set, and completing a move
            // may raise events that add to it.
            var back = seenInHand.Where(t => t.State == TileStates.OnBoard).ToList();
            if (back.Count == 0) return;
            foreach (var tile in back)
            {
                // Forgotten once reported, so the next round does not complete the same move
                // twice; a later move to the hand adds it again.
                seenInHand.Remove(tile);
                Game.CompleteAnimationMoveToBoard(tile);
            }
        }
    }

    /// <summary>The block reasons held on the three power-ups, one text per power-up.</summary>
    public string[] PowerUpReasons() => PowerUpConstants.PowerUps
        .Select(id => id + ":" + string.Join(",", Blocks.PowerUpBlocks.GetPowerUpBlock(id)!.Reasons.OrderBy(r => r, StringComparer.Ordinal)))
        .ToArray();

    /// <summary>
    /// Releases in the reverse order of construction, so the reminders go before the input monitor
    /// they use, and the host goes last.
    /// </summary>
    public void Dispose()
    {
        Reviver.Dispose();
        Reminders.Dispose();
        Input.Dispose();
        Cooldowns.Dispose();
        Host.Dispose();
    }
}
