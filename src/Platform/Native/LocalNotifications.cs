using Platform.Runtime;

namespace Platform.Native;

/// <summary>
/// Which local-notification package the game uses: the desktop package of the running engine unless a test installed
/// another for its flow, and the notification id the command line names as the launching tap.
/// </summary>
public static class LocalNotifications
{
    private static readonly AsyncLocal<ILocalNotificationPackage?> Override = new();
    private static int? launchTapId;

    static LocalNotifications() => StaticState.Register(() =>
    {
        Override.Value = null;
        launchTapId = null;
    });

    /// <summary>The id given with "--notification-tap ID": that stored notification is the tap that launched the app.</summary>
    public static int? LaunchTapId
    {
        get => launchTapId;
        set => launchTapId = value;
    }

    /// <summary>Installs a package for the calling flow (null: back to the desktop package).</summary>
    public static void Use(ILocalNotificationPackage? package) => Override.Value = package;

    /// <summary>The flow's package; the desktop package of the current engine when none was installed.</summary>
    public static ILocalNotificationPackage Current(Func<bool>? allowed = null) =>
        Override.Value ?? DesktopNotificationPackage.For(Engine.Current ?? throw new InvalidOperationException("Local notifications need a running engine."), allowed);
}
