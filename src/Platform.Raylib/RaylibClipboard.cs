/*
 * Passes clipboard text between the engine and raylib, with null turned into an empty string in
 * both directions.
 */
using Platform.Native;

namespace Platform.Raylib;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);
}
