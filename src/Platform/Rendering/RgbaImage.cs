namespace Platform.Rendering;

/// <summary>A decoded image: RGBA bytes, rows top to bottom.</summary>
public readonly record struct RgbaImage(int Width, int Height, byte[] Pixels);
