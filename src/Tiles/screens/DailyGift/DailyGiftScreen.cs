using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily gift's screen: a cloud cover parts, three parcels drift down on striped parachutes, the player picks one,
/// it opens on the gift's power-ups, and the claim flies them into the game screen's power-up buttons (when a game is
/// open), gives them and closes the screen.
/// </summary>
public sealed class DailyGiftScreen : UIScreen<DailyGiftScreenIntent>
{
    public static readonly TimeSpan CloudsToParcelsDelay = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan ChoiceLock = TimeSpan.FromMilliseconds(2500);
    public const float FallSeconds = 1.6f;
    public const float FallOffsetSeconds = 0.5f;

    /// <summary>How long after the clouds begin to part the first parcel drops in.</summary>
    public const float ParcelsDelaySeconds = 0.5f;
    public const float CloudsPartSeconds = 1f;
    public const float CloudsBreathSeconds = 2.4f;
    public const float CloudsExitSeconds = 0.4f;

    /// <summary>The top band's top edge below the screen's top: covering (its fluffy edge past the middle), parted.</summary>
    public static readonly Vector2 CloudsTopCover = new(0f, DailyGiftScreenTemplate.CloudBandHeight - 1010f);
    public static readonly Vector2 CloudsTopParted = new(0f, DailyGiftScreenTemplate.CloudBandHeight - 230f);

    /// <summary>The bottom band's bottom edge above the screen's bottom: covering, parted (it also fades away).</summary>
    public static readonly Vector2 CloudsBottomCover = new(0f, 1010f - DailyGiftScreenTemplate.CloudBandHeight);
    public static readonly Vector2 CloudsBottomParted = new(0f, 200f - DailyGiftScreenTemplate.CloudBandHeight);

    private DailyGiftFlow? flow;
    private Inventory? inventory;
    private SoundsContainer? sounds;
    private Func<GameScreen?> gameScreen = FindGameScreen;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool showing;
    private float sunburstAngle;

    /// <summary>Done once the claimed screen has left (or it was destroyed).</summary>
    public Task Finished => finished.Task;

    public List<ParcelView> Parcels { get; } = new();

    public PowerUpRewardContainerView? RewardContainerView { get; set; }

    public RectTransform? CloudsTop { get; set; }

    public RectTransform? CloudsBottom { get; set; }

    public CanvasGroup? CloudsBottomGroup { get; set; }

    /// <summary>Everything above the sky, faded out as the screen leaves.</summary>
    public CanvasGroup? Group { get; set; }

    public RectTransform? Sunburst { get; set; }

    public RectTransform? Ribbon { get; set; }

    public Label? Hint { get; set; }

    public Button? ClaimButton { get; set; }

    public bool ParcelsLocked { get; private set; } = true;

    public int SelectedParcel { get; private set; } = -1;

    /// <summary>The opening sequence (clouds, then parcels falling); done when the parcels hang still.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;

    /// <summary>The claim's sequence; done once the gift is given and the screen closes.</summary>
    public Task Claiming { get; private set; } = Task.CompletedTask;

    [Inject]
    public void Inject(DailyGiftFlow dailyGiftFlow, Inventory playerInventory)
    {
        flow = dailyGiftFlow;
        inventory = playerInventory;
    }

    /// <summary>The game's sound effects: a tap on a parcel, its opening on the gift, the claim.</summary>
    [Inject]
    public void InjectSounds(SoundsContainer gameSounds) => sounds = gameSounds;

