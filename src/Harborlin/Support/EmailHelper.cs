using System.Net;
using Platform.Native;

namespace Harborlin;

/// <summary>Mail links opened with the platform's link opener.</summary>
public static class EmailHelper
{
    /// <summary>Opens "mailto:" + the address, with the escaped subject and body as parameters when they are not empty.</summary>
    public static bool SendEmail(string email, string? subject, string? body) => LinkOpener.Open(MailLink(email, subject, body));

    /// <summary>The link <see cref="SendEmail"/> opens.</summary>
    public static string MailLink(string email, string? subject, string? body)
    {
        var link = "mailto:" + email;
        var hasSubject = !string.IsNullOrEmpty(subject);
        if (hasSubject) link += "?subject=" + EscapeURL(subject!);
        if (!string.IsNullOrEmpty(body)) link += (hasSubject ? "&" : "?") + "body=" + EscapeURL(body);
        return link;
    }

    /// <summary>URL escaping (a space as "+"), then every "+" as "%20".</summary>
    public static string EscapeURL(string text) => (WebUtility.UrlEncode(text) ?? string.Empty).Replace("+", "%20", StringComparison.Ordinal);
}
