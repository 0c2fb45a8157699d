/*
 * Runs the result screen after a map level, from its first paint to the player's way out.
 * OnScreenLoaded sets the visuals and starts the after-match flow, which fills in the chapter
 * line, animates the chest bar and may close the screen. The animator and this class steer each
 * other: code sets bools and triggers, and the emitter reports states entered and left. Two flags
 * guard the run: winLockHeld pairs each input lock with one release, and actionChosen lets a
 * single exit win. Awaits can outlast the screen, so the flow checks Exists after them.
 */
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
/// The level result screen of a map game: the outcome, the level's picture, the chapter line, the chest bar filling
/// towards the next chest, and next, replay, revive and home. Chest levels, chapter ends and the first level close by
/// themselves after a short show. The chest bar's input lock is given back whatever the animation reached: when the
/// buttons have unfurled, when the screen closes by itself, when it closes, or when it is destroyed.
/// </summary>
public sealed class ResultScreen : BaseResultScreen<ResultScreenState, ResultScreenStates, ResultIntent>
{
    /// <summary>
    /// Names the input lock of the chest bar, kept apart from the base class's revive lock so that
    /// releasing one does not release the other.
    /// </summary>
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
    /// <summary>
    /// True between HoldWinLock and ReleaseWinLock, so several exit paths may release without
    /// unbalancing the input lock.
    /// </summary>
    private bool winLockHeld;
    /// <summary>
    /// Set by the first exit, be it a button or the automatic close; nothing in this class sets it
    /// back.
    /// </summary>
    private bool actionChosen;

    public Image? LevelThumbnailImage { get; set; }

    /// <summary>The card (the pop-up panel), as tall as what the outcome shows.</summary>
    public RectTransform? Card { get; set; }

    public ButtonVisuals? NextButtonVisuals { get; set; }

    public ButtonVisuals? ReplayButtonVisuals { get; set; }

    public BackpackProgressBarAnimator? ProgressBarAnimator { get; set; }

    public RectTransform? BackpackTransform { get; set; }

    public LocalizedLabel? ChapterProgressLocalize { get; set; }

    public LocalizedLabel? ChestProgressLocalize { get; set; }

    public GameObject? ChestProgressObject { get; set; }

    /// <summary>The group of the buttons, hidden while the chest bar fills and unfurled after it.</summary>
    public CanvasGroup? ButtonsGroup { get; set; }

    /// <summary>
    /// Show times before the automatic close: this one ahead of a chest, the next after the first
    /// level, which stays up longer.
    /// </summary>
    public int OnWillReceiveChestShowDurationMs { get; set; } = 550;

    public int OnWonFirstLevelShowDurationMs { get; set; } = 1300;

    public int TimeBeforeAnimatingChestProgressMs { get; set; } = 250;

    /// <summary>The chest bar's input lock is held now.</summary>
    public bool IsWinLockHeld => winLockHeld;

    /// <summary>The after-match flow (chapter line, chest bar, automatic close); done once it has run.</summary>
    public Task AfterMatchFlow { get; private set; } = Task.CompletedTask;

    public IFlowAdPlacements? FlowAdPlacements => gameModel?.TypeFlowHelper?.AdPlacements;

    /// <summary>
    /// Passes the reviver, process and video ads to the base through Init, since the revive logic
    /// lives there, and keeps the rest here.
    /// </summary>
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

    /// <summary>
    /// Finds or adds the emitter here because OnEnable subscribes to it and skips a null one.
    /// </summary>
    protected override void Awake()
    {
        popupAnimator = GetComponent<Animator>();
        emitter = GameObject.GetOrAddComponent<AnimatorEventEmitter>();
    }

    /// <summary>
    /// Opening counts as done in any of four states, not just idle, because a win with a chest bar
    /// can lead to the progress view instead. Without an animator it is done at once.
    /// </summary>
    public override Task StartOpenAnimation()
    {
        animator = popupAnimator;
        if (animator is null) return Task.CompletedTask;
        animator.SetTrigger(UIScreenWithoutIntent.AnimatorTriggerOpen);
        return WaitForAny(animator, UIScreenWithoutIntent.AnimatorStateIdle, ProgressViewHash, ReadyForRewardScreenHash, UIScreenWithoutIntent.AnimatorStateClose);
    }

