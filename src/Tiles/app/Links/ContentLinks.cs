using Platform;
using Platform.Native;

namespace Tiles;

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
