namespace Harborlin.LiveOps;

/// <summary>A pop-up button asked for an app link.</summary>
public interface IAppLinkInvoker
{
    event Action<string>? AppLinkInvoked;

    void Invoke(string appLink);
}
