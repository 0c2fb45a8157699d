using System.Globalization;
using System.Runtime.Serialization;
using Harborlin.PushNotifications;
using Platform;
using Platform.Storage;

namespace Harborlin.Popups;

/// <summary>
/// The base of every start-up pop-up. Its base behaviour suits a pop-up that needs nothing but the remote trigger rules:
/// every app start counts, nothing resets, the rules for its <see cref="Name"/> decide, and showing it does nothing.
/// </summary>
public class Popup
{
    public virtual string Name => string.Empty;

    /// <summary>Whether this app start counts for the pop-up.</summary>
    public virtual bool IncrementAppStartCount() => true;

    public virtual void LogAppStartIncremented(int appStartCount)
    {
    }

    /// <summary>Whether an app start that does not count sets the counter back to 0.</summary>
    public virtual bool ResetAppStartCount() => false;

    public virtual bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        PopupsTriggerConfigHelper.CanShowPopup(Name, condition);

    /// <summary>Shows the pop-up; the task completes when it is done.</summary>
    public virtual Task Show(string source) => Task.CompletedTask;
}

/// <summary>
/// Decides at fixed points of the app's flow which of the registered start-up pop-ups to show, from the remote rules
/// "popups" keyed by each pop-up's count of app starts (kept in "HRL_PopupManager_AppStartCount") and the number of
/// game starts in this process. Main thread only.
/// </summary>
public sealed class PopupManager
{
    public const string AppStartPerPopupPrefsKey = "HRL_PopupManager_AppStartCount";
    public const string IdfaPopupName = "IDFA";
    private const string Tag = "[HRLSDK][Popups] ";

    private static PopupManager? instance;

    private readonly List<Popup> popups = new();
    private readonly Dictionary<string, int> popupIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> appStartCountPerPopup;
    private bool appStartIncremented;
    private int gameStartCount;

    static PopupManager() => StaticState.Register(() => instance = null);

    /// <summary>An empty registry with the counters read from the preferences.</summary>
    public PopupManager() => appStartCountPerPopup = LoadCounters();

    /// <summary>The process's manager, made on first use.</summary>
    public static PopupManager Instance => instance ??= new PopupManager();

    /// <summary>The registered pop-ups in registration order.</summary>
    public IReadOnlyList<Popup> Popups => popups;

    public int GameStartCount => gameStartCount;

    /// <summary>The stored app-start counter of <paramref name="name"/>; null when it has none.</summary>
    public int? AppStartCount(string name) => appStartCountPerPopup.TryGetValue(name, out var count) ? count : null;

    /// <summary>Stores the pop-up under its name; a later one with the same name takes the earlier one's place.</summary>
    public void RegisterPopup(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var name = popup.Name;
        if (popupIndex.TryGetValue(name, out var index))
        {
            popups[index] = popup;
            return;
        }
        popupIndex[name] = popups.Count;
        popups.Add(popup);
    }

    /// <summary>Counts this app start for every registered pop-up, once per process, and stores the counters.</summary>
    public void IncrementAppStartCount()
    {
        if (appStartIncremented) return;
        appStartIncremented = true;
        foreach (var popup in popups)
        {
            var name = popup.Name;
            appStartCountPerPopup.TryAdd(name, 0);
            if (popup.IncrementAppStartCount())
            {
                var count = appStartCountPerPopup[name] + 1;
                appStartCountPerPopup[name] = count;
                popup.LogAppStartIncremented(count);
            }
            else if (popup.ResetAppStartCount())
            {
                appStartCountPerPopup[name] = 0;
            }
        }
        SaveCounters();
    }

    public void IncrementGameStartCount() => gameStartCount++;

    /// <summary>
    /// Shows, one after another in the remote order, the registered pop-ups whose rules allow them now. A pop-up whose
    /// show fails ends the call with that failure.
    /// </summary>
    public async Task ShowPopups(string source)
    {
        var order = PopupsTriggerConfigHelper.PopupOrder();
        var candidates = Candidates(order);
        SDK.Log(Tag + "ShowPopups(\"" + source + "\")");
        SDK.Log(Tag + "Registered popups: " + string.Join(", ", popups.Select(p => p.Name)));
        SDK.Log(Tag + "Popup order: " + string.Join(", ", order));
        foreach (var popup in candidates)
        {
            // A pop-up registered after the app start was counted has no counter yet: it counts as 0.
            var condition = new PopupsTriggerConfigHelper.TriggerCondition(AppStartCount(popup.Name) ?? 0, gameStartCount);
            var should = popup.ShouldShow(condition);
            SDK.Log(Tag + "ShouldShow \"" + popup.Name + "\" " + condition + " -> " + (should ? "True" : "False"));
            if (should) await popup.Show(source);
        }
    }

    /// <summary>Sets every stored counter but the ad-tracking one to <paramref name="newValue"/>.</summary>
    public void DebugChangeAppStart(int newValue)
    {
        foreach (var name in appStartCountPerPopup.Keys.ToArray())
            if (name != IdfaPopupName) appStartCountPerPopup[name] = newValue;
        SaveCounters();
    }

