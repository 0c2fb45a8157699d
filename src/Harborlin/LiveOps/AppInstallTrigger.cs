namespace Harborlin.LiveOps;

/// <summary>"app_install" with "ts" the caller's time stamp.</summary>
public sealed class AppInstallTrigger : BaseTrigger
{
    public AppInstallTrigger(int timeStamp) : base(AppInstallName, true) => arguments![TimeStampArgumentKey] = timeStamp;
}
