using Newtonsoft.Json.Linq;

namespace Harborlin.GameServer;

/// <summary>
/// What the game-server client reads from the rest of the SDK. The SDK start fills these; a missing one gives a
/// neutral value (no analytics, session 0, no attribution).
/// </summary>
public sealed class GameServerContext
{
    public Func<Analytics.Analytics?>? Analytics { get; set; }
    public Func<GameServer?>? Instance { get; set; }
    public Func<int>? SessionNumber { get; set; }
    public Func<DateTime>? InstallDate { get; set; }
    public Func<(string? MediaSource, string? Campaign)>? Attribution { get; set; }
    public Action<Dictionary<string, object?>?>? RemoteSettingsFetched { get; set; }
    public Action<JToken?>? CloudSaveInit { get; set; }
    public Action<GameServer>? SubscribeLifecycle { get; set; }

    /// <summary>The SDK's own services behind the facade.</summary>
    public static GameServerContext FromSdk() => new()
    {
        Analytics = () => SDK.Analytics as Analytics.Analytics,
        Instance = () => SDK.GameServer as GameServer,
        SessionNumber = () => SDK.Stats.SessionCount,
        InstallDate = () => SDK.Stats.InstallDate,
        Attribution = () => (SDK.AppsFlyer.MediaSource, SDK.AppsFlyer.Campaign),
        RemoteSettingsFetched = settings => SDK.RemoteConfig.NewValuesFetched(settings),
        CloudSaveInit = progress => SDK.CloudSave.Init(CloudSaveProgress.FromToken(progress)),
        SubscribeLifecycle = server =>
        {
            if (SDK.LifecycleHelper is not { } lifecycle) return;
            lifecycle.OnApplicationPauseEvent += server.OnApplicationPause;
            lifecycle.OnApplicationFocusEvent += server.OnApplicationFocus;
        },
    };
}
