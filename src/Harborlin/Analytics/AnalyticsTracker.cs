namespace Harborlin.Analytics;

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
