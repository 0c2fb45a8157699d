namespace Tiles;

/// <summary>Runs the preloaders, in their binding order, for the scene a switch goes to: unloads first, then preloads.</summary>
public sealed class AddressablePreloaderHelper(IEnumerable<IAddressablePreloader> preloaders)
{
    private readonly IAddressablePreloader[] preloaders = [.. preloaders];

    public IReadOnlyList<IAddressablePreloader> Preloaders => preloaders;

    public void Refresh(string nextScene)
    {
        UnloadForScene(nextScene);
        PreloadForScene(nextScene);
    }

    public void UnloadForScene(string sceneName)
    {
        foreach (var preloader in preloaders)
        {
            if (preloader.ShouldUnload(sceneName)) preloader.Unload();
        }
    }

    public void PreloadForScene(string sceneName)
    {
        foreach (var preloader in preloaders)
        {
            if (preloader.ShouldPreload(sceneName)) preloader.Preload();
        }
    }
}
