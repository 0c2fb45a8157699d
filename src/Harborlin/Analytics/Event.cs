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

    /// <summary>
    /// The payload as typed values (used when neither dictionary is set). Only trackers that read it during the call
    /// get it; the facade gives any other tracker the same payload as <see cref="PayloadObject"/>.
    /// </summary>
    public EventParameters? Parameters;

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
        object? converted = null;
        LogEventImplementation(ForThisTracker(analyticsEvent, ref converted), timestamp);
    }

    /// <summary>
    /// True for a tracker that reads <see cref="Event.Parameters"/> only while it handles the event and keeps nothing
    /// of them, so the caller may fill them again afterwards. Any other tracker gets the payload as a dictionary.
    /// </summary>
    public virtual bool ReadsParametersOnlyDuringTheCall => false;

    /// <summary>
    /// The event as this tracker takes it: typed parameters become a dictionary unless it reads them in the call only
    /// (texts only: a text dictionary, as a caller building texts gives). <paramref name="converted"/> keeps the
    /// dictionary made for the first such tracker of a dispatch, so the others share it.
    /// </summary>
    internal Event ForThisTracker(Event analyticsEvent, ref object? converted)
    {
        if (analyticsEvent.Parameters is not { } parameters || ReadsParametersOnlyDuringTheCall) return analyticsEvent;
        if (analyticsEvent.PayloadObject is null && analyticsEvent.PayloadString is null)
        {
            converted ??= parameters.AllTexts ? parameters.ToTextDictionary() : parameters.ToDictionary();
            if (converted is Dictionary<string, string?> texts) analyticsEvent.PayloadString = texts;
            else analyticsEvent.PayloadObject = (Dictionary<string, object?>)converted;
        }
        analyticsEvent.Parameters = null;
        return analyticsEvent;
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
