using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>A pool of tile views of one tile type; views are made on demand and reused from game to game.</summary>
public sealed class TileViewPool : ComponentMemoryPool<Tile, BaseTileView>
{
    public TileViewPool(char tileType) => TileType = tileType;

    public char TileType { get; }

    protected override void Reinitialize(Tile tile, BaseTileView view) => view.SetTile(tile);

    protected override void OnDespawned(BaseTileView view)
    {
        base.OnDespawned(view);
        view.Reset();
        view.Transform.Rotation = Quaternion.Identity;
        view.Transform.LocalScale = Vector3.One;
    }
}

/// <summary>Hands out and takes back tile views, one pool per tile type character.</summary>
public sealed class TileViewProvider
{
    private readonly Dictionary<char, TileViewPool> pools = new();

    public TileViewProvider(IEnumerable<TileViewPool> pools)
    {
        foreach (var pool in pools) this.pools[pool.TileType] = pool;
    }

    public IReadOnlyDictionary<char, TileViewPool> Pools => pools;

    public bool HasPool(char tileType) => pools.ContainsKey(tileType);

    public BaseTileView? Spawn(Tile tile)
    {
        if (pools.TryGetValue(tile.TileType, out var pool)) return pool.Spawn(tile);
        Log.Error($"Can't spawn tile view because there is no pool for tile type {tile.TileType}");
        return null;
    }

    public void Despawn(BaseTileView view)
    {
        if (view.Tile is { } tile && pools.TryGetValue(tile.TileType, out var pool)) pool.Despawn(view);
    }
}

/// <summary>Builds the scene object of a tile view of each type: collider, body animator, body, icon and tint.</summary>
public static class TileViewFactory
{
    public static BaseTileView Create(char tileType, Container container, Transform? parent, TileAnimationsSettings settings)
    {
        var dims = container.Resolve<TileViewSettings>().TileDimensions;
        var go = new GameObject(tileType switch
        {
            TileType.Match4 => "TileViewMatch4",
            TileType.Teleporting => "TileViewTeleporter",
            _ => "TileViewClassic",
        }, parent);
        go.SetActive(false);
        TileViewClassic view = tileType switch
        {
            TileType.Match4 => go.AddComponent<TileViewMatch4>(),
            TileType.Teleporting => go.AddComponent<TileViewTeleporter>(),
            _ => go.AddComponent<TileViewClassic>(),
        };
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(dims.X, dims.Y, 1f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = TileBodyAnimatorController.Shared;
        var bodyAnimator = go.AddComponent<TileViewBodyAnimator>();
        bodyAnimator.Animator = animator;
        bodyAnimator.Settings = settings;
        var fx = go.AddComponent<TileViewBodyFXController>();

        var body = new GameObject(TileBodyAnimatorController.BodyPath, go.Transform);
        var drawer = body.AddComponent<TileBodyRenderer>();
        drawer.Body = TileArt.Body(tileType);
        drawer.FX = fx;
        bodyAnimator.Body = body.Transform;

        view.BodyAnimator = bodyAnimator;
        view.BodyFXController = fx;
        view.Collider = collider;
        view.BodyTransform = body.Transform;
        view.Drawer = drawer;
        if (view is TileViewMatch4 match4)
        {
            var rainbow = go.AddComponent<TileRainbowFXController>();
            drawer.Rainbow = rainbow;
            match4.RainbowFXController = rainbow;
        }

        container.InjectGameObject(go);
        return view;
    }
}

/// <summary>One board layer of the deal: its views by final world position, flown in by one progress value.</summary>
public sealed class TileLayer
{
    private readonly List<KeyValuePair<Vector3, BaseTileView>> tileViews;
    private float factor;

    public TileLayer(Dictionary<Vector3, BaseTileView> views, float falloff, Vector3 startPosition, Vector3 startRotation, float spread,
        AnimationCurve interpolationCurve, AnimationCurve zOffsetCurve)
    {
        tileViews = new List<KeyValuePair<Vector3, BaseTileView>>(views);
        Falloff = falloff;
        StartPosition = startPosition;
        StartRotation = startRotation;
        Spread = spread;
        InterpolationCurve = interpolationCurve;
        ZOffsetCurve = zOffsetCurve;
    }

    public IReadOnlyList<KeyValuePair<Vector3, BaseTileView>> TileViews => tileViews;

    public float Falloff { get; }

    public Vector3 StartPosition { get; }

    public Vector3 StartRotation { get; }

    public float Spread { get; }

    public AnimationCurve InterpolationCurve { get; }

    public AnimationCurve ZOffsetCurve { get; }

    public float Factor
    {
        get => factor;
        set
        {
            factor = value;
            UpdateTileViews();
        }
    }

    public void UpdateTileViews()
    {
        var n = tileViews.Count;
        if (n == 0) return;
        var step = 1f / n;
        var falloff = Math.Clamp(Falloff, 0f, 1f);
        for (var k = 0; k < n; k++)
        {
            var (final, view) = (tileViews[k].Key, tileViews[k].Value);
            var s = k * step * (1f - falloff);
            var e = (k + 1) * step;
            var t = s == e ? 0f : Math.Clamp((factor - s) / (e - s), 0f, 1f);
            var m = Math.Clamp(InterpolationCurve.Evaluate(t), 0f, 1f);
            var z = ZOffsetCurve.Evaluate(t);
            var rotation = view.BoardRotation;
            var o = Vector3.Transform(new Vector3(0f, 0f, z), rotation);
            var start = new Vector3(StartPosition.X + Spread * k - Spread * n / 2f, StartPosition.Y, StartPosition.Z);
            view.Transform.Position = start + m * (final - start) + o;
            var target = EulerDegrees(rotation);
            view.Transform.Rotation = FromEulerDegrees(StartRotation + m * (target - StartRotation));
        }
    }

    /// <summary>Euler angles in degrees, each in [0, 360), applied z, then x, then y (the engine's order).</summary>
    public static Vector3 EulerDegrees(Quaternion q)
    {
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(Wrap(x), Wrap(y), Wrap(z));

        static float Wrap(float radians)
        {
            var d = radians * 180f / MathF.PI % 360f;
            return d < 0 ? d + 360f : d;
        }
    }

    public static Quaternion FromEulerDegrees(Vector3 e)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(e.Y * r, e.X * r, e.Z * r);
    }
}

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
