#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Tiles;

/// <summary>
/// For measurements of the scenes a player sees: drives the real game (start, consent, home, Play, the daily button,
/// a win) to one of <see cref="Scenarios"/> and keeps it in steady play there, through the same pointer events a
/// player's mouse makes. <see cref="Steady"/> turns true once the scene is reached and has run
/// <see cref="SettleFrames"/> frames; from then on the driver keeps dragging, scrolling or tapping as the scenario
/// says. In the window, TILES_BENCH_SCENE names the scenario, TILES_BENCH_FRAMES the steady frames to run (600), and
/// TILES_BENCH_DUMP a file for the last frame's draw list, TILES_BENCH_SMAPS a file for a copy of the process's memory map
/// (/proc/self/smaps) taken when the resident memory is read; the game then quits and prints a "bench:" line.
/// </summary>
internal sealed class PlayerSceneDriver
{
    public const string Variable = "TILES_BENCH_SCENE";
    public const string FramesVariable = "TILES_BENCH_FRAMES";
    public const string DumpVariable = "TILES_BENCH_DUMP";
    public const string SmapsVariable = "TILES_BENCH_SMAPS";

    /// <summary>Frames the scene runs after it is reached before it counts as steady.</summary>
    public const int SettleFrames = 180;

    /// <summary>Frames between two taps on a board.</summary>
    public const int TapInterval = 30;

    public static IReadOnlyList<string> Scenarios { get; } =
        ["map-rest", "map-drag", "map-wheel", "board-1", "board-141", "scrapbook-drag", "result", "splash"];

    private readonly Engine engine;
    private readonly ProjectTree tree;
    private readonly string scenario;
    private int frame;
    private int reachedAt = -1;
    private bool asked;
    private Vector2 pointer = new(270, 480);
    private int phase;
    private int playing;
    private int lastTap = -TapInterval;
    private readonly bool trace = Environment.GetEnvironmentVariable("TILES_BENCH_TRACE") == "1";

    public PlayerSceneDriver(Engine engine, ProjectTree tree, string scenario)
    {
        if (!Scenarios.Contains(scenario)) throw new ArgumentException($"Unknown scenario '{scenario}'; the scenarios are {string.Join(", ", Scenarios)}.");
        this.engine = engine;
        this.tree = tree;
        this.scenario = scenario;
    }

    /// <summary>True once the scene is reached and settled.</summary>
    public bool Steady => reachedAt >= 0 && frame - reachedAt >= SettleFrames;

    /// <summary>Frames run since the scene turned steady.</summary>
    public int SteadyFrames => Steady ? frame - reachedAt - SettleFrames : 0;

    /// <summary>Tiles tapped on the board so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Set when the scene was left on its own after it was reached (for the report).</summary>
    public string? LeftFor { get; private set; }

    /// <summary>The levels won before the start and what else the scenario needs stored.</summary>
    public static void Prepare(IPreferenceStore preferences, string scenario)
    {
        var won = scenario switch
        {
            "map-wheel" or "scrapbook-drag" => 150,
            "board-141" => 140,
            "board-1" => 0,
            "result" => 0,
            _ => 20,
        };
        preferences.SetInt(TutorialHelper.KeyWasTutorialShown, 1);
        preferences.SetInt(Records.KeyLastLevelWon, won);
        preferences.SetInt(Records.KeyLastLevelUnlockShown, won + 1);
        preferences.SetInt(Records.KeyMaxLevelNumberRewarded, won);
        preferences.SetInt(Records.KeyLastLevelChapterCompleteShown, won);
        if (scenario == "scrapbook-drag")
        {
            preferences.SetString(DailyChallengeModel.KeyUnlockingTime, "2020-01-01T00:00:00.0000000Z");
            TileGameConfig.DailyChallengeConfig.Enabled = true;
        }
    }

    /// <summary>Adds the driver as a frame system of the engine (input phase: its events count in the same frame).</summary>
    public static PlayerSceneDriver Attach(Engine engine, ProjectTree tree, string scenario)
    {
        var driver = new PlayerSceneDriver(engine, tree, scenario);
        engine.AddSystem(FramePhase.Input, "player scene driver", _ => driver.Step());
        return driver;
    }

