/*
 * Gives the reason for a failed login, with Failed as the zero default.
 */
namespace Harborlin.GameServer;

public enum FacebookLoginFailureReason
{
    Failed = 0,
    CloudResolveCancelled = 1,
}
