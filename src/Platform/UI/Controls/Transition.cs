/*
 * Lists how a control can show a change of state: not at all, by tint or by sprite.
 */
namespace Platform.UI;

public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
}
