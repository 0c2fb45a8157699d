namespace Harborlin;

/// <summary>Where the tracking-authorisation status and the answer to a request come from.</summary>
public interface ITrackingAuthorizationSource
{
    IDFAPlugin.Status Status { get; }

    void Request(Action<IDFAPlugin.Status> callback);
}
