using System.Globalization;
using Harborlin.TechArt;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// What the level result screen and the daily challenge's result screen share: the look chosen from the intent, the
/// level-type ribbon and the revive bought with a rewarded video (input is held from the video's start to its end;
/// a video watched to the end closes the screen, then the reviver runs).
/// </summary>
public abstract class BaseResultScreen<TState, TStates, TIntent> : UIScreen<TIntent>
    where TState : UIState<TStates>, new()
    where TIntent : BaseResultIntent
{
    public const string ReviveInputLock = "revive_in_progress";

    private bool reviveLockHeld;
    protected IRevivalPowerUps? reviver;
    protected IGameProcessControls? gameProcess;
    protected IRewardedVideoAds? rewardedAds;

    public TState ResultScreenStateSwitch { get; set; } = new();

    public RibbonState RibbonStateSwitch { get; set; } = new();

    public Button? ButtonRevive { get; set; }

    public Label? RevivesCountText { get; set; }

    public GameObject? NoRevivalsGO { get; set; }

    /// <summary>A revive's video is running.</summary>
    public bool IsReviveInProgress => reviveLockHeld;

    public void Init(IRevivalPowerUps revivalPowerUps, IGameProcessControls process, IRewardedVideoAds? ads = null)
    {
        reviver = revivalPowerUps;
        gameProcess = process;
        rewardedAds = ads;
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        ResultScreenStateSwitch.SetState(GetState());
        RibbonStateSwitch.SetState(GetRibbonState());
        RevivesCountText?.GameObject.SetActive(false);
        NoRevivalsGO?.SetActive(false);
        PlayOpenSound();
    }

    public abstract TStates GetState();

    /// <summary>Match-four levels wear their own ribbon; no type is a classic level; any other type is logged and classic.</summary>
    public RibbonStates GetRibbonState()
    {
        switch (Intent?.LevelType)
        {
            case null or LevelType.Classic:
                return RibbonStates.Classic;
            case LevelType.Match4:
                return RibbonStates.Match4;
            default:
                Log.Error("Incorrect LevelType value: " + Intent.LevelType);
                return RibbonStates.Classic;
        }
    }

    /// <summary>The open sound of the outcome (the sound effects belong to the sound layer; a haptic stands in).</summary>
    public virtual void PlayOpenSound()
    {
        switch (Intent?.CompletionResult ?? GameCompletionResult.Loss)
        {
            case GameCompletionResult.Loss or GameCompletionResult.LossRevivable:
            case GameCompletionResult.Victory:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(BaseResultIntent.CompletionResult), Intent!.CompletionResult, "Unknown game completion result.");
        }
    }

    /// <summary>
    /// Offers the revive for a rewarded video. Input is held until the video reports; only a video watched to the end
    /// revives (the screen closes first). False when no video could be asked for.
    /// </summary>
    public bool TryToRevive(string? placement)
    {
        if (reviveLockHeld) return false;
        var ads = rewardedAds ?? TileGameAdManager.Instance;
        if (ads is null)
        {
            Log.Error("There is no ad manager to show the revive's video.");
            return false;
        }

        HoldReviveLock(true);
        try
        {
            ads.ShowRewardedVideo(placement ?? string.Empty, OnReviveVideoCompleted);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The revive's video failed");
            OnReviveVideoCompleted(false);
        }

        return true;
    }

    private void OnReviveVideoCompleted(bool watchedTillEnd)
    {
        if (!reviveLockHeld) return;
        HoldReviveLock(false);
        if (!watchedTillEnd || !Exists) return;
        UseReviver().Forget("the revive");
        gameProcess?.IncrementRewardedReviveReceived();
    }

    public async Task UseReviver()
    {
        Close();
        await CloseTask;
        reviver?.UseRevivalPowerUps();
    }

    public void UpdateReviverUI()
    {
        RevivesCountText?.GameObject.SetActive(false);
        NoRevivalsGO?.SetActive(false);
    }

    private void HoldReviveLock(bool hold)
    {
        reviveLockHeld = hold;
        if (hold) Navigation?.DisableInput(ReviveInputLock);
        else Navigation?.EnableInput(ReviveInputLock);
    }

    protected override void OnDestroy()
    {
        if (reviveLockHeld) HoldReviveLock(false);
        base.OnDestroy();
    }
}

