using Platform;
using Platform.Storage;

namespace Harborlin.Popups;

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
