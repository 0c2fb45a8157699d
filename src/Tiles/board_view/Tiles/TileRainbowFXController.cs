/*
 * Counts down a wait, then moves a shine's progress from 0 to 1 and starts waiting again. Update
 * feeds Step, and one call of Step either shortens EffectInterval or advances PassoverTime01, not
 * both. The move events of the subscribed TileViewBodyAnimator switch CanDoEffect off in the hand
 * and on again on the board.
 */
using System.Numerics;
using Platform.Scene;

namespace Tiles;

/// <summary>The shine that passes over a match-four tile every few seconds while it lies on the board.</summary>
public sealed class TileRainbowFXController : Component
{
    private TileViewBodyAnimator? targetEventCaller;
    private readonly Action disable;
    private readonly Action enable;

    public TileRainbowFXController()
    {
        disable = () => CanDoEffect = false;
        enable = () => CanDoEffect = true;
    }

    public float PassoverDuration { get; set; } = 2.5f;

    public float PassoverInterval { get; set; } = 4f;

    public Vector2 EnableRandomAddedInterval { get; set; } = new(0f, 10f);

    public float PassoverParticleEmitTime { get; set; } = 0.6f;

    public bool CanDoEffect { get; set; } = true;

    /// <summary>The shine's progress over the face, 0 to 1; 0 while no shine runs.</summary>
    public float PassoverTime01 { get; private set; }

    public float EffectInterval { get; private set; }

    public bool HasEmittedParticle { get; private set; }

    /// <summary>Raised once per shine at <see cref="PassoverParticleEmitTime"/> (the sparks).</summary>
    public event Action? ParticleEmitted;

    /// <summary>
    /// Lets go of the earlier animator first, so one animator at a time drives the flag.
    /// TileViewBodyAnimator.Reset drops its subscribers, so subscribe again after it.
    /// </summary>
    public void Subscribe(TileViewBodyAnimator bodyAnimator)
    {
        if (targetEventCaller is not null) Unsubscribe();
        targetEventCaller = bodyAnimator;
        bodyAnimator.MoveToHandAnimationCompleted += disable;
        bodyAnimator.MoveToBoardAnimationCompleted += enable;
    }

    public void Unsubscribe()
    {
        if (targetEventCaller is null) return;
        targetEventCaller.MoveToHandAnimationCompleted -= disable;
        targetEventCaller.MoveToBoardAnimationCompleted -= enable;
        targetEventCaller = null;
    }

    protected override void OnEnable()
    {
        ResetShine();
        var range = EnableRandomAddedInterval;
        // Only the first wait after enabling gets the random part: 4 s plus 0 to 10 s by default,
        // which spreads out tiles enabled together. Later waits are the plain interval.
        EffectInterval += range.X + (float)Random.Shared.NextDouble() * (range.Y - range.X);
        CanDoEffect = true;
    }

    protected override void Update() => Step(Platform.Time.DeltaTime);

    /// <summary>One frame of the shine.</summary>
    public void Step(float deltaTime)
    {
        if (EffectInterval > 0)
        {
            // Clearing CanDoEffect freezes the wait where it is; a shine already running is past
            // this branch and goes on to its end.
            if (CanDoEffect) EffectInterval -= deltaTime;
            return;
        }

        var progress = PassoverTime01 + deltaTime / PassoverDuration;
        PassoverTime01 = Math.Min(progress, 1f);
        // Tested before the reset below, so one long frame still gives the sparks: 3 s over a
        // duration of 2.5 s is 1.2, capped to 1, which passes 0.6.
        if (!HasEmittedParticle && PassoverTime01 >= PassoverParticleEmitTime)
        {
            HasEmittedParticle = true;
            ParticleEmitted?.Invoke();
        }

        if (progress >= 1f) ResetShine();
    }

    private void ResetShine()
    {
        HasEmittedParticle = false;
        PassoverTime01 = 0f;
        EffectInterval = PassoverInterval;
    }
}