/// <summary>
/// The level result screen of a map game: the outcome, the level's picture, the chapter line, the chest bar filling
/// towards the next chest, and next, replay, revive and home. Chest levels, chapter ends and the first level close by
/// themselves after a short show. The chest bar's input lock is given back whatever the animation reached: when the
/// buttons have unfurled, when the screen closes by itself, when it closes, or when it is destroyed.
/// </summary>
public sealed class ResultScreen : BaseResultScreen<ResultScreenState, ResultScreenStates, ResultIntent>
{
    public const string BlockReasonWinPopupAnimation = "block_reason_win_popup_animation";
    public const string GameEndSource = "Game_End";
    public const string BoolDidWinLevel = "DidWinLevel";
    public const string BoolJustThumbnail = "JustThumbnail";
    public const string TriggerPrepForReward = "PrepForReward";
    public const string TriggerExitProgressView = "ExitProgressView";
    public const string StateReadyForRewardScreen = "Ready for Reward Screen";
    public const string StateUnfurlWinButtons = "Unfurl Win buttons";
    public const string StateProgressView = "Progress View";

    private static readonly int DidWinLevelHash = Animator.StringToHash(BoolDidWinLevel);
    private static readonly int JustThumbnailHash = Animator.StringToHash(BoolJustThumbnail);
    private static readonly int PrepForRewardHash = Animator.StringToHash(TriggerPrepForReward);
    private static readonly int ExitProgressViewHash = Animator.StringToHash(TriggerExitProgressView);
    private static readonly int ReadyForRewardScreenHash = Animator.StringToHash(StateReadyForRewardScreen);
    private static readonly int UnfurlWinButtonsHash = Animator.StringToHash(StateUnfurlWinButtons);
    private static readonly int ProgressViewHash = Animator.StringToHash(StateProgressView);

    private IGameModel? gameModel;
    private IInterstitialAds? interstitials;
    private Rewards? rewards;
    private INextLevelLauncher? nextLevel;
    private ITileGameChapterLevelManager? chapters;
    private Animator? popupAnimator;
    private AnimatorEventEmitter? emitter;
    private bool winLockHeld;
    private bool actionChosen;

    public Image? LevelThumbnailImage { get; set; }

    public ButtonVisuals? NextButtonVisuals { get; set; }

    public ButtonVisuals? ReplayButtonVisuals { get; set; }

    public BackpackProgressBarAnimator? ProgressBarAnimator { get; set; }

    public RectTransform? BackpackTransform { get; set; }

    public LocalizedLabel? ChapterProgressLocalize { get; set; }

    public LocalizedLabel? ChestProgressLocalize { get; set; }

    public GameObject? ChestProgressObject { get; set; }

    /// <summary>The group of the buttons, hidden while the chest bar fills and unfurled after it.</summary>
    public CanvasGroup? ButtonsGroup { get; set; }

    public int OnWillReceiveChestShowDurationMs { get; set; } = 550;

    public int OnWonFirstLevelShowDurationMs { get; set; } = 1300;

    public int TimeBeforeAnimatingChestProgressMs { get; set; } = 250;

    /// <summary>The chest bar's input lock is held now.</summary>
    public bool IsWinLockHeld => winLockHeld;

    /// <summary>The after-match flow (chapter line, chest bar, automatic close); done once it has run.</summary>
    public Task AfterMatchFlow { get; private set; } = Task.CompletedTask;

    public IFlowAdPlacements? FlowAdPlacements => gameModel?.TypeFlowHelper?.AdPlacements;

