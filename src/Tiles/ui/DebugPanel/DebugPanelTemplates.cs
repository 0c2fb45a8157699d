/*
 * Builds the debug panel's interface objects in code and wires their references into the views
 * that drive them. Panel lays out the tab row and the list, then hands the list view the shared
 * Cell and TabButton templates. Each template is created on first use and kept in a static field;
 * its build method makes one object tree under the parent it is given. BuildCell stacks six rows
 * in one cell, and each row method assembles its control from the shared helpers for background,
 * caption, control area and field box before filling in its view's fields.
 */
using System.Numerics;
using Harborlin.UI.DebugElements;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Button = Platform.UI.Button;
using Dropdown = Platform.UI.Dropdown;
using InputField = Platform.UI.InputField;
using Label = Platform.UI.Label;
using Slider = Platform.UI.Slider;
using Toggle = Platform.UI.Toggle;

namespace Tiles;

/// <summary>
/// The code-built templates of the developer debug panels: one list cell holding a view of each control kind (the
/// cell shows the one that fits its model), the tab button, and a panel with a tab row above a scrolling-free list.
/// </summary>
public static class DebugPanelTemplates
{
    private static readonly Color Ink = UiPalette.Text;
    private static readonly Color Row = UiPalette.SurfaceRaised;
    private static readonly Color Field = UiPalette.SurfaceSunken;
    private static readonly Color Strong = UiPalette.Accent;
    /// <summary>
    /// Two above the caption style; it is both the starting size and the upper limit of the
    /// automatic sizing in Text.
    /// </summary>
    private static readonly float FontSize = UiType.Caption.Size + 2f;
    /// <summary>
    /// Set on the cell root and again on each row background, so change it here to keep the two
    /// equal.
    /// </summary>
    private const float RowHeight = 96f;

    /// <summary>
    /// Filled by the Cell property on first use and then shared by each panel, so a change to the
    /// template reaches all of them.
    /// </summary>
    private static Template<ElementView>? cell;
    private static Sprite? arrowDown;

    /// <summary>A white arrow pointing down (the painter's y runs down the texture).</summary>
    private static Sprite ArrowDown => arrowDown ??= new Sprite(TexturePainter.Create(48, 32, "debug-dropdown-arrow")
        .Polygon([new Vector2(6, 6), new Vector2(42, 6), new Vector2(24, 27)], Color.White).Done());
    private static Template<ButtonElementView>? tabButton;

    /// <summary>The list cell.</summary>
    public static Template<ElementView> Cell => cell ??= new Template<ElementView>("DebugElementCell", BuildCell);

    /// <summary>A tab button.</summary>
    public static Template<ButtonElementView> TabButton => tabButton ??= new Template<ButtonElementView>("DebugTabButton", BuildTabButton);

    /// <summary>A panel filling <paramref name="parent"/>: a row of tab buttons above the list of the current tab.</summary>
    public static DebugListViewWithTabs Panel(RectTransform parent)
    {
        var tabs = Ui.Node("Tabs", parent);
        // Spans the parent's width, hangs from its top edge and is 100 high.
        tabs.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var tabRow = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        tabRow.Spacing = 16;
        tabRow.ChildForceExpandWidth = true;
        tabRow.ChildControlWidth = true;
        tabRow.ChildControlHeight = true;

        var list = Ui.Node("List", parent);
        // The top inset of 120 clears the 100 high tab row and leaves a gap of 20 below it.
        list.Stretch(0, 0, 0, 120);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        // Rows keep their preferred height, 96 from the cell's LayoutElement, instead of being
        // stretched to share out spare room.
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;

        // The panel is a plain object, not a component on a node, so the caller must keep the
        // returned reference to reach it; its list view already exists after construction and only
        // needs its content and cell template.
        var panel = new DebugListViewWithTabs { tabContent = tabs, tabButtonPrefab = TabButton };
        panel.listView.content = list;
        panel.listView.cellPrefab = Cell;
        return panel;
    }

    private static GameObject BuildTabButton(Transform? parent)
    {
        var image = Ui.Image("Tab", parent!, Strong, PaintedSprites.RoundedRect(24));
        // Slicing keeps the rounded corners at their own size while the layout group stretches the
        // tab's width.
        image.Type = ImageType.Sliced;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var colors = ColorBlock.Default;
        // Only the disabled state departs from the default colours: a tab whose button is disabled
        // shows the dark accent.
        colors.DisabledColor = UiPalette.AccentDark;
        button.Colors = colors;
        var label = Text(image.Transform, "Label", UiPalette.TextOnStrong);
        label.Rect().Stretch(10, 0, 10, 0);
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        // The same view type serves the button row in a cell, but here layoutElement stays unset
        // because the tab row's layout group decides the size.
        var view = image.GameObject.AddComponent<ButtonElementView>();
        view.button = button;
        view.label = label;
        return image.GameObject;
    }

