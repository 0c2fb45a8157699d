using Harborlin;
using Harborlin.UI;
using Platform.Native;

namespace Tiles;

/// <summary>
/// Records in analytics every deep link that opens or reaches the app, with the screen that was showing. One lives in
/// each scene; only the first of a process looks at the link the app was launched with.
/// </summary>
public sealed class TileGameDeeplinkManager : IDisposable
{
    public const string LastGameStartKey = "last_app_start_key";

    private readonly INavigation navigation;
    private readonly AppEvents appEvents;
    private readonly PlayerPrefsValueInt lastAppStart = new(LastGameStartKey, 0, forceSave: false);

    private static readonly (Func<UIScreenWithoutIntent, bool> Matches, string Name)[] TrackedScreens =
    [
        (s => s.GetType().Name is "HomeScreen" or "PendingHomeScreen", "Map"),
        (s => s is GameScreen, "Game_Screen"),
        (s => s.GetType().Name == "ScrapbookScreen", "Daily_Challenge"),
    ];

    public TileGameDeeplinkManager(INavigation navigation, AppEvents appEvents)
    {
        this.navigation = navigation;
        this.appEvents = appEvents;
        var appStartCount = SDK.Stats.AppStartCount;
        if (lastAppStart.Value != appStartCount)
        {
            appEvents.FirstScreenRendered += OnFirstScreenRendered;
            lastAppStart.Value = appStartCount;
        }
        LaunchLink.Activated += ProcessDeeplink;
    }

    public void OnFirstScreenRendered()
    {
        appEvents.FirstScreenRendered -= OnFirstScreenRendered;
        ProcessDeeplink(LaunchLink.AbsoluteUrl);
    }

    /// <summary>Logs "DeepLink_Opened" for a well-formed absolute link while a tracked screen is on the stack; the link is not acted on.</summary>
    public void ProcessDeeplink(string url)
    {
        if (!Uri.IsWellFormedUriString(url, UriKind.Absolute) || GetStringScreenValue() is not { } screen) return;
        TileGameAnalytics.LogDeeplinkActivated(screen, url);
    }

    /// <summary>The logged name of the lowest tracked screen on the stack; null when there is none.</summary>
    public string? GetStringScreenValue()
    {
        foreach (var screen in navigation.Stack)
            foreach (var (matches, name) in TrackedScreens)
                if (matches(screen)) return name;
        return null;
    }

    public void Dispose()
    {
        LaunchLink.Activated -= ProcessDeeplink;
        appEvents.FirstScreenRendered -= OnFirstScreenRendered;
    }
}
