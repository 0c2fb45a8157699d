namespace Tiles;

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
