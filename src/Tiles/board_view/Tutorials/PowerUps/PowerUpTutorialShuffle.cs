/*
 * Teaches shuffle through the base class's sequence without a step of its own, supplying the type,
 * analytics screen name and hint term along with the shuffle unlocker.
 */
using Harborlin.UI;

namespace Tiles;

public sealed class PowerUpTutorialShuffle(INavigation navigation, GameModel gameModel, Blocks blocks, UnlockerShuffle powerUpUnlocker,
    PowerUpTutorialHelper tutorialHelper, Inventory inventory) : BasePowerUpTutorial(navigation, gameModel, blocks, powerUpUnlocker, tutorialHelper, inventory)
{
    public override string PowerUpType => PowerUpConstants.Shuffle;

    public override string AnalyticsScreenName => TileGameScreenNames.ShuffleTutorial;

    public override string HintLocalizationKey => "shuffle_tutorial/hint";
}
