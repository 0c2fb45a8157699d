using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform;
using Platform.Native;
using Platform.Raylib;
using Platform.Runtime;
using Platform.Scene;
using Platform.Storage;

namespace Tiles;

/// <summary>Starts the game: data folder and its lock, log file, preference store, engine, window, first scene.</summary>
internal static class AppBootstrap
{
    public const string StartupScene = "StartupScene";
    public const int FrameRate = 60;

    /// <summary>The font files found at the last start, in the data folder.</summary>
    public const string FontCacheFile = "fonts.cache";
    public const string JitProfileFile = "startup.jitprofile";

    public static int Run(IReadOnlyList<string> args)
    {
        StartMarks.Mark("main");
        Engine.UseInvariantCulture();
        // Before the first JSON contract: the library's checks for ADO.NET types then go by name.
        BuiltInConverterGuard.Install();
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            LaunchOptions options;
            string folder;
            try
            {
                options = LaunchOptions.Parse(args);
                if (options.Help)
                {
                    Console.Out.Write(CommandLine.Usage());
                    return 0;
                }
                folder = DataFolder.Resolve(args);
            }
            catch (ArgumentException e)
            {
                Log.Error(e.Message);
                Console.Error.Write(CommandLine.Usage());
                return 2;
            }

            DataFolderLock folderLock;
            try { folderLock = DataFolderLock.Acquire(folder); }
            catch (DataFolderInUseException e)
            {
                Log.Error(e.Message);
                return 1;
            }

            using (folderLock)
            {
                DataFolder.Use(folder, processWide: true);
                // Multi-core JIT: the runtime records the methods this start compiles in the data folder and, on the
                // next start, compiles them on other cores while this thread opens the window and builds the scene.
                System.Runtime.ProfileOptimization.SetProfileRoot(folder);
                PrepareJitProfile(Path.Combine(folder, JitProfileFile));
                // A first start takes the release build's own profile and font cache (recorded when it was built).
                SeedFromBuild(Path.Combine(folder, JitProfileFile), AppContext.BaseDirectory);
                SeedFromBuild(Path.Combine(folder, FontCacheFile), AppContext.BaseDirectory);
                System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
                using var logFile = new FileLogSink(folder);
                Log.AddSink(logFile);
                try { return RunGame(options, folder); }
                finally { Log.RemoveSink(logFile); }
            }
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>
    /// The runtime writes its profile into the file as it finds it, keeping the file's mode: the file is made here,
    /// owner-only (600) like every file of the data folder, and a link in its place is removed rather than followed.
    /// </summary>
    internal static void PrepareJitProfile(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            using var file = DataFiles.OpenOwnerOnly(path, FileMode.OpenOrCreate, FileAccess.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The start-up profile \"" + path + "\" cannot be made owner-only: " + e.Message);
        }
    }

    /// <summary>The most a file taken from the build may hold (the build's profile is about 100 KB).</summary>
    internal const int MaxSeedBytes = 4 << 20;

    /// <summary>
    /// Fills the data folder's <paramref name="path"/>, when it is missing or empty, with the file of the same name in
    /// <paramref name="buildFolder"/>: a release build records its start-up profile and the fonts it found next to the
    /// executable, so a first start (a fresh data folder) compiles and finds fonts as a later one does. Either file only
    /// speeds the start (the runtime skips what a profile names that no longer exists; the font cache is checked
    /// against fontconfig's answer); one that is missing, too large or unreadable is left alone.
    /// </summary>
    internal static void SeedFromBuild(string path, string buildFolder)
    {
        var shipped = Path.Combine(buildFolder, Path.GetFileName(path));
        try
        {
            var source = new FileInfo(shipped);
            if (!source.Exists || source.Length == 0 || source.Length > MaxSeedBytes || source.LinkTarget is not null) return;
            var target = new FileInfo(path);
            if (target.LinkTarget is not null || (target.Exists && target.Length > 0)) return;
            var bytes = File.ReadAllBytes(shipped);
            using var file = DataFiles.OpenOwnerOnly(path, FileMode.Create, FileAccess.Write);
            file.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The build's \"" + shipped + "\" could not be taken for this first start: " + e.Message);
        }
    }

