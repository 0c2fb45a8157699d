using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Input;

namespace Platform.Raylib;

/// <summary>
/// Every mouse button, key, character, cursor and wheel event of the window, in the order the windowing library
/// delivered them. The library inside raylib only keeps the state at the end of its poll, so a button pressed and
/// released between two frames leaves no trace there; its event callbacks see both. The callbacks are installed in
/// front of raylib's own (which still run, so raylib's state stays right). The library is linked into raylib without
/// exporting its functions, so they are found through the shared object's symbol table (Linux; elsewhere, or when
/// the symbols are missing, <see cref="Installed"/> stays false and the input falls back to raylib's state).
/// </summary>
internal static unsafe class GlfwEvents
{
    /// <summary>An event as the library reported it: window coordinates with y down.</summary>
    internal readonly record struct Raw(InputEventKind Kind, Vector2 Position, int Key = 0, int Codepoint = 0, float Scroll = 0);

    private static readonly List<Raw> Pending = new();
    private static Vector2 cursor;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previousButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> previousCursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, uint, void> previousChar;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> previousScroll;
    private static delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void> getWorkarea;
    private static delegate* unmanaged[Cdecl]<IntPtr> getPrimaryMonitor;

    public static bool Installed { get; private set; }

    private static IntPtr[]? functions;
    private static bool bound;

    private static readonly string[] FunctionNames =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback",
        "glfwSetCharCallback", "glfwSetScrollCallback", "glfwGetMonitorWorkarea", "glfwGetPrimaryMonitor", "glfwGetWindowFrameSize",
    ];

    /// <summary>Finds the library's functions once (after raylib is loaded); false where they cannot be found.</summary>
    private static bool Bind()
    {
        if (bound) return functions is not null;
        bound = true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            functions = Resolve(FunctionNames);
            if (functions is null) Log.Warning("Window input falls back to the per-frame state (short clicks may be lost): the window library's functions were not found.");
            else
            {
                getWorkarea = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)functions[6];
                getPrimaryMonitor = (delegate* unmanaged[Cdecl]<IntPtr>)functions[7];
                getFrameSize = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)functions[8];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException
            or ArgumentException or OverflowException)
        {
            Log.Warning("Window input falls back to the per-frame state (short clicks may be lost): " + e.Message);
            functions = null;
        }
        return functions is not null;
    }

    private static delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void> getFrameSize;

    private static IntPtr CurrentWindow() => Bind() ? ((delegate* unmanaged[Cdecl]<IntPtr>)functions![0])() : IntPtr.Zero;

    /// <summary>Installs the callbacks on the current window (call on the main thread after the window opened).</summary>
    public static bool Install(Vector2 cursorNow)
    {
        if (Installed) return true;
        var window = CurrentWindow();
        if (window == IntPtr.Zero) return false;
        var f = functions!;
        cursor = cursorNow;
        previousButton = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)f[1])(window, &OnButton);
        previousCursor = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>>)f[2])(window, &OnCursor);
        previousKey = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)f[3])(window, &OnKey);
        previousChar = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, uint, void>, delegate* unmanaged[Cdecl]<IntPtr, uint, void>>)f[4])(window, &OnChar);
        previousScroll = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>>)f[5])(window, &OnScroll);
        Installed = true;
        return true;
    }

    /// <summary>The current window's frame (title bar and borders) in pixels: left, top, right, bottom; zeros when unknown.</summary>
    public static (int Left, int Top, int Right, int Bottom) FrameSize()
    {
        var window = CurrentWindow();
        if (window == IntPtr.Zero || getFrameSize == null) return default;
        int l, t, r, b;
        getFrameSize(window, &l, &t, &r, &b);
        return (l, t, r, b);
    }

    /// <summary>The primary monitor's work area (the part panels and docks leave free), if the library can tell.</summary>
    public static (int X, int Y, int Width, int Height)? PrimaryWorkArea()
    {
        if (!Bind() || getWorkarea == null || getPrimaryMonitor == null) return null;
        var monitor = getPrimaryMonitor();
        if (monitor == IntPtr.Zero) return null;
        int x, y, w, h;
        getWorkarea(monitor, &x, &y, &w, &h);
        return w > 0 && h > 0 ? (x, y, w, h) : null;
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<Raw> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    /// <summary>Forgets pending events (tests).</summary>
    internal static void Clear() => Pending.Clear();

    // Consecutive cursor moves fold into one: only the last position before a button, key or text event matters.
    internal static void Add(Raw e)
    {
        if (e.Kind == InputEventKind.PointerMove && Pending.Count > 0 && Pending[^1].Kind == InputEventKind.PointerMove) Pending[^1] = e;
        else Pending.Add(e);
    }

    internal static void Button(int button, int action)
    {
        if (button != 0 || action is not (0 or 1)) return;
        Add(new Raw(action == 1 ? InputEventKind.PointerDown : InputEventKind.PointerUp, cursor));
    }

    internal static void Cursor(double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        Add(new Raw(InputEventKind.PointerMove, cursor));
    }

    internal static void KeyEvent(int key, int action)
    {
        // Repeats of a held key are left out: the engine's keys go down once and up once.
        if (action is 0 or 1) Add(new Raw(action == 1 ? InputEventKind.KeyDown : InputEventKind.KeyUp, cursor, Key: key));
    }

    internal static void Char(uint codepoint) => Add(new Raw(InputEventKind.Text, cursor, Codepoint: (int)codepoint));

    internal static void Wheel(double y) => Add(new Raw(InputEventKind.Scroll, cursor, Scroll: (float)y));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        Button(button, action);
        if (previousButton != null) previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        Cursor(x, y);
        if (previousCursor != null) previousCursor(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        KeyEvent(key, action);
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        Char(codepoint);
        if (previousChar != null) previousChar(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        Wheel(y);
        if (previousScroll != null) previousScroll(window, x, y);
    }

    /// <summary>The addresses of the named functions inside the loaded raylib, or null when one is missing.</summary>
    private static IntPtr[]? Resolve(params string[] names)
    {
        var path = LoadedRaylibPath() ?? throw new DllNotFoundException("raylib is not loaded");
        var symbols = ElfSymbols.Read(path, [.. names, "GetWindowHandle"]);
        var anchor = symbols[names.Length];
        if (anchor == 0) return null;
        var handle = NativeLibrary.Load(path);
        var bias = NativeLibrary.GetExport(handle, "GetWindowHandle") - (nint)anchor;
        var result = new IntPtr[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (symbols[i] == 0) return null;
            result[i] = bias + (nint)symbols[i];
        }
        return result;
    }

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var file = line[at..];
            if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}
