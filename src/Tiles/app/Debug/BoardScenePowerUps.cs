using System.Numerics;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The board scene's power-up row (undo, magic match, shuffle, each with its badge) and the revive offer of the
/// result card: a revivable loss offers a rewarded video, and one watched to the end revives the play. The debug scene
/// unlocks the three power-ups, as the unlocking at the early levels will.
/// </summary>
internal sealed class BoardScenePowerUps : Component
{
    public const string RevivePlacement = "game_lost_to_revived";

    private readonly List<PowerUpView> views = new();
    private Button? revive;
    private GameObject? next;
    private GameObject? result;
    private Reviver? reviver;
    private IRewardedVideoAds? ads;
    private IGameModel? gameModel;

    public IReadOnlyList<PowerUpView> Views => views;

    public Button? ReviveButton => revive;

    /// <summary>The row along the bottom edge, and the revive button on the result card in place of its next button.</summary>
    public void Build(Transform hudRoot, GameObject resultObject, Transform card, GameObject cardNext)
    {
        result = resultObject;
        next = cardNext;
        var x = -340f;
        foreach (var id in new[] { PowerUpConstants.Undo, PowerUpConstants.MagicMatch, PowerUpConstants.Shuffle })
        {
            var view = PowerUpButtons.Create(hudRoot, id);
            view.Rect().Place(new Vector2(0.5f, 0f), new Vector2(x, 90f), PowerUpButtons.Size);
            views.Add(view);
            x += 340f;
        }

        revive = UiKit.Button(card, "CardRevive", "Revive", UiButtonKind.Positive, Revive);
        revive.Rect().Place(new Vector2(0.5f, 0f), new Vector2(180f, 95f), new Vector2(320f, 116f));
        var label = revive.GetComponentInChildren<Label>(true);
        label?.Rect().Stretch(96, 8, 24, 8);
        var face = ((Image)revive.TargetGraphic!).Transform;
        UiIcons.Create(face, UiIcon.Video, UiPalette.TextOnStrong, 56f).Rect().Place(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(56f, 56f));
        revive.GameObject.AddComponent<AdRewardButton>();
        revive.GameObject.SetActive(false);
    }

    [Inject]
    public void InjectPowerUps(PowerUpsContainer powerUps, IRewardedVideoStateProvider videoState, IPowerUpsAnalytics analytics, IGameModel model,
        IGameProcess process, Reviver gameReviver, IRewardedVideoAds rewardedAds)
    {
        reviver = gameReviver;
        ads = rewardedAds;
        gameModel = model;
        if (revive?.GetComponent<AdRewardButton>() is { } adButton) adButton.Ads = rewardedAds;
        foreach (var view in views)
        {
            var id = view.GameObject.Name["PowerUp_".Length..];
            if (powerUps.GetPowerUp(id) is not { } powerUp) continue;
            powerUp.IsUnlocked.Value = true;
            view.Bind(powerUp, videoState, analytics, model, process);
        }
    }

    /// <summary>Shows the revive offer (instead of the next button) for a revivable loss.</summary>
    public void ShowOutcome(GameCompletionResult outcome)
    {
        var revivable = outcome == GameCompletionResult.LossRevivable;
        revive?.GameObject.SetActive(revivable);
        next?.SetActive(!revivable);
    }

    private void Revive()
    {
        if (ads is null || reviver is null || gameModel?.Game is not { State: GameStates.LossRevivable } game) return;
        var honoured = false;
        var placement = gameModel.TypeFlowHelper?.AdPlacements.GameLostToRevived ?? RevivePlacement;
        ads.ShowRewardedVideo(placement, watched =>
        {
            // A video closed early gives nothing; a second report of the same video is ignored.
            if (!watched || honoured || !ReferenceEquals(gameModel.Game, game)) return;
            honoured = true;
            result?.SetActive(false);
            reviver.UseRevivalPowerUps();
        });
    }
}
