/*
 * Lets the user pick one of several texts from a list that exists only while it is open. A click
 * toggles between Show, which builds a blocker and a list under the root canvas, and Hide, which
 * destroys both. Tapping an entry goes through the Value setter, where Set clamps the index,
 * refreshes the caption and raises OnValueChanged on a real change. The entries are built from
 * Options at opening, so later changes to the options appear at the next Show.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A choice among options: the caption shows the chosen option; a tap opens a list above everything (with a
/// blocker behind it that closes it), and tapping an entry chooses it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private GameObject? list;
    private GameObject? blocker;

    public List<OptionData> Options { get; } = new();

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The label that shows the chosen option.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Height of one entry of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 80f;

    public float ItemFontSize { get; set; } = 36f;

    public Color ListColor { get; set; } = new(0.97f, 0.97f, 0.97f);

    public Color ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// The Exists test makes a list that was destroyed elsewhere count as closed, so Show can build
    /// a new one.
    /// </summary>
    public bool IsExpanded => list is { Exists: true };

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) Options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // The index goes back to 0 directly, without raising OnValueChanged.
        value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // An index out of range goes to the nearest end: with three options, 7 becomes 2 and -1
        // becomes 0. The empty case is split off because Math.Clamp throws when its maximum, here
        // -1, is below its minimum.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value && !notify) { RefreshShownValue(); return; }
        var changed = v != value;
        value = v;
        RefreshShownValue();
        if (notify && changed) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // Options can be edited from outside, so the index may lie past the end; the caption is
        // then blank.
        if (CaptionText is not null) CaptionText.Text = value < Options.Count ? Options[value].Text : string.Empty;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The list and blocker hang under the root canvas, not under this control, so they have to
        // be removed explicitly.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || Transform is not RectTransform self) return;
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas?.RectTransform is not { } root) return;

        blocker = GameObject.Create<RectTransform>("Blocker", root);
        var blockerCanvas = blocker.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        // One below the list's order, so the blocker covers the rest of the canvas but not the
        // entries.
        blockerCanvas.SortingOrder = 29999;
        blocker.AddComponent<GraphicRaycaster>();
        ((RectTransform)blocker.Transform).Stretch();
        var shade = blocker.AddComponent<Image>();
        shade.Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        list = GameObject.Create<RectTransform>("Dropdown List", root);
        var listCanvas = list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = 30000;
        list.AddComponent<GraphicRaycaster>();
        list.AddComponent<Image>().Color = ListColor;
        var listRect = (RectTransform)list.Transform;
        // Under the control, as wide as it, in the root canvas's units.
        var corners = self.GetWorldCorners();
        // Shifted to count from the root's lower left corner, because the list is anchored there.
        // A local y of -300 in a root whose Rect.Min.Y is -500 becomes 200.
        var bottomLeft = root.WorldToLocal2D(new Vector2(corners[0].X, corners[0].Y)) - root.Rect.Min;
        var topRight = root.WorldToLocal2D(new Vector2(corners[2].X, corners[2].Y)) - root.Rect.Min;
        var height = ItemHeight * Options.Count;
        var top = bottomLeft.Y;
        // Five entries of 80 need 400: with the control between 200 and 280 that doesn't fit
        // below, so the top goes to 680, or to the root's height if that is less.
        if (top - height < 0) top = Math.Min(root.Rect.Height, topRight.Y + height); // open upwards when there is no room below
        listRect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(bottomLeft.X, top), new Vector2(topRight.X - bottomLeft.X, height));
        for (var i = 0; i < Options.Count; i++)
        {
            // A copy for each pass: the handler would otherwise capture the shared loop variable
            // and see its final value, Options.Count, whichever entry was tapped.
            var index = i;
            var item = GameObject.Create<RectTransform>("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Options[i].Text, listRect);
            var itemRect = (RectTransform)item.Transform;
            // Stretched across the list and hung from its top; with a height of 80, entry 2 starts
            // 160 below it.
            itemRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -ItemHeight * i), new Vector2(0, ItemHeight));
            var bg = item.AddComponent<Image>();
            bg.Color = i == value ? new Color(0.85f, 0.9f, 1f) : ListColor;
            var button = item.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                // The choice comes before the closing, so OnValueChanged is raised while the list
                // is still open.
                Value = index;
                Hide();
            });
            var labelGo = GameObject.Create<RectTransform>("Label", itemRect);
            ((RectTransform)labelGo.Transform).Stretch(24, 0, 24, 0);
            var label = labelGo.AddComponent<Label>();
            label.RaycastTarget = false;
            label.Text = Options[i].Text;
            label.RichText = false;
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
            label.WordWrapping = false;
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list is not null) GameObject.Destroy(list);
        if (blocker is not null) GameObject.Destroy(blocker);
        // Clearing both references makes IsExpanded false at once and a second Hide harmless.
        list = null;
        blocker = null;
    }
}
