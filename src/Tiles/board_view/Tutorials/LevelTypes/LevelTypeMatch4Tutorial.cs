/*
 * Feeds the Match4 level type's identity and texts to the base class's one-time pop-up; the
 * preference key is spelled match_4 while the text keys use match4, so neither can be derived from
 * the other.
 */
using Harborlin.UI;

namespace Tiles;

public sealed class LevelTypeMatch4Tutorial(INavigation navigation, IGameModel gameModel, Blocks blocks) : BaseLevelTypeTutorial(navigation, gameModel, blocks)
{
    public override string LevelType => Tiles.LevelType.Match4;

    public override string IsShownPrefsKey => "match_4_tutorial_shown";

    public override string ScreenName => TileGameScreenNames.Match4Tutorial;

    public override string TitleKey => "match4_tutorial_popup_title";

    public override string MessageKey => "match4_tutorial_popup_text";

    public override string YesButtonTextKey => "match4_tutorial_popup_accept";
}
