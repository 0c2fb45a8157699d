using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The hard-level vines around the board: vine pieces hanging from anchors pinned to points of the camera's view,
/// each swaying on its own. <see cref="DoReveal"/> grows them in group by group with a wipe of "_Appear01" (one shared
/// property block per group while it runs) while the anchors scale in and play their intro; <see cref="Hide"/> takes
/// them away at once.
/// </summary>
public sealed class VinesAnimator : Component
{
    public const string AppearProperty = "_Appear01";
    public const string AnchorAppearClip = "Game Vines Anchor Intro";
    public static readonly int VineShaderAppearParam = Shader.PropertyToID(AppearProperty);

    private readonly List<Routine> reveals = new();
    private int generation;
    private int running;
    private LegacyAnimation? anchorsAnimation;
    private Camera? sceneContextCamera;

    public Camera? ViewportCamera { get; set; }

    public Renderer[] AllVines { get; set; } = [];

    public VineAnchor[] Anchors { get; set; } = [];

    public float RevealDelay { get; set; }

    public float RevealLength { get; set; } = 0.4f;

    /// <summary>The number of groups, 1 to 5.</summary>
    public int Staggers { get; set; } = 3;

    public float DelayPerStagger { get; set; } = 0.1f;

    public AnimationCurve RevealCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The groups of the last reveal, vine indices in order (tests read them).</summary>
    public List<List<Renderer>> LastGroups { get; } = new();

    public bool IsRevealing => running > 0;

    /// <summary>Called by the scene container with the scene's camera; the viewport camera without one.</summary>
    [Inject]
    public void Inject(Camera? cameraMain = null) => sceneContextCamera = cameraMain ?? ViewportCamera;

    protected override void Awake() => Initialize();

    /// <summary>Places the anchors with the scene's camera and hides the vines until the first reveal.</summary>
    public void Initialize()
    {
        sceneContextCamera ??= ViewportCamera;
        anchorsAnimation = GetComponent<LegacyAnimation>();
        foreach (var anchor in Anchors) anchor.ApplyAnchor(sceneContextCamera, Vector2.Zero);
        Hide();
    }

    /// <summary>Every vine piece and anchor below this object, inactive ones included.</summary>
    public void FetchAll()
    {
        AllVines = GetComponentsInChildren<VineRenderer>(true).Cast<Renderer>().ToArray();
        Anchors = GetComponentsInChildren<VineAnchor>(true);
    }

    public void Hide()
    {
        StopReveals();
        foreach (var vine in AllVines) vine.Enabled = false;
        foreach (var anchor in Anchors) anchor.Transform.KillTweens(complete: true);
    }

    public void DoReveal()
    {
        StopReveals();
        var staggers = Math.Clamp(Staggers, 1, 5);
        LastGroups.Clear();
        for (var i = 0; i < staggers; i++) LastGroups.Add(new List<Renderer>());
        for (var k = 0; k < AllVines.Length; k++) LastGroups[k % staggers].Add(AllVines[k]);
        running = staggers;
        for (var i = 0; i < staggers; i++) reveals.Add(StartRoutine(AnimateLayer(LastGroups[i], RevealDelay + DelayPerStagger * i, generation)));
        foreach (var anchor in Anchors)
        {
            var t = anchor.Transform;
            t.KillTweens();
            t.LocalScale = new Vector3(0.85f);
            t.TweenScale(1f, 1.5f).SetDelay(RevealDelay).SetEase(Ease.OutQuart);
        }

        anchorsAnimation?.Play(AnchorAppearClip);
    }

    private void StopReveals()
    {
        generation++;
        foreach (var routine in reveals) StopRoutine(routine);
        reveals.Clear();
        running = 0;
    }

    private IEnumerator AnimateLayer(List<Renderer> group, float delay, int run)
    {
        try
        {
            var inner = Layer(group, delay);
            while (inner.MoveNext()) yield return inner.Current;
        }
        finally
        {
            if (run == generation) running--;
        }
    }

    private IEnumerator Layer(List<Renderer> group, float delay)
    {
        var block = new MaterialPropertyBlock();
        block.SetFloat(AppearProperty, 0f);
        foreach (var vine in group)
        {
            vine.Enabled = true;
            vine.SetPropertyBlock(block);
        }

        if (delay > 0f) yield return Wait.Seconds(delay);
        var progress = 0f;
        yield return null;
        while (true)
        {
            progress += Time.DeltaTime / MathF.Max(RevealLength, 0.0001f);
            block.SetFloat(AppearProperty, RevealCurve.Evaluate(progress));
            foreach (var vine in group) vine.SetPropertyBlock(block);
            if (progress >= 1f) break;
            yield return null;
        }

        foreach (var vine in group)
        {
            vine.SetPropertyBlock(null);
            vine.SharedMaterial?.SetFloat(VineShaderAppearParam, 1f);
        }
    }

