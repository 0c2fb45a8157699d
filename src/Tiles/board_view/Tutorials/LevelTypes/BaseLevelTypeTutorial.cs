/*
 * Runs the pop-up procedure that level type tutorials share, with subclasses supplying the keys
 * and names. TryShow passes only while the stored flag is false, sets it and awaits Show, which
 * brackets the pop-up's lifetime with a block and an unblock of the power-up reminders. The wait
 * ends when the pop-up's CloseTask completes.
 */
using Harborlin.UI;

namespace Tiles;

/// <summary>
/// A message pop-up that explains a level type the first time the player meets it. The preference is written before
/// the pop-up opens (an interrupted pop-up counts as shown). Power-up reminders are held while it is up, and given
/// back when it closes, however it closed.
/// </summary>
public abstract class BaseLevelTypeTutorial : ILevelTypeTutorial
{
    public const string ReminderBlockReason = "level_type_tutorial_shown";

    private readonly INavigation navigation;
    private readonly IGameModel gameModel;
    private readonly Blocks blocks;
    private readonly PlayerPrefsValueBool isShown;

    protected BaseLevelTypeTutorial(INavigation navigation, IGameModel gameModel, Blocks blocks)
    {
        this.navigation = navigation;
        this.gameModel = gameModel;
        this.blocks = blocks;
        // A virtual read inside the base constructor: overrides must not depend on fields that a
        // derived constructor body assigns later.
        isShown = new PlayerPrefsValueBool(IsShownPrefsKey, false, false);
    }

    public virtual bool IsShown => isShown.Value;

    public abstract string LevelType { get; }

    public abstract string IsShownPrefsKey { get; }

    public abstract string ScreenName { get; }

    public abstract string TitleKey { get; }

    public abstract string MessageKey { get; }

    public abstract string YesButtonTextKey { get; }

    public virtual async Task TryShow()
    {
        if (isShown.Value) return;
        // Set before the await, so a second call made while the pop-up is still open returns at
        // once.
        isShown.Value = true;
        await Show();
    }

    private async Task Show()
    {
        var reminders = blocks.PowerUpReminderBlock;
        reminders.Block(ReminderBlockReason);
        try
        {
            TutorialTerms.EnsureAdded();
            var state = gameModel.GetGameStateData();
            if (state is not null) TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
            TileGameAnalytics.LogScreenShown(ScreenName, null, null, state?.GameType, state?.GetLevelTypeBackwardCompatible(), null);
            var intent = new SimplePopupIntent
            {
                TitleKey = TitleKey,
                MessageKey = MessageKey,
                YesButtonTextKey = YesButtonTextKey,
                HasNoButton = false,
                YesButtonAction = () =>
                {
                    // First of two unblocks on the accept path; the one in finally covers closing
                    // without the button and exceptions.
                    reminders.Unblock(ReminderBlockReason);
                    TileGameAnalytics.LogScreenInteraction(ScreenName, "screen_element", "accept", state?.GameType, state?.GetLevelTypeBackwardCompatible(), null);
                },
            };
            var popup = navigation.Push<SimplePopup, SimplePopupIntent>(intent, animated: true);
            // Holds the method here, so that finally does not release the reminders while the
            // pop-up is still up.
            await popup.CloseTask;
        }
        finally
        {
            reminders.Unblock(ReminderBlockReason);
        }
    }
}
