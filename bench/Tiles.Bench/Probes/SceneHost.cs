#if DEBUG_SCENES
using Harborlin.Ads.Simulated;
using Platform;
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>A headless host with one of the game's scenes loaded, set up as the game's tests set up the ads scene.</summary>
internal static class SceneHost
{
    public static TestHost Start(string scene)
    {
        var host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        host.Resize(540, 960);
        Platform.Storage.PlayerPrefs.SetInt(Harborlin.SDKStats.AppStartCountPrefsKey, 1);
        Platform.Storage.PlayerPrefs.SetInt(Harborlin.PushNotifications.DesktopPushClient.PermissionPrefsKey, (int)Harborlin.PushNotifications.PermissionStatus.Denied);
        SimulatedMaxSdk.Use(new SimulatedMaxSdk(new SimulatedAdNetwork("max", new SimulatedAdNetworkSettings { FillRate = 1f, FailureRate = 0f }, new SeededRandom(1))));
        Platform.Assets.Resources.AddAssembly(typeof(TileGameAdManager).Assembly);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(scene);
        return host;
    }
}
#endif
