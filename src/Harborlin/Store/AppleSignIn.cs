namespace Harborlin.GameServer;

/// <summary>The events of the sign-in with the first provider; it holds no other state.</summary>
public sealed class AppleSignIn
{
    public event Action? LoginSuccess;
    public event Action? LoginFailed;
    public event Action<AppleLoginFailureReason>? LoginFailedWithReason;
    public event Action? LogoutSuccess;
    public event Action? LogoutFailed;

    public void RaiseLoginSuccess() => LoginSuccess?.Invoke();
    public void RaiseLoginFailed() => LoginFailed?.Invoke();
    public void RaiseLoginFailedWithReason(AppleLoginFailureReason reason) => LoginFailedWithReason?.Invoke(reason);
    public void RaiseLogoutSuccess() => LogoutSuccess?.Invoke();
    public void RaiseLogoutFailed() => LogoutFailed?.Invoke();
}
