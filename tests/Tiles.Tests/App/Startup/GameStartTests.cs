/*
 * Runs the game on a test host through GameStartKit, from the first splash frame to the home
 * screen, into the game scene and back. A test that needs a screen calls StartToHome, and then
 * PlayFromHome for the game scene, before it reads kit.TopScreen or kit.SceneContainer, because
 * both follow the current scene. The tests move time themselves with Frames, Advance and RunUntil,
 * so the limits given there are part of what is checked. Several tests end on an empty error log,
 * which also catches faults that the start-up or a scene switch only logs.
 */
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Input;
using Platform.UI;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, as they read and
/// write static state such as TileGameConfig.SplashScreenConfig and StartupSplash.Shown.
/// </summary>
[Collection("Global")]
public sealed class GameStartTests
{
    [Fact]
    public void AnOfflineFirstStartShowsTheSplashForItsMaximumThenTheHomeScreenAndLogsNoError()
    {
        using var kit = new GameStartKit();
        var host = kit.Host;
        host.Frames(2);
        var splash = kit.App.Splash;
        Assert.NotNull(splash);

        // The map scene loads at once behind the splash, and waits for the start.
        host.RunUntil(() => kit.ActiveScene == TileGameScenes.MetaScene, TimeSpan.FromSeconds(2));
        // Stops 0.3 s short of the longest splash time. The frames already run count as well, so
        // the start is still open here only if they took less than that margin; the 0.6 s allowed
        // below then covers the rest.
        host.Advance(TimeSpan.FromSeconds(SplashScreenConfig.DurationMaxDefault - 0.3));
        Assert.False(kit.App.AppStartedTask.IsCompleted);
        Assert.True(splash.Exists, "the splash closed before the start");
        Assert.Same(splash, kit.App.Splash);
        Assert.Null(kit.TopScreen);

        host.RunUntil(() => kit.App.AppStartedTask.IsCompleted, TimeSpan.FromSeconds(0.6), "the start");
        Assert.True(kit.App.AppStartedTask.Result);
        Assert.Equal(0, kit.App.StartupSequenceState);
        // The start completes first and the splash closes afterwards, so code that awaits
        // AppStartedTask still runs with the splash in sight.
        Assert.False(splash!.CloseTask.IsCompleted);
        kit.StartToHome(TimeSpan.FromSeconds(2));
        host.RunUntil(() => !splash.Exists, TimeSpan.FromSeconds(1));
        Assert.Empty(kit.Tree.FrontNavigation!.Stack);
        // The static SDK and the container must hand out the same ad manager, or the two sides
        // would each see a state of their own.
        Assert.Same(Harborlin.SDK.Ads, kit.Project.Resolve<TileGameAdManager>());
        Assert.Empty(host.Log.Errors);

        // Later first screens (other scenes) find nothing to close: a screen pushed on the front stack stays.
        kit.PlayFromHome();
        var popup = kit.Tree.FrontNavigation.Push<UpdatePopup>(animated: false);
        kit.BackToMap();
        Assert.True(popup.Exists);
        Assert.Single(kit.Tree.FrontNavigation.Stack);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The executable's start: the first frame paints the splash's look before the project exists; the project starts
    /// after that frame, the application pushes the splash over the look as before and the look goes once the splash
    /// has opened. No frame of the hand-over lacks the splash, and the start reaches the home screen as without it.
    /// </summary>
    [Fact]
    public void The_first_frame_paints_the_splash_before_the_project_starts_and_the_splash_takes_over_without_a_gap()
    {
        using var kit = new GameStartKit(startupSplash: true);
        var host = kit.Host;
        // Kept in a local because StartupSplash.Shown becomes null at the hand-over, and the test
        // must still ask this object whether it exists.
        var look = StartupSplash.Shown;
        Assert.NotNull(look);

        host.Frames(1);
        Assert.True(host.Engine.IsProjectPending);
        Assert.Null(kit.Tree.Application);
        Assert.True(PaintsTheSplash(host), "the first frame shows the splash");
        Assert.False(PaintsTheCaption(host), "the caption waits for the player's language");

        // The assertion sits inside the condition so that it is checked at every poll and not just
        // at the end. One poll without the splash fails the test.
        host.RunUntil(() =>
        {
            Assert.True(PaintsTheSplash(host), "a frame of the project's start without the splash");
            return !host.Engine.IsProjectPending && kit.App?.Splash is not null;
        }, TimeSpan.FromSeconds(2), "the project's start");
        var splash = kit.App.Splash;
        Assert.NotNull(splash);
        host.RunUntil(() =>
        {
            Assert.True(PaintsTheSplash(host), "a frame of the hand-over without the splash");
            // Both halves are needed: the static reference has to be cleared and the object itself
            // has to be gone.
            return StartupSplash.Shown is null && !look!.Exists;
        }, TimeSpan.FromSeconds(1), "the look to go");
        Assert.True(splash.Exists);
        Assert.Same(splash, kit.App.Splash);
        Assert.True(PaintsTheCaption(host), "the pushed splash shows its caption in the player's language");

        kit.StartToHome();
        Assert.False(splash.Exists);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The start spread over frames: the container, the tree, the SDK, the configuration and the initialise hooks (the
    /// scrapbook's events read among them) each at the start of a frame of its own, each frame between them painting
    /// the splash; the application's own start (the splash pushed, the map scene's load) comes only after the last
    /// hook, with the SDK and every service it needs ready, and the start reaches the home screen as before.
    /// </summary>
    [Fact]
    public void The_projects_start_runs_its_steps_in_frames_of_their_own_behind_the_splash_and_the_application_starts_after_them()
    {
        using var kit = new GameStartKit(startupSplash: true);
        var host = kit.Host;
        var framesWithoutSplash = new List<int>();
        var framesDrawn = 0;
        // Stays -1 until the application's splash is first seen; the check below then leaves the
        // recorded frame alone.
        var applicationStartedAt = -1;
        var eventsReadAtTheApplicationsStart = false;
        // Added before the first frame is run. The number of calls is compared with the engine's
        // frame count further down, which proves that no frame went by unchecked.
        host.Engine.AddSystem(Platform.Runtime.FramePhase.EndOfFrame, "splash check", e =>
        {
            framesDrawn++;
            if (!PaintsTheSplash(host)) framesWithoutSplash.Add(e.Time.FrameCount);
            if (applicationStartedAt >= 0 || kit.App?.Splash is null) return;
            applicationStartedAt = e.Time.FrameCount;
            // Read in the very frame in which the application's splash appears. Asking after the
            // start would also pass if the events had arrived too late.
            eventsReadAtTheApplicationsStart = kit.Project.Resolve<ScrapbookEventManager>().State.EventIds is not null;
        });

        host.RunUntil(() => !host.Engine.IsProjectPending && applicationStartedAt > 0, TimeSpan.FromSeconds(3), "the project's start");
        Assert.Empty(framesWithoutSplash);
        // ToDictionary throws on a repeated key, so a step that is recorded twice fails the test
        // here.
        var steps = host.Engine.ProjectStartSteps.ToDictionary(s => s.Step, s => s.Frame);
        string[] named = ["project container", "project tree", "project injected", "project awake", "the SDK", "the live operations", "the game configuration",
            "the experiments", "project initialised"];
        foreach (var step in named) Assert.True(steps.ContainsKey(step), "no step " + step + " in " + string.Join(", ", steps.Keys));
        var frames = named.Select(n => steps[n]).ToArray();
        // Together with the next check this demands strictly rising frames: 2, 3, 4 passes, 2, 4,
        // 3 fails on the order and 2, 3, 3 fails on the distinct count.
        Assert.Equal(frames.Order().ToArray(), frames);
        Assert.Equal(frames.Length, frames.Distinct().Count());
        Assert.True(frames[0] >= 2, "the project starts after the first frame");
        // The application's start (its splash, the map scene's load) waits for the last hook: the frame after it.
        Assert.Equal(steps["project initialised"] + 1, applicationStartedAt);
        Assert.True(Harborlin.SDK.Initialized);
        Assert.True(eventsReadAtTheApplicationsStart, "the scrapbook's events were not read when the map scene was asked for");
        Assert.Equal(framesDrawn, host.Engine.Time.FrameCount);

        kit.StartToHome();
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Goes by the painted title alone. It holds for the first look and for the pushed splash
    /// alike, so it can span the hand-over but cannot tell which of the two is painting.
    /// </summary>
    private static bool PaintsTheSplash(TestHost host) => Paints(host, "Tiles");

    /// <summary>
    /// The caption ends in the single ellipsis character; three separate dots would not match.
    /// </summary>
    private static bool PaintsTheCaption(TestHost host) => Paints(host, "Loading…");

    /// <summary>
    /// Reads the engine's current draw list, so it needs a drawn frame first. A command counts only
    /// when its whole text is equal, not when it merely contains the text.
    /// </summary>
    private static bool Paints(TestHost host, string text)
    {
        foreach (var command in UiRuntime.For(host.Engine).DrawList.Commands)
            if (command.Text == text) return true;
        return false;
    }

    [Fact]
    public void AFaultingLateStepStillCompletesTheStart()
    {
        // The extra binding swaps in pop-ups whose InitPopups throws. No consent screen gets
        // registered that way, hence consent: false on the next line.
        using var kit = new GameStartKit(c => c.Bind<IStartupPopups>().To<ThrowingPopups>().AsSingle());
        kit.StartToHome(consent: false);
        Assert.True(kit.App.AppStartedTask.Result);
        // The fault must not vanish: the start reports success, and the log entry is the one trace
        // of the failed step.
        Assert.Contains(kit.Host.Log.Entries, e => e.Message.Contains("start-up pop-ups", StringComparison.Ordinal));
    }

    [Fact]
    public void ZeroSplashDurationsStartAtOnce()
    {
        using var kit = new GameStartKit();
        // Has to be set before the host runs, while the splash has yet to read its durations. With
        // both at zero there is nothing to wait for, so half a second must be enough.
        TileGameConfig.SplashScreenConfig = new SplashScreenConfig { DurationMin = 0, DurationMax = 0 };
        kit.Host.RunUntil(() => kit.App.AppStartedTask.IsCompleted, TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void TenRoundTripsLeaveObjectsHandlersAndScopesAsTheyWere()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        // One round trip comes before the first snapshot, so that objects made once on the first
        // visit are part of the baseline and do not look like a leak.
        kit.PlayFromHome();
        kit.BackToMap();
        var before = Snapshot(kit);
        // Repeating makes a small leak plain: one handler left behind per trip turns a count of 3
        // into 13.
        for (var i = 0; i < 10; i++)
        {
            kit.PlayFromHome();
            kit.BackToMap();
        }

        Assert.Equal(before, Snapshot(kit));
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void EveryBindingOfTheProjectAndBothScenesResolves()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        // CheckWiring returns the problems it finds, so an empty result means that the bindings
        // can be resolved.
        Assert.Empty(kit.Project.CheckWiring());
        Assert.Empty(kit.SceneContainer!.CheckWiring());

        // The preloaders in their order; the three flows in theirs, the past scrapbook without one.
        var preloaders = kit.Project.Resolve<AddressablePreloaderHelper>().Preloaders.Select(p => p.GetType()).ToArray();
        // The order is compared as well as the content, so adding or moving a preloader binding
        // means changing this list.
        Assert.Equal([typeof(RandomLevelsPopupPreloader), typeof(TutorialPreloader), typeof(PowerupTutorialPreloader)], preloaders);
        var flows = kit.Project.ResolveAll<GameTypeFlowHelper>().Select(f => f.GameTypeFlow).ToArray();
        Assert.Equal([GameTypeFlow.SagaSequential, GameTypeFlow.SagaRandom, GameTypeFlow.DcCurrentScrapbook], flows);
        Assert.Null(kit.Project.Resolve<GameTypeFlowHelperProvider>().Get(GameTypeFlow.DcCurrentScrapbook).LevelNumberProvider);
        // The season manager was initialised at start with the built-in seasons.
        Assert.Equal(ScrapbookEventManager.BuiltInSeasonsUrl, kit.Project.Resolve<ScrapbookEventManager>().State.ConfigUrl);

        kit.PlayFromHome();
        // The container is read again because the switch has replaced the map scene's container
        // with that of the game scene.
        Assert.Empty(kit.SceneContainer!.CheckWiring());
        // The game scene's camera is the project's scene camera while the scene lives.
        Assert.Same(kit.SceneContainer.Resolve<Platform.Rendering.Camera>(), kit.Project.Resolve<SceneCameraProvider>().Camera);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void TheGameScreenShowsThePowerUpsAndItsGearAndEscapeOpenTheSettingsUntilTheGameIsOver()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var host = kit.Host;
        var screen = (GameScreen)kit.TopScreen!;
        Assert.Equal(3, screen.PowerUpViewsContainer!.PowerUpViews.Count);
        Assert.All(screen.PowerUpViewsContainer.PowerUpViews, v => Assert.NotNull(v.PowerUp));
        Assert.Equal("Level 1", screen.Title!.Text);
        Assert.NotNull(kit.SceneContainer!.Resolve<MainGame>().HandView);
        var pause = kit.Project.Resolve<GamePause>();
        // The gear cannot be used right after the scene opens, and a tap before this point would
        // do nothing.
        host.RunUntil(() => screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.Interactable, TimeSpan.FromSeconds(5), "the gear");

        host.Tap(screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.GameObject);
        host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "the settings");
        Assert.Contains(SettingsScreen.PauseReason, pause.Reasons);
        Assert.True(screen.GameObject.ActiveInHierarchy, "the game stays in sight under the pop-up");
        var sound = kit.Project.Resolve<TileGameSoundManager>();
        // The test works from either starting value. If sound is on, it taps "Sound: on", expects
        // "Sound: off", and then taps back so that the setting ends as it began.
        var wasOn = sound.SoundEnabled;
        host.Tap(host.ByText(wasOn ? "Sound: on" : "Sound: off"));
        Assert.Equal(!wasOn, sound.SoundEnabled);
        Assert.NotNull(host.ByText(wasOn ? "Sound: off" : "Sound: on"));
        host.Tap(host.ByText(wasOn ? "Sound: off" : "Sound: on"));
        Assert.Equal(wasOn, sound.SoundEnabled);
        host.Key(Key.Escape);
        var navigation = (NavigationScreen)kit.SceneContainer.Resolve<INavigation>();
        // Waits for more than the screen: the pause reason must be gone and the navigation must
        // accept input again, or the next Escape could be lost in the closing transition.
        host.RunUntil(() => kit.TopScreen is GameScreen && !pause.Reasons.Contains(SettingsScreen.PauseReason) && navigation.InputEnabled, TimeSpan.FromSeconds(2), "the settings closed");

        host.Key(Key.Escape);
        host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "the settings from Escape");
        host.Key(Key.Escape);
        host.RunUntil(() => kit.TopScreen is GameScreen && navigation.InputEnabled, TimeSpan.FromSeconds(2));

        // Once the game is over the gear is blocked and Escape does nothing.
        var settingsBlock = kit.Project.Resolve<Blocks>().NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!;
        // Sets the block that marks a finished game directly, without playing one. Blocks are kept
        // by reason, so the Unblock below must name the same one.
        settingsBlock.Block(GameProcess.ReasonGameIsFinished);
        host.Frames(2);
        Assert.False(screen.NavigationButtons.GetButton(NavigationButtonType.Settings)!.Interactable);
        host.Key(Key.Escape);
        // Gives a settings screen that opened by mistake time to reach the top before the check.
        host.Frames(30);
        Assert.IsType<GameScreen>(kit.TopScreen);
        settingsBlock.Unblock(GameProcess.ReasonGameIsFinished);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheGameScreenFitsWithoutOverlapAtEveryWindowShape()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var host = kit.Host;
        var screen = (GameScreen)kit.TopScreen!;
        var camera = kit.SceneContainer!.Resolve<Platform.Rendering.Camera>();
        var hand = kit.SceneContainer.Resolve<MainGame>().HandView!;
        // Covers narrow phones, a tablet shape and windows wider than high; width over height runs
        // from 0.45 (1080x2400) to 1.5 (1200x800).
        foreach (var (w, h) in new[] { (540, 960), (360, 640), (450, 975), (768, 1024), (800, 600), (1200, 800), (1080, 2400) })
        {
            host.Resize(w, h);
            // The layout follows the new size only when frames run; rectangles read at once could
            // still belong to the old window.
            host.Frames(3);
            // For the title the parent's rectangle is taken, so the box around the text is
            // measured and not the text itself.
            var boxes = new List<(string Name, Platform.Rect Rect)>
            {
                ("gear", screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.Rect().WorldRect),
                ("title", ((Platform.UI.RectTransform)screen.Title!.Transform.Parent!).WorldRect),
                ("banner", ((Platform.UI.RectTransform)screen.BannerStrip!.Transform).WorldRect),
            };
            boxes.AddRange(screen.PowerUpViewsContainer!.PowerUpViews.Select((v, i) => ("power-up " + i, v.Rect().WorldRect)));
            // Half a unit is allowed for rounding: in a window 540 wide a right edge at 540.4
            // passes and one at 541 fails.
            foreach (var (name, r) in boxes)
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{name} {r} leaves the {w}x{h} window");
            // Starting j at i + 1 compares each pair once and no box with itself; three fixed
            // boxes and three power-ups make 15 pairs.
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                    Assert.False(boxes[i].Rect.Overlaps(boxes[j].Rect), $"{boxes[i].Name} and {boxes[j].Name} overlap at {w}x{h}");
            // The hand bar (in the world) stands above the power-up row.
            var handBottom = camera.WorldToScreenPoint(hand.Transform.Position - new System.Numerics.Vector3(0f, 95f, 0f)).Y;
            var rowTop = boxes.Where(b => b.Name.StartsWith("power-up", StringComparison.Ordinal)).Max(b => b.Rect.YMax);
            Assert.True(handBottom > rowTop, $"the hand bar ({handBottom}) reaches into the power-ups ({rowTop}) at {w}x{h}");
        }
    }

    [Fact]
    public void TheHomeBarsButtonsStandApartWithAndWithoutTheDailyChallenge()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var host = kit.Host;
        var bar = ((global::Tiles.HomeScreen)kit.TopScreen!).NavigationButtons;
        foreach (var shown in new[] { true, false })
        {
            // The state decides which buttons are active and PlacePlay positions the play button
            // for it, so both must be given the same choice.
            bar.SetState(shown ? NavigationButtonsStates.SagaMapDcOn : NavigationButtonsStates.SagaMapDcOff);
            HomeNavigationBar.PlacePlay(bar, shown);
            foreach (var (w, h) in new[] { (540, 960), (360, 640), (1200, 800) })
            {
                host.Resize(w, h);
                host.Frames(3);
                // Hidden buttons are left out, as their rectangles may lie under visible ones. The
                // count that follows, 3 with the daily challenge and 2 without, proves that the
                // state took effect.
                var boxes = new[] { NavigationButtonType.Settings, NavigationButtonType.PlayLevel, NavigationButtonType.DailyChallenge }
                    .Select(t => (Name: t.ToString(), Button: bar.GetButton(t)!))
                    .Where(b => b.Button.GameObject.ActiveInHierarchy)
                    .Select(b => (b.Name, Rect: b.Button.Rect().WorldRect))
                    .ToList();
                Assert.Equal(shown ? 3 : 2, boxes.Count);
                foreach (var (name, r) in boxes)
                    Assert.True(r.X >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{name} {r} leaves the {w}x{h} window");
                for (var i = 0; i < boxes.Count; i++)
                    for (var j = i + 1; j < boxes.Count; j++)
                        Assert.False(boxes[i].Rect.Overlaps(boxes[j].Rect), $"{boxes[i].Name} and {boxes[j].Name} overlap at {w}x{h} (daily challenge shown: {shown})");
            }
        }
    }

    [Fact]
    public void TheHomeButtonIsInertDuringASwitchAndTheCoverSwallowsTaps()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.Host.Tap(((global::Tiles.HomeScreen)kit.TopScreen!).NavigationButtons.GetButton(NavigationButtonType.PlayLevel)!.GameObject);
        // A first start asks for the push permission before its first game, before the switch begins.
        var dialogs = Platform.Native.NativeDialogs.For(kit.Host.Engine);
        // Ends on whichever comes first, the dialog or the switch; the next check then fails if
        // the switch did not wait for the answer.
        kit.Host.RunUntil(() => dialogs.Pending.Count > 0 || kit.Loader.IsDuringTransition, TimeSpan.FromSeconds(5));
        Assert.False(kit.Loader.IsDuringTransition);
        Assert.Contains(dialogs.Pending, d => d.Title == "Notifications");
        // This condition acts as well as asks: each poll dismisses what is open, and the
        // transition is looked at only in a poll where DismissOverlays returned false.
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.Loader.IsDuringTransition, TimeSpan.FromSeconds(5));
        var blocks = kit.Project.Resolve<Blocks>().NavigationButtonBlocks.AllNavigationButtonsBlock;
        Assert.Contains(TileGameSceneLoader.SceneChangeInProgress, blocks.Reasons);
        kit.Host.RunUntil(() => !kit.Loader.IsDuringTransition, TimeSpan.FromSeconds(20));
        // The reason has to leave with the transition, or the navigation buttons would stay
        // blocked in the new scene.
        Assert.DoesNotContain(TileGameSceneLoader.SceneChangeInProgress, blocks.Reasons);
        Assert.Equal(TileGameScenes.GameScene, kit.Loader.ActiveScene);
    }

    /// <summary>
    /// Puts the counts into one labelled string, so that a failed comparison shows at once which of
    /// them grew. "tickables", "children" and "FocusChanged" are plain strings, so the compiler
    /// does not catch a rename of those members.
    /// </summary>
    private static string Snapshot(GameStartKit kit)
    {
        var app = kit.Project.Resolve<AppEvents>();
        var loader = kit.Loader;
        var pause = kit.Project.Resolve<GamePause>();
        return string.Join(", ",
            "objects " + kit.LiveObjects(),
            "tickables " + GameStartKit.CountOf(kit.Project, "tickables"),
            "scopes " + GameStartKit.CountOf(kit.Project, "children"),
            "first-screen handlers " + GameStartKit.Subscribers(app, nameof(AppEvents.FirstScreenRendered)),
            "scene-loaded handlers " + GameStartKit.Subscribers(app, nameof(AppEvents.NewSceneLoaded)),
            "scene-changing handlers " + GameStartKit.Subscribers(loader, nameof(ISceneLoader.SceneChanging)),
            "pause handlers " + GameStartKit.Subscribers(pause, nameof(GamePause.IsPausedChanged)),
            "ad handlers " + GameStartKit.Subscribers(kit.Project.Resolve<TileGameAdManager>(), nameof(TileGameAdManager.IsShowingAdChanged)),
            "focus handlers " + GameStartKit.Subscribers(kit.Host.Engine, "FocusChanged"));
    }

    /// <summary>
    /// Makes one start-up step fail on purpose, to show that the start survives it.
    /// </summary>
    private sealed class ThrowingPopups : IStartupPopups
    {
        public void InitPopups(INavigation frontNavigation) => throw new InvalidOperationException("no pop-ups today");
    }
}
