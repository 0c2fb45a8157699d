/*
 * Carries a game server's request to update the app from the init call to the map pop-up and on to
 * the rewards for updating. An init answer is turned into a cached request, stored in preferences
 * beside the version it arrived at and two flags: the player agreed, and a reward is still owed.
 * AppUpdatesFlow owns that state, and the pop-up, the reward screen and the two flows that push
 * them read and change it through that object. The next start compares the stored version with the
 * running one to set DidUpdate, which decides whether an init answer replaces, keeps or deletes
 * the request. The map scene must hand its navigation to both flows before either can show a
 * screen.
 */
using System.Numerics;
using Harborlin;
using Harborlin.GameServer;
using Harborlin.Rewards;
using Harborlin.UI;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Tiles;

/// <summary>The update request of the last init call, kept as JSON under its preference key.</summary>
public sealed class AppUpdateRequestSettingsProvider
{
    private readonly string key;

    public AppUpdateRequestSettingsProvider(string key)
    {
        // Leaves Settings null when nothing is stored or the text can't be parsed, so Type and
        // Rewards are null too and the request counts as neither forced nor soft. Unreadable text
        // is not erased here; it stays under the key until the next UpdateSettings call writes
        // over it.
        this.key = key;
        var text = PlayerPrefs.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(text)) return;
        try { Settings = JSON.Deserialize<AppUpdateRequest>(text); }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException)
        {
            Log.InvalidData($"The stored update request could not be read ({e.Message}); none is kept.");
        }
    }

    /// <summary>Two of each power-up, a new list on every read.</summary>
    public static List<Reward> ClientAppUpdateDefaultReward =>
    [
        new Reward { RewardType = "power_up_match", Quantity = 2 },
        new Reward { RewardType = "power_up_shuffle", Quantity = 2 },
        new Reward { RewardType = "power_up_undo", Quantity = 2 },
    ];

    public AppUpdateRequest? Settings { get; private set; }

    public string? Type => Settings?.Type;

    public List<Reward>? Rewards => Settings?.Rewards;

    /// <summary>Keeps a request with its rewards flattened and grouped by type (the default rewards when it lists none) and stores it.</summary>
    public void UpdateSettings(AppUpdateRequest? settings)
    {
        Settings = settings;
        if (settings is not null)
        {
            // Changes the caller's object, not a copy. An empty list reaches this point also when
            // From dropped each listed reward as unreadable, so such a request still ends up with
            // the default rewards.
            settings.Rewards = settings.Rewards is { Count: > 0 } rewards ? GroupByType(rewards) : ClientAppUpdateDefaultReward;
        }

        // Saved at once, because the request has to be there in a later run, after the app was
        // closed and updated.
        PlayerPrefs.SetString(key, JSON.Serialize(settings));
        PlayerPrefs.Save();
    }

    /// <summary>Forgets the request and stores the JSON null.</summary>
    public void Clear() => UpdateSettings(null);

    /// <summary>
    /// Orders the leaves by the first appearance of their type and does not add up quantities: undo
    /// 1, match 2, undo 3 becomes undo 1, undo 3, match 2. Leaves without a type share the
    /// empty-string group. Chests are opened here, so the stored list is flat.
    /// </summary>
    private static List<Reward> GroupByType(List<Reward> rewards)
    {
        var groups = new List<(string Type, List<Reward> Leaves)>();
        foreach (var reward in rewards)
        {
            foreach (var leaf in RewardExtensions.GetRecursiveRewards(reward, new List<Reward>()))
            {
                var type = leaf.RewardType ?? string.Empty;
                var index = groups.FindIndex(g => g.Type == type);
                if (index < 0) groups.Add((type, [leaf]));
                else groups[index].Leaves.Add(leaf);
            }
        }

        return groups.SelectMany(g => g.Leaves).ToList();
    }
}

/// <summary>The init call's "update_required" object as the app keeps it.</summary>
public sealed class AppUpdateRequest
{
    [Newtonsoft.Json.JsonProperty("type")] public string? Type { get; set; }

    [Newtonsoft.Json.JsonProperty("rewards")] public List<Reward>? Rewards { get; set; }

