using System.Numerics;
using Harborlin.TechArt;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Scene;
using Platform.UI;
using Camera = Platform.Rendering.Camera;

namespace Tiles;

/// <summary>
/// What a reward gives: a backpack flies in along a curve from where the reward was earned, the power-up icons come
/// out of it with their counts, and when the screen closes over a running game the icons fly into the game screen's
/// power-up buttons, where each shows its new total. The reward flows await <see cref="CloseAnimationTask"/> and only
/// then add the items to the inventory, so a count rises once.
/// </summary>
public sealed class RewardsScreen : UIScreen<RewardsScreenIntent>
{
    public const string BoolHasPhoto = "HasPhoto";
    public const string BoolOpenFromDcReward = "OpenFromDCReward";
    public const string TriggerHideBackpackBeforeClose = "HideBackpackBeforeClose";
    public const string StateHideBackpackBeforeClose = "Hide Backpack before close";
    public const string StateIdleAfterHidingBackpack = "Idle After Hiding Backpack";
    public const string StateCloseWithPhoto = "CloseWithPhoto";
    public const string StateCloseToDcReward = "Close to DC Reward";

    /// <summary>The backpack's flight in, seconds.</summary>
    public const float BackpackFlightSeconds = 0.7f;

    private static readonly int HasPhotoHash = Animator.StringToHash(BoolHasPhoto);
    private static readonly int OpenFromDcRewardHash = Animator.StringToHash(BoolOpenFromDcReward);
    private static readonly int HideBackpackHash = Animator.StringToHash(TriggerHideBackpackBeforeClose);
    private static readonly int HideBackpackStateHash = Animator.StringToHash(StateHideBackpackBeforeClose);
    private static readonly int[] CloseStateHashes =
    [
        Animator.StringToHash(ScreenAnimations.CloseState), Animator.StringToHash(StateCloseWithPhoto),
        Animator.StringToHash(StateCloseToDcReward), Animator.StringToHash(StateIdleAfterHidingBackpack),
    ];

    private readonly TaskCompletionSource closeAnimation = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource hideBackpack = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Inventory? inventory;
    private Camera? sceneCamera;
    private AnimatorEventEmitter? emitter;
    private Animator? screenAnimator;
    private bool closing;

    public PowerUpRewardContainerView? RewardContainerView { get; set; }

    /// <summary>The backpack and the two ends of its path (the start is placed from the intent).</summary>
    public RectTransform? Backpack { get; set; }

    public RectTransform? BackpackPathStart { get; set; }

    public RectTransform? BackpackPathFinish { get; set; }

    /// <summary>The bezier handle of the backpack's path (the start's out handle, the finish's in handle mirrored).</summary>
    public Vector3 PathHandle { get; private set; }

    /// <summary>Ends when the screen's animator leaves one of its close states or the hold after hiding the backpack.</summary>
    public Task CloseAnimationTask => closeAnimation.Task;

    /// <summary>The closing sequence started by <see cref="Close"/>; done when it has run.</summary>
    public Task Closing { get; private set; } = Task.CompletedTask;

    [Inject]
    public void Inject(Inventory playerInventory, Camera camera)
    {
        inventory = playerInventory;
        sceneCamera = camera;
    }

    protected override void Awake()
    {
        screenAnimator = GetComponent<Animator>();
        emitter = GameObject.GetOrAddComponent<AnimatorEventEmitter>();
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        RewardContainerView?.SetReward(Intent?.RewardResultData);
        screenAnimator?.SetBool(OpenFromDcRewardHash, Intent?.AnimationParams?.IsFromDcPhoto ?? false);
        screenAnimator?.SetBool(HasPhotoHash, false);
        SetAnimationPaths();
        if (emitter is not null)
        {
            emitter.OnStateExited += OnStateExited;
            emitter.OnStateEntered += OnStateEntered;
        }
    }

    // The backpack shrinks away before the icons fly on their own.
    private void OnStateEntered(int stateHash)
    {
        if (stateHash != HideBackpackStateHash || Backpack is not { } backpack) return;
        Tweens.Kill(backpack);
        _ = backpack.TweenScale(0f, 0.25f).SetEase(UiMotion.PopOutEase).SetUpdate(true);
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        FlyBackpackIn().Forget("the rewards screen's backpack");
    }

    /// <summary>Places the start point from the intent's screen position and sets the path's handle.</summary>
    public void SetAnimationPaths()
    {
        if (BackpackPathStart is null || BackpackPathFinish is null) return;
        var screen = Intent?.AnimationParams?.BackpackStartScreenPosition ?? Vector2.Zero;
        SetAnimationPath(BackpackPathStart, BackpackPathFinish, PointToSet.StartPoint, screen);
    }

    public enum PointToSet
    {
        StartPoint = 0,
    }

