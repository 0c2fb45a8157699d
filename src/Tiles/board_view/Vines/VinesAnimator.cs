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

    /// <summary>The wafts that sway the pieces: they stand still while the pieces are hidden and are put in place as they show.</summary>
    public VineWaft[] Wafts { get; set; } = [];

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
        Wafts = GetComponentsInChildren<VineWaft>(true);
    }

    /// <summary>Whether there are pieces and every one of them is switched off (the vines hidden).</summary>
    public static bool AllHidden(Renderer[] pieces)
    {
        if (pieces.Length == 0) return false;
        foreach (var piece in pieces)
        {
            if (piece.Enabled) return false;
        }
        return true;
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
        // The anchors and wafts left the hidden pieces where they were: they go to this frame's place before it is drawn.
        foreach (var anchor in Anchors)
        {
            if (anchor.LastCamera is { } camera) anchor.ApplyAnchor(camera);
        }
        foreach (var waft in Wafts) waft.Sway();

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
