using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The in-game button of one power-up: locked (with its unlock level on a ribbon once the player has seen the game
/// answer or won a level) until unlocked, disabled where the game type allows no power-ups, a counter badge while the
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
        if (!powerUp.IsUnlocked.Value || powerUp.IsLockedByTutorial || powerUp.IsBeingTutored || !enabled)
        {
            Interactable = false;
            IsLockedShown = enabled && (viewHelper?.ShouldShowRibbon ?? true);
            UnlockRibbon?.SetActive(IsLockedShown);
            Badge?.SetState(enabled ? PowerupStatusBadgeStates.Locked : PowerupStatusBadgeStates.Empty, false);
            if (UnlockLabel is not null)
            {
                var level = TileGameConfig.PowerUpUnlockers.GetUnlocker(powerUp.Type)?.Level ?? 0;
                UnlockLabel.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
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
        Attention().Forget("a power-up reminder");
    }

    private async Task Attention()
    {
        IsAttractingAttention = true;
        try
        {
            await Wait.RealDelay(TimeSpan.FromMilliseconds(AttentionDurationMs), DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (Exists) IsAttractingAttention = false;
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

/// <summary>
/// A power-up button: one block shared by all of them lets only one be held down at a time, and a tile moved into the
/// hand between a press and its release cancels the click.
/// </summary>
public sealed class PowerUpButton : Harborlin.UI.HarborlinButton
{
    /// <summary>Held by the power-up type of the button being pressed.</summary>
    public static CommonBlock PowerUpButtonsBlock { get; } = new();

    public static event Action? PowerUpButtonDown;

    static PowerUpButton() => StaticState.Register(() =>
    {
        PowerUpButtonsBlock.Clear();
        PowerUpButtonDown = null;
    });

    private GameEvents? gameEvents;
    private bool isClickAllowed;

    public string? PowerUpType { get; set; }

    [Inject]
    public void InjectEvents(GameEvents events)
    {
        gameEvents = events;
        events.TileMovedToHand += OnTileMovedToHand;
    }

    protected override void Awake()
    {
        base.Awake();
        PowerUpButtonDown += OnAnyPowerUpButtonDown;
    }

    protected override void Start()
    {
        base.Start();
        PowerUpButtonsBlock.Clear();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!PowerUpButtonsBlock.IsBlocked)
        {
            PowerUpButtonsBlock.Block(PowerUpType ?? string.Empty);
            PowerUpButtonDown?.Invoke();
            isClickAllowed = true;
        }

        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        PowerUpButtonsBlock.Unblock(PowerUpType ?? string.Empty);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (isClickAllowed) base.OnPointerClick(eventData);
        isClickAllowed = false;
    }

    protected override void OnDestroy()
    {
        PowerUpButtonDown -= OnAnyPowerUpButtonDown;
        if (gameEvents is not null) gameEvents.TileMovedToHand -= OnTileMovedToHand;
        PowerUpButtonsBlock.Unblock(PowerUpType ?? string.Empty);
        base.OnDestroy();
    }

    private void OnAnyPowerUpButtonDown() => isClickAllowed = false;

    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer) => isClickAllowed = false;
}

/// <summary>
/// Whether locked power-up buttons show their unlock-level ribbon: once the game server has answered an init call
/// (remembered in "hrl_ever_received_init") or any level has been won.
/// </summary>
public sealed class PowerUpViewHelper : IInitializable, IDisposable
{
    public const string KeyEverReceivedInit = "hrl_ever_received_init";

    private readonly IRecords records;
    private readonly IInitCallHandlers initCalls;
    private readonly PlayerPrefsValueBool hasEverReceivedInitResponse = new(KeyEverReceivedInit, false, false);

    public PowerUpViewHelper(IRecords records, IInitCallHandlers initCalls)
    {
        this.records = records;
        this.initCalls = initCalls;
    }

    public bool ShouldShowRibbon => hasEverReceivedInitResponse.Value || records.MaxLevelNumberWon != 0;

    public void Initialize() => initCalls.RegisterInitCallHandler(OnInitCall);

    public void Dispose() => initCalls.UnregisterInitCallHandler(OnInitCall);

    private void OnInitCall(Harborlin.GameServer.InitCallResponse response) => hasEverReceivedInitResponse.Value = true;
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
        var button = UiKit.Button<PowerUpButton>(parent, "PowerUp_" + powerUpId, string.Empty, UiButtonKind.Secondary);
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

        // The ribbon along a locked button's foot names its unlock level; it ends short of the padlock.
        var ribbon = Ui.Image("UnlockRibbon", button.Transform, UiPalette.AccentDark, UiShapes.Face(UiShapes.RadiusSmall));
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-54f, 6f), new Vector2(176f, 54f));
        var unlock = UiKit.Text(ribbon.Transform, "Text", "Level 2", UiType.Caption.WithColor(UiPalette.TextOnStrong));
        unlock.Rect().Stretch(8, 2, 8, 2);
        unlock.AutoSize = true;
        unlock.FontSizeMax = UiType.Caption.Size;
        unlock.FontSizeMin = 20f;
        ribbon.GameObject.SetActive(false);

        // While the button cannot be pressed a clear cover takes the tap (and shakes the button).
        var inactive = Ui.Button("InactiveButton", button.Transform, string.Empty, null, Color.Clear);
        inactive.Rect().Stretch();
        inactive.GameObject.SetActive(false);
        var disabled = Ui.Image("DisabledCover", face, UiPalette.Locked.WithAlpha(0.6f), UiShapes.Face(UiShapes.RadiusMedium));
        disabled.Type = ImageType.Sliced;
        disabled.RaycastTarget = false;
        disabled.Rect().Stretch();
        disabled.GameObject.SetActive(false);

        var view = button.GameObject.AddComponent<PowerUpView>();
        view.InactiveButton = inactive;
        view.UnlockRibbon = ribbon.GameObject;
        view.UnlockLabel = unlock;
        view.DisabledCover = disabled.GameObject;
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
