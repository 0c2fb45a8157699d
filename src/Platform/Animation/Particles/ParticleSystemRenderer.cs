using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>Draws the particles of the particle system on its object in the world: one camera-facing quad each.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    /// <summary>The particle picture (the texture sheet when the system animates one); white when none.</summary>
    public Texture? Texture { get; set; }

    public override void Render(RenderContext context)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0) return;
        var state = context.StateFor(this);
        var local = system.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var sheet = system.TextureSheetAnimation;
        foreach (ref readonly var p in system.LiveParticles)
        {
            if (p.CurrentColor.A == 0) continue;
            var centre = local ? Transform.TransformPoint(p.Position) : p.Position;
            var (uvMin, uvMax) = sheet.FrameUv(p);
            var half = new Vector2(p.CurrentSize3D.X, p.CurrentSize3D.Y) * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation3D.Z * MathF.PI / 180f);
            Vector2 Corner(float x, float y)
            {
                var c = new Vector3(x * cos - y * sin, x * sin + y * cos, 0f);
                return context.ToScreen(centre + c);
            }
            context.DrawList.AddQuad(Texture,
                Corner(-half.X, -half.Y), Corner(-half.X, half.Y), Corner(half.X, half.Y), Corner(half.X, -half.Y),
                new Vector2(uvMin.X, 1f - uvMax.Y), new Vector2(uvMax.X, 1f - uvMin.Y), p.CurrentColor, state);
        }
    }
}
