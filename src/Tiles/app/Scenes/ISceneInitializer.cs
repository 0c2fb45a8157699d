namespace Tiles;

/// <summary>Shows a scene's first screen for the context of the switch.</summary>
public interface ISceneInitializer
{
    void ShowNextScreen(SceneActivationContext activationContext);
}
