using System.Globalization;
using Platform.Native;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Raylib;

/// <summary>
/// Connects the UI side of an engine to the window: the device profile from the command line ("--device",
/// "--notch"), the launch link ("--deeplink"), the renderer and input, the clipboard, and "--screenshot FILE
/// --frames N" (render N frames, save the last one as a PNG and quit). A scene load is followed by one full
/// collection a couple of frames later, which gives the load's leftovers back to the system, and so is each ask of
/// the engine's <see cref="LoadCollection"/> (a scene's first screen built), after the frame it comes in.
/// </summary>
public sealed class WindowUi : IDisposable
{
    private readonly Engine engine;
    private readonly RaylibRenderer renderer = new();
    private readonly string? screenshotPath;
    private readonly int? quitAfterFrames;
    private int framesDrawn;
    private bool opened;

    private WindowUi(Engine engine, RaylibWindow window, string? screenshotPath, int? frames)
    {
        this.engine = engine;
        this.screenshotPath = screenshotPath;
        quitAfterFrames = frames ?? (screenshotPath is null ? null : 1);
        var ui = UiRuntime.For(engine);
        ui.Output = renderer;
        ui.Builder.DecodeAheadNearClip = true;
        ui.InputSource = new RaylibInput();
        window.Draw = OnDraw;
        renderer.AfterDraw = AfterDraw;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        LoadCollection.For(engine).Collect = () => renderer.CollectAfter(0);
    }

    /// <summary>Frames drawn after a scene load before its garbage is collected (its textures are up by then).</summary>
    public const int CollectFramesAfterLoad = 2;

    private void OnSceneLoaded(Scene.LoadedScene scene) => renderer.CollectAfter(CollectFramesAfterLoad);

    /// <summary>The device profile the command line asks for.</summary>
    public static DeviceProfile ProfileFrom(IReadOnlyList<string> args) => DeviceProfile.FromArguments(args);

    /// <summary>Installs the UI on the engine; with a window, also its renderer and input. Returns null without a window.</summary>
    public static WindowUi? Attach(Engine engine, RaylibWindow? window, IReadOnlyList<string> args, DeviceProfile? profile = null)
    {
        UiRuntime.Install(engine, profile ?? ProfileFrom(args));
        LaunchLink.ReadArguments(args);
        var screenshot = ArgumentAfter(args, "--screenshot");
        if (window is null)
        {
            if (screenshot is not null) Log.Warning("--screenshot needs the window; ignored without one.");
            return null;
        }
        int? frames = null;
        if (ArgumentAfter(args, "--frames") is { } f && int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
        return new WindowUi(engine, window, screenshot, frames);
    }

    private static string? ArgumentAfter(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name) return args[i + 1];
        }
        return null;
    }

    private void OnDraw()
    {
        if (!opened)
        {
            opened = true;
            Clipboard.Use(new RaylibClipboard());
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var mm = Raylib_cs.Raylib.GetMonitorPhysicalWidth(monitor);
            var dpi = mm > 0 ? Raylib_cs.Raylib.GetMonitorWidth(monitor) / (mm / 25.4f) : 0;
            MonitorDpi = dpi;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, monitor {dpi:0} dpi, device profile {UiRuntime.For(engine).Profile.Kind}"));
        }
        renderer.Draw();
    }

    /// <summary>The monitor's real density (information only; the device profile decides what the game sees).</summary>
    public float MonitorDpi { get; private set; }

    private void AfterDraw()
    {
        framesDrawn++;
        if (quitAfterFrames is not { } limit || framesDrawn < limit) return;
        if (framesDrawn == limit && screenshotPath is not null) SaveScreenshot(screenshotPath);
        engine.RequestQuit();
    }

    private static unsafe void SaveScreenshot(string path)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            // The frame has no transparency: store it opaque.
            for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            var png = Png.Encode(image.Width, image.Height, bytes);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, png);
            Log.Info($"Screenshot saved to '{full}' ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be saved to '{path}': {e.Message}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        renderer.Dispose();
    }
}