    /// <summary>
    /// A missing intent counts as a loss. A victory loses its buttons when it closes by itself, but
    /// the same victory shown again has IsReshow set and gets them back. An unknown result throws.
    /// </summary>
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
        // Keeps the card's width and sets just the height, which depends on the outcome and on
        // whether the chest bar is shown.
        if (Card is { } card) card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, ResultScreenTemplate.CardHeight(GetState(), ShouldShowChestProgress()));
        UpdateVisuals();
        // Started last, once the visuals are set. It runs synchronously up to its first real wait,
        // so the chapter line and the bar's starting value are in place before this method
        // returns.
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
        // Next leads to the following level, so winning level 12 tests level 13, while a loss
        // tests the level just played.
        if (Intent?.CompletionResult == GameCompletionResult.Victory) NextButtonVisuals?.SetHardLevelVisuals(IsHardLevel(level + 1));
        else ReplayButtonVisuals?.SetHardLevelVisuals(IsHardLevel(level));
    }

    /// <summary>
    /// False without a chapter configuration. A chapter's last level is never marked, even if its
    /// own configuration says hard.
    /// </summary>
    private bool IsHardLevel(int level)
    {
        if (chapters?.ChaptersConfig?.GetChapter(level) is not { } chapter) return false;
        return level != chapter.LevelNumberFinish && chapter.GetChapterLevelConfig(level)?.IsHardVisualsLevel == true;
    }

    /// <summary>
    /// Chapter line first, then the chest bar to its end, then the automatic close. The intent is
    /// read once, so the later steps judge by the same data.
    /// </summary>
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
            // False means the screen went away during the wait, so there is nothing left to close.
            if (!await RealWait(ms)) return;
            ReleaseWinLock();
            // Claims the exit before closing, so a tap during the close cannot also start a next
            // level or a replay.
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
        // Names the parameters Param0, Param1 and so on by position, matching the order of the
        // intent's list.
        for (var i = 0; i < data.LocalizationParams.Count; i++) parameters["Param" + i.ToString(CultureInfo.InvariantCulture)] = data.LocalizationParams[i];
        // English text for a missing translation: parameters 3 and 10 under the chapter key give
        // "Chapter progress: 3/10". Another key, or fewer than two parameters, gives "Level 3".
        label.Fallback = data.LocalizationKey == GameFinishFlowMap.ChapterProgressKey && data.LocalizationParams.Count >= 2
            ? "Chapter progress: " + data.LocalizationParams[0] + "/" + data.LocalizationParams[1]
            : "Level " + (data.LocalizationParams.Count > 0 ? data.LocalizationParams[0] : string.Empty);
        label.Parameters = parameters;
        label.Term = data.LocalizationKey;
    }

    /// <summary>
    /// Repeated levels and random mode hide the bar, and so does missing reward data. Missing
    /// chapter data alone does not.
    /// </summary>
    public bool ShouldShowChestProgress()
    {
        var intent = Intent;
        if (intent?.ChapterProgressData?.IsRepeatedLevel == true) return false;
        return intent?.RewardProgressData is { ShouldShowChestProgress: true } && intent.ChapterProgressData?.IsRandomMode != true;
    }

    /// <summary>
    /// Needs a non-null Intent, which ProcessAfterMatchFlow has checked. Prepares the bar before
    /// the first wait, then animates it and lets the buttons in.
    /// </summary>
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
        // A reshow has played its animation before, so it takes no input lock and returns before
        // the wait below.
        if (intent.IsReshow)
        {
            ProgressBarAnimator?.SetTo(0f);
            popupAnimator?.SetBool(DidWinLevelHash, false);
        }
        else
        {
            // Starts from the progress before this win, so the animation shows what the level
            // added. With the default remap, 0.4 is drawn at 0.065 + 0.4 * 0.935 = 0.439.
            ProgressBarAnimator?.SetTo(progress.PreviousChestProgress);
            var didWin = progress.ChestProgress < 1f;
            popupAnimator?.SetBool(DidWinLevelHash, didWin);
            // Hidden until OnStateEntered fades the group in; a full bar skips this.
            if (didWin && ButtonsGroup is not null) ButtonsGroup.Alpha = 0f;
            HoldWinLock();
        }

        // Noted before the waits, so rewards taken while the bar fills do not change the decision
        // at the end. No rewards object counts as none pending.
        var pendingNoted = rewards?.Model.PendingRewards.Count > 0;
        if (ChestProgressLocalize is { } chestText)
        {
            // At zero levels left the chest is reached, so the countdown is hidden and the bar
            // below runs to full.
            chestText.GameObject.SetActive(progress.LevelsUntilNextChest != 0);
            if (progress.LevelsUntilNextChest != 0)
            {
                chestText.Fallback = "Levels to the next chest: " + progress.LocalizationParam;
                chestText.Parameters = new Dictionary<string, object?> { ["Param0"] = progress.LocalizationParam };
                chestText.Term = GameFinishFlowMap.ChestProgressKey;
            }
        }

        if (intent.IsReshow) return;
        if (!await RealWait(TimeBeforeAnimatingChestProgressMs)) return;
        if (ProgressBarAnimator is { } bar)
        {
            // A partial bar goes through the remap, so 0.5 lands at 0.5325 by default. A reached
            // chest goes straight to 1, whatever upper end the remap has.
            if (progress.LevelsUntilNextChest != 0) await bar.AnimateWithRemapTo(progress.ChestProgress);
            else await bar.AnimateTo(1f);
        }

        if (!Exists) return;
        // The buttons unfurl after the bar unless rewards are about to be given or the screen is about to close by
        // itself: a screen that stays must never keep its buttons folded and its input held.
        var closesByItself = intent.ShouldAutoClose && !intent.IsReshow;
        // A screen that stays open gets the trigger in every case. One that closes by itself gets
        // it when no reward was pending and it is not the first-level return to the map.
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

    /// <summary>
    /// Input comes back when the unfurl state is left, not when it is entered, so taps wait for the
    /// buttons to settle. The handler then removes itself, as one release is enough.
    /// </summary>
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
        // Starts from invisible and 0.8 of full size; the fade and the scale share one duration
        // and so finish together.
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

    /// <summary>
    /// Claims the exit first, so a double tap launches one level. The launch follows Close without
    /// waiting for the closing to finish.
    /// </summary>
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

    /// <summary>
    /// Leaves actionChosen unset, so after an unfinished video the other buttons work again. While
    /// the video runs, ChooseAction refuses them through IsReviveInProgress.
    /// </summary>
    public void OnClickRevive()
    {
        if (actionChosen) return;
        TryToRevive(FlowAdPlacements?.GameLostToRevived);
    }

    /// <summary>Home: closes the screen (unless it is already closed), shows the interstitial, then leaves the game.</summary>
    public void OnClickHome()
    {
        // A screen already closed skips the claim and the close but still goes on to leave the
        // game.
        if (!CloseTask.IsCompleted)
        {
            if (!ChooseAction()) return;
            Close();
        }

        var placement = Intent?.CompletionResult == GameCompletionResult.Victory ? FlowAdPlacements?.GameWonToHome : FlowAdPlacements?.GameLostToHome;
        // Held in a local because the advert's callback may run after this method has returned.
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

    /// <summary>
    /// Releases before the base closes, covering a close that comes in the middle of the bar's
    /// animation.
    /// </summary>
    public override void OnClose()
    {
        ReleaseWinLock();
        base.OnClose();
    }

    /// <summary>
    /// Covers destruction without a close. Removing a handler that is already gone does nothing in
    /// C#, so repeating the earlier removals is harmless.
    /// </summary>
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

    /// <summary>
    /// The first caller gets true and later ones false; a running revive refuses everyone without
    /// using up the choice.
    /// </summary>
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

    /// <summary>
    /// Called from the unfurl, the automatic close, OnClose and OnDestroy; whichever comes first
    /// enables input and the others find the flag down.
    /// </summary>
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
            // Negative durations count as zero. Destruction cancels the token, which turns into
            // false below instead of an exception in the flow.
            await Wait.RealDelay(TimeSpan.FromMilliseconds(Math.Max(0, milliseconds)), DestroyToken);
            return Exists;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Polls layer 0 until one of the states is current. It also ends quietly when the animator is
    /// gone or inactive or the screen is destroyed, so opening cannot hang; the caller is not told
    /// which happened.
    /// </summary>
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