    /// <summary>
    /// Builds the vines of the game scene: two long ones from the top corners and two shorter ones down the sides,
    /// each of two swaying pieces, with the anchors' intro clip.
    /// </summary>
    public static VinesAnimator Create(Transform parent, Camera camera)
    {
        var root = new GameObject("Vines", parent);
        var vines = root.AddComponent<VinesAnimator>();
        vines.ViewportCamera = camera;
        var animation = root.AddComponent<LegacyAnimation>();
        var material = new Material(VineArt.Shader, "Vine");
        var clip = new AnimationClip(AnchorAppearClip);
        (string Name, float X, float Y, float Length, float Angle, float Phase)[] places =
        [
            ("TopLeft", 0f, 1f, 1.0f, 6f, 0f), ("TopRight", 1f, 1f, 0.92f, -6f, 1.3f),
            ("Left", 0f, 0.6f, 0.62f, 10f, 2.1f), ("Right", 1f, 0.52f, 0.7f, -10f, 0.7f),
        ];
        foreach (var (name, x, y, length, angle, phase) in places)
        {
            var anchorObject = new GameObject("Anchor" + name, root.Transform);
            var anchor = anchorObject.AddComponent<VineAnchor>();
            anchor.X = x;
            anchor.Y = y;
            anchor.Z = 1500f;
            var mirror = x > 0.5f;
            var waft = new GameObject("Waft", anchorObject.Transform);
            waft.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            var sway = waft.AddComponent<VineWaft>();
            sway.SinePower = 1f;
            sway.SineSpeed = 1.1f + phase * 0.1f;
            sway.RotationAngle = new Vector3(0f, 0f, 2.5f);
            AddPiece(waft.Transform, VineArt.Long, length, mirror, material, 0);
            var tip = new GameObject("Tip", waft.Transform);
            tip.Transform.LocalPosition = new Vector3(0f, -VineArt.Long.WorldSize.Y * length * 0.55f, 0f);
            var tipSway = tip.AddComponent<VineWaft>();
            tipSway.SineSpeed = 1.7f;
            tipSway.RotationAngle = new Vector3(0f, 0f, 4f);
            AddPiece(tip.Transform, VineArt.Short, length, !mirror, material, 1);
            var swing = AnimationCurve.Polyline((0f, angle > 0 ? -9f : 9f), (0.7f, angle > 0 ? 3f : -3f), (1.2f, 0f));
            clip.Float(anchorObject.Name, "localEulerAngles.z", swing);
        }

        animation.AddClip(clip, AnchorAppearClip);
        vines.FetchAll();
        vines.Inject(camera);
        vines.Initialize();
        return vines;

        static void AddPiece(Transform parent, Sprite sprite, float length, bool mirror, Material material, int order)
        {
            var piece = new GameObject(sprite.Name ?? "Vine", parent);
            piece.Transform.LocalScale = new Vector3((mirror ? -length : length) * 0.72f, length * 0.9f, 1f);
            var renderer = piece.AddComponent<VineRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = -60 + order;
            renderer.SharedMaterial = material;
        }
    }
}

/// <summary>Places its object at a point of a camera's view, every frame (viewport x and y in 0..1, z in front of the camera).</summary>
public sealed class VineAnchor : Component
{
    public Camera? LastCamera { get; private set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Z { get; set; }

    public Vector2 AdditivePos { get; set; }

    public void ApplyAnchor(Camera? viewportCamera) => ApplyAnchor(viewportCamera, AdditivePos);

    public void ApplyAnchor(Camera? viewportCamera, Vector2 additiveViewportPos)
    {
        if (viewportCamera is null)
        {
            Log.Warning("VineAnchor[" + GameObject.Name + "] called to apply with a null camera");
            return;
        }

        LastCamera = viewportCamera;
        var screen = new Vector3((X + additiveViewportPos.X) * viewportCamera.PixelWidth, (Y + additiveViewportPos.Y) * viewportCamera.PixelHeight, Z);
        Transform.LocalPosition = viewportCamera.ScreenToWorldPoint(screen);
    }

    protected override void LateUpdate() => ApplyAnchor(LastCamera);
}

/// <summary>Rocks its object back and forth: a sine of the game time times the rotation, on top of the rotation it started with.</summary>
public sealed class VineWaft : Component
{
    private Quaternion baseRotation;
    private float offset;

    public float SinePower { get; set; } = 1f;

    public float SineSpeed { get; set; } = 1f;

    /// <summary>Rotation axis and amplitude in degrees, as Euler angles.</summary>
    public Vector3 RotationAngle { get; set; } = new(0f, 0f, 1f);

    /// <summary>The phase; drawn each time the component is enabled (tests set it).</summary>
    public float Offset
    {
        get => offset;
        set => offset = value;
    }

    public static Random Random { get; set; } = new(0x0f1e);

    protected override void Awake() => baseRotation = Transform.LocalRotation;

    protected override void OnEnable() => offset = (float)Random.NextDouble();

