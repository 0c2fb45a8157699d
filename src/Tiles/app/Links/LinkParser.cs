using System.Web;
using Platform;

namespace Tiles;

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
