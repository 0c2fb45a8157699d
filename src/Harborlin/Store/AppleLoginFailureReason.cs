/*
 * Gives a failed sign-in its reason, carried by AppleSignIn's LoginFailedWithReason event.
 */
namespace Harborlin.GameServer;

public enum AppleLoginFailureReason
{
    Failed = 0,
    CloudResolveCancelled = 1,
}
