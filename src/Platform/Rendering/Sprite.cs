using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A region of a texture drawn as an image or a world sprite. <see cref="Rect"/> is in texture pixels with (0, 0)
/// at the texture's top-left; <see cref="Pivot"/> is normalised with (0, 0) at the bottom-left of the region;
/// <see cref="Border"/> gives the nine-slice insets in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public static Sprite Create(Texture texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(texture, null, null, pixelsPerUnit, border);

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    public string Name { get; set; }

    /// <summary>
    /// For a picture painted by code: the same picture painted <c>k</c> times as large (k of 2 or more), with
    /// <c>k</c> times the pixels per unit so it keeps its size in the world, painted a band at a time; for places that
    /// show it larger than its pixels, which then stay crisp instead of upscaled. None for a picture of fixed pixels.
    /// </summary>
    public Func<int, PictureInSlices>? PaintedLarger { get; set; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size of the region in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region: (0, 0) is the texture's top-left.</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    public Vector2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public override string ToString() => Name;
}