    private static int RunGame(LaunchOptions options, string folder)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The game's built-in resources, also when the start-up runs inside another program (the tests).
        Platform.Assets.Resources.AddAssembly(typeof(AppBootstrap).Assembly);
        // The default font's files: from the cache of the last start, else fontconfig looks them up meanwhile.
        Platform.Rendering.Fonts.Prefetch(Path.Combine(folder, FontCacheFile));
        if (options.PushPayload is { } payload) Harborlin.PushNotifications.DesktopPushClient.SetLaunchPayload(payload);
        BoardScene.LevelFileRecord = options.LevelRecord;
        if (options.Has("--play-dc")) DailyChallengeLaunch.PlayOnStart = true;
#if DEBUG
        LiveOpsDemoStore.File = options.Value("--liveops-demo-store");
#endif
        Harborlin.PushNotifications.DesktopPushClient.InboxFolder = Path.Combine(folder, Harborlin.PushNotifications.DesktopPushClient.InboxFolderName);
        if (options.Value("--notification-tap") is { } tap) LocalNotifications.LaunchTapId = int.Parse(tap, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var profile = WindowUi.ProfileFrom(options.Args);
        RaylibWindow? window = null;
        if (!options.Headless)
        {
            // The window opens first: while it does, the runtime compiles what the rest of the start needs on other
            // cores (see the JIT profile in Run).
            window = new RaylibWindow(profile.InitialWidth, profile.InitialHeight, "Tiles");
            try { window.Open(FrameRate); }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return 1;
            }
        }
        if (window is not null) StartMarks.Mark("window");
        IPlatformBackend backend = window is not null ? window : new HeadlessBackend(profile.InitialWidth, profile.InitialHeight);
        try
        {
            return RunEngine(options, folder, window, backend, profile, wall);
        }
        finally
        {
            // The engine shuts the window down when it stops; this covers a start that failed before it existed.
            window?.Shutdown();
        }
    }

    private static int RunEngine(LaunchOptions options, string folder, RaylibWindow? window, IPlatformBackend backend, DeviceProfile profile,
        System.Diagnostics.Stopwatch wall)
    {
        using var preferences = FilePreferenceStore.InFolder(folder);
        var firstScene = options.Has("--play-level") || options.Has("--level-file") ? BoardScene.Name : options.Value("--scene") ?? StartupScene;
        // The game itself (not a debug scene): the project container and tree, whose application starts the SDK and the map.
        var tree = firstScene == StartupScene ? new ProjectTree() : null;
        using var engine = new Engine(new EngineOptions
        {
            FixedDeltaTime = options.Headless ? 1.0 / FrameRate : null,
            TargetFrameRate = FrameRate,
            Preferences = preferences,
            ProcessWide = true,
            ProjectInstallers = tree is null ? [] : [new ProjectContextInstaller(tree)],
            BuildProject = tree is null ? null : tree.Build,
            // The game's first frame shows the splash's look (made below); the project starts after it.
            StartProjectAfterFirstFrame = tree is not null,
            Clock = options.Value("--clock") is { } clock ? ShiftedClock.StartingAt(DateTimeOffset.Parse(clock, CultureInfo.InvariantCulture)) : null,
        }, backend)
        {
            Stats = options.Has("--stats") ? new FrameStats() : null,
        };
        using var windowUi = WindowUi.Attach(engine, window, options.Args, profile);
        using var signals = new CloseOnSignals(engine);
        RegisterScenes(engine.Scenes);
        Log.Info($"Tiles starting ({backend.Name}), data folder '{folder}'");
        if (window is not null) OpenSoundAfterFirstFrame(engine);
#if DEBUG
        if (tree is not null) WindowProbe.AttachIfAsked(engine, tree);
#endif
#if DEBUG_SCENES
        PlayerSceneDriver.AttachIfAsked(engine, tree, preferences);
#endif
        if (tree is not null)
        {
            StartupSplash.Show();
            StartMarks.Mark("splash made");
        }
        engine.Start();
        if (tree is null) engine.Scenes.LoadSceneAsync(firstScene).Task.Forget("load " + firstScene);

        if (options.Headless)
        {
            for (var i = 0; i < options.Frames && !engine.HasQuit; i++) engine.RunFrame();
            engine.Quit();
        }
        else
        {
            engine.Run();
        }
        if (engine.Stats is { } stats)
        {
            Console.WriteLine(stats.Describe());
            if (StartMarks.Describe() is { Length: > 0 } marks) Console.WriteLine("start: " + marks);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Tiles stopped after {engine.Time.FrameCount} frames, {engine.Time.GameTimeAsDouble:0.0} s of game time, {wall.Elapsed.TotalSeconds:0.0} s of wall time"));
        return 0;
    }

    /// <summary>
    /// Opens the sound device once the first frame is on screen: opening it takes a while, and what the first frame
    /// starts plays on from where it is.
    /// </summary>
    private static void OpenSoundAfterFirstFrame(Engine engine)
    {
        var opened = false;
        engine.AddSystem(FramePhase.EndOfFrame, "open the sound device", e =>
        {
            if (opened) return;
            opened = true;
            Platform.Audio.AudioRuntime.Install(e, new RaylibAudioOutput());
        });
    }

    /// <summary>
    /// SIGINT (Ctrl+C) and SIGTERM run the window's close sequence at the next frame (focus loss, pause, preference
    /// save, quit; the lock is released as the start-up unwinds); a second signal ends the process at once.
    /// </summary>
    private sealed class CloseOnSignals : IDisposable
    {
        private readonly List<PosixSignalRegistration> registrations = new();
        private int received;

        public CloseOnSignals(Engine engine)
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(signal, context =>
                    {
                        if (Interlocked.Increment(ref received) > 1) return;
                        context.Cancel = true;
                        engine.RequestClose();
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    /// <summary>The names of the scenes <see cref="RegisterScenes"/> registers ("--scene" takes one of them).</summary>
    public static IReadOnlyList<string> SceneNames { get; } =
    [
        StartupScene,
        BoardScene.Name,
#if DEBUG_SCENES
        UISandboxScene.Name,
        AnimSandboxScene.Name,
        AdsDebugScene.Name,
        WidgetSandboxScene.Name,
        NavSandboxScene.Name,
        MapScene.Name,
        ProgressionDebugScene.Name,
        TransitionsScene.Name,
        ParcelDemoScene.Name,
#endif
    ];

    /// <summary>The game's scenes: the start-up scene (the game itself), its playing scenes, the board and the debug scenes.</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(StartupScene);
        GameScenes.Register(scenes);
        BoardScene.Register(scenes);
#if DEBUG_SCENES
        UISandboxScene.Register(scenes);
        AnimSandboxScene.Register(scenes);
        AdsDebugScene.Register(scenes);
        WidgetSandboxScene.Register(scenes);
        NavSandboxScene.Register(scenes);
        MapScene.Register(scenes);
        ProgressionDebugScene.Register(scenes);
        TransitionsScene.Register(scenes);
        ParcelDemoScene.Register(scenes);
#endif
    }
}
