using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// Draws the particle system on its object inside a UI canvas, masked and sorted like the graphics around it. The
/// mesh keeps one quad for every possible particle (rebuilt only when the maximum count changes or the emitter
/// stopped in between); each frame the live particles' position, size, 3D rotation, colour and texture-sheet frame
/// are written into their quads in place, and the quads of dead slots collapse to a point.
/// </summary>
public sealed class ParticleSystemCanvasRenderer : MaskableGraphic
{
    private Texture? texture;
    private ParticleSystem? emitter;
    private Particle[]? particles;
    private readonly List<UIVertex> vertexStream = new();
    private int numParticlesAlive;
    private readonly List<Vector2> defaultUvs = new(4);

    /// <summary>The particle texture; the plain white texture when none.</summary>
    public Texture? Texture
    {
        get => texture;
        set { texture = value; SetVerticesDirty(); }
    }

    public override Texture MainTexture => texture ?? Texture.White;

    /// <summary>The particles copied in the last frame.</summary>
    public int NumParticlesAlive => numParticlesAlive;

    protected override void OnEnable()
    {
        base.OnEnable();
        emitter = GetComponent<ParticleSystem>();
        if (emitter is null) Log.Error($"ParticleSystemCanvasRenderer on '{Name}' needs a ParticleSystem on the same object.");
        particles = emitter is null ? null : new Particle[emitter.Main.MaxParticles];
        vertexStream.Clear();
        defaultUvs.Clear();
    }

    protected override void LateUpdate()
    {
        if (emitter is null) return;
        var max = emitter.Main.MaxParticles;
        if (particles is null || particles.Length < max) particles = new Particle[max];
        numParticlesAlive = emitter.GetParticles(particles);
        SetVerticesDirty();
    }

    /// <summary>One quad per particle slot at the slot's particle position, in the graphic's colour; the stream is read back.</summary>
    private void CreateMesh(VertexHelper vh, int slots)
    {
        vh.Clear();
        var colour = Color32.From(Color);
        var uvs = GetDefaultUVs();
        for (var i = 0; i < slots; i++)
        {
            var p = particles is not null && i < particles.Length ? particles[i].Position : Vector3.Zero;
            for (var k = 0; k < 4; k++) vh.AddVert(p, colour, uvs[k]);
            vh.AddTriangle(4 * i, 4 * i + 1, 4 * i + 3);
            vh.AddTriangle(4 * i + 1, 4 * i + 2, 4 * i + 3);
        }
        vh.GetUIVertexStream(vertexStream);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (emitter is null || !emitter.IsPlaying)
        {
            vh.Clear();
            vertexStream.Clear();
            return;
        }
        var slots = emitter.Main.MaxParticles;
        if (vertexStream.Count == 0 || vh.CurrentVertCount / 4 != slots || vh.CurrentIndexCount != slots * 6) CreateMesh(vh, slots);
        var tint = Color;
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < slots; i++)
        {
            Vector3 position, size, rotation;
            Color colour;
            if (particles is not null && i < numParticlesAlive && i < particles.Length)
            {
                ref readonly var particle = ref particles[i];
                position = particle.Position;
                size = particle.GetCurrentSize3D();
                var c = particle.GetCurrentColor();
                colour = new Color(c.R / 255f * tint.R, c.G / 255f * tint.G, c.B / 255f * tint.B, c.A / 255f * tint.A);
                rotation = particle.Rotation3D;
                GetTextureAnimationFrameUvs(particle, uvs);
            }
            else
            {
                position = Vector3.Zero;
                size = Vector3.Zero;
                rotation = Vector3.Zero;
                colour = tint;
                CopyDefaultUvs(uvs);
            }
            var half = size / 2f;
            corners[0] = new Vector3(-half.X, half.Y, half.Z);
            corners[1] = new Vector3(half.X, half.Y, half.Z);
            corners[2] = new Vector3(half.X, -half.Y, half.Z);
            corners[3] = new Vector3(-half.X, -half.Y, half.Z);
            var turn = rotation == Vector3.Zero
                ? Quaternion.Identity
                : Quaternion.CreateFromYawPitchRoll(ToRadians(rotation.Y), ToRadians(rotation.X), ToRadians(rotation.Z));
            var bytes = Color32.From(colour);
            for (var k = 0; k < 4; k++)
            {
                var v = vertexStream[6 * i + StreamEntry(k)];
                v.Position = position + Vector3.Transform(corners[k], turn);
                v.Color = bytes;
                v.Uv0 = new Vector4(uvs[k], 0, 0);
                vh.SetUIVertex(v, 4 * i + k);
            }
        }
    }

    /// <summary>Where corner k of a quad sits in its six triangle-list entries (4i, 4i+1, 4i+3, 4i+1, 4i+2, 4i+3).</summary>
    private static int StreamEntry(int corner) => corner switch
    {
        0 => 0,
        1 => 1,
        2 => 4,
        _ => 5,
    };

    private static float ToRadians(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>
    /// The texture coordinates of the particle's frame of the texture sheet, in corner order: frames run left to right,
    /// then top to bottom, over the particle's life, repeated by the cycle count.
    /// </summary>
    public void GetTextureAnimationFrameUvs(in Particle particle, Span<Vector2> uvs)
    {
        var sheet = emitter?.TextureSheetAnimation;
        if (sheet is null || !sheet.Enabled)
        {
            CopyDefaultUvs(uvs);
            return;
        }
        var nx = sheet.NumTilesX;
        var ny = sheet.NumTilesY;
        var n = nx * ny;
        var life = particle.StartLifetime > 0 ? 1f - particle.RemainingLifetime / particle.StartLifetime : 1f;
        var frame = (int)MathF.Floor(life * (n * sheet.CycleCount));
        frame = ((frame % n) + n) % n;
        var column = frame % nx;
        var row = frame / nx;
        var cell = new Vector2(1f / nx, 1f / ny);
        var u = column / (float)nx;
        var v = (ny - 1 - row) / (float)ny;
        uvs[0] = new Vector2(u, v + cell.Y);
        uvs[1] = new Vector2(u + cell.X, v + cell.Y);
        uvs[2] = new Vector2(u + cell.X, v);
        uvs[3] = new Vector2(u, v);
    }

    /// <summary>(0, 1), (1, 1), (1, 0), (0, 0): the whole texture in corner order.</summary>
    public List<Vector2> GetDefaultUVs()
    {
        if (defaultUvs.Count == 4) return defaultUvs;
        defaultUvs.Clear();
        defaultUvs.Add(new Vector2(0, 1));
        defaultUvs.Add(new Vector2(1, 1));
        defaultUvs.Add(new Vector2(1, 0));
        defaultUvs.Add(new Vector2(0, 0));
        return defaultUvs;
    }

    private void CopyDefaultUvs(Span<Vector2> uvs)
    {
        var d = GetDefaultUVs();
        for (var k = 0; k < 4; k++) uvs[k] = d[k];
    }
}
