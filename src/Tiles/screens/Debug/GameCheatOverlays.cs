using System.Numerics;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The testers' controls over the board, each shown only while its cheat is switched on from the debug screen: win and
/// lose at once, teleport the tiles of a teleporting level, a completion button on each goal cell, and the usage-based
/// true win rate.
/// </summary>
public sealed class GameCheatOverlays : Component
{
    public const string WinButtonKey = "win";
    public const string LoseButtonKey = "lose";
    public const string TeleportButtonKey = "teleport";

    /// <summary>A keyed control of the overlay.</summary>
    public sealed class SerializedButton
    {
        public string key = string.Empty;
        public GameObject? button;
    }

    private Cheats? cheats;
    private GoalsListView? goalsListView;

    public List<SerializedButton> cheatButtons = new();
    public Label? trueWinRateText;

    [Inject]
    public void Inject(Cheats? gameCheats = null) => cheats = gameCheats;

    private int applied = -1;

    public GameObject? Button(string key) => cheatButtons.Find(b => b.key == key)?.button;

    /// <summary>Shows what the cheats switch on now; called when the game screen loads and whenever it is on top again.</summary>
    public void UpdateOverlays()
    {
        applied = Switches();
        Button(WinButtonKey)?.SetActive(cheats?.FinishGameCheats.EnableGameScreenWinLoseButtons == true);
        Button(LoseButtonKey)?.SetActive(cheats?.FinishGameCheats.EnableGameScreenWinLoseButtons == true);
        Button(TeleportButtonKey)?.SetActive(cheats?.TeleportingCheats.IsEnabled == true);
        if (goalsListView is { Items.Count: > 0 }) RefreshGoalCheatButtons();
        SetTrueWinRatePanel(cheats?.DdaCheats.EnableGameScreenTrueWinRate.Value == true);
    }

    // A pop-up over the game screen does not suspend it, so a switch changed there shows once it is changed.
    protected override void LateUpdate()
    {
        if (applied >= 0 && Switches() != applied) UpdateOverlays();
    }

    private int Switches() => cheats is null ? 0
        : (cheats.FinishGameCheats.EnableGameScreenWinLoseButtons ? 1 : 0) | (cheats.TeleportingCheats.IsEnabled ? 2 : 0)
        | (cheats.GoalsCheats.EnableCompletingGoals ? 4 : 0) | (cheats.DdaCheats.EnableGameScreenTrueWinRate.Value ? 8 : 0);

    public void SetTrueWinRatePanel(bool isOn)
    {
        if (trueWinRateText is null) return;
        trueWinRateText.GameObject.SetActive(isOn);
        if (isOn && cheats is not null) trueWinRateText.Text = cheats.DdaCheats.GetTrueWinRateText();
    }

    /// <summary>Takes the game screen's goal list; each goal's completion button completes it.</summary>
    public void SetGoalsListView(GoalsListView list)
    {
        goalsListView = list;
        RefreshGoalCheatButtons();
        foreach (var model in list.Items)
        {
            var goal = model.Goal;
            model.CompletionButtonDown += () => cheats?.GoalsCheats.CompleteGoal(goal);
        }
    }

    public void RefreshGoalCheatButtons()
    {
        if (goalsListView is null) return;
        var on = cheats?.GoalsCheats.EnableCompletingGoals == true;
        foreach (var model in goalsListView.Items) model.EnableCheatCompletion = on;
        goalsListView.RefreshItems();
    }

    public void OnClickGameWin() => cheats?.FinishGameCheats.ForceWinGame();

    public void OnClickGameLose() => cheats?.FinishGameCheats.ForceLoseGame();

    public void OnClickTeleport() => cheats?.TeleportingCheats.TeleportTiles();

    /// <summary>The overlay under the game screen's top bar: a row of small buttons and the win-rate text below it.</summary>
    public static GameCheatOverlays Create(Transform screenRoot)
    {
        var node = Ui.Node("CheatOverlays", screenRoot);
        node.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(-60f, 200f));
        var overlays = node.GameObject.AddComponent<GameCheatOverlays>();
        Add(overlays, node, WinButtonKey, "Win", UiButtonKind.Positive, overlays.OnClickGameWin, 0f);
        Add(overlays, node, LoseButtonKey, "Lose", UiButtonKind.Danger, overlays.OnClickGameLose, 230f);
        Add(overlays, node, TeleportButtonKey, "Teleport", UiButtonKind.Secondary, overlays.OnClickTeleport, 460f);
        var text = UiKit.Text(node, "TrueWinRate", string.Empty, UiType.Caption);
        text.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        text.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(0f, 70f));
        text.RaycastTarget = false;
        overlays.trueWinRateText = text;
        foreach (var b in overlays.cheatButtons) b.button?.SetActive(false);
        text.GameObject.SetActive(false);
        return overlays;
    }

    private static void Add(GameCheatOverlays overlays, RectTransform parent, string key, string text, UiButtonKind kind, Action onClick, float x)
    {
        var button = UiKit.Button(parent, "Cheat_" + key, text, kind, onClick);
        button.Rect().Place(new Vector2(0f, 1f), new Vector2(x + 105f, -55f), new Vector2(210f, 100f));
        overlays.cheatButtons.Add(new SerializedButton { key = key, button = button.GameObject });
    }
}
