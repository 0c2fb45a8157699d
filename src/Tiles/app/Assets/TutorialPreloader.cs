/*
 * Answers from the target scene's name and the game model data held in the activation context,
 * leaving loading and unloading to the base class.
 */
namespace Tiles;

/// <summary>The first-time tutorial's screen and pointer, before a tutorial game.</summary>
public sealed class TutorialPreloader(IAddressablesManager manager, SceneActivationContextContainer contexts) : BaseAddressablePreloader(manager)
{
    public override IReadOnlyList<string> Addresses { get; } = ["Screen_MainGameTutorial", "Tutorial_Pointer"];

    /// <summary>
    /// A null anywhere along the context chain yields a null source, which counts as no tutorial.
    /// </summary>
    public override bool ShouldPreload(string sceneName) =>
        sceneName == TileGameScenes.GameScene
        && !string.IsNullOrEmpty(contexts.sceneActivationContext?.gameSceneActivationContextData?.gameModelData?.TutorialSource);

    public override bool ShouldUnload(string sceneName) => sceneName != TileGameScenes.GameScene;
}
