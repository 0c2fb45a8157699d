namespace Harborlin.Analytics;

/// <summary>One analytics event. A value type: trackers get their own copy.</summary>
public struct Event
{
    public string? Name;
    public string? GameType;
    public string? ScreenName;
    public string? ArgumentType;
    public string? ArgumentValue;
    public string? Subgame;
    public Dictionary<string, object?>? PayloadObject;
    public Dictionary<string, string?>? PayloadString;

    public Dictionary<string, string?>? Payload
    {
        readonly get => PayloadString;
        set => PayloadString = value;
    }
}

public enum GameStartType
{
    New = 0,
    Replay = 1,
    Continue = 2,
}

public enum GameEndReason
{
    Win = 0,
    Lose = 1,
    Abandon = 2,
    Discontinue = 3,
    Draw = 4,
}

public interface IAnalyticsTracker
{
    void LogEvent(Event analyticsEvent, DateTime? timestamp = null);
}

/// <summary>Base of the trackers: each may adapt an event's name before it handles the event.</summary>
public abstract class AnalyticsTracker : IAnalyticsTracker
{
    public virtual void LogEvent(Event analyticsEvent, DateTime? timestamp = null)
    {
        analyticsEvent.Name = AdaptEventName(analyticsEvent.Name ?? string.Empty);
        LogEventImplementation(analyticsEvent, timestamp);
    }

    public virtual void Init()
    {
    }

    public virtual string AdaptEventName(string name) => name;

    public abstract void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null);

    public virtual void SetUserProperty(string key, string? value)
    {
    }
}
