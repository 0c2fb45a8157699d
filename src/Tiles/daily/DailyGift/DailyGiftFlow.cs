using System.Globalization;
using Harborlin;
using Harborlin.Rewards;
using Platform;
using Platform.DI;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// Turns the payload of an opened push into power-ups: stores them as pending ("tiles_daily_gift_pending_rewards"),
/// waits until the game can show a screen safely, holds "dailyGift_in_progress" on all navigation and shows the
/// daily-gift screen, whose claim gives them. A push while a gift is pending is granted at once; rewards left pending
/// by an ended process are given at the next start without a screen.
/// </summary>
public sealed class DailyGiftFlow : IDailyGiftFlowState, IInitializable, IDisposable
{
    public const string PendingRewardsKey = "tiles_daily_gift_pending_rewards";
    public const string BlockReason = "dailyGift_in_progress";
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    private readonly SceneLoaderState sceneLoaderState;
    private readonly Inventory inventory;
    private readonly AppEvents appEvents;
    private readonly IAppFocusEvents focusEvents;
    private readonly IDailyGiftPushSource push;
    private readonly IBlockAllNavigations navigations;
    private readonly IDailyGiftScreenOpener screens;
    private readonly Func<bool> isShowingAd;
    private readonly Func<string?> engineSceneName;
    private List<Reward>? rewards;
    private TaskCompletionSource? flowFinished;
    private bool hasRenderedFirstScreen;
    private bool showingScreen;
    private string? firstScreenScene;

    public DailyGiftFlow(SceneLoaderState sceneLoaderState, Inventory inventory, AppEvents appEvents, IAppFocusEvents focusEvents,
        IDailyGiftPushSource push, IBlockAllNavigations navigations, IDailyGiftScreenOpener screens, Func<bool>? isShowingAd = null,
        Func<string?>? engineSceneName = null)
    {
        this.sceneLoaderState = sceneLoaderState;
        this.inventory = inventory;
        this.appEvents = appEvents;
        this.focusEvents = focusEvents;
        this.push = push;
        this.navigations = navigations;
        this.screens = screens;
        this.isShowingAd = isShowingAd ?? (() => TileGameAdManager.Instance?.IsShowingAd == true);
        this.engineSceneName = engineSceneName ?? (() => Platform.Runtime.Engine.Current?.Scenes.ActiveScene.Name);
    }

    public bool IsFlowInProgress => flowFinished is { Task.IsCompleted: false };

    public Task FlowFinishedTask => flowFinished?.Task ?? Task.CompletedTask;

    /// <summary>True from the safe moment (navigation held, screen up) until the flow finishes.</summary>
    public bool IsShowingScreen => showingScreen;

    public bool HasPendingRewards => rewards is not null;

    /// <summary>The pending rewards (none when nothing is pending).</summary>
    public IReadOnlyList<Reward>? PendingRewards => rewards;

    public static List<Reward> DefaultRewards => [new Reward { RewardType = InventoryHelper.RewardTypeMagicMatch, Quantity = 1 }];

    public void Initialize()
    {
        var stored = LoadStoredRewards();
        if (stored is { Count: > 0 })
        {
            Log.Info($"Giving {stored.Count} daily-gift reward(s) left pending by the last run");
            rewards = stored;
            GiveRewards();
        }
        else if (PlayerPrefs.HasKey(PendingRewardsKey))
        {
            ClearPendingRewards();
        }

        ShowDailyGiftFlow().Forget("the daily gift");
        appEvents.FirstScreenRendered += OnFirstScreenRendered;
        appEvents.NewSceneLoaded += OnNewSceneLoaded;
        focusEvents.FocusChanged += OnFocusChanged;
        push.PushNotificationOpened += OnPushOpened;
    }

    public void Dispose()
    {
        appEvents.FirstScreenRendered -= OnFirstScreenRendered;
        appEvents.NewSceneLoaded -= OnNewSceneLoaded;
        focusEvents.FocusChanged -= OnFocusChanged;
        push.PushNotificationOpened -= OnPushOpened;
    }

