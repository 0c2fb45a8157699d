using System.Numerics;
using Harborlin.UI;
using Platform.DI;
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
        screen.AndroidBackClosesScreen = false;
        var body = UiKit.PopupFrame(root, new Vector2(900, 820)).Transform;
        UiKit.Text(body, "Title", "Thanks for updating!", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 110));
        screen.rewardsLabel = UiKit.Text(body, "Rewards", string.Empty, UiType.Body);
        screen.rewardsLabel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(780, 320));
        UiKit.Button(body, "ClaimButton", "Collect", UiButtonKind.Positive, screen.OnClaimClicked).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 150));
        return root;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var reward in Intent?.Rewards ?? [])
        {
            foreach (var (item, count) in AppUpdateRewardsHelper.ItemsOf(reward)) totals[item] = totals.GetValueOrDefault(item) + count;
        }

        if (rewardsLabel is not null) rewardsLabel.Text = string.Join("\n", totals.Select(t => $"{ItemName(t.Key)} × {t.Value}"));
        TileGameAnalytics.LogScreenShown(AppUpdatesAnalytics.RewardScreenName(updates?.IsForceUpdate ?? false), null, null);
    }

    public void OnClaimClicked()
    {
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.RewardScreenName(updates?.IsForceUpdate ?? false), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.CollectButton, (Dictionary<string, string?>?)null);
        updates?.FinishCurrentUpdateRequest();
        closeTaskResult = true;
        Close();
    }

    private static string ItemName(string item) => item switch
    {
        "powerup_magicmatch" => "Magic match",
        "powerup_shuffle" => "Shuffle",
        "powerup_undo" => "Undo",
        "item_revive" => "Revive",
        _ => item,
    };
}
