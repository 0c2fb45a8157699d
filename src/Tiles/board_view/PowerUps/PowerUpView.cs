using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The in-game button of one power-up: a tap uses it (logging a tap on an empty one first); its badge shows the count,
/// the lock or the rewarded-video state; it dims while the power-up is blocked and wiggles when a reminder asks.
/// </summary>
public sealed class PowerUpView : Component
{
    private IPowerUp? powerUp;
    private IRewardedVideoStateProvider? rewardedVideoState;
    private IPowerUpsAnalytics? analytics;
    private IGameModel? gameModel;
    private IGameProcess? gameProcess;
    private int previousCount = -1;
    private bool shownBlocked;

    public PowerupStatusBadge? Badge { get; set; }

    public Button? Button { get; set; }

    /// <summary>The power-up's symbol, dimmed while it is blocked.</summary>
    public Image? Icon { get; set; }

    /// <summary>What the reminder wiggles.</summary>
    public Transform? Body { get; set; }

    public IPowerUp? PowerUp => powerUp;

    /// <summary>Reminders played since the binding.</summary>
    public int RemindersPlayed { get; private set; }

    public void Bind(IPowerUp power, IRewardedVideoStateProvider videoState, IPowerUpsAnalytics powerUpsAnalytics, IGameModel model, IGameProcess process)
    {
        Unbind();
        powerUp = power;
        rewardedVideoState = videoState;
        analytics = powerUpsAnalytics;
        gameModel = model;
        gameProcess = process;
        power.OnCountChanged += OnCountChanged;
        power.OnTutoringStatusChanged += OnTutoringChanged;
        power.ReminderRequested += OnReminderRequested;
        power.IsUnlocked.OnValueChanged += OnUnlockedChanged;
        videoState.StateUpdated += OnVideoStateUpdated;
        process.GameStarted += OnGameStarted;
        Button?.OnClick.AddListener(OnClick);
        Refresh();
    }

    /// <summary>Maps the power-up's state onto the badge.</summary>
    public void Refresh()
    {
        if (powerUp is null || Badge is null) return;
        var count = powerUp.Count;
        var enabled = gameModel?.TypeHelper?.PowerUpHelper.Enabled ?? true;
        if (!powerUp.IsUnlocked.Value || powerUp.IsLockedByTutorial || powerUp.IsBeingTutored)
        {
            Badge.SetState(enabled ? PowerupStatusBadgeStates.Locked : PowerupStatusBadgeStates.Empty, false);
        }
        else if (!enabled)
        {
            Badge.SetState(PowerupStatusBadgeStates.Empty, false);
        }
        else if (count > 0)
        {
            Badge.SetCounterNumber(count);
            if (Badge.State != PowerupStatusBadgeStates.Counter || count != previousCount) Badge.SetState(PowerupStatusBadgeStates.Counter, previousCount == 0);
        }
        else
        {
            Badge.SetState((rewardedVideoState?.State ?? RewardedVideoState.AdLoading) switch
            {
                RewardedVideoState.AdReady => PowerupStatusBadgeStates.AdReady,
                RewardedVideoState.NoAdNoInternet => PowerupStatusBadgeStates.AdNoNetwork,
                _ => PowerupStatusBadgeStates.AdLoading,
            }, false);
        }

        previousCount = count;
    }

    protected override void Update()
    {
        if (powerUp is null || Icon is null || powerUp.IsBlocked == shownBlocked) return;
        shownBlocked = powerUp.IsBlocked;
        Icon.Color = Icon.Color.WithAlpha(shownBlocked ? 0.45f : 1f);
    }

    protected override void OnDestroy() => Unbind();

    private void OnClick()
    {
        if (powerUp is null) return;
        if (powerUp.Count == 0) analytics?.LogClickOnUnavailablePowerUp(powerUp, rewardedVideoState?.State ?? RewardedVideoState.AdLoading);
        powerUp.Use();
    }

    private void OnCountChanged(int count) => Refresh();

    private void OnTutoringChanged(bool tutored) => Refresh();

    private void OnUnlockedChanged(bool unlocked) => Refresh();

    private void OnVideoStateUpdated(RewardedVideoState state) => Refresh();

    private void OnGameStarted(IGame game) => Refresh();

    private void OnReminderRequested()
    {
        RemindersPlayed++;
        var body = Body ?? Transform;
        body.KillTweens();
        body.LocalScale = Vector3.One;
        body.TweenScale(1.12f, 0.14f).SetEase(Ease.OutQuad).SetLoops(4, LoopType.Yoyo);
    }

