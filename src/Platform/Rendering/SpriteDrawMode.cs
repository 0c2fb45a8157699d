/*
 * Chooses between one quad and a bordered grid for SpriteRenderer.
 */
namespace Platform.Rendering;

public enum SpriteDrawMode
{
    Simple,
    Sliced,
}
