using System.Globalization;
using Platform;
using Platform.Raylib;
using Platform.Runtime;
using Platform.Scene;
using Platform.Storage;

namespace Tiles;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions(bool Headless, int? Frames, IReadOnlyList<string> Args)
{
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var headless = false;
        int? frames = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException("--frames needs a whole number of frames: --frames N");
                    frames = n;
                    i++;
                    break;
            }
        }
        if (headless && frames is null) throw new ArgumentException("--headless needs a number of frames: --headless --frames N");
        return new LaunchOptions(headless, frames, args);
    }
}

/// <summary>Starts the game: data folder and its lock, log file, preference store, engine, window, first scene.</summary>
internal static class AppBootstrap
{
    public const string StartupScene = "StartupScene";
    public const int FrameRate = 60;

    public static int Run(IReadOnlyList<string> args)
    {
        Engine.UseInvariantCulture();
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            LaunchOptions options;
            string folder;
            try
            {
                options = LaunchOptions.Parse(args);
                folder = DataFolder.Resolve(args);
            }
            catch (ArgumentException e)
            {
                Log.Error(e.Message);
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

    private static int RunGame(LaunchOptions options, string folder)
    {
        Harborlin.PushNotifications.DesktopPushClient.ReadArguments(options.Args);
        using var preferences = FilePreferenceStore.InFolder(folder);
        RaylibWindow? window = null;
        var profile = WindowUi.ProfileFrom(options.Args);
        IPlatformBackend backend = options.Headless
            ? new HeadlessBackend(profile.InitialWidth, profile.InitialHeight)
            : window = new RaylibWindow(profile.InitialWidth, profile.InitialHeight, "Tiles");
        using var engine = new Engine(new EngineOptions
        {
            FixedDeltaTime = options.Headless ? 1.0 / FrameRate : null,
            TargetFrameRate = FrameRate,
            Preferences = preferences,
            ProcessWide = true,
        }, backend);
        using var windowUi = WindowUi.Attach(engine, window, options.Args);
        RegisterScenes(engine.Scenes);
        Log.Info($"Tiles starting ({backend.Name}), data folder '{folder}'");

        if (window is not null)
        {
            try { window.Open(FrameRate); }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return 1;
            }
            Platform.Audio.AudioRuntime.Install(engine, new RaylibAudioOutput());
        }
        engine.Start();
        var firstScene = FirstScene(engine.Scenes, options.Args);
        engine.Scenes.LoadSceneAsync(firstScene).Task.Forget("load " + firstScene);

        if (options.Headless)
        {
            for (var i = 0; i < options.Frames && !engine.HasQuit; i++) engine.RunFrame();
            engine.Quit();
        }
        else
        {
            engine.Run();
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Tiles stopped after {engine.Time.FrameCount} frames, {engine.Time.RealtimeSinceStartupAsDouble:0.0} s"));
        return 0;
    }

    /// <summary>The game's scenes. The start-up scene is empty for now.</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(StartupScene);
#if DEBUG
        UISandboxScene.Register(scenes);
        AnimSandboxScene.Register(scenes);
        AdsDebugScene.Register(scenes);
#endif
    }

    /// <summary>The start-up scene, or the registered scene named by "--scene NAME".</summary>
    public static string FirstScene(SceneManager scenes, IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] != "--scene") continue;
            if (scenes.IsRegistered(args[i + 1])) return args[i + 1];
            Log.Warning($"Scene '{args[i + 1]}' is not registered in this build; starting with {StartupScene}.");
        }
        return StartupScene;
    }
}
