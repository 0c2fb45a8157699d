/*
 * Turns the live particles of the ParticleSystem on the same object into a canvas mesh. LateUpdate
 * marks the vertices dirty on each call, so the mesh is rebuilt as the particles move, and
 * OnPopulateMesh then writes four vertices and two triangles per particle into the helper. Without
 * a system, or with no live particles, the mesh is left empty.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// Draws the particles of the particle system on its object inside a canvas, masked and sorted like the graphics
/// around it: one quad per live particle, in the graphic's colour, positions taken as the rectangle's local units.
/// </summary>
public sealed class UIParticleGraphic : MaskableGraphic
{
    private ParticleSystem? system;
    private Texture? texture;

    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetVerticesDirty();
        }
    }

    public override Texture MainTexture => Texture ?? Texture.White;

    protected internal override void LateUpdate() => SetVerticesDirty();

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // A missing system is looked up again on each rebuild, so one added later is still found.
        system ??= GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0) return;
        var tint = Color;
        var world = system.Main.SimulationSpace == ParticleSimulationSpace.World;
        var sheet = system.TextureSheetAnimation;
        foreach (ref readonly var p in system.LiveParticles)
        {
            // The quad must be in the rectangle's local space, so only world-space particles need
            // converting.
            var centre = world ? Transform.InverseTransformPoint(p.Position) : p.Position;
            var half = new Vector2(p.CurrentSize3D.X, p.CurrentSize3D.Y) * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation3D.Z * MathF.PI / 180f);
            var (uvMin, uvMax) = sheet.FrameUv(p);
            var colour = Color32.From(p.CurrentColor.ToColor() * tint);
            // Indices count from the vertices already written: the second particle starts at 4 and
            // gets triangles 4, 5, 6 and 6, 7, 4.
            var first = vh.CurrentVertCount;
            vh.AddVert(centre + Rotate(-half.X, -half.Y), colour, new Vector2(uvMin.X, uvMin.Y));
            vh.AddVert(centre + Rotate(-half.X, half.Y), colour, new Vector2(uvMin.X, uvMax.Y));
            vh.AddVert(centre + Rotate(half.X, half.Y), colour, new Vector2(uvMax.X, uvMax.Y));
            vh.AddVert(centre + Rotate(half.X, -half.Y), colour, new Vector2(uvMax.X, uvMin.Y));
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);

            Vector3 Rotate(float x, float y) => new(x * cos - y * sin, x * sin + y * cos, 0f);
        }
    }
}
