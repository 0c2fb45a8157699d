/*
 * Shows the player what an update earned and has it given on claim. Build creates the objects and
 * wires the button, OnScreenLoading fills the label from the intent, and OnClaimClicked calls
 * AppUpdatesFlow, which does the giving. The label lists the intent's rewards while the claim
 * gives the flow's cached ones, so the caller has to pass the flow's own rewards, as
 * RewardsAfterUpdateFlow does.
 */
using System.Numerics;
using Harborlin.UI;
using Platform.DI;
using System.Globalization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The reward screen after an update: the rewards and the claim button that gives them.</summary>
public sealed class GameUpdatedScreen : UIScreen<GameUpdatedIntent>
{
    public static readonly Template<GameUpdatedScreen> Template = new("GameUpdatedScreen", Build);

    private AppUpdatesFlow? updates;
    private Label? rewardsLabel;

    [Inject]
    public void Inject(AppUpdatesFlow flow) => updates = flow;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("GameUpdatedScreen", parent);
        var screen = root.AddComponent<GameUpdatedScreen>();
        screen.Transparent = true;
        // Closing alone gives nothing, so Android back is turned off and the claim button is left
        // as the control that both gives the rewards and closes the screen.
        screen.AndroidBackClosesScreen = false;
        var body = UiKit.PopupFrame(root, new Vector2(900, 820)).Transform;
        UiKit.Text(body, "Title", "Thanks for updating!", UiType.Heading).OneLine(UiType.Body.Size).Localize("game_updated/title", "Thanks for updating!").Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 110));
        screen.rewardsLabel = UiKit.Text(body, "Rewards", string.Empty, UiType.Body);
        screen.rewardsLabel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(780, 320));
        UiKit.Button(body, "ClaimButton", "Collect", UiButtonKind.Positive, screen.OnClaimClicked).Localize("rewards_screen/collect", "Collect").Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 150));
        return root;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var reward in Intent?.Rewards ?? [])
        {
            // Rewards that map to the same item are summed into one line: two rewards of 2
            // powerup_undo each show as a single 4.
            foreach (var (item, count) in AppUpdateRewardsHelper.ItemsOf(reward)) totals[item] = totals.GetValueOrDefault(item) + count;
        }

        if (rewardsLabel is not null) rewardsLabel.Text = string.Join("\n", totals.Select(t => $"{ItemName(t.Key)} × {t.Value.ToString(CultureInfo.InvariantCulture)}"));
        TileGameAnalytics.LogScreenShown(AppUpdatesAnalytics.RewardScreenName(updates?.IsForceUpdate ?? false), null, null);
    }

    public void OnClaimClicked()
    {
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.RewardScreenName(updates?.IsForceUpdate ?? false), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.CollectButton, (Dictionary<string, string?>?)null);
        // The flow gives the rewards if the player agreed and then clears both flags, so a second
        // click before the screen is gone finds no agreement and adds nothing.
        updates?.FinishCurrentUpdateRequest();
        closeTaskResult = true;
        Close();
    }

    /// <summary>An item's name in the current language.</summary>
    private static string ItemName(string item)
    {
        var (term, english) = item switch
        {
            "powerup_magicmatch" => ("powerup/magic_match", "Magic match"),
            "powerup_shuffle" => ("powerup/shuffle", "Shuffle"),
            "powerup_undo" => ("powerup/undo", "Undo"),
            "item_revive" => ("revive_popup/revive", "Revive"),
            _ => (string.Empty, item),
        };
        // An item without a term shows its raw id, and a term without a translation shows the
        // English text.
        return term.Length > 0 && Platform.Localization.LocalizationManager.TryGetTranslation(term, out var text) ? text : english;
    }
}
