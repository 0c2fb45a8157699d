/*
 * Gives the base class's one-time pop-up what it needs for the TeleportingTiles level type;
 * LevelType is the key under which LevelTypeTutorials files it, so it must equal the level's own
 * type string exactly.
 */
using Harborlin.UI;

namespace Tiles;

public sealed class LevelTypeTeleportingTutorial(INavigation navigation, IGameModel gameModel, Blocks blocks) : BaseLevelTypeTutorial(navigation, gameModel, blocks)
{
    public override string LevelType => Tiles.LevelType.TeleportingTiles;

    public override string IsShownPrefsKey => "teleporting_tiles_tutorial_shown";

    public override string ScreenName => TileGameScreenNames.TeleportingTutorial;

    public override string TitleKey => "teleporting_tiles_tutorial_popup_title";

    public override string MessageKey => "teleporting_tiles_tutorial_popup_text";

    public override string YesButtonTextKey => "teleporting_tiles_tutorial_popup_accept";
}
