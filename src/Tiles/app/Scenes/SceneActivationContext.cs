namespace Tiles;

/// <summary>The hand-off from one scene to the next: a new one per switch, filled by the caller.</summary>
public sealed class SceneActivationContext
{
    public SceneTransitionDirection transitionDirection = SceneTransitionDirection.None;

    public MapLevelProviderError error = MapLevelProviderError.None;

    public GameSceneActivationContextData? gameSceneActivationContextData;
}
