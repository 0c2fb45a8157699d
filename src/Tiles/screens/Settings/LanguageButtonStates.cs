/*
 * Joins two independent facts about a language button, chosen and current, into one value.
 */
namespace Tiles;

public enum LanguageButtonStates
{
    Unselected = 0,
    UnselectedAndCurrent = 1,
    Selected = 2,
    SelectedAndCurrent = 3,
}
