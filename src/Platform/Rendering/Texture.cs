namespace Platform.Rendering;

/// <summary>
/// A texture held on the CPU as RGBA bytes (row 0 is the top row). The window backend uploads it on first use and
/// again whenever <see cref="Version"/> moves (after <see cref="Apply"/>); the headless host never uploads.
/// A texture whose pixels are final is sealed (<see cref="ApplyAndSeal"/>): it can no longer be painted, and once the
/// window has uploaded it the CPU copy is dropped, so a picture is not held twice (the driver keeps its own copy).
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
    private byte[]? pixels;
    // A sealed picture kept in its file's form until its pixels are first asked for (the window's upload, a read).
    private Func<byte[]>? decode;
    // The decode touches nothing but what it holds (a file's bytes), so it may run as the engine's background work.
    private bool decodeIsPure;
    private bool decodingAhead;

    public Texture(int width, int height, string? name = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        Width = width;
        Height = height;
        Name = name ?? "texture";
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over decoded pixels (four bytes a pixel, rows top to bottom), which it takes as its own.</summary>
    public static Texture FromImage(RgbaImage image, string? name = null)
    {
        if (image.Pixels is null || image.Pixels.Length != (long)image.Width * image.Height * 4)
            throw new ArgumentException("The pixels do not match the image's size.", nameof(image));
        var texture = new Texture(image.Width, image.Height, name, image.Pixels);
        texture.ApplyAndSeal();
        return texture;
    }

    private Texture(int width, int height, string? name, byte[]? pixels)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        Width = width;
        Height = height;
        Name = name ?? "texture";
        this.pixels = pixels;
    }

    /// <summary>
    /// A sealed texture of <paramref name="width"/> × <paramref name="height"/> whose pixels <paramref name="make"/>
    /// makes when they are first asked for (the window's upload at its first draw, or a read): a picture loaded or
    /// made long before it is shown holds its file's bytes (or nothing) until then, not its pixels. What it makes must
    /// be the same pixels whenever it is asked (a decode of checked data, a painting). <paramref name="pure"/>: it touches
    /// nothing but what it captured (a decode of bytes no one changes), so the window may make the pixels ahead, off
    /// the main thread, when the picture comes near the view (<see cref="DecodeAhead"/>).
    /// </summary>
    public static Texture Deferred(int width, int height, string? name, Func<byte[]> make, bool pure = false)
    {
        ArgumentNullException.ThrowIfNull(make);
        var texture = new Texture(width, height, name, pixels: null) { decode = make, decodeIsPure = pure };
        texture.ApplyAndSeal();
        return texture;
    }

    /// <summary>The shared plain white texture graphics draw with when they have none.</summary>
    public static Texture White => WhiteTexture.Value;

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    /// <summary>
    /// RGBA bytes, four per pixel, rows top to bottom. Fails once the window has taken a sealed texture's pixels
    /// (<see cref="HasPixels"/> is false then).
    /// </summary>
    public byte[] Pixels => pixels ?? DecodeNow() ?? throw new InvalidOperationException(
        $"The texture '{Name}' was sealed and uploaded: its pixels are only on the GPU now.");

    /// <summary>False once the window has uploaded a sealed texture and dropped its CPU copy.</summary>
    public bool HasPixels => pixels is not null || decode is not null;

    /// <summary>True while the pixels themselves are in memory (not yet made from a file's bytes, or not yet dropped).</summary>
    internal bool HoldsPixels => pixels is not null;

    /// <summary>True once the pixels are final (<see cref="ApplyAndSeal"/>): painting it again fails.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>The pixels to paint into; fails for a sealed texture.</summary>
    internal byte[] WritablePixels => IsSealed
        ? throw new InvalidOperationException($"The texture '{Name}' is sealed: its pixels are final and may not be painted again.")
        : Pixels;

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
        var px = WritablePixels;
        px[i] = c.R;
        px[i + 1] = c.G;
        px[i + 2] = c.B;
        px[i + 3] = c.A;
    }

    public void Fill(Color32 c)
    {
        var px = WritablePixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = c.R;
            px[i + 1] = c.G;
            px[i + 2] = c.B;
            px[i + 3] = c.A;
        }
    }

    /// <summary>Marks the pixels changed so the next frame uploads them; fails for a sealed texture.</summary>
    public void Apply()
    {
        if (IsSealed) throw new InvalidOperationException($"The texture '{Name}' is sealed: its pixels are final and may not be applied again.");
        Version++;
    }

    /// <summary>
    /// Applies the pixels for the last time: the texture is sealed, and the window drops the CPU copy once it has
    /// uploaded it. For pictures that are painted or decoded once and then only drawn.
    /// </summary>
    public void ApplyAndSeal()
    {
        Apply();
        IsSealed = true;
    }

    /// <summary>
    /// Called by the window backend when it has uploaded the current pixels: a sealed texture lets go of its CPU copy.
    /// </summary>
    internal void Uploaded()
    {
        UploadedVersion = Version;
        if (!IsSealed) return;
        pixels = null;
        decode = null;
    }

    /// <summary>True while the pixels are still to be made by a pure decode that was not started ahead yet.</summary>
    internal bool CanDecodeAhead => decodeIsPure && !decodingAhead && decode is not null && !IsDestroyed;

    /// <summary>
    /// Starts making the pixels as the engine's background work (a picture about to be shown: its first upload then
    /// finds them made instead of decoding on the main thread). They are taken, on the main thread, only while they
    /// are still to be made: an upload or a read that came first made them itself, and a destroyed texture wants none.
    /// </summary>
    internal void DecodeAhead()
    {
        if (!CanDecodeAhead) return;
        decodingAhead = true;
        _ = TakeAhead(decode!);
    }

    private async Task TakeAhead(Func<byte[]> make)
    {
        byte[] made;
        try { made = await Runtime.BackgroundWork.Start("picture '" + Name + "' made ahead", _ => make()); }
        catch (Exception e)
        {
            // The first upload decodes it again and reports what is wrong then.
            if (e is not OperationCanceledException) Log.Warning($"The texture '{Name}' could not be made ahead: {e.Message}");
            return;
        }
        if (decode != make || IsDestroyed || made.Length != (long)Width * Height * 4) return;
        pixels = made;
        decode = null;
    }

    private byte[]? DecodeNow()
    {
        if (decode is not { } make) return null;
        var made = make();
        if (made.Length != (long)Width * Height * 4)
            throw new InvalidOperationException($"The texture '{Name}' decoded to {made.Length} bytes, not {Width}x{Height} pixels.");
        pixels = made;
        decode = null;
        return made;
    }

    private static int destroyedCount;

    /// <summary>Moves whenever a texture is destroyed: a drawing kept with a texture in it is good while this stays put.</summary>
    internal static int DestroyedCount => Volatile.Read(ref destroyedCount);

    /// <summary>Frees the uploaded copy; the texture must not be drawn afterwards.</summary>
    public void Destroy()
    {
        lock (releaseGate)
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            Interlocked.Increment(ref destroyedCount);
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
        t.ApplyAndSeal();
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

    /// <summary>The pixels of a texture: its CPU copy, or what <paramref name="output"/> reads back from the GPU.</summary>
    public static byte[]? PixelsOf(Texture texture, IRenderOutput? output) =>
        texture.pixels ?? (output as ITextureReadback)?.ReadPixels(texture);
}
