namespace Harborlin.Notifications;

/// <summary>The rules in order; a request is valid when every rule accepts it (checked up to the first refusal).</summary>
public sealed class NotificationDataValidator
{
    private readonly List<INotificationDataValidator> rules = new();

    public void AddRule(INotificationDataValidator rule) => rules.Add(rule);

    public bool IsValid(NotificationData data, NotificationTimeData timeData)
    {
        foreach (var rule in rules)
            if (!rule.IsValid(data, timeData)) return false;
        return true;
    }
}
