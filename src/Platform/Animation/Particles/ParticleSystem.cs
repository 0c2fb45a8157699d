/*
 * Simulates particles kept in one array whose first count slots are the live ones. The animation
 * step makes any pending automatic start and then calls Simulate, which ages and removes particles
 * before emitting new ones by rate and by burst through Spawn. Two flags carry the state: emitting
 * lets new particles appear over time, while playing stays set as long as live ones still need
 * stepping. EnsureBuffer has to run before anything spawns, because it sizes the array to the
 * current maximum.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// A particle system: emission over time and in bursts (or from code with <see cref="Emit"/>), at most
/// <see cref="MainModule.MaxParticles"/> live particles, simulated each frame in the animation phase. Emission is
/// seeded: with <see cref="UseAutoRandomSeed"/> off the same <see cref="RandomSeed"/> repeats the same particles.
/// Live particles are read with <see cref="GetParticles"/>; <see cref="ParticleSystemRenderer"/> draws them in the
/// world and <see cref="UIParticleGraphic"/> inside a canvas.
/// </summary>
public sealed class ParticleSystem : Component, IAnimationStepped
{
    private const float Gravity = 9.81f;
    private Particle[] particles = [];
    private int count;
    private ParticleRandom random;
    private float time;
    /// <summary>
    /// Fraction of a particle carried between steps: at 10 a second and steps of 0.016 s it grows
    /// by 0.16, so the seventh step reaches 1.12, spawns one and keeps 0.12.
    /// </summary>
    private float emitAccumulator;
    private float delayLeft;
    private bool playing;
    private bool paused;
    private bool emitting;
    private bool firstEnabled;
    private bool autoPlayPending;
    private int cycle;
    /// <summary>
    /// Repetitions already fired in this cycle, indexed like Emission.Bursts.
    /// </summary>
    private int[] burstFired = [];

    public MainModule Main { get; } = new();

    public EmissionModule Emission { get; } = new();

    public ShapeModule Shape { get; } = new();

    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();

    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();

    public RotationOverLifetimeModule RotationOverLifetime { get; } = new();

    public TextureSheetAnimationModule TextureSheetAnimation { get; } = new();

    public bool UseAutoRandomSeed { get; set; } = true;

    public uint RandomSeed { get; set; }

    /// <summary>True from <see cref="Play"/> until it has stopped and its last particle died.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsStopped => !playing && !paused;

    /// <summary>True while it emits over time and in bursts.</summary>
    public bool IsEmitting => playing && emitting;

    public bool IsAlive => count > 0 || (playing && emitting);

    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => time;

    int IAnimationStepped.StepOrder => 2;

    void IAnimationStepped.AnimationStep(float deltaTime, float unscaledDeltaTime)
    {
        if (autoPlayPending)
        {
            // Settings made right after the component was added still apply to the automatic start.
            autoPlayPending = false;
            if (Main.PlayOnAwake && IsStopped) Play();
        }
        Simulate(Main.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
    }

    protected internal override void OnEnable()
    {
        AnimationRuntime.ForObject(GameObject)?.Register(this);
        // Only the first enabling asks for the automatic start; enabling again later continues
        // from the state that was left.
        if (!firstEnabled)
        {
            firstEnabled = true;
            autoPlayPending = true;
        }
    }

    protected internal override void OnDisable() => AnimationRuntime.ForObject(GameObject)?.Unregister(this);

    /// <summary>Starts (or resumes) emitting from the start of a cycle.</summary>
    public void Play()
    {
        autoPlayPending = false;
        // Resuming leaves the time, bursts, random state and particles as they were, so only a
        // start that is not a resume reaches the resets below.
        if (paused)
        {
            paused = false;
            return;
        }
        if (playing && emitting) return;
        // While particles of an earlier run are still alive, the random sequence continues instead
        // of starting over.
        if (!playing) Reseed();
        playing = true;
        emitting = true;
        time = 0f;
        cycle = 0;
        emitAccumulator = 0f;
        delayLeft = Main.StartDelay;
        ResetBursts();
        EnsureBuffer();
    }

    /// <summary>Stops emitting; the live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        paused = false;
        if (clear) Clear();
        // With particles left, playing stays true so that Simulate keeps ageing them; it clears
        // the flag once the last one dies.
        if (count == 0) playing = false;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="emitCount"/> particles now (also while stopped: they live and die as usual).</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0) return;
        // Only an idle, empty system starts a new random sequence, so successive calls while
        // particles live draw different ones.
        if (!playing && count == 0) Reseed();
        EnsureBuffer();
        for (var i = 0; i < emitCount && count < particles.Length; i++) Spawn();
        // Simulate does nothing unless playing is set. Leaving emitting alone means these
        // particles age without starting the rate or the bursts.
        if (count > 0) playing = true;
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = System.Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>The live particles without a copy (valid until the next step).</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>Replaces the live particles (at most the maximum count).</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        EnsureBuffer();
        count = System.Math.Min(source.Length, particles.Length);
        source[..count].CopyTo(particles);
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (the animation phase calls it with the frame time).</summary>
    public void Simulate(float seconds)
    {
        if (!playing || paused || !Exists) return;
        var dt = System.Math.Max(0f, seconds) * Main.SimulationSpeed;
        if (dt <= 0f) return;
        EnsureBuffer();
        // Ageing comes before emission, so particles born in this step are not also moved and aged
        // by it.
        Age(dt);
        if (emitting) EmitOverTime(dt);
        if (!emitting && count == 0) playing = false;
    }

    private void EmitOverTime(float dt)
    {
        // The part of the step left after the delay still emits: with 0.02 s of delay left and a
        // step of 0.03 s, emission runs for 0.01 s.
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        // The floor keeps the cycle loop below finite, since subtracting a zero duration would
        // never bring time down.
        var duration = System.Math.Max(0.0001f, Main.Duration);
        var to = time + dt;
        if (Emission.Enabled)
        {
            emitAccumulator += Emission.RateOverTime * dt;
            var n = (int)emitAccumulator;
            emitAccumulator -= n;
            // Particles that find the buffer full are dropped, not postponed, because the
            // accumulator has already given up their whole count.
            for (var i = 0; i < n && count < particles.Length; i++) Spawn();
            // Capped at the cycle's end, so that repetitions of the next cycle wait until the
            // counters are reset below.
            FireBursts(System.Math.Min(to, duration));
        }
        time = to;
        // One long step can cross several cycles: with a duration of 1, a time of 2.2 wraps twice
        // and ends near 0.2.
        while (time >= duration)
        {
            if (!Main.Loop)
            {
                time = duration;
                emitting = false;
                return;
            }
            time -= duration;
            cycle++;
            ResetBursts();
            if (Emission.Enabled) FireBursts(time);
        }
    }

    /// <summary>Emits every burst repetition due by <paramref name="to"/> seconds of the cycle that has not fired yet.</summary>
    private void FireBursts(float to)
    {
        var bursts = Emission.Bursts;
        // Resizing keeps the counts already fired when the burst list changes length in mid-cycle;
        // added entries start at zero.
        if (burstFired.Length != bursts.Count) Array.Resize(ref burstFired, bursts.Count);
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            // A burst at 0 with interval 0.5 and unlimited cycles has fired three times by 1.2 s
            // (0, 0.5 and 1). The interval's floor moves each repetition later, so the unlimited
            // case also ends.
            while (burstFired[b] < cycles && burst.Time + burstFired[b] * System.Math.Max(0.0001f, burst.Interval) <= to)
            {
                burstFired[b]++;
                for (var i = 0; i < burst.Count && count < particles.Length; i++) Spawn();
            }
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * Main.GravityModifier, 0f);
        // A damping of 0.5 over 0.1 s keeps 0.95 of the velocity; the clamp stops a long step from
        // reversing it.
        var keep = System.Math.Clamp(1f - Main.Damping * dt, 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // The last live particle fills the gap, which avoids shifting the array but does
                // not preserve order. Stepping i back lets the moved particle be aged in this same
                // pass.
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            if (RotationOverLifetime.Enabled) p.Rotation3D.Z += p.AngularVelocity * dt;
            Refresh(ref p);
        }
    }

    /// <summary>
    /// Callers check that count is below the buffer length first, since the next slot is taken here
    /// unchecked.
    /// </summary>
    private void Spawn()
    {
        ref var p = ref particles[count++];
        // The system's generator gives one seed per particle and the rest is drawn from that seed,
        // so a shape that needs more draws does not shift the seeds of later particles. The order
        // of draws below is part of what a seed reproduces.
        var seed = random.NextUInt();
        var r = new ParticleRandom(seed);
        var (position, direction) = ShapePoint(ref r);
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Vector3.Normalize(Transform.TransformDirection(direction));
        }
        var size = Main.StartSize.Pick(ref r);
        var colour = Main.StartColorMax is { } max ? Color.LerpUnclamped(Main.StartColor, max, r.NextFloat()) : Main.StartColor;
        // The floor keeps the lifetime positive, as the normalised age divides by it.
        var lifetime = System.Math.Max(0.0001f, Main.StartLifetime.Pick(ref r));
        p = new Particle
        {
            Position = position,
            Velocity = direction * Main.StartSpeed.Pick(ref r),
            Rotation3D = new Vector3(0f, 0f, Main.StartRotation.Pick(ref r)),
            AngularVelocity = RotationOverLifetime.AngularVelocity.Pick(ref r),
            StartSize3D = new Vector3(size),
            StartColor = colour,
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            RandomSeed = seed,
        };
        // Sets the current size and colour at birth, because the particle can be read before its
        // first ageing.
        Refresh(ref p);
    }

    private void Refresh(ref Particle p)
    {
        var age = p.NormalizedAge;
        p.CurrentSize3D = SizeOverLifetime.Enabled ? p.StartSize3D * SizeOverLifetime.Size.Evaluate(age) : p.StartSize3D;
        var c = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age) : p.StartColor;
        p.CurrentColor = Color32.From(c);
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(ref ParticleRandom r)
    {
        if (!Shape.Enabled) return (Vector3.Zero, Vector3.UnitY);
        var radius = Shape.Radius;
        switch (Shape.Shape)
        {
            case ParticleShape.Circle:
            {
                var a = r.NextFloat() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                // The square root spreads points evenly over the disc, whose area grows with the
                // square of the radius: a draw of 0.25 lands at half the radius.
                var at = Shape.FromEdge ? radius : radius * MathF.Sqrt(r.NextFloat());
                return (d * at, d);
            }
            case ParticleShape.Sphere:
            {
                var z = r.NextFloat() * 2f - 1f;
                var a = r.NextFloat() * MathF.Tau;
                var s = MathF.Sqrt(1f - z * z);
                var d = new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
                // The cube root does the same for volume: a draw of 0.125 lands at half the
                // radius.
                var at = Shape.FromEdge ? radius : radius * MathF.Cbrt(r.NextFloat());
                return (d * at, d);
            }
            case ParticleShape.Cone:
            {
                var a = r.NextFloat() * MathF.Tau;
                var along = MathF.Sqrt(r.NextFloat());
                var offset = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * along;
                // Directions lean in proportion to the distance from the axis: straight up at the
                // centre and by the full angle at the rim. The clamp stays below 90 degrees, where
                // the tangent has no bound.
                var spread = MathF.Tan(System.Math.Clamp(Shape.Angle, 0f, 89f) * MathF.PI / 180f);
                var d = Vector3.Normalize(Vector3.UnitY + offset * spread);
                return (offset * radius, d);
            }
            case ParticleShape.Box:
            {
                var b = Shape.BoxSize;
                var p = new Vector3((r.NextFloat() - 0.5f) * b.X, (r.NextFloat() - 0.5f) * b.Y, (r.NextFloat() - 0.5f) * b.Z);
                return (p, Vector3.UnitY);
            }
            default:
            {
                // A point emits from the origin in a random direction within the xy plane.
                var a = r.NextFloat() * MathF.Tau;
                return (Vector3.Zero, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f));
            }
        }
    }

    private void EnsureBuffer()
    {
        var max = Main.MaxParticles;
        if (particles.Length == max) return;
        var next = new Particle[max];
        // A lowered maximum drops the particles at the end of the array.
        count = System.Math.Min(count, max);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void ResetBursts()
    {
        if (burstFired.Length != Emission.Bursts.Count) burstFired = new int[Emission.Bursts.Count];
        else Array.Clear(burstFired);
    }

    private void Reseed()
    {
        // The drawn seed is stored in RandomSeed, so a run can be repeated by turning the
        // automatic seed off and keeping that value.
        if (UseAutoRandomSeed) RandomSeed = (uint)EngineRandom.Shared.Next(int.MaxValue);
        random = new ParticleRandom(RandomSeed);
    }
}