    /// <summary>Sets the ad-tracking counter, when there is one.</summary>
    public void DebugChangeIdfaAppStart(int newValue)
    {
        if (appStartCountPerPopup.ContainsKey(IdfaPopupName)) appStartCountPerPopup[IdfaPopupName] = newValue;
        SaveCounters();
    }

    public void DebugChangeGameStartCounter(int newValue) => gameStartCount = newValue;

    // The registered pop-ups the order names, by the first place of their name; registration order breaks ties.
    private List<Popup> Candidates(IReadOnlyList<string> order)
    {
        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < order.Count; i++)
            if (order[i] is { } name) firstIndex.TryAdd(name, i);
        return popups.Where(p => firstIndex.ContainsKey(p.Name)).OrderBy(p => firstIndex[p.Name]).ToList();
    }

    private static Dictionary<string, int> LoadCounters()
    {
        if (!PlayerPrefs.HasKey(AppStartPerPopupPrefsKey)) return new Dictionary<string, int>(StringComparer.Ordinal);
        var stored = PlayerPrefsEx.GetObject<Dictionary<string, int>>(AppStartPerPopupPrefsKey, null);
        if (stored is null)
        {
            Log.Warning(Tag + "The stored app-start counters cannot be read; they start again from 0");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        return new Dictionary<string, int>(stored, StringComparer.Ordinal);
    }

    private void SaveCounters()
    {
        PlayerPrefsEx.SetObject(AppStartPerPopupPrefsKey, appStartCountPerPopup);
        PlayerPrefs.Save();
    }
}

/// <summary>The remote object "popups": the order of the pop-ups and the conditions under which each may show.</summary>
[DataContract]
public sealed class PopupTriggerConfig
{
    [DataMember(Name = "order")]
    public List<string>? Order { get; set; }

    [DataMember(Name = "triggers")]
    public Dictionary<string, PopupTrigger?>? PopupTriggers { get; set; }

    [DataContract]
    public sealed class PopupTrigger
    {
        [DataMember(Name = "conditions")]
        public Condition?[]? Conditions { get; set; }
    }

    /// <summary>The exact app-start counts and game-start counts at which a pop-up may show; both must match.</summary>
    [DataContract]
    public sealed class Condition
    {
        [DataMember(Name = "app_starts")]
        public List<int>? AppStart { get; set; }

        [DataMember(Name = "game_starts")]
        public List<int>? GameStart { get; set; }
    }
}

/// <summary>Reads the remote pop-up rules.</summary>
public static class PopupsTriggerConfigHelper
{
    public const string ConfigKey = "popups";

    /// <summary>The counters a pop-up's rules are asked about.</summary>
    public readonly record struct TriggerCondition(int AppStart, int GameStart)
    {
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "AppStart: {0}, GameStart: {1}", AppStart, GameStart);
    }

    /// <summary>The remote rules; null when absent or unreadable (the remote configuration logs the failure).</summary>
    public static PopupTriggerConfig? GetConfig() => SDK.RemoteConfig.GetObject<PopupTriggerConfig>(ConfigKey);

    public static List<string> PopupOrder() => GetConfig()?.Order ?? new List<string>();

    /// <summary>
    /// True when one condition of the pop-up's trigger holds both counts exactly. A condition that lacks one of its
    /// lists never matches.
    /// </summary>
    public static bool CanShowPopup(string popupName, TriggerCondition condition)
    {
        var config = GetConfig();
        if (config?.PopupTriggers is null || !config.PopupTriggers.TryGetValue(popupName, out var trigger) || trigger?.Conditions is null)
            return false;
        foreach (var c in trigger.Conditions)
        {
            if (c?.AppStart is null || c.GameStart is null) continue;
            if (c.AppStart.Contains(condition.AppStart) && c.GameStart.Contains(condition.GameStart)) return true;
        }
        return false;
    }
}

/// <summary>The notification-permission request, while the permission is not determined.</summary>
public class PushNotificationsPopup : Popup
{
    public const string PopupName = "Allow_Notifications";

    public override string Name => PopupName;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        base.ShouldShow(condition) && SDK.PushNotifications.PermissionStatus == PermissionStatus.NotDetermined;

    /// <summary>Asks the push service; completes once the user has answered.</summary>
    public override async Task Show(string source) => await SDK.PushNotifications.AskForPermissionsAsync();
}

/// <summary>The SDK's GDPR pop-up rules: it counts and shows only while the current init call says GDPR applies.</summary>
public class BaseGDPRPopup : Popup
{
    public const string PopupName = "GDPR";

    public override string Name => PopupName;

    /// <summary>True when the current init call has completed and its data regulations say GDPR.</summary>
    public static bool GdprApplies =>
        SDK.GameServer is GameServer.GameServer { InitCallTask.IsCompletedSuccessfully: true } server
        && server.InitCallTask.Result.DataRegulations?.GDPR == true;

    public override bool IncrementAppStartCount() => GdprApplies;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        base.ShouldShow(condition) && GdprApplies && !SDK.DataRegulations.HasGDPRConsentStatus;
}

public class GDPRPopup : BaseGDPRPopup;
