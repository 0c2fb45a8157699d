namespace Platform.Native;

/// <summary>A clipboard in memory (the headless host, and the window before it opens).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string value) => text = value ?? string.Empty;
}
