using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// What one world renderer added in the frame that last drew it, with what that drawing is good for: the camera and the
/// stamp of its view (<see cref="Camera.StampView"/>), the renderer's sort key, its transform's world stamp and the count of destroyed textures. While they and the
/// renderer's own inputs (<see cref="Renderer.InputsAsKept"/>) are the same, the renderer would add exactly this again.
/// </summary>
internal sealed class RendererDrawing
{
    public readonly DrawListPart Part = new(commands: 2, vertices: 18, glyphs: 0);

    public bool Kept;
    public Camera? Camera;
    public int ViewStamp;
    public long Key;
    public int WorldStamp;
    public int TexturesDestroyed;

    public bool Matches(Camera camera, int viewStamp, long key, int worldStamp, int texturesDestroyed) =>
        Kept && ReferenceEquals(Camera, camera) && ViewStamp == viewStamp && Key == key && WorldStamp == worldStamp
        && TexturesDestroyed == texturesDestroyed;

    /// <summary>Lets go of everything kept (its textures and the camera).</summary>
    public void Forget()
    {
        Kept = false;
        Camera = null;
        Part.Clear();
    }
}
