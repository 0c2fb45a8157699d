/*
 * Hands a trigger to the user's queue and returns the request that tells when it was delivered.
 */
using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>Queues a trigger on disk and starts the campaigns run that sends it.</summary>
public sealed class TriggersFacade(TriggerRequestHandler handler, LiveOpsUser user, ILiveOpsLogger logger) : ITriggersFacade
{
    public TriggerRequest SendTrigger(string name, Dictionary<string, object?>? arguments)
    {
        // Null becomes an empty table, so the log and the queue both get an object.
        arguments ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        logger.Log("[HRLLiveOps] Trigger \"" + name + "\" -> " + JsonConvert.SerializeObject(arguments));
        var request = user.AddTrigger(name, arguments);
        // Must follow AddTrigger: the handler's loop ends at once on an empty queue.
        handler.Invoke();
        return request;
    }

    public TriggerRequest SendTrigger(ILiveOpsTrigger trigger) => SendTrigger(trigger.Name, trigger.Arguments);
}