    /// <summary>The request of an init answer; its rewards that are not reward objects are dropped with a logged error.</summary>
    public static AppUpdateRequest? From(InitCallResponse.UpdateRequiredData? data)
    {
        // Null means that the server asks for no update, which the init handler treats differently
        // from a request with an empty reward list.
        if (data is null) return null;
        var rewards = new List<Reward>();
        foreach (var token in data.Rewards ?? [])
        {
            // Caught per token, so one malformed reward costs only itself and the others in the
            // list are still kept.
            try
            {
                if (token is JObject && JSON.Deserialize<Reward>(token.ToString(Newtonsoft.Json.Formatting.None)) is { } reward) rewards.Add(reward);
                else Log.InvalidData("An update reward is not an object; it is skipped.");
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException)
            {
                Log.InvalidData($"An update reward could not be read ({e.Message}); it is skipped.");
            }
        }

        return new AppUpdateRequest { Type = data.Type, Rewards = rewards };
    }
}

/// <summary>Gives rewards into the inventory as items.</summary>
public sealed class AppUpdateRewardsHelper(Inventory inventory)
{
    /// <summary>The item of each power-up reward type.</summary>
    public static readonly IReadOnlyDictionary<string, string> ItemOfRewardType = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["power_up_match"] = "powerup_magicmatch",
        ["power_up_shuffle"] = "powerup_shuffle",
        ["power_up_undo"] = "powerup_undo",
        ["revive"] = "item_revive",
    };

    public void GivePendingRewards(IEnumerable<Reward>? rewards)
    {
        // A null list gives nothing. The fallback is chosen per reward: with one unknown type
        // among three rewards, the other two give their own items and the unknown one gives the
        // default reward.
        foreach (var reward in rewards ?? [])
        {
            var items = ItemsOf(reward);
            if (items.Count == 0)
            {
                Log.Warning($"The update reward '{reward.RewardType}' gives no item; the default reward is given instead.");
                items = ItemsOf(RewardExtensions.ClientDefaultReward);
            }

            foreach (var (item, count) in items) inventory.Add(item, count);
        }
    }

    /// <summary>The items a reward gives (a chest gives its content); none when it is not valid.</summary>
    public static List<(string Item, int Count)> ItemsOf(Reward reward)
    {
        var items = new List<(string, int)>();
        // An empty result is how callers learn that a reward is unusable; GivePendingRewards
        // answers it with the default reward.
        if (!reward.IsValid()) return items;
        foreach (var leaf in RewardExtensions.GetRecursiveRewards(reward, new List<Reward>()))
        {
            // Skips leaves of an unmapped type or without a positive quantity, so a chest with one
            // known and one unknown leaf gives the known one. The quantity is capped before the
            // cast, since a larger number would otherwise wrap, possibly to a negative count.
            if (leaf.RewardType is { } type && ItemOfRewardType.TryGetValue(type, out var item) && leaf.Quantity > 0)
                items.Add((item, (int)Math.Min(leaf.Quantity, int.MaxValue)));
        }

        return items;
    }
}

