using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The gift screen's parcel state: the parcel buttons over the rig's boxes, the choice of a parcel (the others drift
/// away, it opens on the gift), the claim's flight of the power-ups into an open game's buttons and the end of the
/// rig. <see cref="ParcelsLocked"/> keeps a claim out during the choice and after the claim.
/// </summary>
public sealed class ParcelsRewards : Component
{
    public static readonly TimeSpan ChoiceLock = TimeSpan.FromMilliseconds(2500);

    /// <summary>How long the parcel rig stays after the claim before it closes.</summary>
    public static readonly TimeSpan CloseDelay = TimeSpan.FromMilliseconds(1000);

    private ParcelsController? controller;
    private Inventory? inventory;
    private RewardResultData? reward;
    private bool showing;
    private float sunburstAngle;

    public PowerUpRewardContainerView? RewardContainerView { get; set; }

    /// <summary>The invisible buttons that follow the parcels' boxes (a tap on one chooses that parcel).</summary>
    public List<Button> ParcelButtons { get; } = new();

    public RectTransform? Sunburst { get; set; }

    public RectTransform? Ribbon { get; set; }

    public Label? Hint { get; set; }

    public Button? ClaimButton { get; set; }

    /// <summary>The game's sound effects, when there are any.</summary>
    public SoundsContainer? Sounds { get; set; }

    /// <summary>The camera the parcels are seen through (the gift's base camera): the buttons follow the boxes through it.</summary>
    public Camera? ParcelsCamera { get; set; }

    /// <summary>The scene's camera at the claim (the flight's reference).</summary>
    public Camera? SceneCamera { get; private set; }

    public INavigation? SceneNavigation { get; private set; }

    public ParcelsController? Controller => controller;

    public bool IsVisible { get; private set; }

    public bool ParcelsLocked { get; set; } = true;

    public int SelectedParcel { get; private set; } = -1;

    /// <summary>The choice of a parcel; done when the gift shows and the claim is open.</summary>
    public Task Choosing { get; private set; } = Task.CompletedTask;

    public void Initialize(ParcelsController? parcels, INavigation? navigation, Inventory? playerInventory, Camera? sceneCamera)
    {
        controller = parcels;
        if (parcels is not null)
            for (var i = 0; i < parcels.ParcelsCount && i < ParcelButtons.Count; i++) parcels.Parcels[i].Button = ParcelButtons[i];
        SceneNavigation = navigation;
        inventory = playerInventory;
        SceneCamera = sceneCamera;
    }

    /// <summary>Shows the gift's items in the reward view (hidden until a parcel opens); the title and hint come in.</summary>
    public void Open(RewardResultData? data)
    {
        IsVisible = true;
        reward = data;
        RewardContainerView?.SetReward(data);
        if (Ribbon is not null)
        {
            Ribbon.LocalScale = Vector3.Zero;
            _ = Ribbon.TweenScale(1f, UiMotion.PopIn).SetDelay(0.5f).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        }

        if (Hint is not null)
        {
            Hint.Color = Hint.Color.WithAlpha(0f);
            _ = Hint.TweenFade(1f, UiMotion.Fade).SetDelay(0.7f).SetUpdate(true).SetId(this);
        }
    }

    /// <summary>Chooses parcel <paramref name="boxNumber"/> (ignored while a parcel is being shown or the parcels are locked).</summary>
    public void OpenBox(int boxNumber)
    {
        if (showing || ParcelsLocked || controller is null || boxNumber < 0 || boxNumber >= controller.ParcelsCount) return;
        showing = true;
        Sounds?.SoundTileTap.Play();
        DailyGiftAnalytics.LogBoxClicked(controller.ParcelsCount - boxNumber);
        SelectedParcel = boxNumber;
        Choosing = ChooseSequence(boxNumber);
        Choosing.Forget("choosing a daily-gift parcel");
    }

    private async Task ChooseSequence(int chosen)
    {
        ParcelsLocked = true;
        controller?.Select(chosen);
        await Wait.RealDelay(TimeSpan.FromSeconds(0.7));
        if (!Exists) return;
        controller?.Open(chosen);
        _ = Hint?.TweenFade(0f, UiMotion.Fade).SetUpdate(true).SetId(this);
        ShowSunburst();
        Sounds?.SoundSMagicMatch.Play();
        RewardContainerView?.PlayShowAnimation();
        await Wait.RealDelay(ChoiceLock - TimeSpan.FromSeconds(0.7));
        if (!Exists) return;
        if (ClaimButton is not null)
        {
            ClaimButton.GameObject.SetActive(true);
            ClaimButton.Transform.LocalScale = new Vector3(0.2f);
            _ = ClaimButton.Transform.TweenScale(1f, UiMotion.PopIn).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        }

        ParcelsLocked = false;
    }

    /// <summary>
    /// The claim's flight: the chosen parcel goes, the claim button with it; with a game screen open the power-ups fly
    /// into its buttons (a locked button shows the count on its padlock), else the reward view fades.
    /// </summary>
    public async Task DoRewardsAnimation(IPowerUpSlots? slots)
    {
        controller?.Hide(SelectedParcel);
        ClaimButton?.GameObject.SetActive(false);
        if (slots is not null && RewardContainerView is { } view)
            await view.MovePowerupsToSlots(slots, inventory, reward, waitForBadgeAnimation: false);
        else
            RewardContainerView?.PlayHideAnimation();
    }

    /// <summary>After the gift is given: the parcels lock, the clouds may leave, and the rig closes a moment later.</summary>
    public async Task FinishAsync()
    {
        ParcelsLocked = true;
        showing = false;
        IsVisible = false;
        _ = Sunburst?.TweenScale(0f, UiMotion.PopOut).SetEase(UiMotion.PopOutEase).SetUpdate(true).SetId(this);
        await Wait.RealDelay(CloseDelay);
        if (Exists) controller?.Close();
    }

    /// <summary>Without the parcel rig: the gift shows at once and the claim is open.</summary>
    public void ShowWithoutParcels(RewardResultData? data)
    {
        Open(data);
        SelectedParcel = 0;
        showing = true;
        ShowSunburst();
        RewardContainerView?.PlayShowAnimation();
        ClaimButton?.GameObject.SetActive(true);
        ParcelsLocked = false;
    }

    // The sunburst pops up behind the gift and turns slowly until the screen leaves.
    private void ShowSunburst()
    {
        if (Sunburst is not { } glow) return;
        glow.GameObject.SetActive(true);
        glow.LocalScale = Vector3.Zero;
        _ = glow.TweenScale(1f, UiMotion.PopIn * 1.5f).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        _ = Tweens.To(() => sunburstAngle, a =>
        {
            sunburstAngle = a;
            glow.LocalEulerAngles = new Vector3(0f, 0f, a);
        }, -360f, 24f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true).SetId(this);
    }

    protected override void LateUpdate()
    {
        // Each button covers its parcel's box where the parcels' camera shows it.
        if (controller is null || ParcelsCamera is not { } camera) return;
        var count = Math.Min(ParcelButtons.Count, controller.ParcelsCount);
        for (var i = 0; i < count; i++)
        {
            var button = ParcelButtons[i];
            var parcel = controller.Parcels[i];
            if (parcel.Box is null || button.Transform.Parent is not RectTransform parent) continue;
            var screen = camera.WorldToScreenPoint(parcel.Box.Position);
            var local = parent.WorldToLocal2D(new Vector2(screen.X, screen.Y));
            button.Rect().AnchoredPosition = local;
            var live = parcel.GameObject.ActiveInHierarchy && parcel.Alpha > 0.5f;
            if (button.GameObject.ActiveSelf != live) button.GameObject.SetActive(live);
        }
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
