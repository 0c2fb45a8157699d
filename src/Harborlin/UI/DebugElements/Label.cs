namespace Harborlin.UI.DebugElements;

/// <summary>A read-only line ("{0}" in the format is the text); a tap copies <see cref="TextToCopy"/>.</summary>
public sealed class Label : IElementModel
{
    public string LabelTextFormat { get; set; } = "{0}";

    public string TextToCopy { get; set; } = string.Empty;

    public Action? OnCopied { get; set; }
}