/// <summary>
/// The update the game server asks for ("force" or "soft", with rewards), kept across runs: whether the running app
/// is newer than the one that got the request, whether the player agreed to update, and the rewards given once after
/// the update.
/// </summary>
public sealed class AppUpdatesFlow : IDisposable
{
    /// <summary>
    /// Used while no request was ever received. Any higher running version then makes DidUpdate
    /// true, which is harmless to the inventory because no agreement is stored, and the first
    /// request sets DidUpdate back to false.
    /// </summary>
    public const string DefaultVersion = "0.0.0";
    /// <summary>
    /// The preference keys below name state left by earlier runs; changing one makes installed apps
    /// lose their pending request, agreement or reward.
    /// </summary>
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
        // Compared once, before an init call can overwrite the stored version. With a request
        // stored at 1.4.0 and the app now at 1.5.0 the result is true; at 1.4.0 it is false and
        // the request still stands.
        DidUpdate = new SemanticVersion(versionWhenReceived.Value ?? DefaultVersion) < new SemanticVersion(AppInfo.Version);
        // The flag is still set when an earlier run ended with the reward screen open and
        // unclaimed. The rewards are given now without a screen, and clearing the flags keeps that
        // screen from offering them again.
        if (RewardMustBeReceived) FinishCurrentUpdateRequest();
        initCalls.RegisterInitCallHandler(OnInitCallCompleted);
    }

    /// <summary>The running version is newer than the one the request arrived at.</summary>
    public bool DidUpdate { get; private set; }

    /// <summary>
    /// Compared by exact case. A type that is neither "force" nor "soft", or a missing one, makes
    /// both properties false, so no pop-up is shown for it.
    /// </summary>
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

    /// <summary>Gives the cached rewards when the player agreed, then clears both flags.</summary>
    public void FinishCurrentUpdateRequest()
    {
        // Clearing the agreement afterwards is what makes the gift happen once: a second call
        // finds it false and adds nothing. The cached request itself stays, so its type and
        // rewards can still be read.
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
        // Clears the agreement along with the request, so it can't carry over to a later request
        // with other rewards.
        request.Clear();
        ClearPendingRewards();
    }

    public void OnGameServerInitCallCompleted(InitCallResponse response)
    {
        var required = AppUpdateRequest.From(response.UpdateRequired);
        if (required is not null)
        {
            // Must run before UpdateSettings, which replaces the cached rewards: a player who
            // updated but has not yet claimed gets the old request's rewards here.
            if (DidUpdate) FinishCurrentUpdateRequest();
            request.UpdateSettings(required);
            // Ties the new request to the running version, so DidUpdate turns true again only at a
            // start with a higher version. It is reset by hand because it is otherwise computed
            // just in the constructor.
            versionWhenReceived.Value = AppInfo.Version;
            DidUpdate = false;
        }
        else if (!DidUpdate)
        {
            // Without an update, a missing request means the server no longer asks, so the cached
            // one is dropped. After an update the same answer is expected, and the request is kept
            // because the reward screen still needs its rewards.
            DeleteCachedUpdateRequest();
        }
    }

    public void Dispose() => initCalls.UnregisterInitCallHandler(OnInitCallCompleted);

    private void OnInitCallCompleted(InitCallResponse response) => OnGameServerInitCallCompleted(response);
}

/// <summary>Analytics names of the update screens.</summary>
public static class AppUpdatesAnalytics
{
    public const string UpdateButton = "update_button";
    public const string DismissButton = "dismiss_button";
    public const string CollectButton = "collect_button";
    public const string ScreenElement = "screen_element";

    public static string PopupName(bool force) => force ? "Force_Update_Popup" : "Soft_Update_Popup";

    public static string RewardScreenName(bool force) => force ? "Forced_Update_Reward" : "Soft_Update_Reward";
}

/// <summary>Shows the update pop-up on the map: a forced update every time, a soft one once per process.</summary>
public sealed class ShowUpdatePopupFlow(AppUpdatesFlow updates)
{
    /// <summary>
    /// Held in memory, so a dismissed soft pop-up can appear again after a restart.
    /// </summary>
    private bool wasSoftUpdatePopupShown;
    private INavigation? navigation;

    public void SetNavigation(INavigation? value) => navigation = value;

    public bool ShouldShowUpdatePopup() =>
        !updates.DidUpdate && (updates.IsForceUpdate || (updates.IsSoftUpdate && !wasSoftUpdatePopupShown));

    public async Task ShowUpdatePopup()
    {
        // Returning here leaves the soft pop-up unused, so a call made before the scene has set
        // the navigation does not spend its one showing.
        if (!ShouldShowUpdatePopup() || navigation is null) return;
        // Completes when the pop-up closes, so a caller can queue further map pop-ups behind it.
        // The finally block marks it as shown even when pushing or waiting throws, which keeps a
        // failing soft pop-up from being tried again and again.
        try { await navigation.Push<UpdatePopup>(animated: true).CloseTask; }
        finally { wasSoftUpdatePopupShown = true; }
    }
}

/// <summary>After an update the player agreed to: the reward screen, whose claim gives the rewards.</summary>
public sealed class RewardsAfterUpdateFlow(AppUpdatesFlow updates)
{
    private INavigation? navigation;

