using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>Warms the addressables before a scene switch: what the target scene will need, released when it will not.</summary>
public interface IAddressablePreloader
{
    IReadOnlyList<string> Addresses { get; }

    bool ShouldPreload(string sceneName);

    void Preload();

    bool ShouldUnload(string sceneName);

    void Unload();
}

/// <summary>Starts the loads of its addresses without waiting, and unloads them.</summary>
public abstract class BaseAddressablePreloader(IAddressablesManager addressablesManager) : IAddressablePreloader
{
    public IAddressablesManager AddressablesManager { get; } = addressablesManager;

    public abstract IReadOnlyList<string> Addresses { get; }

    public abstract bool ShouldPreload(string sceneName);

    public virtual void Preload()
    {
        foreach (var address in Addresses) AddressablesManager.LoadAssetAsync<Template>(address).Forget("preloading " + address);
    }

    public abstract bool ShouldUnload(string sceneName);

    public virtual void Unload()
    {
        foreach (var address in Addresses) AddressablesManager.UnloadAsset(address);
    }
}

/// <summary>The random-levels completion screen, on the map once every level has been won.</summary>
public sealed class RandomLevelsPopupPreloader(IAddressablesManager manager, TileGameChapterLevelManagerHelper levels) : BaseAddressablePreloader(manager)
{
    public override IReadOnlyList<string> Addresses { get; } = ["SagaMapComplete"];

    public override bool ShouldPreload(string sceneName) => sceneName == TileGameScenes.MetaScene && levels.AllLevelsPassed;

    public override bool ShouldUnload(string sceneName) => sceneName != TileGameScenes.MetaScene;
}

/// <summary>The first-time tutorial's screen and pointer, before a tutorial game.</summary>
public sealed class TutorialPreloader(IAddressablesManager manager, SceneActivationContextContainer contexts) : BaseAddressablePreloader(manager)
{
    public override IReadOnlyList<string> Addresses { get; } = ["Screen_MainGameTutorial", "Tutorial_Pointer"];

    public override bool ShouldPreload(string sceneName) =>
        sceneName == TileGameScenes.GameScene
        && !string.IsNullOrEmpty(contexts.sceneActivationContext?.gameSceneActivationContextData?.gameModelData?.TutorialSource);

    public override bool ShouldUnload(string sceneName) => sceneName != TileGameScenes.GameScene;
}

/// <summary>Whether a game will unlock a power-up with its tutorial (the power-up tutorials decide).</summary>
public interface IPowerUpTutorialCheck
{
    bool ShouldShowPowerUpTutorial(GameModelData? gameModelData);
}

/// <summary>The power-up unlock screen and pointer, before a game that will unlock a power-up.</summary>
public sealed class PowerupTutorialPreloader(IAddressablesManager manager, SceneActivationContextContainer contexts, IPowerUpTutorialCheck tutorials)
    : BaseAddressablePreloader(manager)
{
    public override IReadOnlyList<string> Addresses { get; } = ["Screen_PowerupUnlocked", "Tutorial_Pointer"];

    public override bool ShouldPreload(string sceneName) =>
        sceneName == TileGameScenes.GameScene
        && tutorials.ShouldShowPowerUpTutorial(contexts.sceneActivationContext?.gameSceneActivationContextData?.gameModelData);

    public override bool ShouldUnload(string sceneName) => sceneName != TileGameScenes.GameScene;
}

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
