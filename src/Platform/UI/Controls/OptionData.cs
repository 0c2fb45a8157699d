/*
 * Pairs an option's text with an optional image; Dropdown shows the text in its caption and
 * entries.
 */
using Platform.Rendering;

namespace Platform.UI;

/// <summary>One entry of a drop-down.</summary>
public sealed class OptionData
{
    public OptionData(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; }

    public Sprite? Image { get; set; }
}
