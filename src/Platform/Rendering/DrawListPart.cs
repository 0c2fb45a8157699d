namespace Platform.Rendering;

/// <summary>A run of a frame's commands with their vertices and glyphs, kept to be added to a later frame unchanged.</summary>
internal sealed class DrawListPart
{
    private DrawCommand[] commands;
    private DrawVertex[] vertices;
    private DrawGlyph[] glyphs;

    /// <summary>A part with room for the given counts to start with (a canvas's drawing is larger than a renderer's).</summary>
    public DrawListPart(int commands = 64, int vertices = 1024, int glyphs = 256)
    {
        this.commands = new DrawCommand[commands];
        this.vertices = new DrawVertex[vertices];
        this.glyphs = new DrawGlyph[glyphs];
    }

    public int CommandCount { get; private set; }

    public int VertexCount { get; private set; }

    public int GlyphCount { get; private set; }

    /// <summary>Where the part started in the list it was kept from (its commands' starts count from there).</summary>
    public DrawListMark From { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, CommandCount);

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<DrawGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    /// <summary>Room for a part of this many commands, vertices and glyphs; a part that must grow for it is emptied.</summary>
    public void Reserve(int commandCount, int vertexCount, int glyphCount)
    {
        if (commands.Length >= commandCount && vertices.Length >= vertexCount && glyphs.Length >= glyphCount) return;
        Clear();
        if (commands.Length < commandCount) commands = new DrawCommand[Math.Max(commandCount, commands.Length * 2)];
        if (vertices.Length < vertexCount) vertices = new DrawVertex[Math.Max(vertexCount, vertices.Length * 2)];
        if (glyphs.Length < glyphCount) glyphs = new DrawGlyph[Math.Max(glyphCount, glyphs.Length * 2)];
    }

    public void Set(ReadOnlySpan<DrawCommand> c, ReadOnlySpan<DrawVertex> v, ReadOnlySpan<DrawGlyph> g, DrawListMark from)
    {
        Reserve(c.Length, v.Length, g.Length);
        // The old commands' references (textures, fonts, owners) are let go of beyond the new count.
        if (CommandCount > c.Length) Array.Clear(commands, c.Length, CommandCount - c.Length);
        c.CopyTo(commands);
        v.CopyTo(vertices);
        g.CopyTo(glyphs);
        CommandCount = c.Length;
        VertexCount = v.Length;
        GlyphCount = g.Length;
        From = from;
    }

    /// <summary>Lets go of everything kept.</summary>
    public void Clear()
    {
        Array.Clear(commands, 0, CommandCount);
        CommandCount = VertexCount = GlyphCount = 0;
    }
}
