namespace Harborlin.Notifications;

/// <summary>
/// When a request shows: the first showing, the interval and how many showings (0: one notification repeating every
/// interval until cancelled). Fire dates are instants.
/// </summary>
public readonly struct NotificationTimeData
{
    public NotificationTimeData(DateTimeOffset fireDate, int timesToShow, TimeSpan repeatInterval)
    {
        FireDate = fireDate;
        RepeatInterval = repeatInterval;
        TimesToShowCount = timesToShow > 1 ? timesToShow : 1;
    }

    public NotificationTimeData(DateTimeOffset fireDate, TimeSpan repeatInterval)
    {
        FireDate = fireDate;
        RepeatInterval = repeatInterval;
        TimesToShowCount = 0;
    }

    private NotificationTimeData(DateTimeOffset fireDate, TimeSpan repeatInterval, int count)
    {
        FireDate = fireDate;
        RepeatInterval = repeatInterval;
        TimesToShowCount = count;
    }

    public DateTimeOffset FireDate { get; }

    public TimeSpan RepeatInterval { get; }

    public int TimesToShowCount { get; }

    /// <summary>A copy with the count as given (0 included), for callers that advance a series.</summary>
    public NotificationTimeData With(DateTimeOffset fireDate, int count) => new(fireDate, RepeatInterval, count);
}
