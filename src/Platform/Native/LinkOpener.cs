namespace Platform.Native;

/// <summary>
/// Opens addresses in the browser or the mail program. Only absolute http, https and mailto addresses are opened;
/// anything else (files, other schemes, text that looks like a command) is logged and ignored. The address goes to
/// the desktop opener as a single argument, so it is never read by a shell.
/// </summary>
public static class LinkOpener
{
    private static readonly object Gate = new();
    private static IProcessLauncher launcher = SystemProcessLauncher.Instance;

    static LinkOpener() => StaticState.Register(() =>
    {
        lock (Gate) launcher = SystemProcessLauncher.Instance;
    });

    /// <summary>Replaces the launcher (tests record what would be opened).</summary>
    public static void Use(IProcessLauncher? processLauncher)
    {
        lock (Gate) launcher = processLauncher ?? SystemProcessLauncher.Instance;
    }

    /// <summary>The program that opens addresses on this desktop.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when the address is one this opener accepts.</summary>
    public static bool IsAllowed(string? address, out string reason)
    {
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "empty address";
            return false;
        }
        if (address.Length > 2048)
        {
            reason = "address too long";
            return false;
        }
        if (address != address.Trim() || address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "address contains spaces or control characters";
            return false;
        }
        if (address.StartsWith('-'))
        {
            reason = "address looks like an option";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            reason = "not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeMailto) return true;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"scheme '{uri.Scheme}' is not allowed";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "address has no host";
            return false;
        }
        return true;
    }

    /// <summary>Opens the address when it is allowed; returns whether it was handed to the opener.</summary>
    public static bool Open(string? address)
    {
        if (!IsAllowed(address, out var reason))
        {
            Log.Warning($"Refused to open address ({reason}).");
            return false;
        }
        IProcessLauncher l;
        lock (Gate) l = launcher;
        return l.Launch(OpenerProgram, address!);
    }
}
