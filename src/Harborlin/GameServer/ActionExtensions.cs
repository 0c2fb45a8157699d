using Platform;

namespace Harborlin;

public static class ActionExtensions
{
    /// <summary>Calls each subscriber in order; one that throws is logged and the next still runs.</summary>
    public static void SafeInvoke<T>(this Action<T>? action, T argument)
    {
        if (action is null) return;
        foreach (var subscriber in action.GetInvocationList())
        {
            try
            {
                ((Action<T>)subscriber)(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[HRLSDK] Handler " + subscriber.Method.Name + " failed");
            }
        }
    }
}
