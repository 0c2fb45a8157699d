/*
 * Replays a dumped draw list in a raylib window and times it. Main reads the entire dump into
 * memory before the window opens, so file reading never falls inside a timed frame, though it does
 * count towards the first-frame figure. Inside the loop the first frame calls Upload to fill the
 * texture array, and every frame hands the commands to Draw, which loads fonts through FontOf when
 * a text command first needs them. Textures and fonts belong to Main, which frees them before
 * closing the window and then prints the sorted timings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// The bare window the game is compared with: raylib alone opens the same window (540 × 960, resizable, 60 frames a
/// second) and draws a frame the game dumped (dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench --
/// dump-drawlist UISandboxScene /tmp/ui.tdl) every frame, the way the game's renderer draws it: triangle lists
/// through the immediate batch with their textures, clip rectangles as scissors, glyphs from the font files. With
/// --frames N it quits after N frames and prints the same figures as the game's --stats: frame time (the work before
/// the buffer swap and the frame-rate wait) and the time from process start to the first presented frame.
/// </summary>
public static class Program
{
    /// <summary>
    /// One shape for both kinds of command. A triangle list fills Texture, Vertices (x, y, u, v per
    /// vertex) and Colors (four bytes per vertex); a text command fills the fonts, scale and
    /// glyphs. The other kind's fields hold empty values, and Texture is -1 for text, so Text must
    /// be checked before Texture is used as an index.
    /// </summary>
    private sealed record Command(bool Text, bool HasClip, float[] Clip, int Texture, float[] Vertices, byte[] Colors,
        string Font, string Bold, float HeightScale, (int Codepoint, Vector2 Position, float Size, Color Color, bool Bold)[] Glyphs);

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: BareRaylib FILE.tdl [--frames N]");
            return 2;
        }
        // The flag counts only as the second argument with a number after it; otherwise the loop
        // runs until the window is closed.
        var frames = args.Length >= 3 && args[1] == "--frames" ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue;
        using var self = Process.GetCurrentProcess();
        var started = self.StartTime;

        using var r = new BinaryReader(File.OpenRead(args[0]));
        if (new string(r.ReadChars(4)) != "TDL1") throw new InvalidDataException("not a draw-list dump");
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        // C# evaluates arguments left to right, so the four bytes are taken in file order. The
        // tuples and glyphs below rely on the same rule; reordering their arguments would misread
        // the file.
        var clear = new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
        var textureData = new (int W, int H, bool Point, bool Repeat, byte[] Pixels)[r.ReadInt32()];
        for (var i = 0; i < textureData.Length; i++)
        {
            var w = r.ReadInt32();
            var h = r.ReadInt32();
            textureData[i] = (w, h, r.ReadByte() == 1, r.ReadByte() == 1, r.ReadBytes(w * h * 4));
        }
        var commands = new Command[r.ReadInt32()];
        for (var i = 0; i < commands.Length; i++)
        {
            var text = r.ReadByte() == 1;
            var hasClip = r.ReadBoolean();
            var clip = new[] { r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle() };
            if (!text)
            {
                var texture = r.ReadInt32();
                var n = r.ReadInt32();
                // Both arrays use a stride of four: vertex 2 has its floats at 8 to 11 in vertices
                // and its bytes at 8 to 11 in colors.
                var vertices = new float[n * 4];
                var colors = new byte[n * 4];
                for (var v = 0; v < n; v++)
                {
                    for (var k = 0; k < 4; k++) vertices[v * 4 + k] = r.ReadSingle();
                    for (var k = 0; k < 4; k++) colors[v * 4 + k] = r.ReadByte();
                }
                commands[i] = new Command(false, hasClip, clip, texture, vertices, colors, "", "", 1, []);
            }
            else
            {
                var font = r.ReadString();
                var bold = r.ReadString();
                var scale = r.ReadSingle();
                var glyphs = new (int, Vector2, float, Color, bool)[r.ReadInt32()];
                for (var g = 0; g < glyphs.Length; g++)
                    glyphs[g] = (r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadSingle(),
                        new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()), r.ReadBoolean());
                commands[i] = new Command(true, hasClip, clip, -1, [], [], font, bold, scale, glyphs);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(60);
        var textures = new Texture2D[textureData.Length];
        var fonts = new Dictionary<string, Font>();
        var times = new List<double>();
        double? firstFrame = null;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && frame < frames)
        {
            var start = Stopwatch.GetTimestamp();
            // The upload needs the graphics context InitWindow creates, and doing it after the
            // timestamp puts its cost into the first frame.
            if (frame == 0) Upload(textureData, textures);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Draw(commands, textures, fonts, Raylib.GetScreenHeight());
            // Taken before EndDrawing, because that call swaps the buffers and waits for the 60
            // frames a second target.
            var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.EndDrawing();
            firstFrame ??= (DateTime.Now - started).TotalMilliseconds;
            // The first 120 frames are warm-up. Frame 121 is the first one kept, so a run of 120
            // frames or fewer reports zero for all the frame-time figures.
            if (++frame > 120) times.Add(work);
        }
        // Read before anything is unloaded, so the figure includes the loaded textures and fonts.
        // 1048576 is the number of bytes in a MiB.
        var rss = Environment.WorkingSet / 1048576.0;
        // TILES_BENCH_SMAPS: a copy of the memory map taken when the resident memory is read, as the game writes it.
        if (Environment.GetEnvironmentVariable("TILES_BENCH_SMAPS") is { Length: > 0 } smaps) File.WriteAllText(smaps, File.ReadAllText("/proc/self/smaps"));
        // Unloading has to come before CloseWindow, which destroys the graphics context these
        // handles belong to.
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        Raylib.CloseWindow();
        times.Sort();
        // Nearest-rank percentile, valid only because times has just been sorted. With 150
        // samples, 0.99 gives ceiling(148.5) - 1 = index 148; the clamp keeps the index inside the
        // list.
        double At(double share) => times.Count == 0 ? 0 : times[Math.Clamp((int)Math.Ceiling(share * times.Count) - 1, 0, times.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: frames {frame}, frame time p50 {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, first frame {firstFrame:0} ms after process start"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: max {(times.Count == 0 ? 0 : times[^1]):0.00} ms, rss {rss:0} MiB"));
        return 0;
    }

    private static unsafe void Upload((int W, int H, bool Point, bool Repeat, byte[] Pixels)[] data, Texture2D[] textures)
    {
        for (var i = 0; i < data.Length; i++)
        {
            // The array is pinned only while raylib reads it; the texture lives on the graphics
            // card afterwards, so the pointer isn't needed again.
            fixed (byte* p = data[i].Pixels)
            {
                var image = new Image { Data = p, Width = data[i].W, Height = data[i].H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[i] = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(textures[i], data[i].Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(textures[i], data[i].Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Loads each path once and keeps it in the dictionary, which Main later walks to unload. The
    /// default font for an empty path is raylib's own and stays out of the dictionary, so Main
    /// doesn't unload it.
    /// </summary>
    private static Font FontOf(Dictionary<string, Font> fonts, string path)
    {
        if (path.Length == 0) return Raylib.GetFontDefault();
        if (fonts.TryGetValue(path, out var f)) return f;
        // Only listed characters get a glyph in the atlas: 32 to 126, 160 to 383, U+2010 to U+203F
        // and nine single symbols. A dump that uses others needs them added here.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).Concat(Enumerable.Range(0x2010, 0x30))
            .Concat([0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0]).ToArray();
        f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return fonts[path] = f;
    }

    private static void Draw(Command[] commands, Texture2D[] textures, Dictionary<string, Font> fonts, int height)
    {
        // Batched vertices are drawn with the state in force at the flush, so pending ones go out
        // before culling changes.
        Rlgl.DrawRenderBatchActive();
        // Flipping y below mirrors each triangle and reverses its winding, which culling could
        // otherwise discard.
        Rlgl.DisableBackfaceCulling();
        var scissor = false;
        float[]? clip = null;
        foreach (var c in commands)
        {
            // Scissor changes flush the batch, so consecutive commands with equal clips share one.
            // The clip is compared only when a scissor is already active, which means it has been
            // assigned.
            if (c.HasClip != scissor || (c.HasClip && !c.Clip.AsSpan().SequenceEqual(clip)))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = c.HasClip;
                clip = c.Clip;
                // Clips are x, y, width, height with y pointing up, while raylib wants the top
                // edge measured downwards. At height 960, a clip with y 100 and height 200 starts
                // at 960 - 300 = 660.
                if (scissor)
                    Raylib.BeginScissorMode((int)MathF.Floor(clip[0]), (int)MathF.Floor(height - (clip[1] + clip[3])),
                        Math.Max(0, (int)MathF.Ceiling(clip[2])), Math.Max(0, (int)MathF.Ceiling(clip[3])));
            }
            if (!c.Text)
            {
                var id = textures[c.Texture].Id;
                var n = c.Vertices.Length / 4;
                // Chunks of 3000 vertices divide by three, so no triangle is split between them.
                // With 3500 vertices the second chunk has 500, cut to 498 because the last two
                // make no full triangle.
                for (var start = 0; start < n; start += 3000)
                {
                    var count = Math.Min(3000, n - start);
                    count -= count % 3;
                    // This may flush the batch to make room, so it has to run before Begin rather
                    // than between vertices.
                    Rlgl.CheckRenderBatchLimit(count);
                    Rlgl.SetTexture(id);
                    Rlgl.Begin(DrawMode.Triangles);
                    // Begin can open a new draw call with the default texture when the primitive
                    // mode changes, so the texture is set again.
                    Rlgl.SetTexture(id);
                    for (var v = start; v < start + count; v++)
                    {
                        // Colour and texture coordinate are current state that Vertex2f captures,
                        // so both must precede it.
                        Rlgl.Color4ub(c.Colors[v * 4], c.Colors[v * 4 + 1], c.Colors[v * 4 + 2], c.Colors[v * 4 + 3]);
                        Rlgl.TexCoord2f(c.Vertices[v * 4 + 2], c.Vertices[v * 4 + 3]);
                        Rlgl.Vertex2f(c.Vertices[v * 4], height - c.Vertices[v * 4 + 1]);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
            }
            else
            {
                var regular = FontOf(fonts, c.Font);
                var bold = c.Bold.Length > 0 ? FontOf(fonts, c.Bold) : regular;
                foreach (var g in c.Glyphs)
                {
                    var at = new Vector2(g.Position.X, height - g.Position.Y);
                    var size = g.Size * c.HeightScale;
                    Raylib.DrawTextCodepoint(g.Bold && c.Bold.Length > 0 ? bold : regular, g.Codepoint, at, size, g.Color);
                    // Without a bold font, weight is faked by a second copy shifted right by a
                    // fortieth of the size, at least one pixel: size 80 shifts by 2, size 24 by 1.
                    if (g.Bold && c.Bold.Length == 0) Raylib.DrawTextCodepoint(regular, g.Codepoint, at + new Vector2(MathF.Max(1, size / 40), 0), size, g.Color);
                }
            }
        }
        if (scissor) Raylib.EndScissorMode();
        // Flushes the last triangles while culling is still off; enabling it first would apply it
        // to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
