using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The in-game button of one power-up: locked (with its unlock level on a ribbon once the player has seen the game
/// answer or won a level) until unlocked, held back without its padlock in a tutorial game once unlocked, disabled
/// where the game type allows no power-ups, a counter badge while the
/// player owns some, and the rewarded-video badge at 0, pressable only while a video is ready. A tap uses it (logging a
/// tap on an empty one first); a tap while it cannot be pressed shakes it. It dims while blocked and wiggles when a
/// reminder asks.
/// </summary>
public sealed class PowerUpView : Component
{
    private IPowerUp? powerUp;
    private IRewardedVideoStateProvider? rewardedVideoState;
    private IPowerUpsAnalytics? analytics;
    private IGameModel? gameModel;
    private IGameProcess? gameProcess;
    private PowerUpViewHelper? viewHelper;
    private int previousPowerUpCount;
    private RewardedVideoState lastNoPowerUpsState = RewardedVideoState.NoAdNoInternet;
    private bool shownBlocked;
    private bool subscribedToVideoState;
    private bool interactable = true;

    public PowerupStatusBadge? Badge { get; set; }

    public Button? Button { get; set; }

    /// <summary>Laid over the button while it cannot be pressed: a tap on it shakes the button.</summary>
    public Button? InactiveButton { get; set; }

    /// <summary>The ribbon naming the unlock level, and its text.</summary>
    public GameObject? UnlockRibbon { get; set; }

    public Label? UnlockLabel { get; set; }

    /// <summary>Over everything while the game type allows no power-ups.</summary>
    public GameObject? DisabledCover { get; set; }

    /// <summary>The power-up's symbol, dimmed while it is blocked.</summary>
    public Image? Icon { get; set; }

    /// <summary>What the reminder wiggles.</summary>
    public Transform? Body { get; set; }

    public int AttentionDurationMs { get; set; } = 1500;

    public float InactiveTapShakeDuration { get; set; } = 0.3f;

    public float InactiveTapShakeStrength { get; set; } = 5f;

    public IPowerUp? PowerUp => powerUp;

    /// <summary>Reminders played since the binding.</summary>
    public int RemindersPlayed { get; private set; }

    /// <summary>The ribbon with the unlock level shows ("IsLocked").</summary>
    public bool IsLockedShown { get; private set; }

    /// <summary>The reminder's attention state ("IsAttractingAttention").</summary>
    public bool IsAttractingAttention { get; private set; }

    /// <summary>The button can be pressed; the inactive cover shows otherwise.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (Button is not null) Button.Interactable = value;
            InactiveButton?.GameObject.SetActive(!value);
        }
    }

    public void Bind(IPowerUp power, IRewardedVideoStateProvider videoState, IPowerUpsAnalytics powerUpsAnalytics, IGameModel model, IGameProcess process,
        PowerUpViewHelper? helper = null)
    {
        Unbind();
        powerUp = power;
        rewardedVideoState = videoState;
        analytics = powerUpsAnalytics;
        gameModel = model;
        gameProcess = process;
        viewHelper = helper;
        if (Button is PowerUpButton button) button.PowerUpType = power.Type;
        previousPowerUpCount = power.Count;
        power.OnCountChanged += OnCountChanged;
        power.OnTutoringStatusChanged += OnTutoringChanged;
        power.ReminderRequested += OnReminderRequested;
        // The attention's wait is made with the binding, and its token's room for a registration (a token's first
        // registration makes it; later ones reuse it), so the first reminder in steady play makes nothing.
        attentionEnd ??= new RealTimeCallback(EndAttention);
        DestroyToken.UnsafeRegister(static _ => { }, null).Unregister();
        power.IsUnlocked.OnValueChanged += OnUnlockedChanged;
        process.GameStarted += OnGameStarted;
        Button?.OnClick.AddListener(OnButtonClick);
        InactiveButton?.OnClick.AddListener(OnInactiveButtonClick);
        UpdateView();
    }

    /// <summary>Maps the power-up's state onto the button, the ribbon and the badge.</summary>
    public void UpdateView()
    {
        if (powerUp is null) return;
        StopVideoStateUpdates();
        Badge?.SetCounterNumber(powerUp.Count);
        var enabled = gameModel?.TypeHelper?.PowerUpHelper.Enabled ?? true;
        DisabledCover?.SetActive(!enabled);
        if (enabled && powerUp.IsUnlocked.Value && powerUp.IsLockedByTutorial && !powerUp.IsBeingTutored)
        {
            // A tutorial game holds back the power-ups the player has: not pressable, but shown as owned, not padlocked.
            Interactable = false;
            IsLockedShown = false;
            UnlockRibbon?.SetActive(false);
            Badge?.SetState(powerUp.Count > 0 ? PowerupStatusBadgeStates.Counter : PowerupStatusBadgeStates.Empty, false);
            return;
        }

        if (!powerUp.IsUnlocked.Value || powerUp.IsLockedByTutorial || powerUp.IsBeingTutored || !enabled)
        {
            Interactable = false;
            IsLockedShown = enabled && (viewHelper?.ShouldShowRibbon ?? true);
            UnlockRibbon?.SetActive(IsLockedShown);
            Badge?.SetState(enabled ? PowerupStatusBadgeStates.Locked : PowerupStatusBadgeStates.Empty, false);
            if (UnlockLabel is not null)
            {
                var level = TileGameConfig.PowerUpUnlockers.GetUnlocker(powerUp.Type)?.Level ?? 0;
                var number = level.ToString(CultureInfo.InvariantCulture);
                // Set at once (the ribbon may be hidden, where the localised text applies when it shows).
                UnlockLabel.Text = Platform.Localization.LocalizationManager.GetTranslation("powerup/unlock_level",
                    parameters: new Dictionary<string, object?> { ["Param0"] = number }) ?? "Level " + number;
                UnlockLabel.Localize("powerup/unlock_level", "Level " + number);
                UnlockLabel.GetComponent<Platform.Localization.LocalizedLabel>()!.Parameters = new Dictionary<string, object?> { ["Param0"] = number };
            }

            return;
        }

        IsLockedShown = false;
        UnlockRibbon?.SetActive(false);
        if (powerUp.Count > 0)
        {
            Interactable = true;
            Badge?.SetState(PowerupStatusBadgeStates.Counter, previousPowerUpCount == 0);
            return;
        }

        UpdateNoPowerUpsState(rewardedVideoState?.State ?? RewardedVideoState.AdLoading);
        if (rewardedVideoState is not null)
        {
            rewardedVideoState.StateUpdated += UpdateNoPowerUpsState;
            subscribedToVideoState = true;
        }
    }

    /// <summary>Kept for the board scene: the same as <see cref="UpdateView"/>.</summary>
    public void Refresh() => UpdateView();

    private void UpdateNoPowerUpsState(RewardedVideoState state)
    {
        if (powerUp is null) return;
        analytics?.LogPowerUpAdButtonStateChanged(powerUp.Type, state);
        Interactable = state == RewardedVideoState.AdReady;
        Badge?.SetState(state.GetPowerUpStatusBadgeStates(), false);
        lastNoPowerUpsState = state;
    }

    protected override void OnEnable()
    {
        if (powerUp is not null) UpdateView();
    }

    protected override void Update()
    {
        if (powerUp is null || Icon is null || powerUp.IsBlocked == shownBlocked) return;
        shownBlocked = powerUp.IsBlocked;
        Icon.Color = Icon.Color.WithAlpha(shownBlocked ? 0.45f : 1f);
    }

    protected override void OnDestroy() => Unbind();

    public void OnButtonClick()
    {
        if (powerUp is null)
        {
            Log.Error("PowerUp equals null.");
            return;
        }

        if (powerUp.Count == 0) analytics?.LogClickOnUnavailablePowerUp(powerUp, lastNoPowerUpsState);
        powerUp.Use();
    }

    /// <summary>A tap while the button cannot be pressed: a short shake, and the tap is reported.</summary>
    public void OnInactiveButtonClick()
    {
        var body = Body ?? Transform;
        Tweens.Kill(body, complete: true);
        var rest = body.LocalPosition;
        var random = new Random(Environment.TickCount);
        var strength = InactiveTapShakeStrength;
        var step = 0f;
        _ = Tweens.To(() => step, v =>
        {
            step = v;
            var fade = 1f - v;
            body.LocalPosition = rest + new Vector3(Jitter(random), Jitter(random), 0f) * strength * fade;
        }, 1f, InactiveTapShakeDuration).SetTarget(body).SetUpdate(true).OnComplete(() => body.LocalPosition = rest);
        if (powerUp is not null) analytics?.LogClickOnUnavailablePowerUp(powerUp, lastNoPowerUpsState);

        static float Jitter(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);
    }

    private void OnCountChanged(int count)
    {
        UpdateView();
        previousPowerUpCount = count;
    }

    private void OnTutoringChanged(bool tutored) => UpdateView();

    private void OnUnlockedChanged(bool unlocked) => UpdateView();

    private void OnGameStarted(IGame game) => UpdateView();

    private void OnReminderRequested()
    {
        RemindersPlayed++;
        var body = Body ?? Transform;
        body.KillTweens();
        body.LocalScale = Vector3.One;
        body.TweenScale(1.12f, 0.14f).SetEase(Ease.OutQuad).SetLoops(4, LoopType.Yoyo);
        Attention();
    }

    // The attention lasts until the last reminder's duration has passed, waited for on a real-time callback made with
    // the binding: a reminder in steady play costs nothing of its own, and runs no code for the first time then (an
    // async method's box over its state machine is compiled at its first use).
    private double attentionEndsAt;
    private RealTimeCallback? attentionEnd;

    private void Attention()
    {
        IsAttractingAttention = true;
        attentionEndsAt = Math.Max(attentionEndsAt, Time.RealtimeSinceStartupAsDouble + AttentionDurationMs / 1000.0);
        if (attentionEnd is not { IsWaiting: true }) WaitForAttentionEnd(AttentionDurationMs / 1000.0);
    }

    private void WaitForAttentionEnd(double seconds) =>
        (attentionEnd ??= new RealTimeCallback(EndAttention)).Start(TimeSpan.FromSeconds(seconds), DestroyToken);

    private void EndAttention(RealTimeWaitEnd end, Exception? error)
    {
        // Stopped: the view was destroyed (or the engine stopped) first.
        if (end == RealTimeWaitEnd.Stopped) return;
        if (end == RealTimeWaitEnd.Failed) Log.Exception(error!, "Power-up reminder attention");
        if (!Exists) return;
        var left = attentionEndsAt - Time.RealtimeSinceStartupAsDouble;
        if (end == RealTimeWaitEnd.Over && left > 1e-6) WaitForAttentionEnd(left);
        else IsAttractingAttention = false;
    }

    private void StopVideoStateUpdates()
    {
        if (subscribedToVideoState && rewardedVideoState is not null) rewardedVideoState.StateUpdated -= UpdateNoPowerUpsState;
        subscribedToVideoState = false;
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

        StopVideoStateUpdates();
        if (gameProcess is not null) gameProcess.GameStarted -= OnGameStarted;
        Button?.OnClick.RemoveListener(OnButtonClick);
        InactiveButton?.OnClick.RemoveListener(OnInactiveButtonClick);
        powerUp = null;
    }
}
