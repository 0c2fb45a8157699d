/*
 * Gathers the request and answer bodies for two sign-in providers, the failure reasons and the
 * events that report an outcome. Token requests need only the access token set, since the provider
 * name is preset. The code that runs a sign-in calls a Raise method of AppleSignIn, which passes
 * the outcome straight to the current subscribers and keeps none of it.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

// The bodies of the game server's account sign-in calls. A handshake answer whose "root" is false hands its progress to
// CloudSave.FacebookHandshakeReturnedNonRoot.

[DataContract]
public sealed class AppleSignInRequest : GameServerRequest
{
    [DataMember(Name = "access_token", Order = 1)]
    public string? AccessToken { get; set; }

    [DataMember(Name = "provider", Order = 2)]
    public string Provider { get; set; } = "apple";
}

[DataContract]
public sealed class AppleSignInLogoutRequest : GameServerRequest
{
    [DataMember(Name = "provider", Order = 1)]
    public string Provider { get; set; } = "apple";
}

[DataContract]
public sealed class AppleSignInHandshakeResponse
{
    [DataMember(Name = "root", Order = 1)]
    public bool Root { get; set; }

    /// <summary>
    /// Stays null when the answer has no "progress", so check it before use even when Root is
    /// false.
    /// </summary>
    [DataMember(Name = "progress", Order = 2)]
    public CloudSaveProgress? Progress { get; set; }
}

[DataContract]
public sealed class FacebookHandshakeRequest : GameServerRequest
{
    [DataMember(Name = "access_token", Order = 1)]
    public string? AccessToken { get; set; }

    [DataMember(Name = "provider", Order = 2)]
    public string Provider { get; set; } = "facebook";
}

[DataContract]
public sealed class FacebookLogoutRequest : GameServerRequest
{
    [DataMember(Name = "provider", Order = 1)]
    public string Provider { get; set; } = "facebook";
}

[DataContract]
public sealed class FacebookHandshakeResponse
{
    [DataMember(Name = "root", Order = 1)]
    public bool Root { get; set; }

    [DataMember(Name = "progress", Order = 2)]
    public CloudSaveProgress? Progress { get; set; }
}

public enum AppleLoginFailureReason
{
    Failed = 0,
    CloudResolveCancelled = 1,
}

public enum FacebookLoginFailureReason
{
    Failed = 0,
    CloudResolveCancelled = 1,
}

/// <summary>The events of the sign-in with the first provider; it holds no other state.</summary>
public sealed class AppleSignIn
{
    public event Action? LoginSuccess;
    public event Action? LoginFailed;
    public event Action<AppleLoginFailureReason>? LoginFailedWithReason;
    public event Action? LogoutSuccess;
    public event Action? LogoutFailed;

    /// <summary>
    /// Runs the handlers synchronously on the calling thread and does nothing without subscribers;
    /// an exception in one handler skips the later ones and reaches the caller.
    /// </summary>
    public void RaiseLoginSuccess() => LoginSuccess?.Invoke();
    public void RaiseLoginFailed() => LoginFailed?.Invoke();
    /// <summary>
    /// Raises just the event with the reason: subscribers of LoginFailed hear nothing unless
    /// RaiseLoginFailed is called as well.
    /// </summary>
    public void RaiseLoginFailedWithReason(AppleLoginFailureReason reason) => LoginFailedWithReason?.Invoke(reason);
    public void RaiseLogoutSuccess() => LogoutSuccess?.Invoke();
    public void RaiseLogoutFailed() => LogoutFailed?.Invoke();
}
