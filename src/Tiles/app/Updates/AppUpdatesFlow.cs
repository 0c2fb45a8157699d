using Harborlin;
using Harborlin.GameServer;
using Harborlin.Rewards;

namespace Tiles;

/// <summary>
/// The update the game server asks for ("force" or "soft", with rewards), kept across runs: whether the running app
/// is newer than the one that got the request, whether the player agreed to update, and the rewards given once after
/// the update.
/// </summary>
public sealed class AppUpdatesFlow : IDisposable
{
    public const string DefaultVersion = "0.0.0";
    public const string PrefsKeyVersionWhenUpdateRequiredReceived = "version_when_update_required_received";
    public const string PrefsKeyRewardMustBeReceived = "reward_after_update_must_be_received";
    public const string PrefsKeyPlayerAgreedToUpdate = "player_agreed_to_update";
    public const string PrefsKeyUpdateLastRequiredReceived = "update_last_required_received";
    public const string AppForceUpdateTypeString = "force";
    public const string AppSoftUpdateTypeString = "soft";

    private readonly AppUpdateRewardsHelper rewardsHelper;
    private readonly IInitCallHandlers initCalls;
    private readonly PlayerPrefsValueString versionWhenReceived = new(PrefsKeyVersionWhenUpdateRequiredReceived, DefaultVersion, forceSave: false);
    private readonly PlayerPrefsValueBool rewardMustBeReceived = new(PrefsKeyRewardMustBeReceived, false, forceSave: false);
    private readonly PlayerPrefsValueBool playerAgreedToUpdate = new(PrefsKeyPlayerAgreedToUpdate, false, forceSave: false);
    private readonly AppUpdateRequestSettingsProvider request = new(PrefsKeyUpdateLastRequiredReceived);

    public AppUpdatesFlow(AppUpdateRewardsHelper rewardsHelper, IInitCallHandlers initCalls)
    {
        this.rewardsHelper = rewardsHelper;
        this.initCalls = initCalls;
        DidUpdate = new SemanticVersion(versionWhenReceived.Value ?? DefaultVersion) < new SemanticVersion(AppInfo.Version);
        if (RewardMustBeReceived) FinishCurrentUpdateRequest();
        initCalls.RegisterInitCallHandler(OnInitCallCompleted);
    }

    /// <summary>The running version is newer than the one the request arrived at.</summary>
    public bool DidUpdate { get; private set; }

    public bool IsForceUpdate => string.Equals(request.Type, AppForceUpdateTypeString, StringComparison.Ordinal);

    public bool IsSoftUpdate => string.Equals(request.Type, AppSoftUpdateTypeString, StringComparison.Ordinal);

    public List<Reward>? Rewards => request.Rewards;

    public bool PlayerAgreedToUpdate
    {
        get => playerAgreedToUpdate.Value;
        set => playerAgreedToUpdate.Value = value;
    }

    public bool RewardMustBeReceived
    {
        get => rewardMustBeReceived.Value;
        set => rewardMustBeReceived.Value = value;
    }

    /// <summary>Gives the cached rewards when the player agreed, then clears both flags; the rewards and the cleared flags are one save.</summary>
    public void FinishCurrentUpdateRequest()
    {
        using var together = Platform.Storage.PlayerPrefs.SaveTogether();
        if (PlayerAgreedToUpdate) rewardsHelper.GivePendingRewards(Rewards);
        ClearPendingRewards();
    }

    public void ClearPendingRewards()
    {
        RewardMustBeReceived = false;
        PlayerAgreedToUpdate = false;
    }

    public void DeleteCachedUpdateRequest()
    {
        request.Clear();
        ClearPendingRewards();
    }

    public void OnGameServerInitCallCompleted(InitCallResponse response)
    {
        var required = AppUpdateRequest.From(response.UpdateRequired);
        if (required is not null)
        {
            if (DidUpdate) FinishCurrentUpdateRequest();
            request.UpdateSettings(required);
            versionWhenReceived.Value = AppInfo.Version;
            DidUpdate = false;
        }
        else if (!DidUpdate)
        {
            DeleteCachedUpdateRequest();
        }
    }

    public void Dispose() => initCalls.UnregisterInitCallHandler(OnInitCallCompleted);

    private void OnInitCallCompleted(InitCallResponse response) => OnGameServerInitCallCompleted(response);
}
