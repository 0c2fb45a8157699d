namespace Harborlin;

/// <summary>Receives the advertising-id answers sent to "IDFAPluginAndroidCallback".</summary>
public sealed class IDFAPluginAndroidCallback
{
    public event Action<string>? Success;
    public event Action? Error;

    public void OnSuccess(string text) => Success?.Invoke(text);

    public void OnError(string text) => Error?.Invoke();
}
