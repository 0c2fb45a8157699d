namespace Platform.Rendering;

/// <summary>What an image file's header says, read without decoding anything.</summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height, bool Interlaced)
{
    public long Pixels => (long)Width * Height;
}