    private void Unbind()
    {
        if (powerUp is not null)
        {
            powerUp.OnCountChanged -= OnCountChanged;
            powerUp.OnTutoringStatusChanged -= OnTutoringChanged;
            powerUp.ReminderRequested -= OnReminderRequested;
            powerUp.IsUnlocked.OnValueChanged -= OnUnlockedChanged;
        }

        if (rewardedVideoState is not null) rewardedVideoState.StateUpdated -= OnVideoStateUpdated;
        if (gameProcess is not null) gameProcess.GameStarted -= OnGameStarted;
        Button?.OnClick.RemoveListener(OnClick);
        powerUp = null;
    }
}

/// <summary>Builds the power-up buttons in the shared look: a light button with the symbol and a round badge beside it.</summary>
public static class PowerUpButtons
{
    public static readonly Vector2 Size = new(300f, 126f);
    private const float BadgeSize = 76f;

    public static UiIcon IconOf(string powerUpId) => powerUpId switch
    {
        PowerUpConstants.Undo => UiIcon.Undo,
        PowerUpConstants.Shuffle => UiIcon.Shuffle,
        _ => UiIcon.Magic,
    };

    public static PowerUpView Create(Transform parent, string powerUpId)
    {
        var button = UiKit.Button(parent, "PowerUp_" + powerUpId, string.Empty, UiButtonKind.Secondary);
        var face = ((Image)button.TargetGraphic!).Transform;
        var icon = UiIcons.Create(face, IconOf(powerUpId), UiPalette.AccentDark, 92f);
        icon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-44f, 0f), new Vector2(92f, 92f));

        var badgeRoot = Ui.Node("Badge", face);
        badgeRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(82f, 0f), new Vector2(BadgeSize, BadgeSize));
        var badge = badgeRoot.GameObject.AddComponent<PowerupStatusBadge>();

        var counter = Disc(badgeRoot, "Counter", UiPalette.Accent);
        var number = UiKit.Text(counter.Transform, "Number", "0", UiType.Number.WithColor(UiPalette.TextOnStrong));
        number.Rect().Stretch(6, 6, 6, 6);
        number.AutoSize = true;
        number.FontSizeMin = UiType.Caption.Size;
        number.FontSizeMax = 48f;
        badge.CounterText = number;
        badge.CounterRoot = counter.Transform;

        var locked = Disc(badgeRoot, "Locked", UiPalette.Locked);
        UiIcons.Create(locked.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 40f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var adReady = Disc(badgeRoot, "AdReady", UiPalette.Positive);
        UiIcons.Create(adReady.Transform, UiIcon.Video, UiPalette.TextOnStrong, 44f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        var adLoading = Disc(badgeRoot, "AdLoading", UiPalette.Locked);
        Caption(adLoading.Transform, "…");
        var noNetwork = Disc(badgeRoot, "AdNoNetwork", UiPalette.Danger);
        Caption(noNetwork.Transform, "!");
        var plus = Disc(badgeRoot, "Plus", UiPalette.Positive);
        Caption(plus.Transform, "+");
        var pip = Disc(badgeRoot, "RedPip", UiPalette.Danger);
        pip.Rect().Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(28f, 28f));

        badge.UiState
            .Add(PowerupStatusBadgeStates.Empty)
            .Add(PowerupStatusBadgeStates.Plus, plus.GameObject)
            .Add(PowerupStatusBadgeStates.Counter, counter.GameObject)
            .Add(PowerupStatusBadgeStates.Locked, locked.GameObject)
            .Add(PowerupStatusBadgeStates.AdLoading, adLoading.GameObject)
            .Add(PowerupStatusBadgeStates.AdNoNetwork, noNetwork.GameObject)
            .Add(PowerupStatusBadgeStates.AdReady, adReady.GameObject)
            .Add(PowerupStatusBadgeStates.RedPip, pip.GameObject);
        badge.SetState(PowerupStatusBadgeStates.Empty, false);

        var view = button.GameObject.AddComponent<PowerUpView>();
        view.Badge = badge;
        view.Button = button;
        view.Icon = icon;
        view.Body = face;
        return view;
    }

    private static Image Disc(RectTransform parent, string name, Color color)
    {
        var disc = Ui.Image(name, parent, color, UiShapes.Circle(64));
        disc.RaycastTarget = false;
        disc.Rect().Stretch();
        return disc;
    }

    private static void Caption(Transform parent, string text)
    {
        var label = UiKit.Text(parent, "Text", text, UiType.Button.WithColor(UiPalette.TextOnStrong));
        label.Rect().Stretch();
    }
}
