using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Raylib;

/// <summary>
/// Draws the frame's draw list in the window: triangle lists through raylib's immediate batch with their textures
/// (uploaded on first use and again when a texture's version moves; a sealed texture's CPU copy is dropped once it is
/// uploaded), clip rectangles as scissors, and glyph runs
/// through fonts loaded from the layout font's file (raylib's own font when the layout used the built-in one).
/// Screen coordinates arrive with y up and are flipped here.
/// </summary>
public sealed class RaylibRenderer : IRenderOutput, ITextureReadback, IDisposable
{
    private const int FontBaseSize = 64;
    private const int BatchVertices = 3000;

    /// <summary>
    /// CPU copies dropped after upload that are worth a collection to give their memory back: 2 MiB, so the board's
    /// art atlas (2048 pixels wide, about 3.5 MiB), which is painted and uploaded after the board's load collection,
    /// goes back on its own.
    /// </summary>
    private const long CollectAfterDroppedBytes = 2 << 20;

    // Boxed: a dictionary of a class shares the framework's compiled code, where one of the font struct would be compiled
    // by the JIT on the first frame of a first start.
    private readonly Dictionary<string, StrongBox<RlFont>> fonts = new();
    private readonly List<Texture> uploaded = new();
    private readonly HashSet<Texture> missing = new();
    private readonly Platform.Runtime.NativeHeapTrim heapTrim = new();
    private DrawList? pending;
    private long droppedBytes;
    private int collectIn = -1;
    private int height;
    private bool heapWatched;

    /// <summary>Textures currently on the GPU.</summary>
    public int UploadedTextureCount => uploaded.Count;

    /// <summary>Called after the frame was drawn, before the buffers swap (screenshots read the frame here).</summary>
    public Action? AfterDraw { get; set; }

    public void Submit(DrawList drawList) => pending = drawList;

