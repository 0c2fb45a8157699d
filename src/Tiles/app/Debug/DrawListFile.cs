#if DEBUG_SCENES
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// Writes one frame's draw list with its textures and font files, for the bare raylib program (bench/BareRaylib) to
/// draw the same frame without the engine. Little-endian binary: "TDL1", screen size, clear colour, textures (size,
/// filter, RGBA bytes), commands (kind, clip, texture index or font paths, then the vertices or glyphs).
/// </summary>
internal static class DrawListFile
{
    /// <summary>Writes the list; the pixels of sealed textures the window has taken are read back from <paramref name="output"/>.</summary>
    public static void Write(DrawList list, string path, IRenderOutput? output = null)
    {
        var textures = new List<Texture>();
        var commands = list.Commands;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawCommandKind.Triangles && !textures.Contains(c.Texture ?? Texture.White)) textures.Add(c.Texture ?? Texture.White);
        }
        using var w = new BinaryWriter(File.Create(path));
        w.Write("TDL1"u8);
        w.Write(list.ScreenWidth);
        w.Write(list.ScreenHeight);
        var clear = Color32.From(list.ClearColor);
        w.Write(clear.R); w.Write(clear.G); w.Write(clear.B); w.Write(clear.A);
        w.Write(textures.Count);
        foreach (var t in textures)
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write((byte)(t.Filter == FilterMode.Point ? 1 : 0));
            w.Write((byte)(t.Wrap == WrapMode.Repeat ? 1 : 0));
            w.Write(Texture.PixelsOf(t, output) ?? new byte[t.Width * t.Height * 4]);
        }
        w.Write(commands.Length);
        foreach (ref readonly var c in commands)
        {
            w.Write((byte)c.Kind);
            w.Write(c.HasClip);
            w.Write(c.Clip.X); w.Write(c.Clip.Y); w.Write(c.Clip.Width); w.Write(c.Clip.Height);
            if (c.Kind == DrawCommandKind.Triangles)
            {
                w.Write(textures.IndexOf(c.Texture ?? Texture.White));
                var vertices = list.VerticesOf(c);
                w.Write(vertices.Length);
                foreach (ref readonly var v in vertices)
                {
                    w.Write(v.Position.X); w.Write(v.Position.Y); w.Write(v.Uv.X); w.Write(v.Uv.Y);
                    w.Write(v.Color.R); w.Write(v.Color.G); w.Write(v.Color.B); w.Write(v.Color.A);
                }
            }
            else
            {
                var font = c.Font ?? BuiltinFont.Instance;
                w.Write(font.FilePath ?? "");
                w.Write(font.BoldFace?.FilePath ?? "");
                w.Write(font.FilePath is null ? 1f : font.Ascent + font.Descent);
                var glyphs = list.GlyphsOf(c);
                w.Write(glyphs.Length);
                foreach (ref readonly var g in glyphs)
                {
                    w.Write(g.Codepoint); w.Write(g.Position.X); w.Write(g.Position.Y); w.Write(g.Size);
                    w.Write(g.Color.R); w.Write(g.Color.G); w.Write(g.Color.B); w.Write(g.Color.A); w.Write(g.Bold);
                }
            }
        }
    }
}
#endif
