using System.Reflection;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.Testing;

namespace Tiles.Tests.App;

/// <summary>
/// The game as the executable starts it, headless: the project container and tree of the composition root, the
/// game's scenes, the SDK against a closed loopback port (offline), a simulated ad network that never fills. A test's installer runs before the root's and
/// replaces one of the game's services by binding its contract first. Unless <c>tutorialShown</c> is false the
/// first-time tutorial counts as shown, so the first start opens the home screen rather than the tutorial level.
/// </summary>
internal sealed class GameStartKit : IDisposable
{
    private readonly string dataFolder;
    private bool folderHandedOn;
    private bool disposed;

    /// <param name="storedInts">Int preferences stored before the game starts (its records read them at once).</param>
    /// <param name="clockUtc">The pinned clock's start (the test host's default when not given).</param>
    /// <param name="dataFolder">The data folder to start on (what an earlier game left there); none: a fresh one.</param>
    /// <param name="ads">The simulated ad network's settings; none: a network that never fills.</param>
    /// <param name="prepare">Stores what else the start should find (before the game reads it).</param>
    /// <param name="startupSplash">Starts as the executable does: the splash's look on the first frame, the project after it.</param>
    public GameStartKit(Action<Container>? overrides = null, bool tutorialShown = true, IReadOnlyDictionary<string, int>? storedInts = null, DateTime? clockUtc = null,
        string? dataFolder = null, Harborlin.Ads.Simulated.SimulatedAdNetworkSettings? ads = null, Action<Platform.Storage.IPreferenceStore>? prepare = null,
        bool startupSplash = false)
    {
        this.dataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tiles-test-" + Guid.NewGuid().ToString("N", System.Globalization.CultureInfo.InvariantCulture));
        StaticState.ResetAll();
        Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);
        // Unless asked for, no ad ever fills: a show completes at once, so ads do not hold the flows these tests follow.
        Harborlin.Ads.Simulated.SimulatedMaxSdk.Use(new Harborlin.Ads.Simulated.SimulatedMaxSdk(
            new Harborlin.Ads.Simulated.SimulatedAdNetwork("max", ads ?? new Harborlin.Ads.Simulated.SimulatedAdNetworkSettings { FillRate = 0f })));
        Tree = new ProjectTree();
        var installers = new List<object>();
        if (overrides is not null) installers.Add(overrides);
        installers.Add(new ProjectContextInstaller(Tree));
        Host = new TestHost(new TestHostOptions
        {
            StartUtc = clockUtc ?? new TestHostOptions().StartUtc,
            ProjectInstallers = installers,
            BuildProject = Tree.Build,
            DataFolder = this.dataFolder,
            StartProjectAfterFirstFrame = startupSplash,
            BeforeStart = startupSplash ? _ => StartupSplash.Show() : null,
            Preferences = folder =>
            {
                var store = Platform.Storage.FilePreferenceStore.InFolder(folder);
                if (tutorialShown) store.SetInt(TutorialHelper.KeyWasTutorialShown, 1);
                foreach (var (key, value) in storedInts ?? new Dictionary<string, int>()) store.SetInt(key, value);
                prepare?.Invoke(store);
                return store;
            },
        });
        AppBootstrap.RegisterScenes(Host.Scenes);
    }

    public TestHost Host { get; }

    /// <summary>The data folder this game runs on.</summary>
    public string DataFolder => dataFolder;

    public ProjectTree Tree { get; }

    public TileGameApplication App => Tree.Application!;

    public Container Project => (Container)Host.Scenes.ProjectContainer;

    public Container? SceneContainer => Host.Scenes.ActiveScene.Container as Container;

    public ISceneLoader Loader => Project.Resolve<ISceneLoader>();

    public string ActiveScene => Host.Scenes.ActiveScene.Name;

    /// <summary>Taps the home screen's Play button through the pointer.</summary>
    public void TapPlay() => Host.Tap(((global::Tiles.HomeScreen)TopScreen!).NavigationButtons.GetButton(NavigationButtonType.PlayLevel)!.GameObject);

    /// <summary>True when the map's opening sequence has released the navigation buttons.</summary>
    public bool MapIdle => !Project.Resolve<Blocks>().NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked;

    /// <summary>The top screen of the active scene's screen stack; none in a scene without one (the empty scene of a switch).</summary>
    public object? TopScreen => SceneContainer is { } scene && scene.TryResolve<Harborlin.UI.INavigation>(out var nav) && nav.Stack.Count > 0 ? nav.Stack[^1] : null;

    /// <summary>
    /// Accepts the consent screen of the first start, answers a system dialog (the push permission) with no, closes the
    /// daily challenge's announcement or reminder and a simulated interstitial as soon as its close button shows, as a
    /// player would; true while one of them was up. The answers run on the engine's main thread, as a tap's would:
    /// a flow they start and that awaits goes on there, not on the test's thread between frames.
    /// </summary>
    public bool DismissOverlays()
    {
        var any = false;
        Host.Engine.WithMainThread(() => any = DismissOverlaysOnMainThread());
        return any;
    }

    private bool DismissOverlaysOnMainThread()
    {
        var any = false;
        if (Tree.FrontNavigation is { Stack.Count: > 0 } front && front.Stack[^1] is PPTCScreen consent)
        {
            if (consent.Navigation is Harborlin.UI.NavigationScreen { InputEnabled: true }) consent.OnClickAccept();
            any = true;
        }

        foreach (var dialog in Platform.Native.NativeDialogs.For(Host.Engine).Pending.ToArray()) any |= dialog.Answer(Platform.Native.DialogAnswer.No);
        // The daily challenge's announcement or reminder on the map: closed, not chosen.
        if (ActiveScene == TileGameScenes.MetaScene && TopScreen is NewDailyChallengeMessageScreen or DailyChallengeReminderScreen && TopScreen is Harborlin.UI.UIScreenWithoutIntent { Navigation: Harborlin.UI.NavigationScreen { InputEnabled: true } } popup)
        {
            popup.Close();
            any = true;
        }
        if (Harborlin.Ads.Simulated.SimulatedAdScreen.Current is { IsOver: false } show)
        {
            any = true;
            if (show.CloseAvailable) show.Close();
        }

        return any;
    }

    /// <summary>Runs until the app has started, the map's home screen is up and the first start's consent is given.</summary>
    public void StartToHome(TimeSpan? max = null, bool consent = true)
    {
        Host.RunUntil(() => !DismissOverlays() && App.AppStartedTask.IsCompleted && TopScreen is global::Tiles.HomeScreen && MapIdle && App.Splash is null
            && (!consent || Harborlin.SDK.DataRegulations.HasGDPRConsentStatus) && Tree.FrontNavigation!.Stack.Count == 0, max ?? TimeSpan.FromSeconds(10),
            "the home screen (top " + TopScreen + ", errors " + string.Join(" | ", Host.Log.Errors.Select(e => e.Message)) + ")");
    }

    /// <summary>Taps Play on the home screen and runs until the game screen of the game scene is up and the cover gone.</summary>
    public void PlayFromHome()
    {
        Host.RunUntil(() => !DismissOverlays(), TimeSpan.FromSeconds(5), "no system dialog");
        TapPlay();
        try
        {
            Host.RunUntil(() => !DismissOverlays() && ActiveScene == TileGameScenes.GameScene && TopScreen is GameScreen && !Loader.IsDuringTransition && !Tree.Transitions!.IsShowing,
                TimeSpan.FromSeconds(20), "the game screen");
        }
        catch (TestHostTimeoutException e)
        {
            throw new TestHostTimeoutException(e.Message + " top " + TopScreen + ", log " + string.Join(" | ", Host.Log.Entries.Select(x => x.Message)));
        }
    }

    /// <summary>Leaves the game through the game process and runs until the home screen is back and the cover gone.</summary>
    public void BackToMap()
    {
        var process = SceneContainer!.Resolve<GameProcess>();
        Host.Start(() => process.ExitGame(GameProcess.GameScreenName), "leaving the game");
        try
        {
            Host.RunUntil(() => !DismissOverlays() && ActiveScene == TileGameScenes.MetaScene && TopScreen is global::Tiles.HomeScreen && MapIdle && !Loader.IsDuringTransition
                && !Tree.Transitions!.IsShowing, TimeSpan.FromSeconds(20), "the home screen again");
        }
        catch (TestHostTimeoutException e)
        {
            throw new TestHostTimeoutException(e.Message + $" top {TopScreen}, switching {Loader.IsDuringTransition}, covered {Tree.Transitions!.IsShowing}, log "
                + string.Join(" | ", Host.Log.Entries.Select(x => x.Message + x.Exception)));
        }
    }

    /// <summary>The handlers of an event field (reflection), 0 without any.</summary>
    public static int Subscribers(object owner, string eventName)
    {
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic) is { } field)
                return (field.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
        }

        throw new InvalidOperationException($"{owner.GetType().Name} has no event field {eventName}.");
    }

    /// <summary>A private collection's count (reflection).</summary>
    public static int CountOf(object owner, string fieldName) =>
        owner.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner) is System.Collections.ICollection c
            ? c.Count
            : throw new InvalidOperationException($"{owner.GetType().Name} has no collection {fieldName}.");

    public int LiveObjects()
    {
        var count = 0;
        foreach (var scene in Host.Scenes.LoadedScenes) scene.ForEachObject(_ => count++);
        return count;
    }

    /// <summary>
    /// Ends this game and starts a new one on what it left in its data folder: closed as the window's close button
    /// closes it (focus loss, pause, preference save, quit), or killed, when the new game gets a copy of the folder
    /// as the disk held it at this moment, with nothing saved on the way out. This kit is disposed; the new game's clock
    /// goes on from this one's.
    /// </summary>
    public GameStartKit Restart(bool kill = false, Action<Container>? overrides = null)
    {
        var now = Host.Clock.GetUtcNow().UtcDateTime;
        string next;
        if (kill)
        {
            next = Path.Combine(Path.GetTempPath(), "tiles-test-" + Guid.NewGuid().ToString("N", System.Globalization.CultureInfo.InvariantCulture));
            CopyFolder(dataFolder, next);
        }
        else
        {
            Host.Close();
            next = dataFolder;
            folderHandedOn = true;
        }

        Dispose();
        return new GameStartKit(overrides, clockUtc: now, dataFolder: next);
    }

    /// <summary>Copies a folder with everything in it (a data folder as the disk holds it).</summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public void Dispose()
    {
        // Once only: a later call must not reset the process-wide state under the game that followed.
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        StaticState.ResetAll();
        if (folderHandedOn) return;
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
