using Platform.DI;
using Platform.Rendering;

namespace Tiles;

/// <summary>Hands a scene's main camera to the project-wide provider while that scene's container lives.</summary>
public sealed class SceneCameraProviderHandler(Camera? sceneCamera, SceneCameraProvider provider) : IInitializable, IDisposable
{
    public void Initialize() => provider.SetCamera(sceneCamera);

    public void Dispose() => provider.SetCamera(null);
}