    protected override void Update()
    {
        var w = SinePower * MathF.Sin(offset + SineSpeed * Time.GameTime);
        var euler = RotationAngle * w * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(euler.Y, euler.X, euler.Z) * baseRotation;
    }
}

/// <summary>
/// Draws one vine piece from its top: only the upper "_Appear01" share of the picture (its property block's value while
/// a wipe runs, else its material's), so a vine grows downwards from its anchor.
/// </summary>
public sealed class VineRenderer : Renderer
{
    private readonly MaterialPropertyBlock scratch = new();

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Appear
    {
        get
        {
            if (this.HasPropertyBlock)
            {
                this.GetPropertyBlock(scratch);
                if (scratch.HasProperty(VinesAnimator.AppearProperty)) return scratch.GetFloat(VinesAnimator.AppearProperty);
            }

            return this.SharedMaterial is { } m && m.HasProperty(VinesAnimator.VineShaderAppearParam) ? m.GetFloat(VinesAnimator.VineShaderAppearParam) : 1f;
        }
    }

    public override void Render(RenderContext context)
    {
        if (Sprite is not { } sprite || sprite.Texture.IsDestroyed) return;
        var appear = Math.Clamp(Appear, 0f, 1f);
        if (appear <= 0f) return;
        var size = sprite.WorldSize;
        // The pivot is the top middle: the picture hangs below it, cut at appear × its height.
        var min = new Vector2(-size.X / 2f, -size.Y * appear);
        var max = new Vector2(size.X / 2f, 0f);
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        // uv (0, 0) is the texture's top-left: the top of the picture is at uvMin.Y.
        var uvBottom = uvMin.Y + (uvMax.Y - uvMin.Y) * appear;
        var m = Transform.LocalToWorld;
        context.DrawList.AddQuad(sprite.Texture,
            context.ToScreen(Vector3.Transform(new Vector3(min.X, min.Y, 0), m)),
            context.ToScreen(Vector3.Transform(new Vector3(min.X, max.Y, 0), m)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, max.Y, 0), m)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, min.Y, 0), m)),
            new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMax.X, uvBottom), Color32.From(Color), context.StateFor(this));
    }
}

/// <summary>The vines' pictures and shader, painted once: a long leafy stem and a shorter tip with a flower.</summary>
public static class VineArt
{
    private static readonly object Gate = new();
    private static Sprite? longVine;
    private static Sprite? shortVine;

    static VineArt() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            longVine = null;
            shortVine = null;
        }
    });

    /// <summary>The shader of vine materials: "_Appear01", 1 = the whole vine.</summary>
    public static Shader Shader
    {
        get
        {
            if (Shader.Find("Tiles/Vine") is { } found) return found;
            var shader = new Shader("Tiles/Vine").WithFloat(VinesAnimator.AppearProperty, 1f);
            Shader.Register(shader);
            return shader;
        }
    }

    public static Sprite Long
    {
        get
        {
            lock (Gate) return longVine ??= Paint("VineLong", 900, 9, flower: false);
        }
    }

    public static Sprite Short
    {
        get
        {
            lock (Gate) return shortVine ??= Paint("VineShort", 520, 5, flower: true);
        }
    }

    private static Sprite Paint(string name, int height, int leaves, bool flower)
    {
        const int width = 220;
        var p = TexturePainter.Create(width, height, name, Color.Clear);
        var stem = ThemePalette.Meadow.Near;
        var dark = Color.Lerp(stem, Color.Black, 0.35f);
        var leaf = Color.Lerp(ThemePalette.Meadow.Main, stem, 0.3f);
        var cx = width / 2f;
        Vector2 At(float t) => new(cx + MathF.Sin(t * 9f) * 26f * (0.4f + t), 6f + t * (height - 40f));
        for (var i = 0; i < 120; i++)
        {
            var t = i / 119f;
            var r = 11f - 5f * t;
            p.Circle(At(t) + new Vector2(2f, 2f), r, dark);
            p.Circle(At(t), r, stem);
        }

        for (var i = 0; i < leaves; i++)
        {
            var t = (i + 0.6f) / (leaves + 0.4f);
            var side = i % 2 == 0 ? 1f : -1f;
            var at = At(t) + new Vector2(side * 34f, 0f);
            p.Circle(at + new Vector2(side * 14f, 6f), 24f, dark);
            p.Circle(at, 26f, leaf);
            p.Circle(at + new Vector2(side * 18f, 4f), 18f, leaf);
            p.Line(At(t), at + new Vector2(side * 20f, 4f), 4f, dark);
        }

        if (flower)
        {
            var at = At(1f) + new Vector2(0f, -10f);
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI * 2f / 5f;
                p.Circle(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 16f, 14f, ThemePalette.Meadow.Accent);
            }

            p.Circle(at, 10f, ThemePalette.Meadow.Secondary);
        }

        return new Sprite(p.Done(), pivot: new Vector2(0.5f, 1f), pixelsPerUnit: 1f, name: name);
    }
}
