namespace Platform.Native;

/// <summary>The platform's answer to the advertising-tracking question.</summary>
public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