    public void SetNavigation(INavigation? value) => navigation = value;

    public Task ShowRewardsAfterUpdateFlow() =>
        updates.PlayerAgreedToUpdate ? ShowRewardsAfterUpdateScreen(updates.Rewards ?? []) : Task.CompletedTask;

    public async Task ShowRewardsAfterUpdateScreen(List<Reward> rewards)
    {
        if (navigation is null) return;
        var intent = new GameUpdatedIntent { Rewards = rewards };
        // Set before the screen opens: if the app ends before the claim, the AppUpdatesFlow
        // constructor of the next run sees the flag and gives the rewards. With no navigation the
        // method has already returned and the flag is untouched.
        updates.RewardMustBeReceived = true;
        await navigation.Push<GameUpdatedScreen, GameUpdatedIntent>(intent, animated: true).CloseTask;
    }
}

/// <summary>Gives the map scene's screen stack to the update flows while the scene lives.</summary>
public sealed class UpdateFlowNavigationProviderHandler(INavigation navigation, ShowUpdatePopupFlow popupFlow, RewardsAfterUpdateFlow rewardsFlow)
    : IInitializable, IDisposable
{
    public void Initialize()
    {
        popupFlow.SetNavigation(navigation);
        rewardsFlow.SetNavigation(navigation);
    }

    public void Dispose()
    {
        // The flows can outlive the scene; with null they do nothing instead of pushing onto the
        // stack of a scene that is gone.
        popupFlow.SetNavigation(null);
        rewardsFlow.SetNavigation(null);
    }
}

public enum UpdatePopupUIStates
{
    SoftUpdate = 0,
    ForcedUpdate = 1,
}

/// <summary>The update pop-up: update (opens the store page, stays open) and, for a soft update, later.</summary>
public sealed class UpdatePopup : UIScreen<EmptyIntent>
{
    /// <summary>The build setting holding the store page address.</summary>
    public const string StorePageSetting = "store_page_url";

    public static readonly Template<UpdatePopup> Template = new("UpdatePopup", Build);

    private AppUpdatesFlow? updates;
    private Label? message;
    private GameObject? laterButton;
    private GameObject? closeButton;

    public static string LinkToStore => BuildSettings.Get(StorePageSetting, "https://play.google.com/store/apps/details?id=" + AppInfo.Identifier)!;

    public UpdatePopupUIStates State { get; private set; }

    [Inject]
    public void Inject(AppUpdatesFlow flow) => updates = flow;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("UpdatePopup", parent);
        var popup = root.AddComponent<UpdatePopup>();
        popup.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(900, 820)).Transform;
        UiKit.Text(body, "Title", "New version", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 110));
        // Left empty because the text depends on the kind of update, which is known only in
        // OnScreenLoading, once the flow has been injected.
        popup.message = UiKit.Text(body, "Message", string.Empty, UiType.Body);
        popup.message.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(780, 300));
        UiKit.Button(body, "UpdateButton", "Update", UiButtonKind.Positive, popup.OnUpdateClicked).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(520, 150));
        var later = UiKit.Button(body, "LaterButton", "Later", UiButtonKind.Secondary, popup.OnLaterClicked);
        later.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(400, 120));
        popup.laterButton = later.GameObject;
        var close = UiKit.CloseButton(body, popup.OnLaterClicked);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        popup.closeButton = close.GameObject;
        return root;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (updates is null) return;
        // Each showing starts without agreement, so one given in an earlier showing does not count
        // unless the player presses Update again.
        updates.PlayerAgreedToUpdate = false;
        var force = updates.IsForceUpdate;
        State = force ? UpdatePopupUIStates.ForcedUpdate : UpdatePopupUIStates.SoftUpdate;
        // A forced update has to leave no way out, so the back button, Later and the close button
        // are switched off together; a new way to close needs the same condition.
        AndroidBackClosesScreen = !force;
        laterButton?.SetActive(!force);
        closeButton?.SetActive(!force);
        if (message is not null)
            message.Text = force
                ? "This version is no longer supported. Update the game to keep playing."
                : "A new version of the game is ready, with rewards for updating.";
        TileGameAnalytics.LogScreenShown(AppUpdatesAnalytics.PopupName(force), null, null);
    }

    public void OnUpdateClicked()
    {
        if (updates is null) return;
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.PopupName(updates.IsForceUpdate), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.UpdateButton, (Dictionary<string, string?>?)null);
        // Recorded before the store opens, since the app may be put in the background or ended
        // from then on. The agreement is what later entitles the player to the rewards.
        updates.PlayerAgreedToUpdate = true;
        Platform.Native.LinkOpener.Open(LinkToStore);
    }

    public void OnLaterClicked()
    {
        // Serves both Later and the close button, and refuses a forced update even if called while
        // those are hidden.
        if (updates is null || updates.IsForceUpdate) return;
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.PopupName(false), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.DismissButton, (Dictionary<string, string?>?)null);
        updates.PlayerAgreedToUpdate = false;
        Close();
    }
}

