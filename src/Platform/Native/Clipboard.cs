namespace Platform.Native;

/// <summary>The system clipboard; the window backend installs its own, the default keeps text in memory.</summary>
public static class Clipboard
{
    private static IClipboard current = new MemoryClipboard();

    static Clipboard() => StaticState.Register(() => current = new MemoryClipboard());

    public static void Use(IClipboard? clipboard) => current = clipboard ?? new MemoryClipboard();

    public static string Text
    {
        get => current.GetText();
        set => current.SetText(value ?? string.Empty);
    }
}
