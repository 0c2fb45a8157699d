#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug-only overlay of the player's progress over the first chapter's background: the records, the pending
/// reward queue and the inventory counts, all read from the preferences, so a restart shows the same. "Win" wins the
/// next map level (queueing its rewards), "Lose" records a loss, "Give" hands out the queued rewards up to the highest
/// level won. Started with "--scene ProgressionDebugScene".
/// </summary>
internal static class ProgressionDebugScene
{
    public const string Name = "ProgressionDebugScene";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(LoadedScene scene)
    {
        var levels = BuiltInChapterLevels.Open();
        var records = new Records();
        var inventory = new Inventory();
        var rewards = new Rewards(inventory, records, levels, new NoRewardsScreenOpener(), new RewardsModel());
        rewards.Initialize();

        var canvas = Ui.Canvas("ProgressionDebug", sortingOrder: 0);
        var theme = BuiltInThemes.Container.fallbackThemeAssets[0];
        var background = Ui.Image("Background", canvas.Transform, Color.White);
        background.Sprite = theme.GameBackgroundSprite;
        background.Rect().Stretch();
        background.RaycastTarget = false;

        var panel = UiKit.Panel(canvas.Transform, "Panel", UiPalette.SurfaceRaised.WithAlpha(0.94f));
        panel.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(940f, 1150f));
        UiKit.Text(panel.Transform, "Title", "Progress", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(860f, 100f));
        var body = UiKit.Text(panel.Transform, "Body", string.Empty, UiType.Body);
        body.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Top);
        body.AutoSize = true;
        body.FontSizeMin = UiType.Caption.Size * 0.7f;
        body.FontSizeMax = UiType.Body.Size;
        body.Rect().Stretch(60, 40, 60, 170);

        void Refresh() => body.Text = Describe(records, inventory, rewards.Model);

        var x = -340f;
        foreach (var (text, kind, action) in new (string, UiButtonKind, Action)[]
                 {
                     ("Win", UiButtonKind.Primary, () => Win(records, rewards)),
                     ("Lose", UiButtonKind.Secondary, () => records.AddRecord(records.MaxMapLevelUnlocked, false)),
                     ("Give", UiButtonKind.Secondary, () => _ = rewards.GiveRewards(records.MaxLevelNumberWon, false, "Debug")),
                 })
        {
            var button = UiKit.Button(canvas.Transform, text, text, kind, () =>
            {
                action();
                Refresh();
            });
            button.Rect().Place(new Vector2(0.5f, 0f), new Vector2(x, 130f), new Vector2(300f, 116f));
            x += 340f;
        }

        Refresh();
    }

    private static void Win(Records records, Rewards rewards)
    {
        var level = records.MaxMapLevelUnlocked;
        records.AddRecord(level, true);
        rewards.EnqueueRewards(level, "SagaSequential");
    }

    /// <summary>The overlay's text: records, then the queue, then the items.</summary>
    public static string Describe(Records records, Inventory inventory, RewardsModel model)
    {
        var text = new StringBuilder();
        var rate = records.GameResultsCount == 0 ? "-" : records.WinRatePercent.ToString("0.0", CultureInfo.InvariantCulture) + "%";
        text.Append(CultureInfo.InvariantCulture, $"Won up to level {records.MaxLevelNumberWon}, next {records.MaxMapLevelUnlocked}\n");
        text.Append(CultureInfo.InvariantCulture, $"Unlock shown {records.LastLevelUnlockShown}, rewarded {records.MaxLevelNumberRewarded}\n");
        text.Append(CultureInfo.InvariantCulture, $"Chapter complete shown {records.LastLevelChapterCompleteShown}\n");
        text.Append(CultureInfo.InvariantCulture, $"Games {records.GameResultsCount}, win rate {rate}\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Pending rewards {model.PendingRewards.Count} (queued to {model.MaxLevelNumberRewarded})\n");
        foreach (var entry in model.PendingRewards.Take(6))
        {
            text.Append(CultureInfo.InvariantCulture, $"  level {entry.Level}: {entry.Reward?.RewardType} x{entry.Reward?.Quantity}\n");
        }

        if (model.PendingRewards.Count > 6) text.Append("  ...\n");
        text.Append("\nInventory\n");
        foreach (var id in new[] { InventoryItemIds.PowerUpUndo, InventoryItemIds.PowerUpMagicMatch, InventoryItemIds.PowerUpShuffle, InventoryItemIds.Revive })
        {
            text.Append(CultureInfo.InvariantCulture, $"  {id}: {inventory.GetItemCount(id)}\n");
        }

        return text.ToString();
    }
}
#endif