    [Inject]
    public void Inject(IGameProcessControls process, IGameModel model, IRevivalPowerUps revivalPowerUps, IInterstitialAds ads, IRewardedVideoAds rewardedVideoAds,
        Rewards mapRewards, INextLevelLauncher nextLevelLauncher, ITileGameChapterLevelManager chapterLevelManager)
    {
        Init(revivalPowerUps, process, rewardedVideoAds);
        gameModel = model;
        interstitials = ads;
        rewards = mapRewards;
        nextLevel = nextLevelLauncher;
        chapters = chapterLevelManager;
    }

    protected override void Awake()
    {
        popupAnimator = GetComponent<Animator>();
        emitter = GameObject.GetOrAddComponent<AnimatorEventEmitter>();
    }

    public override Task StartOpenAnimation()
    {
        animator = popupAnimator;
        if (animator is null) return Task.CompletedTask;
        animator.SetTrigger(UIScreenWithoutIntent.AnimatorTriggerOpen);
        return WaitForAny(animator, UIScreenWithoutIntent.AnimatorStateIdle, ProgressViewHash, ReadyForRewardScreenHash, UIScreenWithoutIntent.AnimatorStateClose);
    }

    public override ResultScreenStates GetState() => (Intent?.CompletionResult ?? GameCompletionResult.Loss) switch
    {
        GameCompletionResult.Victory => Intent!.ShouldAutoClose && !Intent.IsReshow ? ResultScreenStates.VictoryWithoutButtons : ResultScreenStates.VictoryToNewGame,
        GameCompletionResult.LossRevivable => ResultScreenStates.LossRevivable,
        GameCompletionResult.Loss => ResultScreenStates.Loss,
        var other => throw new ArgumentOutOfRangeException("CompletionResult", other, "Unknown game completion result."),
    };

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (emitter is not null) emitter.OnStateExited += OnStateExited;
        if (LevelThumbnailImage is not null && Intent?.ThumbnailSprite is { } sprite) LevelThumbnailImage.Sprite = sprite;
        UpdateVisuals();
        AfterMatchFlow = ProcessAfterMatchFlow();
        AfterMatchFlow.Forget("the result screen's after-match flow");
    }

    public void SetLevelThumbnailSprite(Platform.Rendering.Sprite? sprite)
    {
        if (LevelThumbnailImage is not null) LevelThumbnailImage.Sprite = sprite;
    }

    /// <summary>The hard-level mark on the next button after a win, else on the replay button.</summary>
    public void UpdateVisuals()
    {
        var level = gameModel?.LevelNumber ?? 0;
        if (Intent?.CompletionResult == GameCompletionResult.Victory) NextButtonVisuals?.SetHardLevelVisuals(IsHardLevel(level + 1));
        else ReplayButtonVisuals?.SetHardLevelVisuals(IsHardLevel(level));
    }

    private bool IsHardLevel(int level)
    {
        if (chapters?.ChaptersConfig?.GetChapter(level) is not { } chapter) return false;
        return level != chapter.LevelNumberFinish && chapter.GetChapterLevelConfig(level)?.IsHardVisualsLevel == true;
    }

    public async Task ProcessAfterMatchFlow()
    {
        var intent = Intent;
        if (intent is null) return;
        UpdateChapterProgress();
        await UpdateChestProgress();
        if (!Exists) return;
        popupAnimator?.SetBool(JustThumbnailHash, intent.ShouldGoToMapAfterFirstLevel || (intent.ShouldAutoClose && !intent.IsReshow));
        if (intent.ShouldAutoClose && !intent.IsReshow)
        {
            var ms = intent.ShouldGoToMapAfterFirstLevel ? OnWonFirstLevelShowDurationMs : OnWillReceiveChestShowDurationMs;
            if (!await RealWait(ms)) return;
            ReleaseWinLock();
            actionChosen = true;
            Close();
        }
    }

    public void UpdateChapterProgress()
    {
        if (ChapterProgressLocalize is not { } label) return;
        var data = Intent?.ChapterProgressData;
        label.GameObject.SetActive(data?.LocalizationKey is not null);
        if (data?.LocalizationKey is null) return;
        var parameters = new Dictionary<string, object?>();
        for (var i = 0; i < data.LocalizationParams.Count; i++) parameters["Param" + i.ToString(CultureInfo.InvariantCulture)] = data.LocalizationParams[i];
        label.Fallback = data.LocalizationKey == GameFinishFlowMap.ChapterProgressKey && data.LocalizationParams.Count >= 2
            ? "Level " + data.LocalizationParams[0] + "/" + data.LocalizationParams[1]
            : "Level " + (data.LocalizationParams.Count > 0 ? data.LocalizationParams[0] : string.Empty);
        label.Parameters = parameters;
        label.Term = data.LocalizationKey;
    }

    public bool ShouldShowChestProgress()
    {
        var intent = Intent;
        if (intent?.ChapterProgressData?.IsRepeatedLevel == true) return false;
        return intent?.RewardProgressData is { ShouldShowChestProgress: true } && intent.ChapterProgressData?.IsRandomMode != true;
    }

    public async Task UpdateChestProgress()
    {
        var intent = Intent!;
        var show = ShouldShowChestProgress();
        ChestProgressObject?.SetActive(show);
        if (!show)
        {
            popupAnimator?.SetBool(DidWinLevelHash, false);
            return;
        }

        var progress = intent.RewardProgressData!;
        if (intent.IsReshow)
        {
            ProgressBarAnimator?.SetTo(0f);
            popupAnimator?.SetBool(DidWinLevelHash, false);
        }
        else
        {
            ProgressBarAnimator?.SetTo(progress.PreviousChestProgress);
            var didWin = progress.ChestProgress < 1f;
            popupAnimator?.SetBool(DidWinLevelHash, didWin);
            if (didWin && ButtonsGroup is not null) ButtonsGroup.Alpha = 0f;
            HoldWinLock();
        }

        var pendingNoted = rewards?.Model.PendingRewards.Count > 0;
        if (ChestProgressLocalize is { } chestText)
        {
            chestText.GameObject.SetActive(progress.LevelsUntilNextChest != 0);
            if (progress.LevelsUntilNextChest != 0)
            {
                chestText.Fallback = progress.LocalizationParam + (progress.LevelsUntilNextChest == 1 ? " level to the next chest" : " levels to the next chest");
                chestText.Parameters = new Dictionary<string, object?> { ["Param0"] = progress.LocalizationParam };
                chestText.Term = GameFinishFlowMap.ChestProgressKey;
            }
        }

        if (intent.IsReshow) return;
        if (!await RealWait(TimeBeforeAnimatingChestProgressMs)) return;
        if (ProgressBarAnimator is { } bar)
        {
            if (progress.LevelsUntilNextChest != 0) await bar.AnimateWithRemapTo(progress.ChestProgress);
            else await bar.AnimateTo(1f);
        }

        if (!Exists) return;
        // The buttons unfurl after the bar unless rewards are about to be given or the screen is about to close by
        // itself: a screen that stays must never keep its buttons folded and its input held.
        var closesByItself = intent.ShouldAutoClose && !intent.IsReshow;
        if ((!pendingNoted && !intent.ShouldGoToMapAfterFirstLevel) || !closesByItself) popupAnimator?.SetTrigger(ExitProgressViewHash);
    }

    /// <summary>Sets "PrepForReward"; ends when the animator is in "Ready for Reward Screen".</summary>
    public Task TriggerForRewardScreen()
    {
        if (popupAnimator is null) return Task.CompletedTask;
        popupAnimator.SetTrigger(PrepForRewardHash);
        return popupAnimator.WaitForState(ReadyForRewardScreenHash, 0);
    }

    /// <summary>Sets "ExitProgressView"; ends when the animator is in "Ready for Reward Screen".</summary>
    public Task TriggerFromProgressBarToFullPopup()
    {
        if (popupAnimator is null) return Task.CompletedTask;
        popupAnimator.SetTrigger(ExitProgressViewHash);
        return popupAnimator.WaitForState(ReadyForRewardScreenHash, 0);
    }

    public void OnStateExited(int stateHash)
    {
        if (stateHash != UnfurlWinButtonsHash) return;
        ReleaseWinLock();
        if (emitter is not null) emitter.OnStateExited -= OnStateExited;
    }

    /// <summary>The buttons come in when the animator enters the unfurl state.</summary>
    private void OnStateEntered(int stateHash)
    {
        if (stateHash != UnfurlWinButtonsHash || ButtonsGroup is null) return;
        var group = ButtonsGroup;
        group.Alpha = 0f;
        group.Transform.LocalScale = new System.Numerics.Vector3(0.8f);
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, UiMotion.PopIn).SetUpdate(true);
        group.Transform.TweenScale(1f, UiMotion.PopIn).SetEase(UiMotion.PopInEase).SetUpdate(true);
    }

    protected override void OnEnable()
    {
        if (emitter is not null) emitter.OnStateEntered += OnStateEntered;
    }

    protected override void OnDisable()
    {
        if (emitter is not null) emitter.OnStateEntered -= OnStateEntered;
    }

    public void OnClickNextLevel()
    {
        if (!ChooseAction()) return;
        Close();
        nextLevel?.PlayNextLevel(GameEndSource, FlowAdPlacements?.GameWonToNextLevel);
    }

    public void OnClickReplayLevel()
    {
        if (!ChooseAction()) return;
        Close();
        gameProcess?.ReplayGame(GameEndSource, FlowAdPlacements?.GameLostToReplay);
    }

    public void OnClickRevive()
    {
        if (actionChosen) return;
        TryToRevive(FlowAdPlacements?.GameLostToRevived);
    }

    /// <summary>Home: closes the screen (unless it is already closed), shows the interstitial, then leaves the game.</summary>
    public void OnClickHome()
    {
        if (!CloseTask.IsCompleted)
        {
            if (!ChooseAction()) return;
            Close();
        }

        var placement = Intent?.CompletionResult == GameCompletionResult.Victory ? FlowAdPlacements?.GameWonToHome : FlowAdPlacements?.GameLostToHome;
        var process = gameProcess;
        if (interstitials is null)
        {
            process?.ExitGame(GameEndSource).Forget("leaving the game");
            return;
        }

        interstitials.ShowInterstitial(placement, () => process?.ExitGame(GameEndSource).Forget("leaving the game"));
    }

    public override void OnAndroidBackPressed()
    {
        // Back on a result is home; a screen closing by itself or a running revive ignores it.
        if (actionChosen || IsReviveInProgress || GetState() == ResultScreenStates.VictoryWithoutButtons) return;
        OnClickHome();
    }

    public override void OnClose()
    {
        ReleaseWinLock();
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        ReleaseWinLock();
        if (emitter is not null)
        {
            emitter.OnStateExited -= OnStateExited;
            emitter.OnStateEntered -= OnStateEntered;
        }

        base.OnDestroy();
    }

    private bool ChooseAction()
    {
        if (actionChosen || IsReviveInProgress) return false;
        actionChosen = true;
        return true;
    }

    private void HoldWinLock()
    {
        if (winLockHeld) return;
        winLockHeld = true;
        Navigation?.DisableInput(BlockReasonWinPopupAnimation);
    }

    private void ReleaseWinLock()
    {
        if (!winLockHeld) return;
        winLockHeld = false;
        Navigation?.EnableInput(BlockReasonWinPopupAnimation);
    }

    // A real-time wait that ends false when the screen goes away first.
    private async Task<bool> RealWait(int milliseconds)
    {
        try
        {
            await Wait.RealDelay(TimeSpan.FromMilliseconds(Math.Max(0, milliseconds)), DestroyToken);
            return Exists;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task WaitForAny(Animator watched, params int[] states)
    {
        var token = DestroyToken;
        while (watched.Exists && watched.IsActiveAndEnabled && !token.IsCancellationRequested)
        {
            if (Array.IndexOf(states, watched.GetCurrentAnimatorStateInfo(0).ShortNameHash) >= 0) return;
            try
            {
                await Wait.RealDelay(AnimationPollInterval, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}

/// <summary>The revive button of a result screen: pressable while power-ups are allowed and a rewarded video is ready.</summary>
public sealed class ReviveButtonView : Component
{
    private IRewardedVideoStateProvider? stateProvider;
    private IGameModel? gameModel;
    private IRewardedVideoAds? ads;

    public Button? Button { get; set; }

    public Button? InactiveButton { get; set; }

    public ReviveButtonState UiState { get; set; } = new();

    public bool IsInteractable { get; private set; }

    [Inject]
    public void Inject(IRewardedVideoStateProvider videoState, IGameModel model, IRewardedVideoAds rewardedVideoAds)
    {
        stateProvider = videoState;
        gameModel = model;
        ads = rewardedVideoAds;
    }

    protected override void Start()
    {
        if (stateProvider is null)
        {
            Apply(RewardedVideoState.AdLoading);
            return;
        }

        stateProvider.StateUpdated += Apply;
        Apply(stateProvider.State);
    }

    protected override void OnDestroy()
    {
        if (stateProvider is not null) stateProvider.StateUpdated -= Apply;
    }

    public void Apply(RewardedVideoState state)
    {
        var interactable = (gameModel?.TypeHelper?.PowerUpHelper.Enabled ?? true) && (ads?.HasCachedRewardedVideo ?? false);
        IsInteractable = interactable;
        if (Button is not null) Button.Interactable = interactable;
        InactiveButton?.GameObject.SetActive(!interactable);
        UiState.SetState(interactable ? ReviveButtonStates.AdReady : state.GetReviveButtonState());
    }
}

/// <summary>The result screen's revive button: an ad button over the revive's rewarded video.</summary>
public sealed class ReviveAdRewardButton : AdRewardButton
{
}

/// <summary>
/// The chest bar: a horizontal fill set at once or animated. Progress goes through a remap (0 to 0.065, 1 to 1 by
/// default), so an empty bar still shows a sliver; tweens overshoot a little and settle, and a new one replaces the
/// running one.
/// </summary>
public sealed class BackpackProgressBarAnimator : Component
{
    /// <summary>How long a tween of the bar takes.</summary>
    public const float TweenSeconds = 0.55f;

    private System.Numerics.Vector2 valuesRemap = new(0.065f, 1f);

    public Image? Fill { get; set; }

    /// <summary>Where 0 and 1 land on the bar; both kept inside [0, 1].</summary>
    public System.Numerics.Vector2 ValuesRemap
    {
        get => valuesRemap;
        set => valuesRemap = new(Math.Clamp(value.X, 0f, 1f), Math.Clamp(value.Y, 0f, 1f));
    }

    public float Value => Fill?.FillAmount ?? 0f;

    public float Remap(float progress) => valuesRemap.X + Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f) * (valuesRemap.Y - valuesRemap.X);

    /// <summary>The bar at the remapped progress at once (a running tween ends).</summary>
    public void SetTo(float progress)
    {
        Tweens.Kill(this);
        if (Fill is not null) Fill.FillAmount = Remap(progress);
    }

    public Task AnimateWithRemapTo(float progress) => CreateSliderTweenTo(Remap(progress));

    /// <summary>Tweens to the value itself, without the remap.</summary>
    public Task AnimateTo(float value) => CreateSliderTweenTo(float.IsFinite(value) ? value : 0f);

    private Task CreateSliderTweenTo(float target)
    {
        if (Fill is not { } fill) return Task.CompletedTask;
        Tweens.Kill(this);
        return Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, target, TweenSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this).AsTask();
    }
}
