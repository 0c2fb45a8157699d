#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Tiles.TileGame.Scripts.Utils.Ui;

namespace Tiles;

/// <summary>
/// A debug-only scene of the UI periphery: a header and a body that make room for a simulated notch (the Up key toggles it;
/// "--notch TOP,BOTTOM" sets its size), a coin counter that rolls up with grouped monospace digits (Space, or the
/// buttons, which sink and spring back), sparkles clipped inside a masked panel, a turning starburst, a gradient bar
/// and a debug panel whose tabs switch lists. Started with "--scene WidgetSandboxScene".
/// </summary>
internal static class WidgetSandboxScene
{
    public const string Name = "WidgetSandboxScene";

    /// <summary>A 90-pixel notch on the 540 × 960 window is 180 canvas units.</summary>
    internal const float HeaderShift = -180f;

    /// <summary>A 60-pixel bottom inset on the 540 × 960 window is 120 canvas units.</summary>
    internal const float FooterShift = 120f;

    private static readonly Color Page = UiPalette.Surface;
    private static readonly Color Ink = UiPalette.Text;
    private static readonly Color Accent = UiPalette.Accent;
    private static readonly Color Gold = UiPalette.RewardGold;
    private static readonly Color Coral = UiPalette.Danger;

    /// <summary>The dark backdrop of the header and the sparkles (the look has no dark surface yet).</summary>
    private static readonly Color Night = new(0.16f, 0.13f, 0.24f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(LoadedScene scene)
    {
        // The screen density reads the built-in remote configuration.
        Platform.Assets.Resources.AddAssembly(typeof(WidgetSandboxScene).Assembly);
        var canvas = Ui.Canvas("Main");
        var root = (RectTransform)canvas.Transform;
        var background = Ui.Image("Background", root, Page);
        background.Rect().Stretch();
        background.RaycastTarget = false;
        background.GameObject.AddComponent<ScreenFill>();
        var monitor = Ui.Node("Screen Monitor", root).GameObject.AddComponent<ScreenManager>();

        var controller = root.GameObject.AddComponent<WidgetSandboxController>();
        controller.Monitor = monitor;

        // The header moves below a top inset and back; the body gives up the same room.
        var header = Ui.Image("Header", root, Night, PaintedSprites.RoundedRect(36));
        header.Type = ImageType.Sliced;
        header.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-40, 170));
        Shift(header.GameObject, IPhoneXCheck.Mode.Position, IPhoneXCheck.SafeArea.Top, HeaderShift);
        var title = Ui.Label("Title", header.Transform, "<b>Widgets</b>", 64, Color.White);
        title.Rect().Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(-40, 0));
        title.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        controller.Coins = Counter(header.Rect());

        var body = Ui.Node("Body", root);
        body.Stretch(40, 130, 40, 210);
        Shift(body.GameObject, IPhoneXCheck.Mode.TopPadding, IPhoneXCheck.SafeArea.Top, HeaderShift);
        Shift(body.GameObject, IPhoneXCheck.Mode.BottomPadding, IPhoneXCheck.SafeArea.Bottom, FooterShift);
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;

        var buttons = Row(body, 150);
        var buttonRow = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        buttonRow.Spacing = 30;
        buttonRow.ChildControlWidth = true;
        buttonRow.ChildControlHeight = true;
        AnimatedButton(buttons, "Collect", Accent, () => controller.AddCoins(1250));
        AnimatedButton(buttons, "Spend", Coral, () => controller.AddCoins(-500));

        var effects = Row(body, 320);
        var effectRow = effects.GameObject.AddComponent<HorizontalLayoutGroup>();
        effectRow.Spacing = 30;
        effectRow.ChildControlWidth = true;
        effectRow.ChildControlHeight = true;
        Sparkles(effects);
        Starburst(effects);

        var bar = Row(body, 70).GameObject.AddComponent<Image>();
        bar.Color = Color.White;
        bar.RaycastTarget = false;
        bar.GameObject.AddComponent<MultiplyGradientColor>().SetGradientColor(new Gradient(
            new GradientColorKey(Accent, 0f), new GradientColorKey(Gold, 0.5f), new GradientColorKey(Coral, 1f)));

        var panelArea = Row(body, 560);
        controller.Panel = DebugPanelTemplates.Panel(panelArea);

        var footer = Ui.Label("Footer", root, "Up: notch    Space: coins    Tabs switch lists", 36, Ink);
        footer.Rect().Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-80, 80));
        footer.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        Shift(footer.GameObject, IPhoneXCheck.Mode.Position, IPhoneXCheck.SafeArea.Bottom, FooterShift);

        // The desktop has no real notch: the simulated insets are drawn black over everything.
        var notchCanvas = Ui.Canvas("Simulated Notch", sortingOrder: 100);
        notchCanvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        notchCanvas.GameObject.AddComponent<SimulatedInsets>();
    }

    private static void Shift(GameObject target, IPhoneXCheck.Mode mode, IPhoneXCheck.SafeArea area, float padding)
    {
        var check = target.AddComponent<IPhoneXCheck>();
        check.mode = mode;
        check.safeArea = area;
        check.padding = padding;
    }

    private static RectTransform Row(RectTransform column, float height)
    {
        var row = Ui.Node("Row", column);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        return row;
    }

    private static HarborlinValueLabel Counter(RectTransform header)
    {
        var pill = Ui.Image("Coins", header, new Color(1f, 1f, 1f, 0.14f), PaintedSprites.RoundedRect(40));
        pill.Type = ImageType.Sliced;
        pill.Rect().Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(440, 100));
        var coin = Ui.Image("Coin", pill.Transform, Gold, PaintedSprites.Circle(32));
        coin.Rect().Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76));
        var shine = Ui.Image("Shine", coin.Transform, new Color(1f, 0.9f, 0.55f), PaintedSprites.Circle(32));
        shine.Rect().Stretch(14, 14, 14, 14);
        var label = Ui.Label("Amount", pill.Transform, "0", 58, Color.White);
        label.Rect().Stretch(100, 0, 24, 0);
        label.SetAlignment(HorizontalAlignment.Right, VerticalAlignment.Middle);
        label.WordWrapping = false;
        var value = label.GameObject.AddComponent<HarborlinValueLabel>();
        value.duration = 1.2f;
        value.useCommaSeparatorFormat = true;
        value.monospaceFont = true;
        value.monospaceWidth = 0.62f;
        value.commaSeparatorMonospaceWidth = 0.3f;

        var delta = Ui.Label("Delta", header, "", 40, Gold);
        // Left of the coin pill, inside the header.
        delta.Rect().Place(new Vector2(1, 0.5f), new Vector2(-490, 0), new Vector2(240, 60));
        delta.SetAlignment(HorizontalAlignment.Right, VerticalAlignment.Middle);
        delta.GameObject.AddComponent<LegacyAnimation>();
        var note = delta.GameObject.AddComponent<HarborlinValueNotificationLabel>();
        note.positiveColour = Gold;
        note.negativeColour = new Color(1f, 0.6f, 0.55f);
        note.offAnimation = Fade("DeltaOff", 0f, 0f, 0.01f);
        note.openAnimation = Fade("DeltaOpen", 0f, 1f, 0.2f);
        note.closeAnimation = Fade("DeltaClose", 1f, 0f, 0.6f);
        value.notificationLabel = note;
        return value;
    }

    private static AnimationClip Fade(string name, float from, float to, float length) =>
        new AnimationClip(name).Float("alpha", AnimationCurve.Linear(0, from, length, to));

    private static AnimationClip Scale(string name, params (float Time, float Scale)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Scale)).ToArray());
        return new AnimationClip(name).Float("localScale.x", curve).Float("localScale.y", curve);
    }

    private static void AnimatedButton(RectTransform row, string text, Color color, Action onClick)
    {
        var face = Ui.Image(text, row, color, PaintedSprites.RoundedRect(40));
        face.Type = ImageType.Sliced;
        var button = face.GameObject.AddComponent<HarborlinButton>();
        button.TargetGraphic = face;
        button.Transition = Transition.None;
        button.OnClick.AddListener(onClick);
        var label = Ui.Label("Text", face.Transform, "<b>" + text + "</b>", 56, Color.White);
        label.Rect().Stretch();
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        face.GameObject.AddComponent<LegacyAnimation>();
        var animation = face.GameObject.AddComponent<ButtonAnimation>();
        animation.activeStateAnimation = Scale(text + "Pressed", (0f, 1f), (0.08f, 0.9f));
        animation.normalStateAnimation = Scale(text + "Released", (0f, 0.9f), (0.12f, 1.06f), (0.22f, 1f));
        animation.enabledAnimation = Fade(text + "Enabled", 1f, 1f, 0.05f);
        animation.disabledAnimation = Fade(text + "Disabled", 1f, 0.5f, 0.15f);
    }

    private static void Sparkles(RectTransform row)
    {
        var panel = Ui.Image("Masked Panel", row, Night, PaintedSprites.RoundedRect(30));
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent<RectMask2D>();
        var caption = Ui.Label("Caption", panel.Transform, "Masked sparkles", 34, new Color(1f, 1f, 1f, 0.8f));
        caption.Rect().Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(0, 50));
        caption.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        var fx = Ui.Node("Sparkles", panel.Transform).Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(10, 10));
        var ps = fx.GameObject.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new MinMax(0.9f, 1.6f);
        ps.Main.StartSpeed = new MinMax(140f, 320f);
        ps.Main.StartSize = new MinMax(26f, 48f);
        ps.Main.StartRotation = new MinMax(0f, 90f);
        ps.Main.StartColor = Gold;
        ps.Main.StartColorMax = new Color(1f, 0.98f, 0.8f);
        ps.Main.MaxParticles = 60;
        ps.Shape.Shape = ParticleShape.Circle;
        ps.Shape.Radius = 30f;
        ps.Emission.RateOverTime = 36f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
        ps.RotationOverLifetime.Enabled = true;
        ps.RotationOverLifetime.AngularVelocity = new MinMax(-180f, 180f);
        var renderer = fx.GameObject.AddComponent<ParticleSystemCanvasRenderer>();
        renderer.Texture = SparkleTexture();
        renderer.RaycastTarget = false;
    }

    /// <summary>A four-pointed star with a soft glow.</summary>
    private static Texture SparkleTexture()
    {
        const int size = 64;
        var painter = TexturePainter.Create(size, size, "sandbox-sparkle");
        painter.Circle(new Vector2(32, 32), 12, new Color(1f, 1f, 1f, 0.45f));
        painter.Polygon([new Vector2(32, 2), new Vector2(38, 26), new Vector2(62, 32), new Vector2(38, 38), new Vector2(32, 62), new Vector2(26, 38), new Vector2(2, 32), new Vector2(26, 26)], Color.White);
        return painter.Done();
    }

    private static void Starburst(RectTransform row)
    {
        var panel = Ui.Image("Burst Panel", row, new Color(0.99f, 0.9f, 0.62f), PaintedSprites.RoundedRect(30));
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent<RectMask2D>();
        var burstNode = Ui.Node("Starburst", panel.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 560));
        var burst = burstNode.GameObject.AddComponent<StarburstGraphic>();
        burst.Segments = 18;
        burst.Spacing = 0.22f;
        burst.OddSpacing = 0.12f;
        burst.Color = new Color(1f, 0.98f, 0.9f, 0.9f);
        burst.RaycastTarget = false;
        burstNode.TweenLocalRotate(new Vector3(0, 0, 360), 14f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        var coin = Ui.Image("Coin", panel.Transform, Gold, PaintedSprites.Circle(64));
        coin.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        coin.RaycastTarget = false;
        var rim = Ui.Image("Rim", coin.Transform, new Color(1f, 0.87f, 0.45f), PaintedSprites.Circle(64));
        rim.Rect().Stretch(20, 20, 20, 20);
        rim.RaycastTarget = false;
    }
}
#endif
