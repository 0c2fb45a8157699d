using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A layout element whose minimum size is its first child's size beyond its anchors plus <see cref="addedPadding"/>
/// (the padding alone when the first child is not a UI rectangle; zero, with its own size reset, without children).
/// </summary>
public sealed class ResizeForChild : Component, ILayoutElement
{
    private RectTransform? selfTransform;

    /// <summary>Added to the child's size (default (0, 40)).</summary>
    public Vector2 addedPadding = new(0, 40);

    public float MinWidth { get; private set; }
    public float MinHeight { get; private set; }
    public float PreferredWidth => 0f;
    public float FlexibleWidth => 0f;
    public float PreferredHeight => 0f;
    public float FlexibleHeight => 0f;
    public int LayoutPriority => 0;

    private RectTransform? Self => selfTransform ??= Transform as RectTransform;

    protected override void Awake()
    {
        MinWidth = addedPadding.X;
        MinHeight = addedPadding.Y;
        Resize();
    }

    protected override void OnEnable() => MarkForRebuild();

    protected override void OnDisable() => MarkForRebuild();

    public void CalculateLayoutInputHorizontal() => Resize(markForRebuild: false);

    public void CalculateLayoutInputVertical() => Resize(markForRebuild: false);

    /// <summary>Measures the first child again and asks for a layout pass.</summary>
    public void Resize(bool markForRebuild = true)
    {
        if (Transform.ChildCount > 0)
        {
            var size = addedPadding;
            if (Transform.GetChild(0) is RectTransform child) size += child.SizeDelta;
            MinWidth = size.X;
            MinHeight = size.Y;
        }
        else
        {
            if (Self is { } self) self.SizeDelta = Vector2.Zero;
            MinWidth = MinHeight = 0f;
        }
        if (markForRebuild) MarkForRebuild();
    }

    private void MarkForRebuild()
    {
        if (IsActiveAndEnabled && Self is { } self) LayoutRebuilder.MarkLayoutForRebuild(self);
    }
}
