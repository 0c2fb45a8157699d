using System.Numerics;

namespace Platform.Animation;

/// <summary>A sheet of frames drawn over each particle's life, left to right then top to bottom, <see cref="CycleCount"/> times.</summary>
public sealed class TextureSheetAnimationModule
{
    private int tilesX = 1;
    private int tilesY = 1;
    private int cycles = 1;

    public bool Enabled { get; set; }

    public int NumTilesX
    {
        get => tilesX;
        set => tilesX = System.Math.Max(1, value);
    }

    public int NumTilesY
    {
        get => tilesY;
        set => tilesY = System.Math.Max(1, value);
    }

    public int CycleCount
    {
        get => cycles;
        set => cycles = System.Math.Max(1, value);
    }

    /// <summary>The frame index a particle shows at its age.</summary>
    public int FrameOf(in Particle p)
    {
        var n = tilesX * tilesY;
        var life = p.StartLifetime <= 0f ? 1f : 1f - p.RemainingLifetime / p.StartLifetime;
        var frame = (int)MathF.Floor(life * n * cycles);
        return ((frame % n) + n) % n;
    }

    /// <summary>Texture coordinates (y up: v 0 is the bottom) of a particle's frame: lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) FrameUv(in Particle p)
    {
        if (!Enabled) return (Vector2.Zero, Vector2.One);
        var frame = FrameOf(p);
        var column = frame % tilesX;
        var row = frame / tilesX;
        var u = column / (float)tilesX;
        var v = (tilesY - 1 - row) / (float)tilesY;
        return (new Vector2(u, v), new Vector2(u + 1f / tilesX, v + 1f / tilesY));
    }
}
