using Platform;

namespace Harborlin.Ads;

/// <summary>
/// Reads SDK services the ads use but do not need (consent, attribution). A build without one answers null; the
/// missing service is reported once per process instead of failing the ad flow.
/// </summary>
internal static class OptionalServices
{
    private static readonly HashSet<Type> Reported = new();

    static OptionalServices() => StaticState.Register(() =>
    {
        lock (Reported) Reported.Clear();
    });

    public static T? Get<T>(Func<T> read, string consequence) where T : class
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            bool first;
            lock (Reported) first = Reported.Add(typeof(T));
            if (first) SDK.LogError("[HRLSDK][AdManager] " + e.Message + " " + consequence);
            return null;
        }
    }
}
