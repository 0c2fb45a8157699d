using Platform.Rendering;

namespace Platform.UI;

/// <summary>Sprites of the states for <see cref="Transition.SpriteSwap"/>.</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}
