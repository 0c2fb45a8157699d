/*
 * Supplies the goals level type's keys and names to BaseLevelTypeTutorial, which does all the
 * showing; changing the preference key would make the pop-up appear again for players who have
 * already seen it.
 */
using Harborlin.UI;

namespace Tiles;

public sealed class LevelTypeGoalsTutorial(INavigation navigation, IGameModel gameModel, Blocks blocks) : BaseLevelTypeTutorial(navigation, gameModel, blocks)
{
    public override string LevelType => Tiles.LevelType.Goals;

    public override string IsShownPrefsKey => "goals_tutorial_shown";

    public override string ScreenName => TileGameScreenNames.GoalsTutorial;

    public override string TitleKey => "goals_tutorial_popup_title";

    public override string MessageKey => "goals_tutorial_popup_text";

    public override string YesButtonTextKey => "goals_tutorial_popup_accept";
}
