using Harborlin;
using Harborlin.GameServer;

namespace Tiles;

/// <summary>
/// Starts the SDK for a debug scene that runs offline. Its game server is the loopback address of the development
/// environment, where nothing answers (the setting "game_server_url" points it at a running peer instead), and the
/// remote values a server would send are given at once: the simulated pre-bid network's key.
/// </summary>
internal static class OfflineSdk
{
    public static void InitIfNeeded()
    {
        if (SDK.Initialized) return;
        SDK.Init(new GameServerConfig
        {
            appId = "tiles-debug",
            environment = ServerEnvironment.Development,
            developmentEnvironment = new ServerEnvironmentSettings { ServerUrl = "http://127.0.0.1:9" },
        });
        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?> { ["ads_amazon_android_sdk_key"] = "simulated-prebid" });
    }
}
