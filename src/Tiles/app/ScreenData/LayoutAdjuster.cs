/*
 * Start records the rectangle's position, padding, size and preferred width, subscribes to screen
 * changes and lays out once. Each later change runs Apply again, which works out a candidate for
 * all four from the condition or a safe-area inset, then writes just the one that the property
 * field selects. Candidates build on the recorded or target values, not on the current layout, so
 * repeated changes do not add up.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Moves, pads or resizes its UI rectangle for the current device: target values when its condition holds, the
/// values it found at start otherwise, or an amount taken from the safe-area insets. Follows
/// <see cref="ScreenManager2.ScreenChanged"/>.
/// </summary>
public sealed class LayoutAdjuster : Component
{
    /// <summary>
    /// Each flag has its own bit, so flags combine: 5 is DeviceHasTopSafeArea with
    /// DeviceIsPortrait, and it holds on a portrait screen even with no top inset.
    /// </summary>
    [Flags]
    public enum Condition
    {
        None = 0,
        DeviceHasTopSafeArea = 1,
        DeviceHasBottomSafeArea = 2,
        DeviceIsPortrait = 4,
        DeviceIsNarrow = 8,
        DeviceIsLandscape = 16,
        DeviceIsIphoneWithTopNotch = 32,
        DeviceIs43AspectRatio = 64,
    }

    public enum Property
    {
        AnchoredPosition = 0,
        Padding = 1,
        WidthAndHeight = 2,
        PreferredWidth = 3,
    }

    /// <summary>
    /// Custom uses the condition's choice between target and original values. With the two
    /// safe-area values the condition matters for padding alone.
    /// </summary>
    public enum Value
    {
        Custom = 0,
        TopSafeArea = 1,
        BottomSafeArea = 2,
    }

    public Condition condition;
    public Property property;
    public Value value;
    public Vector2 targetAnchoredPosition;

    /// <summary>Top, right, bottom, left.</summary>
    public Vector4 targetPadding;

    public Vector2 targetSizeDelta;
    public float targetLayoutElementValue;

    private Vector2 originalAnchoredPosition;
    private Vector4 originalPadding;
    private Vector2 originalSizeDelta;
    private float originalLayoutElementValue;
    private RectTransform? rectTransform;
    private LayoutElement? layoutElement;
    /// <summary>
    /// True from the subscription in Start until OnDestroy, which may also run when Start has not.
    /// </summary>
    private bool subscribed;

    protected override void Start()
    {
        rectTransform = Transform as RectTransform;
        layoutElement = GetComponent<LayoutElement>();
        if (rectTransform is { } rt)
        {
            originalAnchoredPosition = rt.AnchoredPosition;
            originalPadding = rt.GetPadding();
            originalSizeDelta = rt.SizeDelta;
        }
        // Without a layout element the recorded width is 0, and Apply later skips the width as
        // well.
        originalLayoutElementValue = layoutElement?.PreferredWidth ?? 0f;
        ScreenManager2.ScreenChanged += OnScreenChanged;
        subscribed = true;
        // The first layout does not wait for a screen change; with no manager instance it uses
        // default screen data.
        Apply(ScreenManager2.Instance?.CurrentScreenData ?? default);
    }

    protected override void OnDestroy()
    {
        // The event belongs to the type, not to an instance, so a handler left on it would keep
        // this component reachable and still be called after its destruction.
        if (subscribed) ScreenManager2.ScreenChanged -= OnScreenChanged;
        subscribed = false;
    }

    private void OnScreenChanged(ScreenManager2 sender, ScreenManager2.ScreenData data) => Apply(data);

    /// <summary>True when no flag is set or at least one set flag holds.</summary>
    public static bool Holds(Condition condition, in ScreenManager2.ScreenData d)
    {
        // None matches no clause below, so without this line an adjuster with no condition would
        // keep its original values.
        if (condition == Condition.None) return true;
        return (condition.HasFlag(Condition.DeviceHasTopSafeArea) && d.TopSafeArea > 0)
            || (condition.HasFlag(Condition.DeviceHasBottomSafeArea) && d.BottomSafeArea > 0)
            || (condition.HasFlag(Condition.DeviceIsPortrait) && d.IsPortrait)
            || (condition.HasFlag(Condition.DeviceIsNarrow) && d.IsNarrowDevice)
            || (condition.HasFlag(Condition.DeviceIsLandscape) && !d.IsPortrait)
            || (condition.HasFlag(Condition.DeviceIsIphoneWithTopNotch) && d.IsIphoneWithTopNotch && d.TopSafeArea > 0)
            || (condition.HasFlag(Condition.DeviceIs43AspectRatio) && d.Is43AspectRatio);
    }

    /// <summary>Lays the rectangle out for a screen record.</summary>
    public void Apply(in ScreenManager2.ScreenData d)
    {
        // Before Start has run, or when the transform is no RectTransform, nothing is written, the
        // preferred width included.
        if (rectTransform is not { } rt) return;
        var ok = Holds(condition, d);
        var position = ok ? targetAnchoredPosition : originalAnchoredPosition;
        var padding = ok ? targetPadding : originalPadding;
        var size = ok ? targetSizeDelta : originalSizeDelta;
        var layoutValue = ok ? targetLayoutElementValue : originalLayoutElementValue;
        // The padding comes off only when the inset is strictly above the threshold: with
        // threshold 40 and padding 10, an inset of 50 gives 40, and an inset of 40 stays 40.
        var top = d.TopSafeArea > d.TopSafeAreaThreshold ? d.TopSafeArea - d.TopSafeAreaPadding : d.TopSafeArea;
        var bottom = d.BottomSafeArea > d.BottomSafeAreaThreshold ? d.BottomSafeAreaUIScale - d.BottomSafeAreaPadding : d.BottomSafeAreaUIScale;
        switch (value)
        {
            case Value.TopSafeArea:
                position = originalAnchoredPosition - new Vector2(0, top);
                // The inset is added to the padding chosen by the condition, while position and
                // size start from the originals: a target top of 10 and an inset of 40 give 50
                // when the condition holds.
                padding += new Vector4(top, 0, 0, 0);
                size = originalSizeDelta - new Vector2(0, top);
                layoutValue = top;
                break;
            case Value.BottomSafeArea:
                position = originalAnchoredPosition + new Vector2(0, bottom);
                padding += new Vector4(0, 0, bottom, 0);
                // Mirrors the top inset: the height gives up the room of the bottom inset.
                size = originalSizeDelta - new Vector2(0, bottom);
                layoutValue = bottom;
                break;
        }
        switch (property)
        {
            case Property.AnchoredPosition:
                rt.AnchoredPosition = position;
                break;
            case Property.Padding:
                // X, Y, Z and W hold top, right, bottom and left, so the left side reads W.
                rt.Left(padding.W).Top(padding.X).Right(padding.Y).Bottom(padding.Z);
                break;
            case Property.WidthAndHeight:
                rt.SizeDelta = size;
                break;
            case Property.PreferredWidth:
                if (layoutElement is not null) layoutElement.PreferredWidth = layoutValue;
                break;
        }
    }
}
