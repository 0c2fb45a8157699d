/*
 * Runs particle systems under a TestHost at 60 frames a second and checks counts, ages, positions
 * and drawn geometry after a known number of frames. Burst builds the one-shot, fixed-seed systems
 * for the first two tests, while the others set up their own. The counts follow from lifetime,
 * rate and burst times, so changing a frame count or a duration means working out the expected
 * numbers again.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class AnimParticleTests
{
    /// <summary>
    /// Builds a system that stays stopped until Play is called. With a rate of zero and looping
    /// off, its one burst at time 0 is the sole automatic source, so the live count equals count
    /// unless max is lower.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime = 1f, uint seed = 7, int max = 1000)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = new MinMax(1f, 3f);
        ps.Main.MaxParticles = max;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new ParticleBurst(0f, count));
        // The random seed must be switched off for RandomSeed to decide the result; two systems
        // with equal seeds can then be compared position by position.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = seed;
        return ps;
    }

    [Fact]
    public void BurstReportsItsLiveParticlesAndDiesOut()
    {
        using var host = new TestHost();
        var ps = Burst(30, lifetime: 1f);
        ps.ColorOverLifetime.Enabled = true;
        // Alpha and size both run from 1 to 0 over the life, so at half life the size is near 0.5
        // and the alpha byte near 127.
        ps.ColorOverLifetime.Color = Gradient.Of(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        Assert.True(ps.IsStopped);
        ps.Play();
        host.Frames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(30, ps.ParticleCount);
        // Larger than the burst on purpose: GetParticles returns how many entries it filled, and
        // the slots after those 30 must not be read.
        var buffer = new Particle[50];
        Assert.Equal(30, ps.GetParticles(buffer));
        host.Frames(29); // half a second
        Assert.Equal(30, ps.GetParticles(buffer));
        foreach (var p in buffer.AsSpan(0, 30))
        {
            Assert.Equal(1f, p.StartLifetime);
            Assert.InRange(p.RemainingLifetime, 0.45f, 0.55f);
            Assert.InRange(p.CurrentSize3D.X, 0.45f, 0.55f);
            Assert.InRange(p.CurrentColor.A, (byte)115, (byte)140);
            Assert.InRange(p.Position.Length(), 0.4f, 1.6f + 1f); // speed 1..3 for half a second from within the cone's disc
        }
        // The half-second duration is over and the system does not loop, so emission has ended
        // although the particles have half their life left.
        Assert.False(ps.IsEmitting);
        host.Frames(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void SameSeedSameParticlesAndTheMaximumCapsTheCount()
    {
        using var host = new TestHost();
        var a = Burst(20, seed: 99);
        var b = Burst(20, seed: 99);
        var capped = Burst(20, seed: 99, max: 5);
        a.Play();
        b.Play();
        capped.Play();
        host.Frames(10);
        Assert.Equal(a.LiveParticles.ToArray().Select(p => p.Position), b.LiveParticles.ToArray().Select(p => p.Position));
        Assert.Equal(5, capped.ParticleCount);

        // Ten frames are far less than the one-second life, so the five particles still live and
        // Emit(10) brings them to 15. The 15 burst particles the cap held back do not appear
        // later.
        capped.Main.MaxParticles = 50;
        capped.Emit(10);
        Assert.Equal(15, capped.ParticleCount);
    }

    [Fact]
    public void RateOverTimeLoopsAndStopLetsParticlesPlayOut()
    {
        using var host = new TestHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        // PlayOnAwake and Loop keep their defaults here, and the system starts without a call to
        // Play.
        ps.Main.StartLifetime = 0.5f;
        ps.Emission.RateOverTime = 60f;
        ps.Main.Duration = 0.25f;
        ps.Emission.AddBurst(new ParticleBurst(0.1f, 3, Cycles: 2, Interval: 0.05f));
        host.Frames(60); // one second of a looping quarter-second cycle
        Assert.True(ps.IsEmitting);
        // Worked out: 0.5 s × 60 gives 30, and the two cycles within one lifetime add 2 × 6 = 12,
        // so about 42, with room for frame rounding.
        Assert.InRange(ps.ParticleCount, 36, 48); // half a second of 60 a second, plus 6 burst particles a cycle
        // A plain Stop ends emission but lets live particles age out, so IsPlaying stays true
        // until the last is gone. That takes at most 30 frames; 40 are run.
        ps.Stop();
        Assert.True(ps.IsPlaying);
        host.Frames(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        // With clear the particles go at once, so the system counts as stopped without another
        // frame.
        ps.Stop(clear: true);
        Assert.True(ps.IsStopped);
    }

    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(0.3f, 5)]   // 70 % of the life: floor(0.7 × 8) = 5, second row, second column
    [InlineData(0.05f, 7)]
    public void TextureSheetFramesRunLeftToRightThenDown(float remaining, int frame)
    {
        var sheet = new TextureSheetAnimationModule { Enabled = true, NumTilesX = 4, NumTilesY = 2 };
        var p = new Particle { StartLifetime = 1f, RemainingLifetime = remaining };
        Assert.Equal(frame, sheet.FrameOf(p));
        var (min, max) = sheet.FrameUv(p);
        // V grows upwards, so the first row of frames starts at 0.5 and the second at 0. Frame 5
        // is column 1 of the second row: min (0.25, 0), max (0.5, 0.5).
        Assert.Equal(new Vector2((frame % 4) / 4f, frame < 4 ? 0.5f : 0f), min);
        Assert.Equal(min + new Vector2(0.25f, 0.5f), max);
    }

    [Fact]
    public void ParticlesDrawInACanvasAndInTheWorld()
    {
        using var host = new TestHost();
        var ui = UiRuntime.Install(host.Engine);
        var canvasGo = GameObject.Create<RectTransform>("canvas");
        canvasGo.AddComponent<Canvas>();
        var fxGo = GameObject.Create<RectTransform>("ui fx", canvasGo.Transform);
        var ps = fxGo.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSize = 20f;
        var graphic = fxGo.AddComponent<UIParticleGraphic>();
        ps.Emit(4);
        host.Frames(1);
        // Four particles, drawn as quads of four vertices, give 16.
        Assert.Equal(16, graphic.GetMesh().CurrentVertCount);

        var cam = new GameObject("camera").AddComponent<Camera>();
        var world = new GameObject("world fx").AddComponent<ParticleSystem>();
        world.Main.PlayOnAwake = false;
        world.GameObject.AddComponent<ParticleSystemRenderer>();
        world.Emit(3);
        host.Frames(1);
        var quads = 0;
        foreach (var c in ui.DrawList.Commands)
        {
            // The draw list also holds the canvas output, so commands are filtered by owner. A
            // quad takes six entries (two triangles), hence the division.
            if (c.Owner is ParticleSystemRenderer) quads += c.Count / 6;
        }
        Assert.Equal(3, quads);
        Assert.NotNull(cam);
    }
}
