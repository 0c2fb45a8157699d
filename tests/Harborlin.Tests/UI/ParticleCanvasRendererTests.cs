/*
 * Checks the mesh that ParticleSystemCanvasRenderer builds for a particle system on a canvas: its
 * size, the position, colour and rotation of its quads, and its texture coordinates. Sparkles sets
 * up a repeatable system, a test adjusts and plays it, and host frames let the particles spawn and
 * the mesh fill. The tests then compare the mesh with what GetParticles reports. The texture-sheet
 * test needs no playback and passes a hand-made particle straight to the renderer.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.UI;

/// <summary>The canvas particle renderer's fixed quad slots, in-place updates and texture-sheet frames.</summary>
public class ParticleCanvasRendererTests
{
    /// <summary>
    /// Builds a system that emits only one burst at time zero, with a fixed seed, so the live count
    /// and the motion repeat from run to run. It neither loops nor plays on awake, which lets a
    /// test change settings before calling Play. Callers create the TestHost first.
    /// </summary>
    private static (ParticleSystem System, ParticleSystemCanvasRenderer Renderer) Sparkles(int max, int burst)
    {
        var canvas = Ui.Canvas("Main");
        var node = Ui.Node("Sparkles", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var ps = node.GameObject.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.MaxParticles = max;
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSpeed = 100f;
        ps.Main.StartSize = 20f;
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 3;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new ParticleBurst(0f, burst));
        var renderer = node.GameObject.AddComponent<ParticleSystemCanvasRenderer>();
        return (ps, renderer);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their differences give width and height. This
    /// holds for unrotated quads only; a collapsed quad gives zero.
    /// </summary>
    private static float Area(ReadOnlySpan<UIVertex> v, int quad)
    {
        var a = v[4 * quad].Position;
        var c = v[4 * quad + 2].Position;
        return MathF.Abs((c.X - a.X) * (c.Y - a.Y));
    }

    [Fact]
    public void Every_possible_particle_owns_a_quad_and_only_the_live_ones_have_area()
    {
        using var host = new TestHost();
        var (ps, renderer) = Sparkles(max: 50, burst: 3);
        ps.Play();
        host.Frames(2);
        var mesh = renderer.GetMesh();
        // Sized by the maximum and not by the live count: 50 × 4 = 200 vertices and 50 × 6 = 300
        // indices, with three particles alive.
        Assert.Equal(200, mesh.CurrentVertCount);
        Assert.Equal(300, mesh.CurrentIndexCount);
        var withArea = Enumerable.Range(0, 50).Count(q => Area(mesh.Vertices, q) > 1f);
        Assert.Equal(3, withArea);
        // Two triangles per quad, sharing the diagonal from corner 1 to corner 3.
        Assert.Equal([0, 1, 3, 1, 2, 3], mesh.Indices[..6].ToArray());
        // A live particle's quad sits around the particle's position, in its colour.
        var live = new Particle[50];
        ps.GetParticles(live);
        // Corners sit at +d/2 in depth, as the quad is the front face of the particle's box.
        var centre = (mesh.Vertices[0].Position + mesh.Vertices[2].Position) / 2f;
        Assert.True(Vector3.Distance(live[0].Position + new Vector3(0, 0, live[0].CurrentSize3D.Z / 2f), centre) < 0.01f, $"quad centre {centre}, particle {live[0].Position}");
        Assert.True(live[0].CurrentColor == mesh.Vertices[0].Color, $"{live[0].CurrentColor} vs {mesh.Vertices[0].Color}");

        // A larger maximum rebuilds the mesh on the next fill.
        ps.Main.MaxParticles = 80;
        host.Frames(1);
        // 80 × 4 = 320 vertices.
        Assert.Equal(320, renderer.GetMesh().CurrentVertCount);

        // A stopped emitter leaves an empty mesh.
        ps.Stop(clear: true);
        host.Frames(1);
        Assert.Equal(0, renderer.GetMesh().CurrentVertCount);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_graphic_colour_tints_each_channel_and_rounds_halves_to_even()
    {
        using var host = new TestHost();
        var (ps, renderer) = Sparkles(max: 4, burst: 1);
        renderer.Color = new Color(0.5f, 1f, 1f, 1f);
        // White particles leave the graphic's colour as the only factor, so red is 0.5 × 255 =
        // 127.5 before rounding.
        ps.Main.StartColor = Color.White;
        ps.Play();
        host.Frames(2);
        var v = renderer.GetMesh().Vertices[0];
        Assert.Equal(128, v.Color.R); // 127.5 goes to the even neighbour
        Assert.Equal(255, v.Color.G);
    }

    [Fact]
    public void A_rotated_particle_turns_its_quad_about_its_centre()
    {
        using var host = new TestHost();
        var (ps, renderer) = Sparkles(max: 2, burst: 1);
        // Without speed the particle stays in place, so the offset measured below comes from the
        // quad's size and rotation alone.
        ps.Main.StartSpeed = 0f;
        ps.Main.StartRotation = 90f;
        ps.Play();
        host.Frames(2);
        var v = renderer.GetMesh().Vertices;
        var p = new Particle[2];
        ps.GetParticles(p);
        // The top-left corner (−w/2, +h/2) turned by a quarter about z lands at (−h/2, −w/2) from the centre.
        var offset = v[0].Position - p[0].Position;
        // With a size of 20 the half is 10, so the corner moves from (−10, 10) to (−10, −10). A
        // turn the other way would put it at (10, 10).
        var half = p[0].CurrentSize3D.X / 2f;
        Assert.Equal(-half, offset.X, 0.01f);
        Assert.Equal(-half, offset.Y, 0.01f);
    }

    /// <summary>
    /// The sheet has 4 × 2 tiles, so a tile is 0.25 wide and 0.5 high. Frame 5 is column 1 of row
    /// 1, giving u = 0.25, and v = 0 because v counts from the bottom while rows count from the
    /// top. An age of 0.99 gives floor(7.92) = 7, column 3, u = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)] // birth: tile 0, top-left
    [InlineData(0.7f, 0.25f, 0f)] // 70 % of the life: floor(0.7 × 8) = 5, second row, second column
    [InlineData(0.99f, 0.75f, 0f)] // last tile
    public void The_texture_sheet_frame_runs_left_to_right_then_down(float age, float u, float v)
    {
        using var host = new TestHost();
        var (ps, renderer) = Sparkles(max: 2, burst: 1);
        ps.TextureSheetAnimation.Enabled = true;
        ps.TextureSheetAnimation.NumTilesX = 4;
        ps.TextureSheetAnimation.NumTilesY = 2;
        ps.TextureSheetAnimation.CycleCount = 1;
        var particle = new Particle { StartLifetime = 1f, RemainingLifetime = 1f - age };
        Span<Vector2> uvs = stackalloc Vector2[4];
        renderer.GetTextureAnimationFrameUvs(particle, uvs);
        // The corners come in the order top-left, top-right, bottom-right, bottom-left, with u and
        // v naming the tile's lower left corner.
        Assert.Equal(new Vector2(u, v + 0.5f), uvs[0]);
        Assert.Equal(new Vector2(u + 0.25f, v + 0.5f), uvs[1]);
        Assert.Equal(new Vector2(u + 0.25f, v), uvs[2]);
        Assert.Equal(new Vector2(u, v), uvs[3]);

        ps.TextureSheetAnimation.Enabled = false;
        // With the sheet switched off the same particle gets the whole texture, in the same corner
        // order.
        renderer.GetTextureAnimationFrameUvs(particle, uvs);
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new(0, 0)], uvs.ToArray());
    }
}
