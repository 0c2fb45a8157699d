using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The end of a daily-challenge game: a win shows its overlay for a moment and goes back to the scrapbook by itself;
/// a loss offers replay and back, a revivable loss also the revive for a video. Back shows the flow's interstitial
/// first and leaves the game when it is over, shown or not.
/// </summary>
public sealed class DailyChallengeResultScreen : BaseResultScreen<DailyChallengeResultScreenState, DailyChallengeResultScreenStates, DailyChallengeResultIntent>
{
    public const string GameEndSource = ResultScreen.GameEndSource;
    public const string OverlayOpenBool = "Open";
    public const string OpeningError = "Error happened during showing DailyChallengeResultScreen. Error: {0}";

    private IGameModel? gameModel;
    private IInterstitialAds? interstitials;
    private bool actionChosen;

    /// <summary>The card (the pop-up panel), as tall as what the outcome shows.</summary>
    public Platform.UI.RectTransform? Card { get; set; }

    /// <summary>The win overlay's animator (boolean "Open").</summary>
    public Animator? overlayAnimator;

    /// <summary>How long the win overlay shows before the screen goes back by itself.</summary>
    public int winOverlayShowDurationMs;

    /// <summary>The opening run (state, overlay, automatic return); done once it has run.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;

    public IFlowAdPlacements? FlowAdPlacements => gameModel?.TypeFlowHelper?.AdPlacements;

    [Inject]
    public void Inject(IRevivalPowerUps revivalPowerUps, IGameProcessControls process, IGameModel model, IInterstitialAds ads, IRewardedVideoAds rewardedVideoAds)
    {
        Init(revivalPowerUps, process, rewardedVideoAds);
        gameModel = model;
        interstitials = ads;
    }

    public override DailyChallengeResultScreenStates GetState() => (Intent?.CompletionResult ?? GameCompletionResult.Loss) switch
    {
        GameCompletionResult.Loss => DailyChallengeResultScreenStates.Loss,
        GameCompletionResult.LossRevivable => DailyChallengeResultScreenStates.LossRevivable,
        GameCompletionResult.Victory => DailyChallengeResultScreenStates.Victory,
        var other => throw new ArgumentOutOfRangeException("CompletionResult", other, "Unknown game completion result."),
    };

    public override void OnScreenLoaded()
    {
        Opening = Open();
        Opening.Forget("the daily-challenge result screen's opening");
    }

    private async Task Open()
    {
        try
        {
            base.OnScreenLoaded();
            if (Card is { } card) card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, DailyChallengeResultScreenTemplate.CardHeight(GetState()));
            if (Intent?.CompletionResult == GameCompletionResult.Victory)
            {
                overlayAnimator?.SetBool(OverlayOpenBool, true);
                await Wait.RealDelay(TimeSpan.FromMilliseconds(Math.Max(0, winOverlayShowDurationMs)), DestroyToken);
            }
        }
        catch (OperationCanceledException)
        {
            return; // the screen went away during the overlay
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, OpeningError, e));
        }
        if (Exists && Intent?.ShouldReturnToMap == true) OnClickBack();
    }

    /// <summary>Back: closes the screen, shows the interstitial of the outcome, then leaves the game.</summary>
    public void OnClickBack()
    {
        if (!ChooseAction()) return;
        Close();
        var placement = Intent?.CompletionResult == GameCompletionResult.Victory ? FlowAdPlacements?.GameWonToHome : FlowAdPlacements?.GameLostToHome;
        var process = gameProcess;
        void Exit() => process?.ExitGame(GameEndSource).Forget("leaving the daily-challenge game");
        if (interstitials is null) Exit();
        else interstitials.ShowInterstitial(placement, Exit);
    }

    public void OnClickReplay()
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

    public override void OnAndroidBackPressed()
    {
        // A win goes back by itself; a running revive ignores the key.
        if (Intent?.CompletionResult == GameCompletionResult.Victory || IsReviveInProgress) return;
        OnClickBack();
    }

    private bool ChooseAction()
    {
        if (actionChosen || IsReviveInProgress) return false;
        actionChosen = true;
        return true;
    }
}
