/*
 * Relays links synchronously to AppLinkInvoked's subscribers; with none, the link is dropped.
 */
namespace Harborlin.LiveOps;

public sealed class AppLinkInvoker : IAppLinkInvoker
{
    public event Action<string>? AppLinkInvoked;

    public void Invoke(string appLink) => AppLinkInvoked?.Invoke(appLink);
}
