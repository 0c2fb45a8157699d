using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Everything one frame draws, in screen pixels: textured triangle lists (quads are two triangles), glyph runs and
/// their clip rectangles, each with a sort key. The frame builds it, <see cref="Sort"/> orders it, then the window
/// renders it or the headless host keeps it for probes. Its buffers are reused frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] vertices = new DrawVertex[4096];
    private DrawGlyph[] glyphs = new DrawGlyph[1024];
    private DrawCommand[] commands = new DrawCommand[256];
    private int vertexCount;
    private int glyphCount;
    private int commandCount;

    /// <summary>Screen size in pixels the list was built for.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The colour the frame is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = new(0.12f, 0.12f, 0.14f);

    public int CommandCount => commandCount;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, commandCount);

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<DrawGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    public ReadOnlySpan<DrawVertex> VerticesOf(in DrawCommand c) =>
        c.Kind == DrawCommandKind.Triangles ? vertices.AsSpan(c.Start, c.Count) : ReadOnlySpan<DrawVertex>.Empty;

    public ReadOnlySpan<DrawGlyph> GlyphsOf(in DrawCommand c) =>
        c.Kind == DrawCommandKind.Text ? glyphs.AsSpan(c.Start, c.Count) : ReadOnlySpan<DrawGlyph>.Empty;

    public void Begin(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        vertexCount = glyphCount = commandCount = 0;
    }

    /// <summary>Adds a triangle list (three vertices per triangle). Consecutive lists with the same texture, key and clip merge into one command.</summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<DrawVertex> triangleVertices, in DrawState state)
    {
        if (triangleVertices.Length < 3) return;
        var n = triangleVertices.Length - triangleVertices.Length % 3;
        var start = ReserveVertices(n);
        triangleVertices[..n].CopyTo(vertices.AsSpan(start));
        Append(texture ?? Texture.White, start, n, state);
    }

    /// <summary>Adds an indexed mesh, unrolled to a triangle list.</summary>
    public void AddIndexed(Texture? texture, ReadOnlySpan<DrawVertex> meshVertices, ReadOnlySpan<int> indices, in DrawState state)
    {
        var n = indices.Length - indices.Length % 3;
        if (n == 0) return;
        var start = ReserveVertices(n);
        for (var i = 0; i < n; i++)
        {
            var ix = indices[i];
            vertices[start + i] = (uint)ix < (uint)meshVertices.Length ? meshVertices[ix] : default;
        }
        Append(texture ?? Texture.White, start, n, state);
    }

    /// <summary>
    /// Adds a triangle list whose positions are given less <paramref name="translation"/>: each vertex is added at its
    /// position plus the translation (one float sum per coordinate, as a matrix transform adds its translation last).
    /// </summary>
    public void AddTranslated(Texture? texture, ReadOnlySpan<DrawVertex> untranslated, Vector2 translation, in DrawState state)
    {
        var n = untranslated.Length - untranslated.Length % 3;
        if (n == 0) return;
        var start = ReserveVertices(n);
        var to = vertices.AsSpan(start, n);
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref untranslated[i];
            to[i] = new DrawVertex(new Vector2(v.Position.X + translation.X, v.Position.Y + translation.Y), v.Uv, v.Color);
        }
        Append(texture ?? Texture.White, start, n, state);
    }

    /// <summary>Adds a quad given its corners counter-clockwise from the bottom-left, with texture coordinates from <paramref name="uvMin"/> (top-left) to <paramref name="uvMax"/>.</summary>
    public void AddQuad(Texture? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvMin, Vector2 uvMax, Color32 color, in DrawState state)
    {
        var start = ReserveVertices(6);
        var v = vertices.AsSpan(start, 6);
        var uvBl = new Vector2(uvMin.X, uvMax.Y);
        var uvTl = uvMin;
        var uvTr = new Vector2(uvMax.X, uvMin.Y);
        var uvBr = uvMax;
        v[0] = new DrawVertex(bl, uvBl, color);
        v[1] = new DrawVertex(tl, uvTl, color);
        v[2] = new DrawVertex(tr, uvTr, color);
        v[3] = new DrawVertex(tr, uvTr, color);
        v[4] = new DrawVertex(br, uvBr, color);
        v[5] = new DrawVertex(bl, uvBl, color);
        Append(texture ?? Texture.White, start, 6, state);
    }

    /// <summary>Adds an axis-aligned rectangle (y up).</summary>
    public void AddRect(Texture? texture, Rect rect, Color32 color, in DrawState state, Vector2? uvMin = null, Vector2? uvMax = null) =>
        AddQuad(texture, rect.Min, new Vector2(rect.X, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.Y),
            uvMin ?? Vector2.Zero, uvMax ?? Vector2.One, color, state);

    /// <summary>Adds a run of glyphs shown with <paramref name="font"/>; <paramref name="text"/> is the plain text for probes.</summary>
    public void AddText(Font font, ReadOnlySpan<DrawGlyph> run, string? text, in DrawState state)
    {
        if (run.IsEmpty) return;
        if (glyphCount + run.Length > glyphs.Length) Array.Resize(ref glyphs, Math.Max(glyphs.Length * 2, glyphCount + run.Length));
        run.CopyTo(glyphs.AsSpan(glyphCount));
        EnsureCommand();
        commands[commandCount] = new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            Start = glyphCount,
            Count = run.Length,
            State = state,
            Sequence = commandCount,
            Font = font,
            Text = text,
        };
        commandCount++;
        glyphCount += run.Length;
    }

    /// <summary>Orders the commands by sort key, keeping insertion order among equal keys.</summary>
    public void Sort()
    {
        if (commandCount < 2) return;
        var sorted = true;
        for (var i = 1; i < commandCount && sorted; i++) sorted = commands[i - 1].SortKey <= commands[i].SortKey;
        if (sorted) return;
        commands.AsSpan(0, commandCount).Sort(CommandOrder);
    }

    // A cached delegate: a comparer struct would be boxed and wrapped in a new delegate on every sort.
    private static readonly Comparison<DrawCommand> CommandOrder = static (a, b) =>
    {
        var c = a.SortKey.CompareTo(b.SortKey);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private int ReserveVertices(int n)
    {
        if (vertexCount + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + n));
        var start = vertexCount;
        vertexCount += n;
        return start;
    }

    private void Append(Texture texture, int start, int count, in DrawState state)
    {
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == DrawCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.Start + last.Count == start
                && last.SortKey == state.SortKey && last.HasClip == state.HasClip && (!state.HasClip || last.Clip == state.Clip)
                && ReferenceEquals(last.Owner, state.Owner))
            {
                last.Count += count;
                return;
            }
        }
        EnsureCommand();
        commands[commandCount] = new DrawCommand
        {
            Kind = DrawCommandKind.Triangles,
            Texture = texture,
            Start = start,
            Count = count,
            State = state,
            Sequence = commandCount,
        };
        commandCount++;
    }

    private void EnsureCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
    }

    /// <summary>Where the next command, vertex and glyph will go: the start of a part of the frame to <see cref="Keep"/>.</summary>
    internal DrawListMark Mark() => new(commandCount, vertexCount, glyphCount);

    /// <summary>
    /// Copies the commands added since <paramref name="from"/>, with their vertices and glyphs, into <paramref name="part"/>
    /// (before the list is sorted). False, keeping nothing, when a command of the part merged into one added before it.
    /// </summary>
    internal bool Keep(in DrawListMark from, DrawListPart part)
    {
        if (from.Commands > 0)
        {
            ref readonly var before = ref commands[from.Commands - 1];
            if (before.Kind == DrawCommandKind.Triangles && before.Start + before.Count > from.Vertices) return false;
        }
        part.Set(commands.AsSpan(from.Commands, commandCount - from.Commands), vertices.AsSpan(from.Vertices, vertexCount - from.Vertices),
            glyphs.AsSpan(from.Glyphs, glyphCount - from.Glyphs), from);
        return true;
    }

    /// <summary>Makes <paramref name="part"/> room for what the list holds from <paramref name="from"/> on, without keeping it.</summary>
    internal void ReserveKeep(in DrawListMark from, DrawListPart part) =>
        part.Reserve(commandCount - from.Commands, vertexCount - from.Vertices, glyphCount - from.Glyphs);

    /// <summary>Adds a kept part again, as it was added when it was kept: the same commands, vertices and glyphs, in order.</summary>
    internal void Add(DrawListPart part)
    {
        var start = ReserveVertices(part.VertexCount);
        part.Vertices.CopyTo(vertices.AsSpan(start));
        var glyphStart = glyphCount;
        // A world renderer's part holds no glyphs: its glyph buffer is not looked at (one memory read less a renderer).
        if (part.GlyphCount > 0)
        {
            if (glyphCount + part.GlyphCount > glyphs.Length) Array.Resize(ref glyphs, Math.Max(glyphs.Length * 2, glyphCount + part.GlyphCount));
            part.Glyphs.CopyTo(glyphs.AsSpan(glyphCount));
            glyphCount += part.GlyphCount;
        }
        foreach (ref readonly var kept in part.Commands)
        {
            EnsureCommand();
            var c = kept;
            c.Start = c.Kind == DrawCommandKind.Triangles ? c.Start - part.From.Vertices + start : c.Start - part.From.Glyphs + glyphStart;
            c.Sequence = commandCount;
            commands[commandCount++] = c;
        }
    }
}