/// <summary>What the reward screen after an update shows.</summary>
public sealed class GameUpdatedIntent
{
    public List<Reward>? Rewards { get; set; }
}

/// <summary>The reward screen after an update: the rewards and the claim button that gives them.</summary>
public sealed class GameUpdatedScreen : UIScreen<GameUpdatedIntent>
{
    public static readonly Template<GameUpdatedScreen> Template = new("GameUpdatedScreen", Build);

    private AppUpdatesFlow? updates;
    private Label? rewardsLabel;

    [Inject]
    public void Inject(AppUpdatesFlow flow) => updates = flow;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("GameUpdatedScreen", parent);
        var screen = root.AddComponent<GameUpdatedScreen>();
        screen.Transparent = true;
        // Back is disabled so that the player leaves through the claim button, which gives the
        // rewards and clears the flags.
        screen.AndroidBackClosesScreen = false;
        var body = UiKit.PopupFrame(root, new Vector2(900, 820)).Transform;
        UiKit.Text(body, "Title", "Thanks for updating!", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 110));
        screen.rewardsLabel = UiKit.Text(body, "Rewards", string.Empty, UiType.Body);
        screen.rewardsLabel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(780, 320));
        UiKit.Button(body, "ClaimButton", "Collect", UiButtonKind.Positive, screen.OnClaimClicked).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 150));
        return root;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        // Adds up by item, so match 2 and a chest with match 3 and undo 1 show as "Magic match ×
        // 5" and "Undo × 1". The list is for display: the claim gives the rewards cached in
        // AppUpdatesFlow, not those of the intent.
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var reward in Intent?.Rewards ?? [])
        {
            foreach (var (item, count) in AppUpdateRewardsHelper.ItemsOf(reward)) totals[item] = totals.GetValueOrDefault(item) + count;
        }

        if (rewardsLabel is not null) rewardsLabel.Text = string.Join("\n", totals.Select(t => $"{ItemName(t.Key)} × {t.Value}"));
        TileGameAnalytics.LogScreenShown(AppUpdatesAnalytics.RewardScreenName(updates?.IsForceUpdate ?? false), null, null);
    }

    public void OnClaimClicked()
    {
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.RewardScreenName(updates?.IsForceUpdate ?? false), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.CollectButton, (Dictionary<string, string?>?)null);
        // Gives the rewards before closing, so code waiting for the screen to close finds them in
        // the inventory and both flags cleared.
        updates?.FinishCurrentUpdateRequest();
        closeTaskResult = true;
        Close();
    }

    /// <summary>
    /// Keyed by the item names in AppUpdateRewardsHelper.ItemOfRewardType; an item added there but
    /// not here is shown by its raw identifier.
    /// </summary>
    private static string ItemName(string item) => item switch
    {
        "powerup_magicmatch" => "Magic match",
        "powerup_shuffle" => "Shuffle",
        "powerup_undo" => "Undo",
        "item_revive" => "Revive",
        _ => item,
    };
}

/// <summary>The templates of the update screens.</summary>
public static class AppUpdateScreens
{
    public static IReadOnlyList<Template> Templates { get; } = [UpdatePopup.Template, GameUpdatedScreen.Template];
}
