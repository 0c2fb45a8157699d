using System.Web;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Native;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public enum LinkAction
{
    Unknown = 0,
    OpenUrl = 1,
}

/// <summary>What an app link asks for, with its parameters.</summary>
public sealed class LinkActionPayload(LinkAction action, Dictionary<string, string>? payload)
{
    public LinkAction Action { get; } = action;

    public Dictionary<string, string>? Payload { get; } = payload;
}

/// <summary>
/// Reads an app link into an action. The one known action is "open/url/browser" (authority and path), whose query
/// parameter "url" is the address to open in the browser.
/// </summary>
public sealed class LinkParser
{
    public const string OpenUrlInBrowser = "open/url/browser";
    public const string UrlParameter = "url";

    private readonly string url;
    private readonly LinkActionPayload result;

    public LinkParser(string url)
    {
        this.url = url;
        result = ParseUrl();
    }

    public LinkAction Action => result.Action;

    public Dictionary<string, string>? Payload => result.Payload;

    public LinkActionPayload ParseUrl()
    {
        try
        {
            var uri = new Uri(url, UriKind.Absolute);
            var action = GetLinkActionFromPath(uri.Authority + uri.LocalPath);
            return action == LinkAction.OpenUrl
                ? new LinkActionPayload(action, GetPayloadFromAttributes(uri.Query))
                : new LinkActionPayload(LinkAction.Unknown, null);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Passed url is not correct " + e.Message);
            return new LinkActionPayload(LinkAction.Unknown, null);
        }
    }

    public static LinkAction GetLinkActionFromPath(string path) =>
        string.Equals(path, OpenUrlInBrowser, StringComparison.Ordinal) ? LinkAction.OpenUrl : LinkAction.Unknown;

    /// <summary>The URL-encoded name=value pairs of a query, decoded; a repeated name gets its values joined by commas.</summary>
    public static Dictionary<string, string> GetPayloadFromAttributes(string attributes)
    {
        var pairs = HttpUtility.ParseQueryString(attributes);
        var payload = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in pairs.AllKeys)
            if (name is not null) payload[name] = pairs[name] ?? string.Empty;
        return payload;
    }
}

/// <summary>Opening addresses that come from content (rich-text labels, live-operations creatives).</summary>
public static class ContentLinks
{
    /// <summary>
    /// Opens an absolute http or https address through the engine's guarded opener; anything else is refused with a
    /// warning. True when it was handed to the opener.
    /// </summary>
    public static bool OpenInBrowser(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Refused to open a link that is not an absolute http or https address.");
            return false;
        }
        return LinkOpener.Open(address);
    }

    /// <summary>An app link "open/url/browser?url=…": opens its address; false for any other link.</summary>
    public static bool OpenAppLink(string link)
    {
        var parser = new LinkParser(link);
        return parser.Action == LinkAction.OpenUrl && parser.Payload is { } payload
            && payload.TryGetValue(LinkParser.UrlParameter, out var address) && OpenInBrowser(address);
    }
}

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

/// <summary>On a rich-text label: a tap on one of its links opens the link's address in the browser.</summary>
public sealed class ProcessRichTextLinkClicks : Component, IPointerClickHandler
{
    private Label? label;

    protected override void Awake() => label = GetComponent<Label>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (label is null) return;
        var index = label.FindLinkAt(eventData.Position);
        if (index < 0 || index >= label.LinkCount) return;
        ContentLinks.OpenInBrowser(label.Links[index].Id);
    }
}
