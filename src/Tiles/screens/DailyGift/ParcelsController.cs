using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The parcel rig on the parcels' layer: the sky over the game and three parcels on striped parachutes. It drops the
/// parcels in one after another, lifts the chosen one while the others drift away, hides a parcel and closes the rig.
/// Positions are world units, which the gift's cameras keep equal to the reference pixels of the gift's screen.
/// </summary>
public sealed class ParcelsController : Component
{
    public const float DelayBeforeParcels = 0.5f;
    public const float FallOffsetPerParcel = 0.5f;
    public const float FallSeconds = 1.6f;
    public const float FallAnimationSpeed = 1f;
    public const float DropHeight = 1500f;

    private float skyAlpha;
    private TaskCompletionSource falling = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<ParcelView> Parcels { get; } = new();

    /// <summary>The sky behind the parcels, stretched over the base camera's view.</summary>
    public SpriteRenderer? Sky { get; set; }

    /// <summary>The camera the sky fills (the gift's base camera).</summary>
    public Camera? Camera { get; set; }

    public int ParcelsCount => Parcels.Count;

    /// <summary>Done when every parcel hangs in its place (at once before the parcels were set up).</summary>
    public Task Falling => falling.Task;

    /// <summary>Colours the parachutes, then drops the parcels in one after another after a short delay.</summary>
    public void SetupAndShowWith3Parcels()
    {
        var options = Parcels.Count > 0 && Parcels[0].Parachute is { } first ? first.ColourOptionCount : 1;
        var start = EngineRandom.Shared.Range(0, Math.Max(1, options));
        for (var i = 0; i < Parcels.Count; i++)
        {
            var parcel = Parcels[i];
            if (parcel.Parachute is { } chute)
            {
                chute.SetColourToUse(ParachuteColourSetter.OptionFor(i, start, chute.ColourOptionCount));
                if (chute.Canopy is { } canopy) parcel.Recolour(canopy);
            }
            parcel.Transform.LocalPosition = parcel.RestPosition + new Vector3(0f, DropHeight, 0f);
            parcel.Alpha = 1f;
            parcel.GameObject.SetActive(true);
        }

        if (falling.Task.IsCompleted) falling = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        FadeSky(0.9f, 0.3f);
        DelayedOpening().Forget("the daily gift's parcels falling");
    }

    private async Task DelayedOpening()
    {
        try
        {
            await Fall();
        }
        finally
        {
            // Whoever waits for the parcels is released however the fall ends (the rig destroyed on the way, say).
            falling.TrySetResult();
        }
    }

    private async Task Fall()
    {
        await Wait.RealDelay(TimeSpan.FromSeconds(DelayBeforeParcels), DestroyToken);
        if (!Exists) return;
        var last = 0f;
        for (var i = 0; i < Parcels.Count; i++)
        {
            var t = Parcels[i].Transform;
            var delay = FallOffsetPerParcel * i / FallAnimationSpeed;
            last = delay + FallSeconds;
            _ = t.TweenLocalMove(Parcels[i].RestPosition, FallSeconds).SetDelay(delay).SetEase(Ease.OutCubic).SetUpdate(true).SetId(this);
            t.LocalEulerAngles = new Vector3(0f, 0f, -6f);
            _ = t.TweenLocalRotate(new Vector3(0f, 0f, 6f), 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true).SetId(this);
        }

        await Wait.RealDelay(TimeSpan.FromSeconds(last), DestroyToken);
    }

    /// <summary>The chosen parcel rises to the middle and stops swaying; the others drift up and fade.</summary>
    public void Select(int selected)
    {
        for (var i = 0; i < Parcels.Count; i++)
        {
            var parcel = Parcels[i];
            if (i == selected) continue;
            Hide(i);
            _ = parcel.Transform.TweenLocalMoveY(parcel.Transform.LocalPosition.Y + DropHeight, 1f).SetEase(Ease.InCubic).SetUpdate(true).SetId(this);
        }

        if ((uint)selected >= (uint)Parcels.Count) return;
        var box = Parcels[selected];
        Tweens.Kill(box.Transform);
        _ = box.Transform.TweenLocalMove(new Vector3(0f, 120f, 0f), 0.6f).SetEase(Ease.OutCubic).SetUpdate(true).SetId(this);
        _ = box.Transform.TweenLocalRotate(Vector3.Zero, 0.3f).SetUpdate(true).SetId(this);
    }

    /// <summary>The chosen parcel bursts open: it swells and fades, leaving its gift.</summary>
    public void Open(int selected)
    {
        if ((uint)selected >= (uint)Parcels.Count) return;
        var box = Parcels[selected];
        _ = box.Transform.TweenScale(1.3f, 0.35f).SetUpdate(true).SetId(this);
        Hide(selected, 0.35f);
    }

    /// <summary>Fades a parcel out.</summary>
    public void Hide(int index) => Hide(index, 0.8f);

    private void Hide(int index, float seconds)
    {
        if ((uint)index >= (uint)Parcels.Count) return;
        var parcel = Parcels[index];
        _ = Tweens.To(() => parcel.Alpha, a => parcel.Alpha = a, 0f, seconds).SetUpdate(true).SetId(this);
    }

    /// <summary>Stops the parcels' motion and fades the rig and its sky out.</summary>
    public void Close()
    {
        Tweens.Kill(this);
        foreach (var parcel in Parcels) Tweens.Kill(parcel.Transform);
        for (var i = 0; i < Parcels.Count; i++) Hide(i, 0.3f);
        FadeSky(0f, 0.4f);
        falling.TrySetResult();
    }

    private void FadeSky(float to, float seconds) =>
        _ = Tweens.To(() => skyAlpha, a =>
        {
            skyAlpha = a;
            if (Sky is { } sky) sky.Color = sky.Color.WithAlpha(a);
        }, to, seconds).SetUpdate(true).SetId(this);

    protected override void LateUpdate()
    {
        // The sky covers whatever the camera shows, at any window shape.
        if (Sky is not { } sky || Camera is not { } camera || sky.Sprite is not { } sprite) return;
        var height = camera.OrthographicSize * 2f;
        var width = height * camera.Aspect;
        var size = sprite.WorldSize;
        sky.Transform.LocalScale = new Vector3(width / MathF.Max(size.X, 1e-3f), height / MathF.Max(size.Y, 1e-3f), 1f);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        foreach (var parcel in Parcels)
            if (parcel.Exists) Tweens.Kill(parcel.Transform);
        falling.TrySetResult();
    }
}
