/*
 * Staggers the deal by turning one shared time into a separate factor for each layer.
 * PlayAnimation starts a tween that writes Time after a delay, the Time setter calls UpdateLayers,
 * and that gives each TileLayer its own slice of the run. The number of layers sets the slices, so
 * add the layers before playing. AnimationCompleted follows the end of the tween, or is raised
 * inside PlayAnimation when the animation is skipped.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Plays the deal: every board layer, bottom first, flies its views in from a start pose to their places, driven
/// by one progress value from 0 to 1.
/// </summary>
public sealed class TileLayerController : Component
{
    private readonly List<TileLayer> layers = new();
    private readonly Func<float> getTime;
    private readonly Action<float> setTime;
    private readonly Action raiseCompleted;
    private Tween tween;
    private float time;

    public TileLayerController()
    {
        getTime = () => time;
        setTime = v => Time = v;
        raiseCompleted = () => AnimationCompleted?.Invoke();
    }

    public event Action? AnimationCompleted;

    public bool SkipAnimation { get; set; }

    public float InitialAnimationDelay { get; set; } = 0.15f;

    public float AnimationDuration { get; set; } = 1.4f;

    public float LayerBlending { get; set; } = 0.55f;

    public float Falloff { get; set; } = 0.75f;

    public Vector3 StartPosition { get; set; } = new(0f, -1400f, -400f);

    public Vector3 StartRotation { get; set; } = new(70f, 0f, 0f);

    public float Spread { get; set; } = 30f;

    public AnimationCurve InterpolationCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public AnimationCurve ZOffsetCurve { get; set; } = AnimationCurve.Polyline((0f, 0f), (0.5f, -120f), (1f, 0f));

    public IReadOnlyList<TileLayer> Layers => layers;

    public bool IsPlaying => tween.IsActive;

    public float Time
    {
        get => time;
        set
        {
            time = value;
            UpdateLayers();
        }
    }

    /// <summary>
    /// Takes the pose, spread and curves as they stand now, so set these properties first;
    /// assigning them later does not reach a layer already in the list.
    /// </summary>
    public void AddLayer(Dictionary<Vector3, BaseTileView> map) =>
        layers.Add(new TileLayer(map, Falloff, StartPosition, StartRotation, Spread, InterpolationCurve, ZOffsetCurve));

    public void ClearLayers()
    {
        layers.Clear();
        tween.Kill();
        tween = default;
    }

    public void PlayAnimation()
    {
        if (SkipAnimation)
        {
            time = 1f;
            UpdateLayers();
            AnimationCompleted?.Invoke();
            return;
        }

        // The start factors are applied before the tween exists, or the layers would keep their
        // earlier factors through the initial delay.
        time = 0f;
        UpdateLayers();
        tween.Kill();
        tween = Tweens.Sequence()
            .AppendInterval(InitialAnimationDelay)
            .Append(Tweens.To(getTime, setTime, 1f, AnimationDuration).SetEase(Ease.Linear))
            .AppendCallback(raiseCompleted);
    }

    public void UpdateLayers()
    {
        var n = layers.Count;
        for (var i = 0; i < n; i++)
        {
            // Layer i runs from i/n, pulled earlier by the blending, to (i+1)/n. With 3 layers and
            // a blending of 0.55 the windows are 0 to 0.33, 0.15 to 0.67 and 0.3 to 1, so at time
            // 0.5 the factors are 1, about 0.68 and about 0.29.
            var c = (float)i / n * (1f - LayerBlending);
            var e = (float)(i + 1) / n;
            var layer = layers[i];
            layer.Factor = c == e ? 0f : Math.Clamp((time - c) / (e - c), 0f, 1f);
        }
    }

    protected override void OnDestroy()
    {
        tween.Kill();
        tween = default;
    }
}
