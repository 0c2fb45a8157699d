#if DEBUG_SCENES
using Platform;
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>A headless host with one of the game's scenes loaded, readied as the game's tests ready the ads scene.</summary>
internal static class SceneHost
{
    public static TestHost Start(string scene)
    {
        var host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        host.Resize(540, 960);
        AdsDebugScene.PrepareHeadless();
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(scene);
        return host;
    }
}
#endif
