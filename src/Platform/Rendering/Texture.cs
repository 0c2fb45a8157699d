namespace Platform.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// A texture held on the CPU as RGBA bytes (row 0 is the top row). The window backend uploads it on first use and
/// again whenever <see cref="Version"/> moves (after <see cref="Apply"/>); the headless host never uploads.
/// </summary>
public sealed class Texture
{
    /// <summary>The largest side accepted from outside data (decoded files, remote images).</summary>
    public const int MaxSize = 8192;

    private static readonly Lazy<Texture> WhiteTexture = new(() =>
    {
        var t = new Texture(4, 4, "white");
        t.Fill(Color32.White);
        t.Apply();
        return t;
    });

    private readonly object releaseGate = new();

    public Texture(int width, int height, string? name = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        Width = width;
        Height = height;
        Name = name ?? "texture";
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over decoded pixels (four bytes a pixel, rows top to bottom), which it takes as its own.</summary>
    public static Texture FromImage(RgbaImage image, string? name = null)
    {
        if (image.Pixels is null || image.Pixels.Length != (long)image.Width * image.Height * 4)
            throw new ArgumentException("The pixels do not match the image's size.", nameof(image));
        var texture = new Texture(image.Width, image.Height, name, image.Pixels);
        texture.Apply();
        return texture;
    }

    private Texture(int width, int height, string? name, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        Width = width;
        Height = height;
        Name = name ?? "texture";
        Pixels = pixels;
    }

    /// <summary>The shared plain white texture graphics draw with when they have none.</summary>
    public static Texture White => WhiteTexture.Value;

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    /// <summary>RGBA bytes, four per pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Moves on every <see cref="Apply"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The backend's handle of the uploaded copy, if any.</summary>
    internal object? NativeHandle { get; set; }

    internal int UploadedVersion { get; set; } = -1;

    /// <summary>Handles of destroyed textures the backend still has to free.</summary>
    internal static readonly System.Collections.Concurrent.ConcurrentQueue<object> PendingReleases = new();

    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    public void Fill(Color32 c)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }
    }

    /// <summary>Marks the pixels changed so the next frame uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Frees the uploaded copy; the texture must not be drawn afterwards.</summary>
    public void Destroy()
    {
        lock (releaseGate)
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            if (NativeHandle is { } h) PendingReleases.Enqueue(h);
            NativeHandle = null;
        }
    }

    /// <summary>Decodes PNG bytes; null (with a logged error) for anything that is not a readable PNG.</summary>
    public static Texture? FromPng(byte[] data, string? name = null)
    {
        var img = Png.Decode(data);
        if (img is null) return null;
        var t = new Texture(img.Value.Width, img.Value.Height, name);
        img.Value.Pixels.CopyTo(t.Pixels, 0);
        t.Apply();
        return t;
    }

    public byte[] ToPng() => Png.Encode(Width, Height, Pixels);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
