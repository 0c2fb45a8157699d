namespace Platform.Native;

/// <summary>The desktop stand-in for opening the app's page of the system settings: it logs the request and counts it.</summary>
public static class AppSettingsOpener
{
    private static int opened;

    static AppSettingsOpener() => StaticState.Register(() => Interlocked.Exchange(ref opened, 0));

    public static int OpenCount => Volatile.Read(ref opened);

    public static void Open()
    {
        Interlocked.Increment(ref opened);
        Log.Info("Opening the app's page of the system settings (not available on this platform)");
    }
}
