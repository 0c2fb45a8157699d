using Platform.Rendering;

namespace Tiles;

/// <summary>The main camera of the living scene; null while no scene container is alive.</summary>
public sealed class SceneCameraProvider
{
    public Camera? Camera { get; private set; }

    public void SetCamera(Camera? camera) => Camera = camera;
}