    /// <summary>Takes the opened push's payload and, when it holds a gift, shows it (or grants it at once while another is pending).</summary>
    public async Task ShowDailyGiftFlow()
    {
        var payload = push.PopPendingPushNotificationPayload();
        if (payload is null || payload.Count == 0) return;
        var gift = GenerateRewards(payload);
        if (HasPendingRewards || IsFlowInProgress)
        {
            Log.Info("A daily gift arrived while another is pending; it is given at once");
            using (PlayerPrefs.SaveTogether()) Give(gift);
            return;
        }

        rewards = gift;
        StorePendingRewards();
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        flowFinished = finished;
        var blocked = false;
        try
        {
            await WaitForSafeMoment();
            showingScreen = true;
            navigations.BlockAllNavigations(true, BlockReason);
            blocked = true;
            var intent = new DailyGiftScreenIntent();
            foreach (var reward in gift)
            {
                if (RewardProcessor.GetRewardResult(reward) is { } result) intent.RewardResultData.Items.AddRange(result.Items);
            }

            await screens.ShowAndWaitForClose(intent);
        }
        catch (Exception e)
        {
            // The gift stays pending: the screen's claim or the next start gives it.
            Log.Exception(e, "The daily gift failed; its rewards stay pending");
        }
        finally
        {
            showingScreen = false;
            finished.TrySetResult();
            if (blocked) navigations.BlockAllNavigations(false, BlockReason);
        }
    }

    /// <summary>
    /// Gives the pending rewards to the inventory and forgets them. The items and the cleared pending list reach the
    /// disk in one save: a kill at any moment leaves the gift either pending or given, never both.
    /// </summary>
    public void GiveRewards()
    {
        if (rewards is null) return;
        var given = rewards;
        rewards = null;
        using var together = PlayerPrefs.SaveTogether();
        Give(given);
        ClearPendingRewards();
    }

    /// <summary>The gift a payload names: its positive power-up counts, else one magic match.</summary>
    public static List<Reward> GenerateRewards(IReadOnlyDictionary<string, object?> payload)
    {
        var list = new List<Reward>();
        var anyKept = false;
        foreach (var (key, value) in payload)
        {
            if (!PowerUpConstants.PowerUps.Contains(key)) continue;
            anyKept = true;
            var text = value as string ?? (value as Newtonsoft.Json.Linq.JValue)?.Value as string ?? string.Empty;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count > 0)
                list.Add(new Reward { RewardType = InventoryHelper.InventoryIdToRewardType(key), Quantity = count });
        }

        if (!anyKept || list.Count == 0)
        {
            Log.Info("The daily-gift push holds no usable power-up counts; the default gift is given");
            return DefaultRewards;
        }

        return list;
    }

    /// <summary>True while the game cannot show the gift: before the scene's first screen, during a switch or an ad, or outside the two play scenes.</summary>
    public bool ShouldWait() =>
        !hasRenderedFirstScreen
        || sceneLoaderState.IsDuringTransition
        || isShowingAd()
        || sceneLoaderState.ActiveScene is not (TileGameScenes.MetaScene or TileGameScenes.GameScene);

    // A check before each wait, and the moment must still be safe after the last one: a scene switch that began in
    // those 100 ms (it no longer waits for a gift that is not on screen) sends the flow back to waiting.
    private async Task WaitForSafeMoment()
    {
        while (true)
        {
            var wait = ShouldWait();
            await Wait.RealDelay(PollInterval);
            if (!wait && !ShouldWait()) return;
        }
    }

    private void Give(IEnumerable<Reward> given)
    {
        foreach (var reward in given)
        {
            if (InventoryHelper.RewardTypeToInventoryId(reward.RewardType) is not { } itemId || reward.Quantity is <= 0 or > RewardProcessor.MaxQuantity)
            {
                Log.InvalidData($"A daily-gift reward of type '{reward.RewardType}' and quantity {reward.Quantity} cannot be given; skipped");
                continue;
            }

            inventory.Add(itemId, (int)reward.Quantity);
            DailyGiftAnalytics.LogPowerUpReceivedFromDailyGift(itemId, (int)reward.Quantity, inventory.GetItemCount(itemId));
        }
    }

    private void StorePendingRewards()
    {
        PlayerPrefsEx.SetObject(PendingRewardsKey, rewards);
        PlayerPrefs.Save();
    }

    private void ClearPendingRewards()
    {
        PlayerPrefsEx.SetObject(PendingRewardsKey, null);
        PlayerPrefs.Save();
    }

    private static List<Reward>? LoadStoredRewards()
    {
        try
        {
            return PlayerPrefsEx.GetObject<List<Reward>?>(PendingRewardsKey, null);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The stored daily-gift rewards are unreadable; none are pending");
            return null;
        }
    }

    private void OnFirstScreenRendered()
    {
        hasRenderedFirstScreen = true;
        firstScreenScene = engineSceneName();
    }

    // The first screen is a scene's own: a new scene waits for its first screen again. The loader reports a load once
    // it has completed, and a scene may show its first screen before that report (the game scene does): that screen
    // still counts.
    private void OnNewSceneLoaded(string sceneName)
    {
        if (sceneName != firstScreenScene) hasRenderedFirstScreen = false;
        firstScreenScene = null;
    }

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) ShowDailyGiftFlow().Forget("the daily gift");
    }

    private void OnPushOpened() => ShowDailyGiftFlow().Forget("the daily gift");
}
