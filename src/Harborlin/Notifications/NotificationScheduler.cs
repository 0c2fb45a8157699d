using Platform;
using Platform.Native;
using Platform.Runtime;

namespace Harborlin.Notifications;

/// <summary>
/// Local notifications by category: start-up with the app's categories (one channel each), scheduling, cancelling
/// by id, by category and all, and the taps and deliveries the back end reports. Focus gains check whether a tap
/// brought the app up.
/// </summary>
public sealed class NotificationScheduler
{
    /// <summary>The setting that says whether the player allows notifications ("true" or "false"; default true).</summary>
    public const string PermissionSetting = "local_notifications_allowed";

    private readonly NotificationDataValidator dataValidator = new();
    private readonly Func<ILocalNotificationPackage>? packageSource;
    private bool cancelAllNotificationsOnFocus;
    private AppLifecycleHelper? lifecycle;
    private Engine? engine;

    /// <param name="package">The local-notification package; by default the flow's (<see cref="LocalNotifications.Current"/>) with the permission setting.</param>
    public NotificationScheduler(Func<ILocalNotificationPackage>? package = null) => packageSource = package;

    public INotificationRegistrar? NotificationRegistrar { get; private set; }

    public NotificationDataValidator DataValidator => dataValidator;

    public event Action<NotificationCallbackData>? AppLaunchFromPushDetected;
    public event Action<string, List<NotificationCallbackData>>? AppLaunchDeliveredDetected;
    public event Action<NotificationCallbackData>? RuntimePushClickDetected;
    public event Action<NotificationCallbackData>? RuntimePushDetected;

    /// <summary>Whether the permission setting allows notifications.</summary>
    public static bool PermissionGranted() =>
        !string.Equals(BuildSettings.Get(PermissionSetting, "true")?.Trim(), "false", StringComparison.OrdinalIgnoreCase);

    public void Init(List<NotificationData> localCategories, bool cancelAllNotificationsOnFocus)
    {
        var package = packageSource?.Invoke() ?? LocalNotifications.Current(PermissionGranted);
        var registrar = new AndroidNotificationRegistrar(package, localCategories);
        NotificationRegistrar = registrar;
        this.cancelAllNotificationsOnFocus = cancelAllNotificationsOnFocus;

        // Focus from the SDK's lifecycle component when it exists, else from the engine (which it passes on).
        lifecycle = SDK.LifecycleHelper;
        if (lifecycle is not null) lifecycle.OnApplicationFocusEvent += OnApplicationFocus;
        else if ((engine = Engine.Current) is not null) engine.FocusChanged += OnApplicationFocus;

        registrar.AppLaunchFromPushDetected += d => AppLaunchFromPushDetected?.Invoke(d);
        registrar.AppLaunchDeliveredDetected += (c, l) => AppLaunchDeliveredDetected?.Invoke(c, l);
        registrar.RuntimePushClickDetected += d => RuntimePushClickDetected?.Invoke(d);
        registrar.RuntimePushDetected += d => RuntimePushDetected?.Invoke(d);

        dataValidator.AddRule(new CategoryNotificationDataValidator());
        dataValidator.AddRule(new FireTimeNotificationDataValidator());
        registrar.Initialize();
        OnApplicationFocus(true);
    }

    /// <summary>Stops following focus and the back end (the owner ends).</summary>
    public void Dispose()
    {
        if (lifecycle is not null) lifecycle.OnApplicationFocusEvent -= OnApplicationFocus;
        if (engine is not null) engine.FocusChanged -= OnApplicationFocus;
        lifecycle = null;
        engine = null;
        NotificationRegistrar?.Dispose();
    }

    public string[]? ScheduleNotification(NotificationData data, NotificationTimeData timeData) =>
        NotificationRegistrar?.RegisterNotification(data, timeData);

    public void CancelNotification(string id, string categoryId) => NotificationRegistrar?.CancelNotification(id, categoryId);

    public void CancelNotificationsByCategory(string categoryId) => NotificationRegistrar?.ResetCategory(categoryId);

    public void CancelAllNotifications() => NotificationRegistrar?.CancelAllNotifications();

    public Task<bool> RequestAuthorization() => NotificationRegistrar?.RequestAuthorization() ?? Task.FromResult(false);

    public void UpdateBadgesCount(Func<int, int> update)
    {
        if (NotificationRegistrar is not null) NotificationRegistrar.BadgesCountUpdated += update;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        NotificationRegistrar?.OnApplicationFocused(hasFocus, null);
        if (hasFocus && cancelAllNotificationsOnFocus) NotificationRegistrar?.CancelAllNotifications();
    }
}
