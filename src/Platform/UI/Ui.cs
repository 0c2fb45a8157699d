using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Short forms for building UI trees in code.</summary>
public static class Ui
{
    /// <summary>A root (or nested) canvas with a scaler (1080 × 1920 reference) and a raycaster.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortingOrder = sortingOrder;
        if (parent is not null) canvas.OverrideSorting = true;
        else go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        if (go.Transform is RectTransform rt && parent is not null) rt.Stretch();
        return canvas;
    }

    /// <summary>An empty UI rectangle under a parent.</summary>
    public static RectTransform Node(string name, Transform parent) => (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;

    public static Image Image(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var image = Node(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label Label(string name, Transform parent, string text, float size = 40f, Color? color = null)
    {
        var label = Node(name, parent).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Color.Black;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a background image and a centred label.</summary>
    /// <summary>Canvas units between a button's label and its left and right edges.</summary>
    public const float ButtonLabelMargin = 24f;

    public static Button Button(string name, Transform parent, string text, Action? onClick = null, Color? color = null, Sprite? sprite = null)
    {
        var image = Image(name, parent, color ?? Color.White, sprite);
        if (sprite is { HasBorder: true }) image.Type = ImageType.Sliced;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var label = Label("Text", image.Transform, text, 40f, Color.Black);
        // An inner margin keeps the text off the button's rounded edges.
        ((RectTransform)label.Transform).Stretch(ButtonLabelMargin, 8f, ButtonLabelMargin, 8f);
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        return button;
    }

    public static RectTransform Anchor(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2? pivot = null)
    {
        rt.Set(anchorMin, anchorMax, pivot ?? rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);
        return rt;
    }

    /// <summary>Anchors to one point of the parent (and uses it as pivot), at an offset, with a size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rt.Set(anchor, anchor, anchor, offset, size);
        return rt;
    }

    public static RectTransform Rect(this Component c) => (RectTransform)c.Transform;
}
