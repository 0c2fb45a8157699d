/*
 * Turns push callbacks into analytics events labelled with an occasion that is tracked between
 * pushes, not worked out when one arrives. Scene loads and focus changes, subscribed in Initialize
 * and released in Dispose, update two strings; the log methods read them, add the template id and
 * pass the result to the SDK's analytics. Until Initialize runs, both strings keep their starting
 * values.
 */
using System.Globalization;
using Harborlin;
using Harborlin.Analytics;
using Harborlin.PushNotifications;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The push service's analytics: permission answers, and received and opened pushes with the app's situation at that
/// moment (the occasion: closed, in the background, playing a level or not).
/// </summary>
public sealed class TilesOneSignalAnalyticsDelegate : IPushNotificationsAnalyticsDelegate, IInitializable, IDisposable
{
    public const string TemplateIdKey = "template_id";
    public const string OccasionKey = "occasion";
    public const string AppClosed = "app_closed";
    public const string AppInBackground = "app_in_background";
    public const string AppOpenPlaying = "app_open_playing";
    public const string AppOpenNotPlaying = "app_open_not_playing";

    private readonly ISceneLoader sceneLoader;
    private readonly AppEvents appEvents;
    private readonly IAppFocusEvents focusEvents;
    /// <summary>
    /// Holds "app_closed" only until focus is first lost; after that it stays "app_in_background"
    /// for the life of this object.
    /// </summary>
    private string occassionOpenedEventValue = AppClosed;
    /// <summary>
    /// Initialize does not read the active scene, so this value stands until the first scene load
    /// or focus gain.
    /// </summary>
    private string occassionReceivedEventValue = AppOpenNotPlaying;

    public TilesOneSignalAnalyticsDelegate(ISceneLoader sceneLoader, AppEvents appEvents, IAppFocusEvents focusEvents)
    {
        this.sceneLoader = sceneLoader;
        this.appEvents = appEvents;
        this.focusEvents = focusEvents;
    }

    public string OpenedOccasion => occassionOpenedEventValue;

    public string ReceivedOccasion => occassionReceivedEventValue;

    public void Initialize()
    {
        appEvents.NewSceneLoaded += OnNewSceneLoaded;
        focusEvents.FocusChanged += OnFocusChanged;
    }

    public void Dispose()
    {
        appEvents.NewSceneLoaded -= OnNewSceneLoaded;
        focusEvents.FocusChanged -= OnFocusChanged;
    }

    public void LogPermissionAuthorized() => Facade?.LogEvent(AnalyticEvents.PushNotificationPermissionAuthorized);

    public void LogPermissionDenied() => Facade?.LogEvent(AnalyticEvents.PushNotificationPermissionDenied);

    public void LogNotificationReceived(Dictionary<string, object?> payload) =>
        LogEvent(AnalyticEvents.PushNotificationReceived, AnalyticsPayload(payload, occassionReceivedEventValue));

    public void LogNotificationOpened(Dictionary<string, object?> payload) =>
        LogEvent(AnalyticEvents.PushNotificationOpened, AnalyticsPayload(payload, occassionOpenedEventValue));

    /// <summary>"template_id" as text when the push carries it, and the occasion.</summary>
    public static Dictionary<string, string?> AnalyticsPayload(Dictionary<string, object?>? payload, string occasion)
    {
        var result = new Dictionary<string, string?>();
        // A missing key leaves the entry out, while a key present with null gives empty text. The
        // invariant culture keeps numbers alike on every device: 1.5 becomes "1.5", never "1,5".
        if (payload is not null && payload.TryGetValue(TemplateIdKey, out var templateId))
            result[TemplateIdKey] = Convert.ToString(templateId, CultureInfo.InvariantCulture);
        result[OccasionKey] = occasion;
        return result;
    }

    /// <summary>
    /// Null when the SDK's analytics is absent or of another type; events are then dropped
    /// silently, not queued.
    /// </summary>
    private static Analytics? Facade => SDK.Analytics as Analytics;

    private static void LogEvent(string eventName, Dictionary<string, string?> payload)
    {
        if (Facade is not { } facade) return;
        facade.LogEvent(eventName, "type", null, facade.GameType, ScreenNames.Notification, payload);
    }

    /// <summary>
    /// Asks the loader for the active scene instead of using the event's scene name, so scene loads
    /// and focus gains share one rule.
    /// </summary>
    private void UpdateReceivedOccasion() =>
        occassionReceivedEventValue = sceneLoader.ActiveScene == TileGameScenes.GameScene ? AppOpenPlaying : AppOpenNotPlaying;

    private void OnNewSceneLoaded(string sceneName) => UpdateReceivedOccasion();

    private void OnFocusChanged(bool hasFocus)
    {
        // Losing focus leaves the received occasion as it was; regaining it recomputes that one
        // and leaves the opened occasion alone.
        if (hasFocus) UpdateReceivedOccasion();
        else occassionOpenedEventValue = AppInBackground;
    }
}
