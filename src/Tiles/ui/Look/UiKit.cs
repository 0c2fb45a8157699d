using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The pieces every screen is built from, in the shared look: labels in the type scale, raised panels, buttons with
/// their lip and press clip, the round close button and the pop-up frame with its dimmer and open/close animator.
/// Sizes are reference pixels of the 1080 × 1920 canvas.
/// </summary>
public static class UiKit
{
    /// <summary>A label in a type-scale style, centred in its rectangle.</summary>
    public static Label Text(Transform parent, string name, string text, TextStyle style)
    {
        var label = Ui.Label(name, parent, text, style.Size, style.Color);
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        label.Font = UiType.FontOf(style);
        return label;
    }

    /// <summary>
    /// Keeps a label (a title, a button's word) on one line: it shrinks from its size down to <paramref name="minSize"/>
    /// to fit, at the size its longest translation fits at when it is localised.
    /// </summary>
    public static Label OneLine(this Label label, float minSize)
    {
        label.WordWrapping = false;
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = Math.Min(minSize, label.FontSize);
        label.AutoSize = true;
        return label;
    }

    /// <summary>A raised panel with its soft shadow, filling its parent: returns the face (children go on it).</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, int radius = UiShapes.RadiusLarge)
    {
        var root = Ui.Node(name, parent);
        root.Stretch();
        var shadow = Ui.Image("Shadow", root, UiPalette.Shadow, UiShapes.Shadow(radius));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Rect().Stretch(-UiShapes.ShadowBlur, -UiShapes.ShadowBlur + UiShapes.ShadowOffset.Y, -UiShapes.ShadowBlur, -UiShapes.ShadowBlur - UiShapes.ShadowOffset.Y);
        var face = Ui.Image("Face", root, color ?? UiPalette.SurfaceRaised, UiShapes.Face(radius));
        face.Type = ImageType.Sliced;
        face.Rect().Stretch();
        return face;
    }

    /// <summary>The face and lip colours of a button kind.</summary>
    public static (Color Face, Color Lip, Color Text) Colors(UiButtonKind kind) => kind switch
    {
        UiButtonKind.Secondary => (UiPalette.Secondary, UiPalette.SecondaryDark, UiPalette.Text),
        UiButtonKind.Positive => (UiPalette.Positive, UiPalette.PositiveDark, UiPalette.TextOnStrong),
        UiButtonKind.Danger => (UiPalette.Danger, UiPalette.DangerDark, UiPalette.TextOnStrong),
        _ => (UiPalette.Accent, UiPalette.AccentDark, UiPalette.TextOnStrong),
    };

    /// <summary>The room a button's text keeps from the button's sides (reference units).</summary>
    public const float ButtonTextPadding = 24f;

    /// <summary>
    /// A button of a kind: a face over a darker lip and a soft shadow, a label in the button style, and the press
    /// clip (shrinks while held, springs back). Place it through its rectangle.
    /// </summary>
    public static Button Button(Transform parent, string name, string text, UiButtonKind kind = UiButtonKind.Primary, Action? onClick = null) =>
        Button<Button>(parent, name, text, kind, onClick);

    /// <summary>The same button with a button component of its own kind.</summary>
    public static T Button<T>(Transform parent, string name, string text, UiButtonKind kind = UiButtonKind.Primary, Action? onClick = null)
        where T : Button, new()
    {
        var (faceColor, lipColor, textColor) = Colors(kind);
        var root = Ui.Node(name, parent);
        var shadow = Ui.Image("Shadow", root, UiPalette.Shadow, UiShapes.Shadow(UiShapes.RadiusMedium));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Rect().Stretch(-UiShapes.ShadowBlur, -UiShapes.ShadowBlur - UiShapes.ButtonLip, -UiShapes.ShadowBlur, -UiShapes.ShadowBlur + 4);
        var lip = Ui.Image("Lip", root, lipColor, UiShapes.Flat(UiShapes.RadiusMedium));
        lip.Type = ImageType.Sliced;
        lip.RaycastTarget = false;
        lip.Rect().Stretch(0, -UiShapes.ButtonLip, 0, 0);
        var face = Ui.Image("Face", root, faceColor, UiShapes.Face(UiShapes.RadiusMedium));
        face.Type = ImageType.Sliced;
        face.Rect().Stretch();
        var label = Text(face.Transform, "Text", text, UiType.Button.WithColor(textColor));
        label.Rect().Stretch(ButtonTextPadding, 8, ButtonTextPadding, 8);
        label.AutoSize = true;
        label.FontSizeMin = UiType.Caption.Size;
        label.FontSizeMax = UiType.Button.Size;
        var button = root.GameObject.AddComponent<T>();
        button.TargetGraphic = face;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        root.GameObject.AddComponent<UiPressClip>();
        return button;
    }

