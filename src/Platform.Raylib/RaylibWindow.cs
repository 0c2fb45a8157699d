using System.Runtime.InteropServices;
using Platform.Runtime;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// The desktop window: opens a (resizable) window, reports focus, minimise and close to the engine, and presents each
/// frame (clear, the renderer's drawing, swap; raylib paces to the target frame rate and polls the next frame's
/// input at the swap). Escape does not close it; the close button does, through the engine's close sequence.
/// </summary>
public sealed partial class RaylibWindow : IPlatformBackend, IPresentTiming
{
    private bool open;

    public RaylibWindow(int width = 540, int height = 960, string title = "Tiles")
    {
        Width = width;
        Height = height;
        Title = title;
    }

    public int Width { get; }
    public int Height { get; }
    public string Title { get; }

    /// <summary>The player may resize the window (the layouts follow).</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>The colour each frame starts from when nothing else draws it (<see cref="Draw"/> unset).</summary>
    public Platform.Color ClearColor { get; set; } = Platform.Color.Black;

    /// <summary>Clears and draws the frame before the swap (set by the renderer); unset, the frame is <see cref="ClearColor"/>.</summary>
    public Action? Draw { get; set; }

    public string Name => "raylib";

    public bool HasFocus { get; private set; } = true;
    public bool IsMinimized { get; private set; }
    public bool CloseRequested { get; private set; }

    public int ScreenWidth => open ? Raylib_cs.Raylib.GetScreenWidth() : Width;
    public int ScreenHeight => open ? Raylib_cs.Raylib.GetScreenHeight() : Height;

    /// <summary>Opens the window. Fails when no display can be opened.</summary>
    public void Open(int targetFrameRate = 60)
    {
        if (open) return;
        // The window library crashes the process when it cannot reach a display, so check first. The check's
        // connection stays open until the window exists: an X server (a virtual screen in particular) resets when its
        // last client leaves and refuses connections meanwhile, so closing it first would make the window's own
        // connection race that reset.
        var probe = IntPtr.Zero;
        if (OperatingSystem.IsLinux() && !CanOpenX11Display(out var reason, out probe))
            throw new InvalidOperationException("The window could not be opened: " + reason);
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Keep the loop running while minimised: otherwise the library blocks in its event wait and the engine
            // never sees the minimise (no focus loss, no pause, no save of an unfinished game).
            var flags = ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
            if (Resizable) flags |= ConfigFlags.ResizableWindow;
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(Width, Height, Title);
        }
        finally
        {
            if (probe != IntPtr.Zero) X11.XCloseDisplay(probe);
        }
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        FitToWorkArea();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(targetFrameRate);
        open = true;
    }

    /// <summary>The smallest window the player can make: a small phone's width, and low enough for a landscape 800 × 600.</summary>
    public const int MinWidth = 360, MinHeight = 480;

    /// <summary>
    /// Shrinks a first window that would not fit the monitor's work area (the part panels and docks leave free, less
    /// the window's frame) to the largest size of the same shape that does, centred in that area.
    /// </summary>
    private void FitToWorkArea()
    {
        if (GlfwEvents.PrimaryWorkArea() is not { } area) return;
        var frame = GlfwEvents.FrameSize();
        var (w, h) = FitInside(Width, Height, area.Width - frame.Left - frame.Right, area.Height - frame.Top - frame.Bottom);
        if (w == Width && h == Height) return;
        Raylib_cs.Raylib.SetWindowSize(w, h);
        Raylib_cs.Raylib.SetWindowPosition(area.X + frame.Left + (area.Width - frame.Left - frame.Right - w) / 2,
            area.Y + frame.Top + (area.Height - frame.Top - frame.Bottom - h) / 2);
        Log.Info($"The {Width}x{Height} window does not fit the {area.Width}x{area.Height} work area: opened at {w}x{h}");
    }

    /// <summary>The size of <paramref name="width"/> × <paramref name="height"/> shrunk, keeping its shape, to fit the space (never below the minimum).</summary>
    public static (int Width, int Height) FitInside(int width, int height, int spaceWidth, int spaceHeight)
    {
        if (width <= 0 || height <= 0 || spaceWidth <= 0 || spaceHeight <= 0) return (width, height);
        var scale = Math.Min(1.0, Math.Min((double)spaceWidth / width, (double)spaceHeight / height));
        return (Math.Max(MinWidth, (int)Math.Floor(width * scale)), Math.Max(MinHeight, (int)Math.Floor(height * scale)));
    }

    /// <summary>Opens a connection to the display; on success <paramref name="display"/> holds it for the caller to close.</summary>
    private static bool CanOpenX11Display(out string reason, out IntPtr display)
    {
        display = IntPtr.Zero;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display is set (DISPLAY is empty); run it on a desktop or under a virtual screen (xvfb-run).";
            return false;
        }
        try
        {
            display = X11.XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                reason = $"the display '{name}' cannot be reached.";
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11) is missing; see README.md, Prerequisites.";
            return false;
        }
        reason = "";
        return true;
    }

    private static partial class X11
    {
        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        public static partial IntPtr XOpenDisplay(string? name);

        [LibraryImport("libX11.so.6")]
        public static partial int XCloseDisplay(IntPtr display);
    }

    public void PollEvents()
    {
        if (!open) return;
        // Input events were polled by the previous swap; read the window state they left.
        CloseRequested = Raylib_cs.Raylib.WindowShouldClose();
        IsMinimized = Raylib_cs.Raylib.IsWindowMinimized();
        HasFocus = Raylib_cs.Raylib.IsWindowFocused() && !IsMinimized;
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        if (open) Raylib_cs.Raylib.SetTargetFPS(framesPerSecond);
    }

    public void Present()
    {
        if (!open) return;
        Raylib_cs.Raylib.BeginDrawing();
        // The drawing clears the frame to its own background: a second clear would cost the rasteriser a full pass.
        if (Draw is null)
        {
            Raylib_cs.Raylib.ClearBackground(new RlColor(Platform.Color.ToByte(ClearColor.R), Platform.Color.ToByte(ClearColor.G),
                Platform.Color.ToByte(ClearColor.B), Platform.Color.ToByte(ClearColor.A)));
        }
        try { Draw?.Invoke(); }
        finally
        {
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
            LastPresentWaitSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalSeconds;
        }
    }

    /// <summary>Seconds the last present spent swapping buffers, waiting for the frame rate and polling input.</summary>
    public double LastPresentWaitSeconds { get; private set; }

    public void Shutdown()
    {
        if (!open) return;
        open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
