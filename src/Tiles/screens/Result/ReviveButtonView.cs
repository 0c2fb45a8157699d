/*
 * Mirrors rewarded-video availability on a result screen's revive button. Start subscribes Apply
 * to the provider, and each StateUpdated runs it again until OnDestroy unsubscribes. Inject has to
 * run before Start, which otherwise applies AdLoading once and subscribes to nothing.
 */
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
        // The event may stay silent until the state changes, so the current one is applied at
        // once.
        Apply(stateProvider.State);
    }

    protected override void OnDestroy()
    {
        if (stateProvider is not null) stateProvider.StateUpdated -= Apply;
    }

    public void Apply(RewardedVideoState state)
    {
        // A missing game model counts as power-ups enabled, but missing ads count as no video,
        // giving false.
        var interactable = (gameModel?.TypeHelper?.PowerUpHelper.Enabled ?? true) && (ads?.HasCachedRewardedVideo ?? false);
        IsInteractable = interactable;
        if (Button is not null) Button.Interactable = interactable;
        InactiveButton?.GameObject.SetActive(!interactable);
        // Interactability outranks the passed state: AdLoading with a cached video and power-ups
        // enabled still shows AdReady.
        UiState.SetState(interactable ? ReviveButtonStates.AdReady : state.GetReviveButtonState());
    }
}
