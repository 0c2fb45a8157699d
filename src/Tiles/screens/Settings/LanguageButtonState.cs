/*
 * Fixes the general UIState to the language button's states, so LanguageButton can register
 * objects for each.
 */
namespace Tiles;

public sealed class LanguageButtonState : UIState<LanguageButtonStates>
{
}
