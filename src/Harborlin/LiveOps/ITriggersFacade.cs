namespace Harborlin.LiveOps;

/// <summary>Where every trigger enters the client.</summary>
public interface ITriggersFacade
{
    TriggerRequest SendTrigger(string name, Dictionary<string, object?>? arguments);

    TriggerRequest SendTrigger(ILiveOpsTrigger trigger);
}
