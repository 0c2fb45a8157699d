/*
 * Introduces a level type with a one-time pop-up when the current level is of that type.
 * LevelTypeTutorials indexes the given tutorials by level type, and its DisplayFlow looks up the
 * current level's type and awaits that tutorial's TryShow. BaseLevelTypeTutorial holds the whole
 * procedure: check and set a stored flag, block the power-up reminders, push the pop-up, wait for
 * it to close, unblock. The sealed subclasses supply only the level type, the preference key, the
 * screen name and the text keys.
 */
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>The introduction of one level type, shown once per installation.</summary>
public interface ILevelTypeTutorial
{
    bool IsShown { get; }

    string LevelType { get; }

    Task TryShow();
}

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
        // The key comes from an abstract property read before the derived constructor body runs,
        // so an override has to return a constant or something equally ready, not a field that
        // body sets.
        isShown = new PlayerPrefsValueBool(IsShownPrefsKey, false, false);
    }

    /// <summary>
    /// TryShow tests the stored value itself, so an override here changes what AreAllTutorialsShown
    /// sees but not whether the pop-up opens.
    /// </summary>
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
        isShown.Value = true;
        await Show();
    }

    private async Task Show()
    {
        // Kept in a local so that the block and both unblocks reach the same object.
        var reminders = blocks.PowerUpReminderBlock;
        reminders.Block(ReminderBlockReason);
        try
        {
            TutorialTerms.EnsureAdded();
            var state = gameModel.GetGameStateData();
            // Runs before the state's game type and level type are read for logging; without a
            // state the event is still logged, with nulls.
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
                    // Accepting unblocks at once, ahead of the close; the finally block then
                    // unblocks the same reason again, so a repeated unblock has to stay harmless.
                    reminders.Unblock(ReminderBlockReason);
                    TileGameAnalytics.LogScreenInteraction(ScreenName, "screen_element", "accept", state?.GameType, state?.GetLevelTypeBackwardCompatible(), null);
                },
            };
            var popup = navigation.Push<SimplePopup, SimplePopupIntent>(intent, animated: true);
            await popup.CloseTask;
        }
        finally
        {
            reminders.Unblock(ReminderBlockReason);
        }
    }
}

public sealed class LevelTypeGoalsTutorial(INavigation navigation, IGameModel gameModel, Blocks blocks) : BaseLevelTypeTutorial(navigation, gameModel, blocks)
{
    public override string LevelType => Tiles.LevelType.Goals;

    public override string IsShownPrefsKey => "goals_tutorial_shown";

    public override string ScreenName => TileGameScreenNames.GoalsTutorial;

    public override string TitleKey => "goals_tutorial_popup_title";

    public override string MessageKey => "goals_tutorial_popup_text";

    public override string YesButtonTextKey => "goals_tutorial_popup_accept";
}

public sealed class LevelTypeMatch4Tutorial(INavigation navigation, IGameModel gameModel, Blocks blocks) : BaseLevelTypeTutorial(navigation, gameModel, blocks)
{
    public override string LevelType => Tiles.LevelType.Match4;

    public override string IsShownPrefsKey => "match_4_tutorial_shown";

    public override string ScreenName => TileGameScreenNames.Match4Tutorial;

    public override string TitleKey => "match4_tutorial_popup_title";

    public override string MessageKey => "match4_tutorial_popup_text";

    public override string YesButtonTextKey => "match4_tutorial_popup_accept";
}

public sealed class LevelTypeTeleportingTutorial(INavigation navigation, IGameModel gameModel, Blocks blocks) : BaseLevelTypeTutorial(navigation, gameModel, blocks)
{
    public override string LevelType => Tiles.LevelType.TeleportingTiles;

    public override string IsShownPrefsKey => "teleporting_tiles_tutorial_shown";

    public override string ScreenName => TileGameScreenNames.TeleportingTutorial;

    public override string TitleKey => "teleporting_tiles_tutorial_popup_title";

    public override string MessageKey => "teleporting_tiles_tutorial_popup_text";

    public override string YesButtonTextKey => "teleporting_tiles_tutorial_popup_accept";
}

/// <summary>The second overlay flow: the introduction of the current level's type, when it has one not yet shown.</summary>
public sealed class LevelTypeTutorials : IGameOverlayFlow
{
    private readonly IGameModel gameModel;
    /// <summary>
    /// One tutorial per level type, compared ordinally, so case matters; when two report the same
    /// type, the later one replaces the earlier.
    /// </summary>
    private readonly Dictionary<string, ILevelTypeTutorial> tutorials = new(StringComparer.Ordinal);

    public LevelTypeTutorials(IGameModel gameModel, IEnumerable<ILevelTypeTutorial> tutorials)
    {
        this.gameModel = gameModel;
        foreach (var tutorial in tutorials) this.tutorials[tutorial.LevelType] = tutorial;
    }

    /// <summary>
    /// Also true with no tutorials at all, because All holds on an empty collection.
    /// </summary>
    public bool AreAllTutorialsShown => tutorials.Values.All(t => t.IsShown);

    public Task DisplayFlow()
    {
        if (AreAllTutorialsShown) return Task.CompletedTask;
        // A missing level, a null type or a type without a tutorial ends in a completed task, so
        // the caller has nothing to wait for.
        return gameModel.Level?.Type is { } type && tutorials.TryGetValue(type, out var tutorial) ? tutorial.TryShow() : Task.CompletedTask;
    }
}
