namespace Tiles;

/// <summary>The context of the latest switch (null until the first); the next scene's initializer reads it.</summary>
public sealed class SceneActivationContextContainer
{
    public SceneActivationContext? sceneActivationContext;
}