    public void SetAnimationPath(RectTransform startPoint, RectTransform finishPoint, PointToSet pointToSet, Vector2 referenceScreenPos)
    {
        // The screens' canvases draw in screen pixels, so a screen point is a world point of the canvas.
        if (pointToSet == PointToSet.StartPoint && startPoint.Parent is { } parent)
        {
            var local = parent.InverseTransformPoint(new Vector3(referenceScreenPos, 0f));
            startPoint.LocalPosition = new Vector3(local.X, local.Y, 0f);
        }

        var d = finishPoint.Position - startPoint.Position;
        var width = sceneCamera?.PixelWidth ?? Platform.Rendering.Screen.Width;
        var height = sceneCamera?.PixelHeight ?? Platform.Rendering.Screen.Height;
        PathHandle = Handle(new Vector2(d.X, d.Y), width, height);
    }

    /// <summary>
    /// The handle of a path from start to finish on a W × H screen: x leans sideways by up to a third of the width, the
    /// more the steeper the path; y bows against the rise by up to half the height, the more the wider it is.
    /// </summary>
    public static Vector3 Handle(Vector2 d, float width, float height)
    {
        static float Sign(float v) => v < 0f ? -1f : 1f;
        var x = Sign(d.X) * (width / 3f) * Math.Clamp(Math.Abs(d.Y) / (height / 3f), 0.1f, 1f);
        var y = -Sign(d.Y) * (height / 2f) * Math.Clamp(Math.Abs(d.X) / width, 0.1f, 1f);
        return new Vector3(x, y, 0f);
    }

    private async Task FlyBackpackIn()
    {
        if (Backpack is not { } backpack || BackpackPathStart is null || BackpackPathFinish is null)
        {
            RewardContainerView?.PlayShowAnimation();
            return;
        }

        var p0 = BackpackPathStart.Position;
        var p3 = BackpackPathFinish.Position;
        var p1 = p0 + PathHandle;
        var p2 = p3 - PathHandle;
        backpack.Position = p0;
        backpack.LocalScale = new Vector3(0.5f);
        var t = 0f;
        var flight = Tweens.To(() => t, v =>
        {
            t = v;
            var u = 1f - v;
            backpack.Position = u * u * u * p0 + 3f * u * u * v * p1 + 3f * u * v * v * p2 + v * v * v * p3;
            backpack.LocalScale = new Vector3(0.5f + 0.5f * v);
        }, 1f, BackpackFlightSeconds).SetEase(Ease.InOutCubic).SetUpdate(true).SetTarget(this);
        await flight.AsTask();
        if (!Exists) return;
        _ = backpack.TweenScale(1.12f, 0.12f).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        RewardContainerView?.PlayShowAnimation();
    }

    /// <summary>The closing sequence (not awaited by the caller): over a game the icons fly into its power-up buttons first.</summary>
    public override void Close()
    {
        if (closing) return;
        closing = true;
        Closing = CloseSequence();
        Closing.Forget("closing the rewards screen");
    }

    private async Task CloseSequence()
    {
        var gameScreen = Navigation?.Stack.OfType<GameScreen>().FirstOrDefault();
        if (gameScreen is not null && FindPowerUpSlots(gameScreen) is { } slots)
        {
            screenAnimator?.SetTrigger(HideBackpackHash);
            await hideBackpack.Task;
            await MovePowerupsToSlots(slots);
        }

        if (Intent?.AnimationParams?.ShouldShowChapterCompleteFlow == true)
        {
            screenAnimator?.SetTrigger(HideBackpackHash);
            await hideBackpack.Task;
        }

        JustCloseTheScreen();
    }

    /// <summary>The power-up buttons of a game screen.</summary>
    private static IPowerUpSlots? FindPowerUpSlots(GameScreen screen) => screen.PowerUpViewsContainer ?? screen as IPowerUpSlots;

    public void JustCloseTheScreen() => base.Close();

    public Task MovePowerupsToSlots(IPowerUpSlots slots) =>
        RewardContainerView?.MovePowerupsToSlots(slots, inventory, Intent?.RewardResultData, waitForBadgeAnimation: true) ?? Task.CompletedTask;

    private void OnStateExited(int stateHash)
    {
        if (stateHash == HideBackpackStateHash) hideBackpack.TrySetResult();
        if (Array.IndexOf(CloseStateHashes, stateHash) >= 0) closeAnimation.TrySetResult();
    }

    public override void OnClose()
    {
        base.OnClose();
        // The hide state's exit completes the wait; a screen taken off another way lets no close sequence hang.
        hideBackpack.TrySetResult();
    }

    protected override void OnDestroy()
    {
        if (emitter is not null)
        {
            emitter.OnStateExited -= OnStateExited;
            emitter.OnStateEntered -= OnStateEntered;
        }

        hideBackpack.TrySetResult();
        closeAnimation.TrySetResult();
        Tweens.Kill(this);
        base.OnDestroy();
    }
}
