namespace Platform.Native;

/// <summary>What a backend offers for the system clipboard.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard in memory (the headless host, and the window before it opens).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string value) => text = value ?? string.Empty;
}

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
