using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>A named game event with a small table of arguments.</summary>
public interface ILiveOpsTrigger
{
    string Name { get; }

    Dictionary<string, object?>? Arguments { get; }
}

public class BaseTrigger : ILiveOpsTrigger
{
    public const string TimeStampArgumentKey = "ts";
    public const string CreativeId = "id";
    public const string LayoutInternalName = "layout_internal_name";
    public const string PriceArgumentKey = "price";
    public const string SectionArgumentKey = "section";

    public const string AppInstallName = "app_install";
    public const string AppOpenName = "app_open";
    public const string CreativeAction = "creative_action";
    public const string PaymentSuccessName = "payment_success";

    [JsonProperty("name")] protected readonly string name;
    [JsonProperty("arguments")] protected readonly Dictionary<string, object?>? arguments;

    /// <param name="hasArguments">True: an empty table to fill; false: no arguments (null).</param>
    public BaseTrigger(string name, bool hasArguments)
    {
        this.name = name;
        arguments = hasArguments ? new Dictionary<string, object?>(StringComparer.Ordinal) : null;
    }

    public string Name => name;

    public Dictionary<string, object?>? Arguments => arguments;

    /// <summary>Whole seconds from 1970-01-01 UTC to now, truncated to 32 bits.</summary>
    protected static int UnixSecondsNow() => unchecked((int)new DateTimeOffset(Platform.Clock.UtcNow).ToUnixTimeSeconds());
}

/// <summary>"app_install" with "ts" the caller's time stamp.</summary>
public sealed class AppInstallTrigger : BaseTrigger
{
    public AppInstallTrigger(int timeStamp) : base(AppInstallName, true) => arguments![TimeStampArgumentKey] = timeStamp;
}

/// <summary>"app_open" with "ts" the current Unix seconds.</summary>
public sealed class AppOpenTrigger : BaseTrigger
{
    public AppOpenTrigger() : base(AppOpenName, true) => arguments![TimeStampArgumentKey] = UnixSecondsNow();
}

/// <summary>"creative_action": a tapped element of a creative.</summary>
public sealed class CreativeActionTrigger : BaseTrigger
{
    public CreativeActionTrigger(int creativeId, string layoutInternalName) : base(CreativeAction, true)
    {
        arguments![CreativeId] = creativeId;
        arguments[LayoutInternalName] = layoutInternalName;
    }
}

/// <summary>"payment_success" with a price and a section.</summary>
public sealed class PaymentSuccessTrigger : BaseTrigger
{
    public PaymentSuccessTrigger(float price, string section) : base(PaymentSuccessName, true)
    {
        arguments![PriceArgumentKey] = price;
        arguments[SectionArgumentKey] = section;
    }
}

/// <summary>Completes with true once a successful campaigns call carried its trigger; never completes otherwise.</summary>
public sealed class TriggerRequest
{
    private readonly TaskCompletionSource<bool> source = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<bool> Task => source.Task;

    internal void Complete() => source.TrySetResult(true);
}

/// <summary>Where every trigger enters the client.</summary>
public interface ITriggersFacade
{
    TriggerRequest SendTrigger(string name, Dictionary<string, object?>? arguments);

    TriggerRequest SendTrigger(ILiveOpsTrigger trigger);
}

/// <summary>Queues a trigger on disk and starts the campaigns run that sends it.</summary>
public sealed class TriggersFacade(TriggerRequestHandler handler, LiveOpsUser user, ILiveOpsLogger logger) : ITriggersFacade
{
    public TriggerRequest SendTrigger(string name, Dictionary<string, object?>? arguments)
    {
        arguments ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        logger.Log("[HRLLiveOps] Trigger \"" + name + "\" -> " + JsonConvert.SerializeObject(arguments));
        var request = user.AddTrigger(name, arguments);
        handler.Invoke();
        return request;
    }

    public TriggerRequest SendTrigger(ILiveOpsTrigger trigger) => SendTrigger(trigger.Name, trigger.Arguments);
}
