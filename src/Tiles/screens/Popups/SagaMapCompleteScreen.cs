/*
 * Congratulates the player on finishing the set and reports through the close result whether
 * random levels were asked for. Loading picks the description by network state, the play button
 * sets the result before closing, and OnClose sends that result to analytics. The network test is
 * a replaceable static function shared by all instances.
 */
using System.Numerics;
using Harborlin.Analytics;
using Harborlin.UI;
using Platform;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Every level of the chapter set is won: the player may go on with random levels (closes with true) or close it.
/// The interaction is logged when it closes.
/// </summary>
public sealed class SagaMapCompleteScreen : AddressableUiScreen<EmptyIntent>
{
    public const string TermDescription = "result_screen_win/last_level_description";
    public const string TermDescriptionOffline = "result_screen_win/last_level_description/no_internet";

    public static readonly Template<SagaMapCompleteScreen> Template = new("SagaMapCompleteScreen", Build);

    /// <summary>
    /// Set by Build and rewritten by OnScreenLoading; while it is null the term is left alone.
    /// </summary>
    private LocalizedLabel? popupDescriptionLocalize;

    /// <summary>Whether the device reaches any network.</summary>
    public static Func<bool> IsOnline { get; set; } = () => NetworkReachability.Current != Reachability.NotReachable;

    /// <summary>
    /// Registers a reset that puts the default network test back, so a replaced IsOnline does not
    /// outlive it.
    /// </summary>
    static SagaMapCompleteScreen() => StaticState.Register(() => IsOnline = () => NetworkReachability.Current != Reachability.NotReachable);

    public string? DescriptionTerm => popupDescriptionLocalize?.Term;

    /// <summary>
    /// Checks the network once per load; a connection that changes while the screen is open does
    /// not alter the text.
    /// </summary>
    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (popupDescriptionLocalize is not null) popupDescriptionLocalize.Term = IsOnline() ? TermDescription : TermDescriptionOffline;
    }

    /// <summary>
    /// The result has to be set before Close, because OnClose reads it for the log.
    /// </summary>
    public void OnPlayRandomClicked()
    {
        closeTaskResult = true;
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        TileGameAnalytics.LogAllLevelsCompletedScreenInteraction(closeTaskResult);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("SagaMapCompleteScreen", parent);
        var screen = root.AddComponent<SagaMapCompleteScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(900, 940)).Transform;
        MapFlowPopups.Badge(body, UiIcon.Star, UiPalette.RewardGold);
        UiKit.Text(body, "Title", "All levels done!", UiType.Heading).OneLine(UiType.Body.Size).Localize("all_levels_completed/title", "All levels done!").Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(780, 100));
        // Starts with the online term; OnScreenLoading swaps it for the offline one when needed.
        var description = MapFlowPopups.LocalizedText(body, "Description", TermDescription,
            "You have won every level. Play random levels while new ones are made.", UiType.Body);
        description.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(780, 300));
        screen.popupDescriptionLocalize = description.GetComponent<LocalizedLabel>();
        UiKit.Button(body, "PlayRandomButton", "Play random", UiButtonKind.Positive, screen.OnPlayRandomClicked).Localize("all_levels_completed/play_random", "Play random").Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(560, 160));
        // Leaves closeTaskResult untouched, which sets this way out apart from the play button.
        UiKit.CloseButton(body, screen.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return root;
    }
}
