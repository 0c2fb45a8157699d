/*
 * Server error codes by which GameServer renews its token or stops retrying init.
 */
namespace Harborlin.GameServer;

public static class ErrorCodes
{
    public const long TokenIsEmpty = 2000;
    public const long InvalidToken = 2020;
    public const long UpdateRequired = 3001;
    public const long UserBanned = 3002;
}
