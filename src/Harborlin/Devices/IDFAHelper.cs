using Platform;

namespace Harborlin;

/// <summary>The advertising id as the SDK uses it: the zero id when unknown or when the user limits ad tracking.</summary>
public static class IDFAHelper
{
    public const string ZeroIDFA = IDFAPlugin.ZeroIDFA;

    private static string idfa = string.Empty;

    private static Task<string>? known;

    static IDFAHelper() => StaticState.Register(() =>
    {
        idfa = string.Empty;
        known = null;
        ForceRefreshed = null;
    });

    public static event Action<string>? ForceRefreshed;

    public static string Get() => string.IsNullOrEmpty(idfa) ? ZeroIDFA : idfa;

    /// <summary>The id, waiting up to ten polls of a second for the plugin's answer; a known id is at hand at once.</summary>
    public static Task<string> GetAsync()
    {
        var id = idfa;
        if (string.IsNullOrEmpty(id)) return Ask();
        if (known is { } task && ReferenceEquals(task.Result, id)) return task;
        return known = Task.FromResult(id);
    }

    private static async Task<string> Ask()
    {
        IDFAPlugin.RequestIDFA((id, trackingEnabled) => idfa = trackingEnabled ? id : ZeroIDFA);
        for (var i = 0; i < 10 && string.IsNullOrEmpty(idfa); i++)
            await Wait.RealSeconds(1);
        return Get();
    }

    /// <summary>Forgets the known id, asks again and tells the subscribers.</summary>
    public static async Task<string> ForceRefresh()
    {
        idfa = string.Empty;
        var result = await GetAsync();
        ForceRefreshed?.Invoke(result);
        return result;
    }
}