    /// <summary>
    /// Called through the Cell template. All six rows are built up front and each fills the whole
    /// cell, so they lie on top of one another; showing the fitting one is left to ElementView,
    /// which needs all six references set here.
    /// </summary>
    private static GameObject BuildCell(Transform? parent)
    {
        var root = Ui.Node("Cell", parent!);
        var layout = root.GameObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = RowHeight;
        var cellView = root.GameObject.AddComponent<ElementView>();
        cellView.layoutElement = layout;
        cellView.labelView = LabelView(root);
        cellView.buttonView = ButtonView(root);
        cellView.toggleView = ToggleView(root);
        cellView.inputFieldView = InputView(root);
        cellView.sliderView = SliderView(root);
        cellView.dropdownView = DropdownView(root);
        return root.GameObject;
    }

    /// <summary>A rounded row background filling the cell, with its own preferred height.</summary>
    private static Image RowBackground(RectTransform cell, string name, Color color)
    {
        var image = Ui.Image(name, cell, color, PaintedSprites.RoundedRect(20));
        image.Type = ImageType.Sliced;
        image.Rect().Stretch();
        var layout = image.GameObject.AddComponent<LayoutElement>();
        // AddView and the label and button rows fetch this element from the row again, so it must
        // be added before any of them runs.
        layout.PreferredHeight = RowHeight;
        return image;
    }

    private static Label Text(Transform parent, string name, Color color, string text = "")
    {
        var label = Ui.Label(name, parent, text, FontSize, color);
        // With wrapping off, a long text stays on one line and shrinks from FontSize towards 22
        // instead of growing taller than the row.
        label.WordWrapping = false;
        label.AutoSize = true;
        label.FontSizeMin = 22;
        label.FontSizeMax = FontSize;
        return label;
    }

    /// <summary>The caption on the left half of a row.</summary>
    private static Label Caption(Transform row)
    {
        var label = Text(row, "Caption", Ink);
        // Starts 28 from the left edge; the width is 45% of the row less those 28, so the right
        // edge lands exactly at 45%, just short of the control area at 47%.
        label.Rect().Set(Vector2.Zero, new Vector2(0.45f, 1), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(-28, 0));
        label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        return label;
    }

    /// <summary>A row with its caption on the left and an empty control area on the right.</summary>
    private static (Image Row, Label Caption, RectTransform Area) LabelledRow(RectTransform cell, string name)
    {
        var row = RowBackground(cell, name, Row);
        // Both children hang under the row image, so hiding or moving the row takes its caption
        // and control along.
        return (row, Caption(row.Transform), ControlArea(row.Transform));
    }

    /// <summary>A sunken box filling the control area with a left-aligned text inside.</summary>
    private static (Image Box, Label Text) FieldBox(RectTransform area, string name, string textName)
    {
        var box = Ui.Image(name, area, Field, PaintedSprites.RoundedRect(16));
        box.Type = ImageType.Sliced;
        box.Rect().Stretch();
        var text = Text(box.Transform, textName, Ink);
        // Equal side insets of 20; DropdownView widens the right one afterwards to make room for
        // its arrow.
        text.Rect().Stretch(20, 0, 20, 0);
        text.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        return (box, text);
    }

    /// <summary>The view of a labelled row, with the row's caption and preferred height.</summary>
    private static TView AddView<TView, TModel>(Image row, Label caption)
        where TView : BaseElementViewWithLabelText<TModel>, new()
        where TModel : BaseElementModelWithLabelText
    {
        var view = row.GameObject.AddComponent<TView>();
        view.label = caption;
        // Relies on the row coming from RowBackground, which put the LayoutElement there; an image
        // made in another way would need its own.
        view.layoutElement = row.GetComponent<LayoutElement>();
        return view;
    }

