/*
 * Lays out a centred row of dots and marks one of them as selected. Init clears the old row,
 * instantiates one dot per page from breadcrumbPrefab and passes the choice to SetSelectedCrumb.
 * That method sets a boolean on every dot's animator, and the controller built in DotController
 * turns the change into a fade and a change of size. breadcrumbAnimators, in page order, and
 * selectedCrumb hold the state that these methods share.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The page dots of the scrapbook header: one per season page, the shown page's dot selected.</summary>
public sealed class DailyChallengeBreadcrumbList : Component
{
    /// <summary>
    /// Hash of the parameter name that DotController registers; a custom dot prefab needs a boolean
    /// of the same name.
    /// </summary>
    public static readonly int IsSelectedBool = Animator.StringToHash("IsSelected");

    /// <summary>Canvas units between the centres of two dots.</summary>
    public const float Spacing = 46f;

    /// <summary>One dot (an animator with the boolean "IsSelected").</summary>
    public Template<Animator> breadcrumbPrefab = DotTemplate;

    public Transform? breadcrumbLayoutArea;

    public readonly List<Animator> breadcrumbAnimators = new();

    /// <summary>
    /// -1 after Clear, until SetSelectedCrumb runs.
    /// </summary>
    public int selectedCrumb = -1;

    public int SelectedCrumb => selectedCrumb;

    public IReadOnlyList<Animator> Dots => breadcrumbAnimators;

    // A header built inactive may be given its dots before it wakes: only what the template left is cleared then.
    protected override void Awake() => DestroyDots(keepTracked: true);

    public void Clear()
    {
        DestroyDots(keepTracked: false);
        breadcrumbAnimators.Clear();
        selectedCrumb = -1;
    }

    private void DestroyDots(bool keepTracked)
    {
        if (breadcrumbLayoutArea is not { } area) return;
        // Runs backwards so that the indices still to visit stay valid if a child leaves the area
        // at once.
        for (var i = area.ChildCount - 1; i >= 0; i--)
        {
            var child = area.GetChild(i).GameObject;
            if (keepTracked && breadcrumbAnimators.Exists(d => d.GameObject == child)) continue;
            // Hidden first, so the old dot does not show beside new ones should its destruction
            // take effect later.
            child.SetActive(false);
            GameObject.Destroy(child);
        }
    }

    public void Init(int count, int selected)
    {
        Clear();
        var area = breadcrumbLayoutArea ?? Transform;
        for (var i = 0; i < Math.Max(0, count); i++)
        {
            var dot = breadcrumbPrefab.Instantiate(area);
            // Centres the row on the area: four dots stand at -69, -23, 23 and 69, three at -46, 0
            // and 46.
            dot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((i - (count - 1) / 2f) * Spacing, 0), new Vector2(36, 36));
            breadcrumbAnimators.Add(dot);
        }
        SetSelectedCrumb(selected);
    }

    /// <summary>Selects the dot at <paramref name="index"/>, limited to the dots there are.</summary>
    public void SetSelectedCrumb(int index)
    {
        // With three dots, 5 becomes 2 and -1 becomes 0, so stepping past either end stays on the
        // last or first dot. With no dots the result is 0.
        index = Math.Clamp(index, 0, Math.Max(0, breadcrumbAnimators.Count - 1));
        for (var i = 0; i < breadcrumbAnimators.Count; i++) breadcrumbAnimators[i].SetBool(IsSelectedBool, i == index);
        selectedCrumb = index;
    }

    // The template editor's tools.
    public void SetupWith3() => Init(3, 0);

    public void SetupWith5() => Init(5, 0);

    public void SetupWith8() => Init(8, 0);

    public void SetNextCrumb() => SetSelectedCrumb(selectedCrumb + 1);

    public void SetPrevCrumb() => SetSelectedCrumb(selectedCrumb - 1);

    private static readonly Template<Animator> DotTemplate = new("Breadcrumb", BuildDot);

    private static GameObject BuildDot(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("Breadcrumb", parent);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(36, 36);
        // The clips in DotController address this child by the path "Dot", so the two names must
        // change together.
        var dot = Ui.Image("Dot", root.Transform, UiPalette.TextOnStrong, UiShapes.Circle(32));
        dot.Rect().Stretch(6, 6, 6, 6);
        dot.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Controller = DotController();
        return root;
    }

    /// <summary>
    /// An unselected dot settles at alpha 0.45 and scale 0.8, a selected one at alpha 1 and scale
    /// 1.25, each within 0.2 seconds.
    /// </summary>
    private static AnimatorController DotController()
    {
        var c = new AnimatorController("Breadcrumb");
        c.AddBool("IsSelected");
        var layer = c.BaseLayer;
        var off = layer.AddState("Unselected", clip: new AnimationClip("DotOff") { Length = 0.2f }
            .Float("Dot", "alpha", AnimationCurve.EaseInOut(0f, 1f, 0.2f, 0.45f))
            .Vector3("Dot", "localScale", Scale(1f, 0.8f), Scale(1f, 0.8f), Scale(1f, 1f)));
        var on = layer.AddState("Selected", clip: new AnimationClip("DotOn") { Length = 0.2f }
            .Float("Dot", "alpha", AnimationCurve.EaseInOut(0f, 0.45f, 0.2f, 1f))
            .Vector3("Dot", "localScale", Scale(0.8f, 1.25f), Scale(0.8f, 1.25f), Scale(1f, 1f)));
        layer.DefaultState = off;
        off.AddTransition(on).WhenBool("IsSelected", true);
        on.AddTransition(off).WhenBool("IsSelected", false);
        return c;

        // The end time 0.2 matches the Length of both clips; change them together.
        static AnimationCurve Scale(float from, float to) => AnimationCurve.EaseInOut(0f, from, 0.2f, to);
    }
}
