/*
 * Carries the text for a layout element; null when none was set.
 */
namespace Harborlin.LiveOps;

public sealed class TextLayoutValue
{
    public string? Text { get; set; }
}
