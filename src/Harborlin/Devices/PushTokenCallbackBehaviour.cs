namespace Harborlin;

/// <summary>Receives the push token sent to "PushTokenCallback".</summary>
public sealed class PushTokenCallbackBehaviour
{
    public string PushToken { get; private set; } = string.Empty;

    public void OnPushTokenReceived(string pushToken) => PushToken = pushToken ?? string.Empty;
}
