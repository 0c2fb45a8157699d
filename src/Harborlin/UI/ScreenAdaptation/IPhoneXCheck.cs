/*
 * Shifts or resizes a UI element according to whether the screen has a safe-area inset at the
 * chosen edge. The base class runs the handler once at start and again on each screen change; the
 * handler asks whether an inset exists, compares the answer with the stored flag, and only on a
 * difference adds or subtracts the padding. Since changes are relative to the element's current
 * layout, that flag is the sole record of whether the padding is in. A static entry point applies
 * the padding across loaded scenes without asking about the inset.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// Moves or resizes its UI element by <see cref="padding"/> while the device has a top (or bottom) safe-area inset,
/// and back by the same amount when the inset goes away; the element is never shifted twice.
/// </summary>
public class IPhoneXCheck : ScreenChangeAdjuster
{
    public enum Mode
    {
        Position = 0,
        PreferredHeight = 1,
        TopPadding = 2,
        BottomPadding = 3,
        LayoutGroupTopPadding = 4,
        LayoutGroupBottomPadding = 5,
        Height = 6,
        MinHeight = 7,
        Width = 8,
    }

    public enum SafeArea
    {
        Top = 1,
        Bottom = 2,
    }

    public Mode mode;

    public SafeArea safeArea = SafeArea.Top;

    /// <summary>The shift in canvas units.</summary>
    public float padding;

    /// <summary>True while the shift is applied.</summary>
    public bool adjustmentEnabled;

    protected override void OnScreenChanged() => CanvasChangedHandler();

    public void CanvasChangedHandler() => UpdateAdjustment(NeedToApplyAdjustment());

    public void UpdateAdjustment(bool newValue)
    {
        // Repeated screen events with the same answer stop here. With padding 40, an inset going
        // 0, 44, 30, 0 gives +40, nothing, then -40. The undo negates the padding held at that
        // moment, so the value must stay unchanged while the flag is set.
        if (newValue == adjustmentEnabled) return;
        DoAdjustment(newValue ? padding : -padding);
        adjustmentEnabled = newValue;
    }

    public bool NeedToApplyAdjustment()
    {
        // Without a monitor either edge counts as having no inset, so an applied shift would be
        // taken back.
        var monitor = ScreenManager.Instance;
        switch (safeArea)
        {
            case SafeArea.Top:
                return monitor is not null && monitor.GetTopSafeAreaOffset() > 0;
            case SafeArea.Bottom:
                return monitor is not null && monitor.GetBottomSafeAreaOffset() > 0;
            // Zero is the enum's default value but has no named member, so an unset field is
            // reported here.
            case 0:
                Log.Error("[IPhoneXCheck] Please update safe area value to either Top or Bottom");
                return false;
            default:
                return false;
        }
    }

    /// <summary>Applies the shift to every active adjuster of the loaded scenes that has not applied it yet.</summary>
    public static void ForceApply()
    {
        var scenes = Platform.Runtime.Engine.Current?.Scenes;
        if (scenes is null) return;
        // Distinct keeps the persistent scene from being walked twice if it is also listed as
        // loaded.
        foreach (var scene in scenes.LoadedScenes.Append(scenes.PersistentScene).Distinct())
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                foreach (var check in root.GetComponentsInChildren<IPhoneXCheck>())
                {
                    if (!check.IsActiveAndEnabled || check.adjustmentEnabled) continue;
                    check.DoAdjustment(check.padding);
                    // Setting the flag lets a later screen change with no inset undo this shift.
                    check.adjustmentEnabled = true;
                }
            }
        }
    }

    /// <summary>Changes the element by <paramref name="paddingOffset"/> as the mode says.</summary>
    public virtual void DoAdjustment(float paddingOffset)
    {
        if (Transform is not RectTransform rt) return;
        switch (mode)
        {
            case Mode.Position:
                rt.AnchoredPosition += new Vector2(0, paddingOffset);
                break;
            case Mode.PreferredHeight:
                if (GetComponent<LayoutElement>() is { } preferred) preferred.PreferredHeight += paddingOffset;
                break;
            case Mode.TopPadding:
                // Only the top edge moves, so a positive value makes the element taller, whereas
                // in the bottom mode it makes it shorter.
                rt.OffsetMax += new Vector2(0, paddingOffset);
                break;
            case Mode.BottomPadding:
                rt.OffsetMin += new Vector2(0, paddingOffset);
                break;
            case Mode.LayoutGroupTopPadding:
            case Mode.LayoutGroupBottomPadding:
                if (GetComponent<LayoutGroup>() is { } group)
                {
                    var p = group.Padding;
                    // The cast drops the fraction toward zero, so 10.7 adds 10 and -10.7 removes
                    // 10, and the undo matches.
                    var step = (int)paddingOffset;
                    group.Padding = mode == Mode.LayoutGroupTopPadding
                        ? new RectOffset(p.Left, p.Right, p.Top + step, p.Bottom)
                        : new RectOffset(p.Left, p.Right, p.Top, p.Bottom + step);
                }
                break;
            case Mode.Height:
                rt.SizeDelta += new Vector2(0, paddingOffset);
                break;
            case Mode.MinHeight:
                if (GetComponent<LayoutElement>() is { } min) min.MinHeight += paddingOffset;
                break;
            case Mode.Width:
                rt.SizeDelta += new Vector2(paddingOffset, 0);
                break;
        }
    }
}
