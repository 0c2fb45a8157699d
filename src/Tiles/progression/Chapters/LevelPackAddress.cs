using System.Net;

namespace Tiles.ChapterManagement;

/// <summary>
/// Which addresses of a chapter set, a level pack or a server answer are fetched: https anywhere, plain http only
/// to the machine itself (the local stand-in of the game server), and "resources://" followed by a plain resource
/// name (segments of letters, digits, '_', '-' and '.', never "." or ".."). Anything else is refused before it can
/// reach the downloader, so an outside text never names a local file.
/// </summary>
public static class LevelPackAddress
{
    public const string ResourcesScheme = "resources://";

    /// <summary>The longest address taken.</summary>
    public const int MaxLength = 2048;

    public static bool IsAccepted(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        if (url.StartsWith(ResourcesScheme, StringComparison.Ordinal)) return IsPlainResourceName(url.AsSpan(ResourcesScheme.Length));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));

    private static bool IsPlainResourceName(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty) return false;
        var segmentStart = 0;
        for (var i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && name[i] != '/')
            {
                var c = name[i];
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
                continue;
            }

            var segment = name[segmentStart..i];
            if (segment.IsEmpty || segment is "." or "..") return false;
            segmentStart = i + 1;
        }

        return true;
    }
}
