namespace Harborlin.LiveOps;

/// <summary>"app_open" with "ts" the current Unix seconds.</summary>
public sealed class AppOpenTrigger : BaseTrigger
{
    public AppOpenTrigger() : base(AppOpenName, true) => arguments![TimeStampArgumentKey] = UnixSecondsNow();
}
