using Harborlin.UI;
using Platform;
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