    /// <summary>
    /// In the window: attaches the driver named by <see cref="Variable"/> and, once it has run the steady frames,
    /// prints its line, writes the dump and quits.
    /// </summary>
    public static void AttachIfAsked(Engine engine, ProjectTree? tree, IPreferenceStore preferences)
    {
        var scenario = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(scenario) || tree is null) return;
        Prepare(preferences, scenario);
        var driver = Attach(engine, tree, scenario);
        var frames = int.TryParse(Environment.GetEnvironmentVariable(FramesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
        var dump = Environment.GetEnvironmentVariable(DumpVariable);
        var smaps = Environment.GetEnvironmentVariable(SmapsVariable);
        var firstCommands = -1;
        var done = false;
        engine.AddSystem(FramePhase.EndOfFrame, "player scene report", e =>
        {
            if (done) return;
            var list = UiRuntime.For(e).DrawList;
            if (firstCommands < 0) firstCommands = list.CommandCount;
            var splash = scenario == "splash";
            if (!splash && !driver.Steady) return;
            if (!splash && driver.SteadyFrames == 0)
            {
                e.Stats?.CountSteadyFromNow();
                return;
            }
            if (!splash && driver.SteadyFrames < frames) return;
            done = true;
            var stats = e.Stats;
            // Writing the draw list and the report line is not a frame of the scene.
            stats?.EndSteady();
            // The scene's resident memory, before the dump reads textures back.
            var rss = Environment.WorkingSet / 1048576.0;
            // The collector's heap as of its last collection, and what the JIT compiled (its code and data are resident).
            var heap = GC.GetGCMemoryInfo();
            var managed = GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (!string.IsNullOrEmpty(smaps)) File.WriteAllText(smaps, File.ReadAllText("/proc/self/smaps"));
            if (!string.IsNullOrEmpty(dump)) DrawListFile.Write(list, dump, UiRuntime.For(e).Output);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: {scenario}, first-frame commands {firstCommands}, last frame {list.CommandCount} commands {list.Vertices.Length} vertices, max {stats?.MaxFrameMilliseconds ?? 0:0.00} ms, over 16.7 ms {stats?.FramesOver(16.7) ?? 0}, rss {rss:0} MiB, gc heap {heap.HeapSizeBytes / 1048576.0:0.0} MiB committed {heap.TotalCommittedBytes / 1048576.0:0.0} MiB, managed now {managed:0.0} MiB, jitted {jitted} methods{(driver.LeftFor is { } left ? ", left for " + left : "")}"));
            e.Quit();
        });
    }


    // Resolved once a scene (resolving allocates, and the driver's own frames must not).
    private Platform.Scene.LoadedScene? navigationScene;
    private INavigation? navigation;
    private IGameModel? gameModel;
    private TileGamePresenter? presenter;
    private Blocks? blocks;
    private readonly int[] freeByIcon = new int[256];
    private readonly int[] heldByIcon = new int[256];

    private object? TopScreen
    {
        get
        {
            var scene = engine.Scenes.ActiveScene;
            if (!ReferenceEquals(scene, navigationScene))
            {
                navigationScene = scene;
                navigation = (scene.Container as Platform.DI.Container)?.Resolve<INavigation>();
                gameModel = null;
                presenter = null;
                if (scene.Name == TileGameScenes.GameScene && scene.Container is Platform.DI.Container c)
                {
                    gameModel = c.Resolve<IGameModel>();
                    presenter = c.Resolve<TileGamePresenter>();
                }
            }
            return navigation is { Stack.Count: > 0 } nav ? nav.Stack[^1] : null;
        }
    }

    private bool Covered
    {
        get
        {
            var project = (Platform.DI.Container)engine.Scenes.ProjectContainer;
            return project.Resolve<ISceneLoader>().IsDuringTransition || tree.Transitions is { IsShowing: true };
        }
    }

    private bool MapIdle => !(blocks ??= ((Platform.DI.Container)engine.Scenes.ProjectContainer).Resolve<Blocks>()).NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked;

    private void Inject(InputEventKind kind, Vector2 at, float scroll = 0f) => UiRuntime.For(engine).Inject(new InputEvent(kind, at, Scroll: scroll));

    private void TapAt(Vector2 at)
    {
        Inject(InputEventKind.PointerMove, at);
        Inject(InputEventKind.PointerDown, at);
        Inject(InputEventKind.PointerUp, at);
    }

    private void Step()
    {
        frame++;
        if (scenario == "splash") return;
        if (trace && frame % 60 == 0) Console.WriteLine($"bench trace {frame}: {engine.Scenes.ActiveScene.Name} {TopScreen} reached {reachedAt} hand {(gameModel?.Game is { } g ? string.Join(",", g.Hand.Tiles.Select(t => t.TileIcon)) + " type " + gameModel.Level?.Type + " finished " + g.IsFinished : "")}");
        if (reachedAt < 0)
        {
            if (DismissOverlays()) return;
            if (tree.Application is not { AppStartedTask.IsCompleted: true } app || app.Splash is not null || Covered) return;
            if (Reached())
            {
                reachedAt = frame;
                Inject(InputEventKind.PointerMove, pointer);
            }
            else Advance();
            return;
        }
        if (DismissOverlays()) return;
        if (LeftFor is null && !Reached())
        {
            LeftFor = TopScreen?.GetType().Name ?? engine.Scenes.ActiveScene.Name;
            if (TopScreen is Platform.Scene.Component { GameObject: var top })
                foreach (var label in top.GetComponentsInChildren<Label>()) LeftFor += " \"" + label.Text + "\"";
        }
        Act(frame - reachedAt);
    }

    private bool Reached() => scenario switch
    {
        "map-rest" or "map-drag" or "map-wheel" => TopScreen is HomeScreen && MapIdle,
        "board-1" or "board-141" => TopScreen is GameScreen,
        "scrapbook-drag" => TopScreen is ScrapbookScreen,
        "result" => TopScreen is ResultScreen,
        _ => false,
    };

    /// <summary>One step on the way to the scene: the home's buttons, a win.</summary>
    private void Advance()
    {
        if (TopScreen is HomeScreen home)
        {
            var button = scenario == "scrapbook-drag" ? NavigationButtonType.DailyChallenge : NavigationButtonType.PlayLevel;
            if (asked || !MapIdle || scenario.StartsWith("map", StringComparison.Ordinal) || home.NavigationButtons.GetButton(button) is not { } b) return;
            asked = true;
            TapAt(((RectTransform)b.Transform).WorldRect.Center);
            return;
        }
        asked = false;
        // The win comes a second into the level, as a quick player's would.
        if (scenario == "result" && TopScreen is GameScreen && ++playing > 60 && gameModel?.Game is { IsFinished: false } game)
            game.ForceWinGame();
    }

    /// <summary>The scenario's steady action on the given frame since the scene was reached.</summary>
    private void Act(int since)
    {
        switch (scenario)
        {
            case "map-drag":
            case "scrapbook-drag":
                // Presses, drags 360 px up over 30 frames, lets go, and the same back down.
                var step = since % 40;
                if (step == 0)
                {
                    phase ^= 1;
                    pointer = new Vector2(270, phase == 1 ? 300 : 660);
                    Inject(InputEventKind.PointerMove, pointer);
                    Inject(InputEventKind.PointerDown, pointer);
                }
                else if (step <= 30)
                {
                    pointer += new Vector2(0, phase == 1 ? 12 : -12);
                    Inject(InputEventKind.PointerMove, pointer);
                }
                else if (step == 31) Inject(InputEventKind.PointerUp, pointer);
                break;
            case "map-wheel":
                // Four notches a frame, turning every 4 s: the whole map passes by.
                Inject(InputEventKind.Scroll, pointer, (since / 240 % 2 == 0 ? -1f : 1f) * 4f);
                break;
            case "board-141":
                // A tap when the last is TapInterval frames ago and the board stands still (views that move would
                // take the tap for a neighbour).
                if (since - lastTap >= TapInterval && TopScreen is GameScreen && gameModel?.Game is { IsFinished: false } game && presenter is { } p
                    && p.TransitioningTileViews.Count == 0 && p.RearrangingTileViews.Count == 0 && p.QueuedMatchSets == 0
                    && NextTile(game) is { } tile && p.TileViews.TryGetValue(tile.Position, out var view) && Camera.Main is { } camera)
                {
                    lastTap = since;
                    Taps++;
                    if (trace) Console.WriteLine($"bench trace tap {tile.TileIcon} {tile.TileType} at {tile.Position}, hand {string.Join(",", game.Hand.Tiles.Select(t => t.TileIcon))}");
                    var s = camera.WorldToScreenPoint(view.Transform.Position);
                    TapAt(new Vector2(s.X, s.Y));
                }
                break;
        }
    }

    /// <summary>
    /// A free tile to tap, as a careful player picks: one of the kind the hand holds, else one of a kind whose whole
    /// match is free, else none (a hand that cannot be finished is not filled up).
    /// </summary>
    private Tile? NextTile(IGame game)
    {
        Array.Clear(freeByIcon);
        Array.Clear(heldByIcon);
        var hand = game.Hand.Tiles;
        for (var i = 0; i < hand.Count; i++) heldByIcon[hand[i].TileIcon & 255]++;
        var layers = game.Board.Tiles;
        for (var z = 0; z < layers.Count; z++)
            foreach (var pair in layers[z])
                if (pair.Value.IsSelectable) freeByIcon[pair.Value.TileIcon & 255]++;
        Tile? best = null;
        var bestScore = -1;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z])
            {
                var t = pair.Value;
                if (!t.IsSelectable || t.IsInteractionBlocked) continue;
                var icon = t.TileIcon & 255;
                var need = t.TileType == TileType.Match4 ? 4 : 3;
                var (held, free) = (heldByIcon[icon], freeByIcon[icon]);
                // A kind is started only when all of a match is free (what is free stays free), then finished first.
                var score = held >= 1 ? 2 : free >= need ? 1 : 0;
                if (score > bestScore)
                {
                    best = t;
                    bestScore = score;
                }
            }
        }
        // A hand that cannot be finished is not filled further: the board then rests instead of losing.
        return bestScore == 2 || (bestScore == 1 && hand.Count <= 3) ? best : null;
    }

    /// <summary>The consent of a first start, a system dialog, the daily challenge's pop-ups, an ad: closed as a player would.</summary>
    private bool DismissOverlays()
    {
        var any = false;
        if (tree.FrontNavigation is { Stack.Count: > 0 } front && front.Stack[^1] is PPTCScreen consent)
        {
            if (consent.Navigation is NavigationScreen { InputEnabled: true }) consent.OnClickAccept();
            any = true;
        }
        foreach (var dialog in Platform.Native.NativeDialogs.For(engine).Pending.ToArray()) any |= dialog.Answer(Platform.Native.DialogAnswer.No);
        if (engine.Scenes.ActiveScene.Name == TileGameScenes.MetaScene && TopScreen is NewDailyChallengeMessageScreen or DailyChallengeReminderScreen
            && TopScreen is UIScreenWithoutIntent { Navigation: NavigationScreen { InputEnabled: true } } popup)
        {
            popup.Close();
            any = true;
        }
        // A level type's first explanation on the board ("Match four", say): read and closed.
        if (engine.Scenes.ActiveScene.Name == TileGameScenes.GameScene && TopScreen is SimplePopup { Navigation: NavigationScreen { InputEnabled: true } } explanation)
        {
            explanation.Close();
            any = true;
        }
        if (Harborlin.Ads.Simulated.SimulatedAdScreen.Current is { IsOver: false } show)
        {
            any = true;
            if (show.CloseAvailable) show.Close();
        }
        return any;
    }
}
#endif