    /// <summary>Clears the frame to the submitted list's background and draws the list; the window calls this before swapping.</summary>
    public void Draw()
    {
        ReleaseDestroyed();
        var list = pending;
        if (list is null)
        {
            // Nothing submitted yet: the frame is the window's black.
            Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }
        if (!heapWatched)
        {
            // The heap's free memory is looked at off the main thread from the first frame drawn on.
            heapWatched = true;
            heapTrim.StartWatching();
        }
        height = Raylib_cs.Raylib.GetScreenHeight();
        var clear = list.ClearColor;
        Raylib_cs.Raylib.ClearBackground(new RlColor(Platform.Color.ToByte(clear.R), Platform.Color.ToByte(clear.G), Platform.Color.ToByte(clear.B), (byte)255));
        // Meshes come in either winding (mirrored sprites, modified UI meshes): draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var scissorOn = false;
        Rect scissor = default;
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.HasClip != scissorOn || (cmd.HasClip && cmd.Clip != scissor))
            {
                if (scissorOn) Raylib_cs.Raylib.EndScissorMode();
                scissorOn = cmd.HasClip;
                scissor = cmd.Clip;
                if (scissorOn)
                {
                    var x = (int)MathF.Floor(scissor.X);
                    var y = (int)MathF.Floor(height - scissor.YMax);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(scissor.Width)), Math.Max(0, (int)MathF.Ceiling(scissor.Height)));
                }
            }
            if (cmd.Kind == DrawCommandKind.Triangles) DrawTriangles(list.VerticesOf(cmd), cmd.Texture ?? Texture.White);
            else DrawText(list.GlyphsOf(cmd), cmd.Font);
        }
        if (scissorOn) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        AfterDraw?.Invoke();
        if (droppedBytes >= CollectAfterDroppedBytes) CollectAfter(0);
        if (collectIn >= 0 && collectIn-- == 0) GiveBackMemory();
        heapTrim.AfterFrame();
    }

    /// <summary>
    /// Asks for one full collection after <paramref name="frames"/> more frames are drawn (0: after this one), unless
    /// one is already asked for sooner. For the end of a scene load: the load's garbage and the CPU copies of the
    /// textures its first frames upload go back to the system together.
    /// </summary>
    public void CollectAfter(int frames)
    {
        frames = Math.Max(0, frames);
        if (collectIn < 0 || frames < collectIn) collectIn = frames;
    }

    /// <summary>
    /// A full collection that hands the freed memory back: the CPU copies dropped after upload are large objects,
    /// which only a full collection frees, and steady frames allocate nothing that would cause one; a load leaves its
    /// garbage and an allocation budget the collector keeps committed until then. Runs on a scene's or screen's
    /// first frames, which upload textures and are long already.
    /// </summary>
    private void GiveBackMemory()
    {
        droppedBytes = 0;
        collectIn = -1;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture texture)
    {
        var gpu = Upload(texture);
        for (var start = 0; start < vertices.Length; start += BatchVertices)
        {
            var n = Math.Min(BatchVertices, vertices.Length - start);
            n -= n % 3;
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Triangles);
            // Beginning a new primitive kind resets the batch's texture: set it again.
            Rlgl.SetTexture(gpu.Id);
            for (var i = start; i < start + n; i += 3)
            {
                Vertex(vertices[i]);
                Vertex(vertices[i + 1]);
                Vertex(vertices[i + 2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Vertex(in DrawVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private void DrawText(ReadOnlySpan<DrawGlyph> glyphs, Platform.Rendering.Font? layoutFont)
    {
        layoutFont ??= BuiltinFont.Instance;
        var regular = FontFor(layoutFont);
        var boldFace = layoutFont.BoldFace is { } b ? FontFor(b) : (RlFont?)null;
        var heightScale = layoutFont.FilePath is null ? 1f : layoutFont.Ascent + layoutFont.Descent;
        foreach (ref readonly var g in glyphs)
        {
            var tint = new RlColor(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            var pos = new Vector2(g.Position.X, height - g.Position.Y);
            var size = g.Size * heightScale;
            if (g.Bold && boldFace is { } bf)
            {
                Raylib_cs.Raylib.DrawTextCodepoint(bf, g.Codepoint, pos, size, tint);
                continue;
            }
            Raylib_cs.Raylib.DrawTextCodepoint(regular, g.Codepoint, pos, size, tint);
            if (g.Bold) Raylib_cs.Raylib.DrawTextCodepoint(regular, g.Codepoint, pos + new Vector2(MathF.Max(1, size / 40), 0), size, tint);
        }
    }

    private RlFont FontFor(Platform.Rendering.Font font)
    {
        var path = font.FilePath;
        if (path is null) return Raylib_cs.Raylib.GetFontDefault();
        if (fonts.TryGetValue(path, out var loaded)) return loaded.Value;
        var codepoints = DrawnCodepoints;
        var f = Raylib_cs.Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0)
        {
            Log.Warning($"The font '{path}' could not be loaded for drawing; using the window's default font.");
            f = Raylib_cs.Raylib.GetFontDefault();
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        fonts[path] = new StrongBox<RlFont>(f);
        return f;
    }

    /// <summary>Latin, Latin-1, general punctuation and a few symbols the game's texts use.</summary>
    private static readonly int[] DrawnCodepoints = MakeDrawnCodepoints();

    private static int[] MakeDrawnCodepoints()
    {
        int[] symbols = [0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0];
        var codepoints = new List<int>(95 + 224 + 0x30 + symbols.Length);
        for (var c = 32; c < 32 + 95; c++) codepoints.Add(c);
        for (var c = 160; c < 160 + 224; c++) codepoints.Add(c);
        for (var c = 0x2010; c < 0x2010 + 0x30; c++) codepoints.Add(c);
        codepoints.AddRange(symbols);
        return codepoints.ToArray();
    }

    private unsafe RlTexture Upload(Texture texture)
    {
        if (texture.NativeHandle is RlTexture existing && texture.UploadedVersion == texture.Version) return existing;
        if (!texture.HasPixels)
        {
            // A sealed texture whose GPU copy is gone (its renderer was disposed): there is nothing left to upload.
            if (missing.Add(texture)) Log.Error($"The texture '{texture.Name}' has no pixels left to upload; it draws white.");
            return Upload(Texture.White);
        }
        fixed (byte* data = texture.Pixels)
        {
            if (texture.NativeHandle is RlTexture old && old.Width == texture.Width && old.Height == texture.Height)
            {
                Raylib_cs.Raylib.UpdateTexture(old, data);
                texture.Uploaded();
                return old;
            }
            if (texture.NativeHandle is RlTexture stale) Raylib_cs.Raylib.UnloadTexture(stale);
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(gpu, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            texture.NativeHandle = gpu;
            if (!uploaded.Contains(texture)) uploaded.Add(texture);
            // A sealed texture lets go of its CPU copy here: from now on only the GPU holds its pixels.
            texture.Uploaded();
            if (!texture.HasPixels) droppedBytes += (long)texture.Width * texture.Height * 4;
            return gpu;
        }
    }

    /// <summary>Reads an uploaded texture's pixels back from the GPU (RGBA, rows top to bottom).</summary>
    public unsafe byte[]? ReadPixels(Texture texture)
    {
        if (texture.NativeHandle is not RlTexture gpu) return null;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(gpu);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void ReleaseDestroyed()
    {
        while (Texture.PendingReleases.TryDequeue(out var handle))
        {
            if (handle is RlTexture t) Raylib_cs.Raylib.UnloadTexture(t);
        }
        uploaded.RemoveAll(t => t.IsDestroyed);
    }

    /// <summary>Stops the heap's watch; with the window still open, also frees the textures and fonts on the GPU.</summary>
    public void Dispose()
    {
        heapTrim.Dispose();
        // Textures live in the window's context; once it is closed they are gone with it.
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        foreach (var t in uploaded)
        {
            if (t.NativeHandle is RlTexture gpu) Raylib_cs.Raylib.UnloadTexture(gpu);
            t.NativeHandle = null;
            t.UploadedVersion = -1;
        }
        uploaded.Clear();
        foreach (var box in fonts.Values)
        {
            var f = box.Value;
            if (f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        }
        fonts.Clear();
    }
}