    /// <summary>The control area on the right half of a row.</summary>
    private static RectTransform ControlArea(Transform row)
    {
        var area = Ui.Node("Control", row);
        // Anchored from 47% to the right edge, then 24 narrower and moved 12 left: the left edge
        // stays at 47% and the right edge ends 24 inside the row. Taking 20 off the height leaves
        // 76 of a 96 high row.
        area.Set(new Vector2(0.47f, 0), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12, 0), new Vector2(-24, -20));
        return area;
    }

    private static LabelElementView LabelView(RectTransform cell)
    {
        var row = RowBackground(cell, "LabelView", Row);
        // A plain text row is a button as well, with its background as the target graphic, so the
        // view can react to a press anywhere on it.
        var button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = row;
        var label = Text(row.Transform, "Text", Ink);
        label.Rect().Stretch(28, 0, 28, 0);
        label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        var view = row.GameObject.AddComponent<LabelElementView>();
        view.button = button;
        view.label = label;
        view.layoutElement = row.GetComponent<LayoutElement>();
        return view;
    }

    private static ButtonElementView ButtonView(RectTransform cell)
    {
        var face = RowBackground(cell, "ButtonView", Strong);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = Text(face.Transform, "Text", UiPalette.TextOnStrong);
        label.Rect().Stretch(28, 0, 28, 0);
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        var view = face.GameObject.AddComponent<ButtonElementView>();
        view.button = button;
        view.label = label;
        view.layoutElement = face.GetComponent<LayoutElement>();
        return view;
    }

    private static ToggleElementView ToggleView(RectTransform cell)
    {
        var (row, caption, area) = LabelledRow(cell, "ToggleView");
        var track = Ui.Image("Switch", area, Field, PaintedSprites.RoundedRect(30));
        track.Type = ImageType.Sliced;
        // A height of 64 leaves 8 above and below the 48 knob, matching the 8 SwitchLook keeps at
        // either end.
        track.Rect().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(130, 64));
        var toggle = track.GameObject.AddComponent<Toggle>();
        var knob = Ui.Image("Knob", track.Transform, Color.White, PaintedSprites.Circle(32));
        // The knob takes no pointer hits, so a press on it reaches the track, which carries the
        // toggle.
        knob.RaycastTarget = false;
        // Must sit on the same object as the toggle, which it looks up there. The knob gets no
        // position here: SwitchLook places it on its first LateUpdate, as nothing has been shown
        // yet.
        var look = track.GameObject.AddComponent<SwitchLook>();
        look.Knob = knob.Rect();
        look.Track = track;
        // Through the aliases at the top, Toggle alone means the platform control, so the debug
        // model's type is written out in full; the input, slider and dropdown rows do the same.
        var view = AddView<ToggleElementView, Harborlin.UI.DebugElements.Toggle>(row, caption);
        view.toggle = toggle;
        return view;
    }

    private static InputFieldElementView InputView(RectTransform cell)
    {
        var (row, caption, area) = LabelledRow(cell, "InputFieldView");
        var (box, text) = FieldBox(area, "Field", "Text");
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        var view = AddView<InputFieldElementView, Harborlin.UI.DebugElements.InputField>(row, caption);
        view.inputField = field;
        return view;
    }

    private static SliderElementView SliderView(RectTransform cell)
    {
        var (row, caption, area) = LabelledRow(cell, "SliderView");
        var value = Text(area, "Value", Ink);
        value.Rect().Set(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, 0));
        value.SetAlignment(HorizontalAlignment.Right, VerticalAlignment.Middle);
        var track = Ui.Image("Track", area, Field, PaintedSprites.RoundedRect(10));
        track.Type = ImageType.Sliced;
        // Starts at 10 and is 150 narrower than the area, so it ends 140 before the right edge.
        // The value text takes the last 110, leaving 30, enough for the 26 by which half the
        // handle overhangs the track's end.
        track.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(-150, 20));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Ui.Image("Fill", track.Transform, Strong, PaintedSprites.RoundedRect(10));
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        var handleArea = Ui.Node("Handle Area", track.Transform);
        handleArea.Stretch();
        var handle = Ui.Image("Handle", handleArea, Color.White, PaintedSprites.Circle(32));
        handle.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var ring = Ui.Image("Ring", handle.Transform, Strong, PaintedSprites.Circle(32));
        // Inset by 12 on each side, the 52 wide handle shows a 28 wide accent disc inside a white
        // rim.
        ring.Rect().Stretch(12, 12, 12, 12);
        ring.RaycastTarget = false;
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        slider.TargetGraphic = handle;
        // With no extra size or offset, the fill covers exactly the span between its anchors.
        fill.Rect().SizeDelta = Vector2.Zero;
        fill.Rect().AnchoredPosition = Vector2.Zero;
        var view = AddView<SliderElementView, Harborlin.UI.DebugElements.Slider>(row, caption);
        view.slider = slider;
        view.textValue = value;
        return view;
    }

    private static DropdownElementView DropdownView(RectTransform cell)
    {
        var (row, caption, area) = LabelledRow(cell, "DropdownView");
        var (box, text) = FieldBox(area, "Dropdown", "Caption");
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = text;
        // Replaces the right inset of 20 from FieldBox; the arrow is 36 wide and offset by 22, so
        // it needs at most 58 and a long caption stays clear of it.
        text.Rect().Stretch(20, 0, 70, 0);
        var arrow = Ui.Image("Arrow", box.Transform, Strong, ArrowDown);
        // 36 by 24 keeps the 3:2 shape of the 48 by 32 arrow texture.
        arrow.Rect().Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(36, 24));
        arrow.RaycastTarget = false;
        dropdown.ItemFontSize = 34;
        var view = AddView<DropdownElementView, Harborlin.UI.DebugElements.Dropdown>(row, caption);
        view.dropdown = dropdown;
        return view;
    }
}
