namespace Harborlin;

/// <summary>Receives the app-set id sent to "SetAppIdPluginAndroidCallback".</summary>
public sealed class SetAppIdPluginCallback
{
    public event Action<string>? Completed;

    public void OnCompleted(string appId) => Completed?.Invoke(appId);
}
