using Harborlin.AssetBundles;
using Platform;

namespace Harborlin.ProgressionEvents;

/// <summary>
/// One timed event: its saved state (shared with the manager), its downloaded model (loaded on first read), and the
/// window, version and progress questions the game asks of it. Times are instants compared with the clock's now.
/// </summary>
public class ProgressionEvent<TProgressionEventConfig, TProgressionEventLevelConfig>
{
    private ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>? data;
    private bool dataLoaded;
    private Action<int>? saveState;
    private bool versionErrorLogged;

    public ProgressionEventState State { get; private set; } = new();

    public IAssetBundleManager? AssetBundleManager { get; set; }

    /// <summary>A flag of this object only; not persisted.</summary>
    public bool MapOpened { get; set; }

    public void Init(ProgressionEventState state, Action<int> saveState)
    {
        State = state;
        this.saveState = saveState;
    }

    /// <summary>The model stored for this event's id; null when missing or unreadable.</summary>
    public ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>? Data
    {
        get
        {
            if (!dataLoaded)
            {
                data = SimpleStorage.Instance.Load<ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>>(
                    ProgressionEventKeys.DataKeyForId(State.Id), null);
                dataLoaded = true;
            }
            return data;
        }
    }

    /// <summary>Sets the model held in memory (nothing is stored); a later <see cref="ReloadData"/> reads storage again.</summary>
    protected void SetData(ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig> model)
    {
        data = model;
        dataLoaded = true;
    }

    /// <summary>The model the manager holds in memory until it writes it (see the manager's built-in processing).</summary>
    internal void HoldData(ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig> model) => SetData(model);

    /// <summary>Reads the stored model again, only when it had been read already.</summary>
    public void ReloadData()
    {
        if (!dataLoaded) return;
        dataLoaded = false;
        _ = Data;
    }

    public virtual bool AllBundlesCached() =>
        (string.IsNullOrEmpty(State.AssetBundleMain) || IsCached(State.AssetBundleMain)) && RewardBundleCached();

    public virtual bool RewardBundleCached() => string.IsNullOrEmpty(State.AssetBundleRewards) || IsCached(State.AssetBundleRewards);

    private bool IsCached(string id) => (AssetBundleManager ?? SDK.AssetBundles).IsBundleCached(id);

    public virtual bool NeedToShowNewEventNotification => true;

    public virtual bool IsLocked => false;

    public bool NeedToShowFlicker => true;

    public TimeSpan GetTimeRemaining()
    {
        var left = State.EndTime - Clock.Provider.GetUtcNow();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>The event has not ended (also true before its countdown or start).</summary>
    public bool IsActive => GetTimeRemaining() != TimeSpan.Zero;

    public bool IsInCountDownState
    {
        get
        {
            var now = Clock.Provider.GetUtcNow();
            return State.CountdownStartTime <= now && State.StartTime > now;
        }
    }

    /// <summary>
    /// Whether the app is new enough for the loaded model. A minimum that is not a dotted version counts as not
    /// compatible (the player is asked to update) and is logged once; it never throws.
    /// </summary>
    public bool IsVersionCompatible
    {
        get
        {
            var minimum = Data?.MinimumSupportedVersion;
            if (string.IsNullOrEmpty(minimum)) return true;
            if (!DottedVersion.TryParse(minimum, out var required))
            {
                if (!versionErrorLogged)
                {
                    versionErrorLogged = true;
                    Log.Error("[HRLSDK][PE] Event " + State.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + " names an unreadable minimum app version \"" + minimum + "\"");
                }
                return false;
            }
            return DottedVersion.TryParse(SDK.Stats.AppVersion, out var app) && app.CompareTo(required) >= 0;
        }
    }

    public bool IsFinished => State.Levels is null || State.Levels.TrueForAll(l => l.Completed);

    public int CurrentLevelIndex
    {
        get
        {
            var index = State.Levels?.FindIndex(l => !l.Completed) ?? -1;
            return index < 0 ? 0 : index;
        }
    }

    public int LastAnimatedLevelIndex
    {
        get
        {
            var levels = State.Levels;
            if (levels is null) return -1;
            var index = levels.FindIndex(l => !l.Animated);
            return index < 0 ? levels.Count - 1 : index - 1;
        }
    }

    private ProgressionEventLevel<TProgressionEventLevelConfig>? ModelLevel(int levelIndex) =>
        Data?.Levels is { } levels && levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    public bool HasReward(int levelIndex) => ModelLevel(levelIndex)?.Rewards is { Count: > 0 };

    public string? GetRewardId(int levelIndex) => ModelLevel(levelIndex)?.Rewards is { Count: > 0 } rewards ? rewards[0].InternalId : null;

    public int RewardsCollectedCount => State.Rewards?.Count ?? 0;

    public int RewardsAvailableCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < (State.Levels?.Count ?? 0); i++)
                if (HasReward(i)) count++;
            return count;
        }
    }

    public void SetLevelCompleted(int levelIndex)
    {
        if (State.Levels is not { } levels || levelIndex < 0 || levelIndex >= levels.Count) return;
        levels[levelIndex].Completed = true;
        if (HasReward(levelIndex) && GetRewardId(levelIndex) is { } id)
        {
            State.Rewards ??= new List<string>();
            if (!State.Rewards.Contains(id)) State.Rewards.Add(id);
        }
        Save();
    }

    public void SetLevelAnimated(int levelIndex)
    {
        if (State.Levels is not { } levels) return;
        for (var i = 0; i <= levelIndex && i < levels.Count; i++) levels[i].Animated = true;
        Save();
    }

    public void SetFinalEventAnimationShown()
    {
        State.FinalEventAnimationShown = true;
        Save();
    }

    private void Save() => saveState?.Invoke(State.Id);
}
