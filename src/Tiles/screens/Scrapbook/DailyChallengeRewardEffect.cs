using System.Numerics;
using Harborlin.TechArt;
using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// A picture's reward flight: a token flies along a curve from a won segment tile to the picture's backpack, with a
/// trail and a burst at each end; and the backpack's own moves (hide and show, the counter socket's hop, its farewell
/// when the picture's last reward is collected).
/// </summary>
public sealed class DailyChallengeRewardEffect : Component
{
    public static readonly int StartEffectParam = Animator.StringToHash("StartEffect");
    public static readonly int EmptyState = Animator.StringToHash("Empty");
    public static readonly int IsVisibleParam = Animator.StringToHash("IsVisible");
    public static readonly int DoHopParam = Animator.StringToHash("DoHop");
    public static readonly int IdleState = Animator.StringToHash("Idle");
    public static readonly int IdleHiddenState = Animator.StringToHash("Idle Hidden");

    public DailyChallengePicture? pictureRoot;
    public UIFollowPath? path;
    public UIFollowPathControlPoint? startPoint;
    public Vector3 startHandleOffset = new(0f, 70f, 0f);
    public float outHandleOffshootFactor = 250f;

    public Animator? animator;
    public ParticleSystem? trailParticles;
    public ParticleSystem? startPointBurst;
    public ParticleSystem? endPointBurst;
    public Animator? backpackHopAnimator;
    public Animator? backpackSocketAnimator;

    /// <summary>The effect's particles and token, shown only while something plays (so a resting picture draws none of it).</summary>
    public GameObject? effectObjects;

    /// <summary>The out handle given to the start point by the last aim (for tests and the debug tools).</summary>
    public Vector3 LastOutHandle { get; private set; }

    /// <summary>The world position of the path's end (its second control point).</summary>
    public Vector2 GetPathEndPosition =>
        path is { ControlPoints.Length: > 1 } p ? new Vector2(p.ControlPoints[1].Transform.Position.X, p.ControlPoints[1].Transform.Position.Y) : Vector2.Zero;

    /// <summary>Aims the path at tile <paramref name="index"/> of the picture.</summary>
    public void SetPathToSegment(int index)
    {
        if (pictureRoot is null) return;
        var segments = pictureRoot.Segments;
        if ((uint)index >= (uint)segments.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The picture has no segment tile at that index.");
        SetPathToSegment(segments[index]);
    }

    public void SetPathToSegment(DailyChallengeSegment segment)
    {
        if (startPoint is null) return;
        startPoint.Transform.Position = segment.Transform.Position;
        var d = startPoint.Transform.LocalPosition + startHandleOffset;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        LastOutHandle = d * outHandleOffshootFactor;
        startPoint.SetOutHandle(LastOutHandle);
        path?.UpdatePath();
    }

    /// <summary>The flight: trail on, the token's clip played to its rest, then the backpack hides (the rewards screen takes over).</summary>
    public async Task TriggerEffect()
    {
        ShowEffectObjects();
        trailParticles?.Play();
        // An animator out of the frame (a picture scrolled out and disabled) never moves on: nothing to wait for.
        if (animator is { IsActiveAndEnabled: true })
        {
            animator.SetTrigger(StartEffectParam);
            await animator.WaitForState(EmptyState, 0);
        }
        SetBackpackVisibility(false);
    }

    public async Task TriggerBackpackCounterHop()
    {
        if (backpackSocketAnimator is not { IsActiveAndEnabled: true }) return;
        backpackSocketAnimator.SetTrigger(DoHopParam);
        await backpackSocketAnimator.WaitForState(IdleState, 1);
    }

    public async Task TriggerBackpackCompleted()
    {
        ShowEffectObjects();
        endPointBurst?.Play();
        if (backpackSocketAnimator is not { IsActiveAndEnabled: true }) return;
        backpackSocketAnimator.SetBool(IsVisibleParam, false);
        await backpackSocketAnimator.WaitForState(IdleHiddenState, 0);
    }

    public void SetBackpackVisibility(bool visible) => backpackHopAnimator?.SetBool(IsVisibleParam, visible);

    public void TriggerReturn() => SetBackpackVisibility(true);

    // Called by the token's clip at its key frames.
    public void PlayStartBurst()
    {
        ShowEffectObjects();
        startPointBurst?.Play();
    }

    public void PlayFinishBurst()
    {
        ShowEffectObjects();
        endPointBurst?.Play();
    }

    public void PlayBackpackHop() => backpackHopAnimator?.SetTrigger(DoHopParam);

    public void StopTrailParticles() => trailParticles?.Stop();

    private void ShowEffectObjects()
    {
        if (effectObjects is { ActiveSelf: false } fx) fx.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // Once the token rests and every spark has died the effect draws nothing more: it goes out of the frame.
        if (effectObjects is not { ActiveSelf: true } fx) return;
        if (animator is not null && animator.GetCurrentAnimatorStateInfo(0).ShortNameHash != EmptyState) return;
        if (Alive(trailParticles) || Alive(startPointBurst) || Alive(endPointBurst)) return;
        fx.SetActive(false);
    }

    private static bool Alive(ParticleSystem? system) => system is not null && system.IsAlive;
}
