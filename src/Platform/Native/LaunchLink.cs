namespace Platform.Native;

/// <summary>
/// The deep link the app was launched with ("--deeplink ADDRESS" on the command line) and later activations (a
/// running desktop build gets them from <see cref="Activate"/>). The address is only data: nothing runs it.
/// </summary>
public static class LaunchLink
{
    private static readonly object Gate = new();
    private static string absoluteUrl = string.Empty;

    static LaunchLink() => StaticState.Register(() =>
    {
        lock (Gate) absoluteUrl = string.Empty;
        Activated = null;
    });

    /// <summary>The address the app was launched or last activated with; empty when none.</summary>
    public static string AbsoluteUrl
    {
        get
        {
            lock (Gate) return absoluteUrl;
        }
    }

    /// <summary>Raised with the address of each activation after start.</summary>
    public static event Action<string>? Activated;

    /// <summary>Takes the launch link from the command line ("--deeplink ADDRESS").</summary>
    public static void ReadArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--deeplink")
            {
                var value = args[i + 1];
                if (value.Length > 4096 || value.Any(char.IsControl))
                {
                    Log.Warning("Ignored an unreadable launch link.");
                    return;
                }
                lock (Gate) absoluteUrl = value;
                return;
            }
        }
    }

    /// <summary>A deep-link activation while running: stores the address and raises <see cref="Activated"/>.</summary>
    public static void Activate(string address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 4096) return;
        lock (Gate) absoluteUrl = address;
        try { Activated?.Invoke(address); }
        catch (Exception e) { Log.Exception(e, "Deep-link activation handler failed"); }
    }
}