    /// <summary>The round close button (an ×), with the press clip.</summary>
    public static Button CloseButton(Transform parent, Action? onClick = null, float size = 120f)
    {
        var root = Ui.Node("CloseButton", parent);
        root.SizeDelta = new Vector2(size, size);
        var lip = Ui.Image("Lip", root, UiPalette.DangerDark, UiShapes.Circle(64));
        lip.RaycastTarget = false;
        lip.Rect().Stretch(0, -8, 0, 0);
        var face = Ui.Image("Face", root, UiPalette.Danger, UiShapes.Circle(64));
        face.Rect().Stretch();
        var icon = UiIcons.Create(face.Transform, UiIcon.Close, UiPalette.TextOnStrong, size * 0.5f);
        icon.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        root.GameObject.AddComponent<UiPressClip>();
        return button;
    }

    /// <summary>
    /// The pop-up frame on a screen root: a full-screen dimmer that swallows taps, a centred raised panel of the given
    /// size (returned: content goes on it) and the pop-up animator (the panel pops in over the fading dimmer; "Open"
    /// ends in "Idle", "Close" in "Off").
    /// </summary>
    public static Image PopupFrame(GameObject screenRoot, Vector2 panelSize)
    {
        var dimmer = Ui.Image("Dimmer", screenRoot.Transform, UiPalette.Dimmer);
        dimmer.Rect().Stretch();
        dimmer.GameObject.AddComponent<ScreenFill>();
        var holder = Ui.Node("Panel", screenRoot.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        var face = Panel(holder, "Body", UiPalette.SurfaceRaised);
        screenRoot.GetOrAddComponent<CanvasGroup>();
        var animator = screenRoot.GetOrAddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Controller = PopupController();
        return face;
    }

    /// <summary>The pop-up animator: fade and pop in, fade and shrink out, honouring the screen contract.</summary>
    public static AnimatorController PopupController()
    {
        var c = new AnimatorController("Popup");
        c.AddTrigger(ScreenAnimations.OpenTrigger).AddTrigger(ScreenAnimations.CloseTrigger);
        var layer = c.BaseLayer;
        var open = new AnimationClip("PopupOpen")
            .Float("alpha", AnimationCurve.EaseInOut(0f, 0f, UiMotion.PopIn * 0.6f, 1f))
            .Vector3("Panel", "localScale", Pop(), Pop(), One(UiMotion.PopIn));
        var idle = new AnimationClip("PopupIdle") { Length = 1f }
            .Float("alpha", AnimationCurve.Constant(0f, 1f, 1f))
            .Vector3("Panel", "localScale", One(1f), One(1f), One(1f));
        var close = new AnimationClip("PopupClose")
            .Float("alpha", AnimationCurve.EaseInOut(0f, 1f, UiMotion.PopOut, 0f))
            .Vector3("Panel", "localScale", Shrink(), Shrink(), One(UiMotion.PopOut));
        var off = new AnimationClip("PopupOff") { Length = 1f }
            .Float("alpha", AnimationCurve.Constant(0f, 1f, 0f));
        var idleState = layer.AddState(ScreenAnimations.IdleState, clip: idle);
        idleState.Loop = true;
        var openState = layer.AddState(ScreenAnimations.OpenState, clip: open);
        var closeState = layer.AddState(ScreenAnimations.CloseState, clip: close);
        var offState = layer.AddState(ScreenAnimations.OffState, clip: off);
        offState.Loop = true;
        layer.DefaultState = idleState;
        foreach (var from in new[] { idleState, closeState, offState }) from.AddTransition(openState).OnTrigger(ScreenAnimations.OpenTrigger);
        openState.AddTransition(idleState).AfterExitTime(1f);
        foreach (var from in new[] { idleState, openState }) from.AddTransition(closeState).OnTrigger(ScreenAnimations.CloseTrigger);
        closeState.AddTransition(offState).AfterExitTime(1f);
        return c;

        static AnimationCurve Pop() => AnimationCurve.Polyline((0f, 0.72f), (UiMotion.PopIn * 0.65f, 1.05f), (UiMotion.PopIn, 1f));
        static AnimationCurve Shrink() => AnimationCurve.EaseInOut(0f, 1f, UiMotion.PopOut, 0.86f);
        static AnimationCurve One(float seconds) => AnimationCurve.Constant(0f, seconds, 1f);
    }

    /// <summary>Gives a full screen the shared slide-in look.</summary>
    public static Animator FullScreenAnimator(GameObject screenRoot)
    {
        var animator = ScreenAnimations.Attach(screenRoot, ScreenLook.SlideLeft, UiMotion.Slide, UiMotion.Fade);
        animator.UnscaledTime = true;
        return animator;
    }
}
