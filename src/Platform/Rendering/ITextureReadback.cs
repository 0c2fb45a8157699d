namespace Platform.Rendering;

/// <summary>A render output that can read an uploaded texture's pixels back (for frame dumps of sealed textures).</summary>
public interface ITextureReadback
{
    /// <summary>RGBA bytes, rows top to bottom, of what was uploaded; null when the texture is not on the GPU.</summary>
    byte[]? ReadPixels(Texture texture);
}
