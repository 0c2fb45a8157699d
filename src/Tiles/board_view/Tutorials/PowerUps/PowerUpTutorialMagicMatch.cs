/*
 * Teaches magic match with the base class's steps unchanged, supplying only its type, analytics
 * screen name and hint term, and passing the matching unlocker to the base.
 */
using Harborlin.UI;

namespace Tiles;

public sealed class PowerUpTutorialMagicMatch(INavigation navigation, GameModel gameModel, Blocks blocks, UnlockerMagicMatch powerUpUnlocker,
    PowerUpTutorialHelper tutorialHelper, Inventory inventory) : BasePowerUpTutorial(navigation, gameModel, blocks, powerUpUnlocker, tutorialHelper, inventory)
{
    public override string PowerUpType => PowerUpConstants.MagicMatch;

    public override string AnalyticsScreenName => TileGameScreenNames.MagicMatchTutorial;

    public override string HintLocalizationKey => "magic_match_tutorial/hint";
}
