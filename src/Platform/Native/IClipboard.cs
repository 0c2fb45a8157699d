namespace Platform.Native;

/// <summary>What a backend offers for the system clipboard.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
