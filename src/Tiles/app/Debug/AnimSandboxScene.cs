#if DEBUG_SCENES
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug-only scene that shows the animation, audio, localisation and native layers at work: a panel that pops in
/// and out (Space), particle bursts (every second and a half), a grey system Yes/No dialog over everything (shown at
/// start, again with Enter), labels that switch language (Tab), a beep (A) and the master volume muted and restored
/// (C). Started with "--scene AnimSandboxScene".
/// </summary>
internal static class AnimSandboxScene
{
    public const string Name = "AnimSandboxScene";

    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(LoadedScene scene)
    {
        var canvas = Ui.Canvas("Main", sortingOrder: 0);
        var root = canvas.Transform;
        var background = Ui.Image("Background", root, new Color(0.91f, 0.93f, 0.98f));
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        background.RaycastTarget = false;

        var greeting = Localized(root, "Greeting", "sandbox/greeting", 72, new Vector2(0, -140));
        var hint = Localized(root, "Hint", "sandbox/language_hint", 38, new Vector2(0, -240));
        var level = Localized(root, "Level", "sandbox/level", 44, new Vector2(0, -320));
        level.GetComponent<LocalizedLabel>()!.Parameters = new Dictionary<string, object?> { ["LEVEL"] = 12 };

        var panel = Ui.Image("Panel", root, new Color(0.2f, 0.55f, 0.95f), PaintedSprites.RoundedRect(36));
        panel.Type = ImageType.Sliced;
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(820, 280));
        var panelText = Ui.Label("Text", panel.Transform, "Space: pop    Enter: dialog\nA: beep    C: mute    Tab: language", 40, Color.White);
        panelText.Rect().Stretch(30, 30, 30, 30);
        panelText.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        var animator = ScreenAnimations.Attach(panel.GameObject, ScreenLook.ScalePop, 0.3f, 0.25f);

        var spinner = Ui.Image("Spinner", root, new Color(0.98f, 0.55f, 0.2f), PaintedSprites.RoundedRect(16));
        spinner.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(90, 90));
        spinner.Transform.TweenLocalRotate(new Vector3(0, 0, 180), 1.2f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Incremental);
        spinner.Transform.TweenScale(1.25f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var fx = Ui.Node("Sparks", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(10, 10));
        var sparks = fx.GameObject.AddComponent<ParticleSystem>();
        sparks.Main.Loop = true;
        sparks.Main.Duration = 1.5f;
        sparks.Main.StartLifetime = new MinMax(0.6f, 1.1f);
        sparks.Main.StartSpeed = new MinMax(260f, 520f);
        sparks.Main.StartSize = new MinMax(14f, 30f);
        sparks.Main.StartColor = new Color(1f, 0.85f, 0.3f);
        sparks.Main.StartColorMax = new Color(1f, 0.4f, 0.25f);
        sparks.Main.GravityModifier = 40f;
        sparks.Main.MaxParticles = 200;
        sparks.Shape.Shape = ParticleShape.Circle;
        sparks.Shape.Radius = 20f;
        sparks.Emission.RateOverTime = 0f;
        sparks.Emission.AddBurst(new ParticleBurst(0f, 60));
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Color = Gradient.Of(Color.White, Color.White.WithAlpha(0f));
        sparks.RotationOverLifetime.Enabled = true;
        sparks.RotationOverLifetime.AngularVelocity = new MinMax(-360f, 360f);
        var sparkGraphic = fx.GameObject.AddComponent<UIParticleGraphic>();
        sparkGraphic.Texture = PaintedSprites.RoundedRect(8).Texture;
        sparkGraphic.RaycastTarget = false;

        var status = Ui.Label("Audio", root, "", 36, Ink);
        status.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(900, 60));
        status.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);

        var controller = canvas.GameObject.AddComponent<AnimSandboxController>();
        controller.Panel = animator;
        controller.Status = status;
        controller.Source = canvas.GameObject.AddComponent<AudioSource>();
        _ = greeting;
        _ = hint;
    }

    private static Label Localized(Transform root, string name, string term, float size, Vector2 offset)
    {
        var label = Ui.Label(name, root, term, size, Ink);
        label.Rect().Place(new Vector2(0.5f, 1f), offset, new Vector2(980, size * 1.5f));
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        label.GameObject.AddComponent<LocalizedLabel>().Term = term;
        return label;
    }
}
#endif