    /// <summary>Where the claim looks for an open game screen (tests point it elsewhere).</summary>
    public void SetGameScreenSource(Func<GameScreen?> source) => gameScreen = source;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        RewardContainerView?.SetReward(Intent?.RewardResultData);
        DailyGiftAnalytics.LogDailyGiftScreenShown();
        Opening = OpenSequence();
        Opening.Forget("the daily gift's parcels");
    }

    private async Task OpenSequence()
    {
        var start = Random.Shared.Next(Math.Max(1, Parcels.FirstOrDefault()?.Parachute?.ColourOptionCount ?? 1));
        for (var i = 0; i < Parcels.Count; i++)
        {
            var parcel = Parcels[i];
            if (parcel.Parachute is { } chute) chute.SetColourToUse(ParachuteColourSetter.OptionFor(i, start, chute.ColourOptionCount));
            parcel.GameObject.SetActive(false);
        }

        if (Ribbon is not null) Ribbon.LocalScale = Vector3.Zero;
        if (Hint is not null) Hint.Color = Hint.Color.WithAlpha(0f);
        await Wait.RealDelay(CloudsToParcelsDelay);
        if (!Exists) return;
        if (CloudsTop is { } top)
        {
            // The top band parts, then breathes gently while the parcels show.
            top.AnchoredPosition = CloudsTopCover;
            _ = top.TweenAnchorPos(CloudsTopParted, CloudsPartSeconds).SetEase(Ease.InOutCubic).SetUpdate(true).SetId(this);
            _ = top.TweenAnchorPos(CloudsTopParted + new Vector2(0f, -18f), CloudsBreathSeconds).SetDelay(CloudsPartSeconds + 0.05f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetId(this);
        }

        _ = CloudsBottom?.TweenAnchorPos(CloudsBottomParted, CloudsPartSeconds).SetEase(Ease.InOutCubic).SetUpdate(true).SetId(this);
        _ = CloudsBottomGroup?.TweenFade(0f, CloudsPartSeconds).SetEase(Ease.InQuad).SetUpdate(true).SetId(this);
        _ = Ribbon?.TweenScale(1f, UiMotion.PopIn).SetDelay(CloudsPartSeconds * 0.5f).SetEase(UiMotion.PopInEase).SetUpdate(true).SetId(this);
        _ = Hint?.TweenFade(1f, UiMotion.Fade).SetDelay(CloudsPartSeconds * 0.7f).SetUpdate(true).SetId(this);
        for (var i = 0; i < Parcels.Count; i++)
        {
            var t = Parcels[i].Transform;
            var rest = t.LocalPosition;
            t.LocalPosition = rest + new Vector3(0f, 1500f, 0f);
            Parcels[i].GameObject.SetActive(true);
            _ = t.TweenLocalMove(rest, FallSeconds).SetDelay(ParcelsDelaySeconds + FallOffsetSeconds * i).SetEase(Ease.OutCubic).SetUpdate(true).SetId(this);
            t.LocalEulerAngles = new Vector3(0f, 0f, -6f);
            _ = t.TweenLocalRotate(new Vector3(0f, 0f, 6f), 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true).SetId(this);
        }

        await Wait.RealDelay(TimeSpan.FromSeconds(ParcelsDelaySeconds + FallSeconds + FallOffsetSeconds * Math.Max(0, Parcels.Count - 1)));
        if (Exists) ParcelsLocked = false;
    }

    /// <summary>Chooses parcel <paramref name="boxNumber"/>: the others drift away, it opens on the gift; a claim waits for the opening.</summary>
    public void OpenBox(int boxNumber)
    {
        if (showing || ParcelsLocked || boxNumber < 0 || boxNumber >= Parcels.Count) return;
        showing = true;
        sounds?.SoundTileTap.Play();
        DailyGiftAnalytics.LogBoxClicked(Parcels.Count - boxNumber);
        SelectedParcel = boxNumber;
        ChooseSequence(boxNumber).Forget("choosing a daily-gift parcel");
    }

    private async Task ChooseSequence(int chosen)
    {
        ParcelsLocked = true;
        for (var i = 0; i < Parcels.Count; i++)
        {
            var parcel = Parcels[i];
            if (i == chosen) continue;
            _ = parcel.Transform.TweenLocalMoveY(parcel.Transform.LocalPosition.Y + 1500f, 1f).SetEase(Ease.InCubic).SetUpdate(true).SetId(this);
            _ = parcel.Group?.TweenFade(0f, 0.8f).SetUpdate(true).SetId(this);
        }

        var box = Parcels[chosen];
        Tweens.Kill(box.Transform);
        _ = box.Transform.TweenLocalMove(new Vector3(0f, 120f, 0f), 0.6f).SetEase(Ease.OutCubic).SetUpdate(true).SetId(this);
        _ = box.Transform.TweenLocalRotate(Vector3.Zero, 0.3f).SetUpdate(true).SetId(this);
        await Wait.RealDelay(TimeSpan.FromSeconds(0.7));
        if (!Exists) return;
        _ = box.Group?.TweenFade(0f, 0.35f).SetUpdate(true).SetId(this);
        _ = box.Transform.TweenScale(1.3f, 0.35f).SetUpdate(true).SetId(this);
        _ = Hint?.TweenFade(0f, UiMotion.Fade).SetUpdate(true).SetId(this);
        ShowSunburst();
        sounds?.SoundSMagicMatch.Play();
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

    /// <summary>The claim: ignored while locked; flies the icons into an open game's buttons, gives the gift and closes.</summary>
    public void ClaimButtonPressed()
    {
        if (ParcelsLocked || SelectedParcel < 0) return;
        ParcelsLocked = true;
        Claiming = ClaimSequence();
        Claiming.Forget("claiming the daily gift");
    }

    private async Task ClaimSequence()
    {
        try
        {
            ClaimButton?.GameObject.SetActive(false);
            if (gameScreen()?.PowerUpViewsContainer is IPowerUpSlots slots && RewardContainerView is { } view)
                await view.MovePowerupsToSlots(slots, inventory, Intent?.RewardResultData, waitForBadgeAnimation: false);
            else
                RewardContainerView?.PlayHideAnimation();
        }
        finally
        {
            sounds?.SoundTilesMatch.Play();
            flow?.GiveRewards();
            DailyGiftAnalytics.LogClaimRewardsButtonClicked();
        }

        if (!Exists) return;
        if (CloudsTop is { } top)
        {
            Tweens.Kill(this);
            _ = top.TweenAnchorPos(CloudsTopParted + new Vector2(0f, 700f), CloudsExitSeconds).SetEase(Ease.InCubic).SetUpdate(true).SetId(this);
        }

        _ = Sunburst?.TweenScale(0f, UiMotion.PopOut).SetEase(UiMotion.PopOutEase).SetUpdate(true).SetId(this);
        _ = Group?.TweenFade(0f, 0.5f).SetDelay(0.4f).SetUpdate(true).SetId(this);
        await Wait.RealDelay(TimeSpan.FromSeconds(1));
        // The gift's stack holds only this screen: it leaves as the stack's root.
        if (Exists) Navigation?.PopEverything(false);
        finished.TrySetResult();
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

    /// <summary>The game screen of the running scene's stack, none on the map.</summary>
    public static GameScreen? FindGameScreen() =>
        Platform.Runtime.Engine.Current?.Scenes.ActiveScene.Container is Container c && c.TryResolve<INavigation>(out var nav)
            ? nav.Stack.OfType<GameScreen>().FirstOrDefault()
            : null;

    protected override void OnDestroy()
    {
        finished.TrySetResult();
        Tweens.Kill(this);
        foreach (var parcel in Parcels) Tweens.Kill(parcel.Transform);
        base.OnDestroy();
    }
}
