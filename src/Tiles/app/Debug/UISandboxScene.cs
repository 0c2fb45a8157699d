#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Native;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug-only scene that shows the UI engine at work: panels anchored to the four corners (they stay put when the
/// window is resized), buttons that highlight and press, a tappable rich-text link, a text field, a slider, a
/// toggle, a drop-down, two overlapping canvases drawn in sorting order and a few world sprites behind the UI.
/// Started with "--scene UISandboxScene".
/// </summary>
internal static class UISandboxScene
{
    public const string Name = "UISandboxScene";

    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Paper = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Accent = new(0.2f, 0.55f, 0.95f);
    private static readonly Color Warm = new(0.98f, 0.55f, 0.2f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(LoadedScene scene)
    {
        World();
        var canvas = Ui.Canvas("Main", sortingOrder: 0);
        var root = canvas.Transform;

        var background = Ui.Image("Background", root, Color.White);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        background.RaycastTarget = false;
        var gradient = TexturePainter.Create(4, 256, "sandbox-background")
            .LinearGradient(new Rect(0, 0, 4, 256), new Color(0.93f, 0.95f, 1f, 0.92f), new Color(0.75f, 0.82f, 0.95f, 0.92f)).Done();
        background.Sprite = new Sprite(gradient);

        Corner(root, "TopLeft", new Vector2(0, 1), new Vector2(30, -30), Accent);
        Corner(root, "TopRight", new Vector2(1, 1), new Vector2(-30, -30), Warm);
        Corner(root, "BottomLeft", new Vector2(0, 0), new Vector2(30, 30), Warm);
        Corner(root, "BottomRight", new Vector2(1, 0), new Vector2(-30, 30), Accent);

        var title = Ui.Label("Title", root, "<b>UI sandbox</b>", 64, Ink);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(900, 100));
        title.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);

        var column = Ui.Node("Controls", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(820, 1180));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 28;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.UpperCenter;

        var status = Row(column, 70);
        var statusLabel = Ui.Label("Status", status, "Tap a button", 40, Ink);
        statusLabel.Rect().Stretch();
        statusLabel.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        // The status goes to the log as well, so a run of the window can be followed (and checked) from outside.
        statusLabel.TextChanged += l => Log.Info("Sandbox status: " + l.Text);

        var buttons = Row(column, 120);
        var buttonRow = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        buttonRow.Spacing = 30;
        var presses = 0;
        foreach (var (name, color) in new[] { ("Play", Accent), ("Settings", Warm) })
        {
            var button = Ui.Button(name, buttons, name, () => statusLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} pressed ({1})", name, ++presses),
                color, PaintedSprites.RoundedRect(28));
            button.GetComponentInChildren<Label>(true)!.Color = Color.White;
            button.GetComponentInChildren<Label>(true)!.FontSize = 48;
            var colors = ColorBlock.Default;
            colors.NormalColor = new Color(0.88f, 0.88f, 0.88f);
            colors.HighlightedColor = Color.White;
            colors.PressedColor = new Color(0.62f, 0.62f, 0.62f);
            button.Colors = colors;
        }

        var linkRow = Row(column, 110);
        var link = Ui.Label("Link", linkRow, "Read the <link=\"https://example.com/terms\"><color=#2A6FDB><b>terms of use</b></color></link> before playing.", 40, Ink);
        link.Rect().Stretch();
        link.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        link.RaycastTarget = true;
        link.GameObject.AddComponent<LinkOpenerOnClick>();

        var fieldRow = Row(column, 110);
        var (fieldBack, fieldText) = TextBox(fieldRow, "Field", 44, Ink);
        var field = fieldBack!.GameObject.AddComponent<InputField>();
        fieldText.WordWrapping = false;
        var (_, placeholder) = TextBox(fieldBack.Rect(), "Placeholder", 44, new Color(0.5f, 0.5f, 0.55f), background: false);
        placeholder.Text = "Type your name";
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.ContentType = ContentType.Name;
        field.CharacterLimit = 24;
        field.OnEndEdit.AddListener(t => statusLabel.Text = "Hello, " + (t.Length == 0 ? "stranger" : t));

        var sliderRow = Row(column, 90);
        var sliderValue = Ui.Label("Value", sliderRow, "Volume 5", 40, Ink);
        sliderValue.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, 90));
        sliderValue.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        var slider = SliderControl(sliderRow);
        slider.OnValueChanged.AddListener(v => sliderValue.Text = "Volume " + v.ToString("0", CultureInfo.InvariantCulture));

        var toggleRow = Row(column, 90);
        var toggle = ToggleControl(toggleRow, "Sound effects");
        toggle.OnValueChanged.AddListener(on => statusLabel.Text = on ? "Sound on" : "Sound off");

        var dropRow = Row(column, 100);
        var (dropBack, caption) = TextBox(dropRow, "Dropdown", 42, Ink);
        var dropdown = dropBack!.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["English", "Deutsch", "Français", "Español"]);
        // A painted arrow pointing down (y of the painter runs down the texture).
        var arrowTexture = TexturePainter.Create(48, 32, "sandbox-dropdown-arrow")
            .Polygon([new Vector2(6, 6), new Vector2(42, 6), new Vector2(24, 27)], Color.White).Done();
        var arrow = Ui.Image("Arrow", dropBack.Rect(), Accent, new Sprite(arrowTexture));
        arrow.Rect().Place(new Vector2(1, 0.5f), new Vector2(-34, 0), new Vector2(48, 32));
        arrow.RaycastTarget = false;
        caption.Rect().Stretch(30, 0, 100, 0);
        dropdown.OnValueChanged.AddListener(i => statusLabel.Text = "Language: " + dropdown.Options[i].Text);

        var progressRow = Row(column, 100);
        var progressLabel = Ui.Label("Progress Label", progressRow, "Loading 70 %", 40, Ink);
        progressLabel.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(-140, 0));
        progressLabel.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        var progress = Ui.Image("Progress", progressRow, Accent, PaintedSprites.Circle(64));
        progress.Rect().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 100));
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillAmount = 0.7f;

        OverlappingCanvases();
    }

    private static RectTransform Row(RectTransform column, float height)
    {
        var row = Ui.Node("Row", column);
        var element = row.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.FlexibleHeight = 0;
        return row;
    }

    /// <summary>A white rounded box filling its parent with a left-aligned label inside (or only the label).</summary>
    private static (Image? Box, Label Label) TextBox(RectTransform parent, string name, float size, Color color, bool background = true)
    {
        Image? box = null;
        var holder = parent;
        if (background)
        {
            box = Ui.Image(name, parent, Color.White, PaintedSprites.RoundedRect(20));
            box.Type = ImageType.Sliced;
            box.Rect().Stretch();
            holder = box.Rect();
        }
        var label = Ui.Label(name + " Text", holder, "", size, color);
        label.Rect().Stretch(30, 0, 30, 0);
        label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        return (box, label);
    }

    private static void Corner(Transform root, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        var shadow = Ui.Image(name + "Shadow", root, Color.White, PaintedSprites.Shadow(28, 18));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Rect().Place(anchor, offset + new Vector2(0, -8), new Vector2(300, 150));
        var panel = Ui.Image(name, root, color, PaintedSprites.RoundedRect(28));
        panel.Type = ImageType.Sliced;
        panel.Rect().Place(anchor, offset, new Vector2(280, 130));
        var label = Ui.Label("Label", panel.Transform, name switch
        {
            "TopLeft" => "Top left",
            "TopRight" => "Top right",
            "BottomLeft" => "Bottom left",
            _ => "Bottom right",
        }, 38, Color.White);
        label.Rect().Stretch();
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
    }

    private static Slider SliderControl(RectTransform row)
    {
        var track = Ui.Image("Slider", row, new Color(0.55f, 0.6f, 0.7f), PaintedSprites.RoundedRect(12));
        track.Type = ImageType.Sliced;
        track.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(-300, 26));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Ui.Image("Fill", track.Transform, Accent, PaintedSprites.RoundedRect(12));
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        var handleArea = Ui.Node("Handle Area", track.Transform);
        handleArea.Stretch();
        var handle = Ui.Image("Handle", handleArea, Color.White, PaintedSprites.Circle(32));
        // The slider anchors the handle to the full height of its area (the 26-unit track): 38 more make it 64 × 64, round.
        handle.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64 - 26));
        var handleRing = Ui.Image("Ring", handle.Transform, Accent, PaintedSprites.Circle(32));
        handleRing.Rect().Stretch(14, 14, 14, 14);
        handleRing.RaycastTarget = false;
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        slider.TargetGraphic = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(5);
        fill.Rect().SizeDelta = Vector2.Zero;
        fill.Rect().AnchoredPosition = Vector2.Zero;
        return slider;
    }

    private static Toggle ToggleControl(RectTransform row, string text)
    {
        var box = Ui.Image("Toggle", row, Color.White, PaintedSprites.RoundedRect(16));
        box.Type = ImageType.Sliced;
        box.Rect().Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(80, 80));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = Ui.Image("Check", box.Transform, Accent, PaintedSprites.RoundedRect(10));
        check.Type = ImageType.Sliced;
        check.Rect().Stretch(14, 14, 14, 14);
        check.RaycastTarget = false;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(true);
        var label = Ui.Label("Label", row, text, 42, Ink);
        label.Rect().Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(-120, 0));
        label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        return toggle;
    }

    /// <summary>Two cards on two canvases: the one created first sorts higher and draws on top.</summary>
    private static void OverlappingCanvases()
    {
        var top = Ui.Canvas("Canvas order 20", sortingOrder: 20);
        var bottom = Ui.Canvas("Canvas order 10", sortingOrder: 10);
        // They overlap at one corner only, so both labels stay readable. Placed from the middle, as the world's
        // tiles below them are, so the two keep their distance in a window of any shape.
        Card(bottom.Transform, "Sorting order 10", Accent, new Vector2(-200, -445));
        Card(top.Transform, "Sorting order 20", Warm, new Vector2(200, -515));
    }

    private static void Card(Transform canvas, string text, Color color, Vector2 offset)
    {
        var card = Ui.Image("Card", canvas, color with { A = 0.93f }, PaintedSprites.RoundedRect(24));
        card.Type = ImageType.Sliced;
        card.Rect().Place(new Vector2(0.5f, 0.5f), offset, new Vector2(420, 130));
        card.RaycastTarget = false;
        var label = Ui.Label("Label", card.Transform, text, 38, Color.White);
        label.Rect().Stretch();
        label.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
    }

    private static void World()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8;
        // The world keeps the 9:16 column in view at every window shape, as the canvases do.
        cameraObject.AddComponent<CameraColumnFit>().BaseSize = 8;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.3f);
        cameraObject.AddComponent<WorldRaycaster>();
        var tile = TexturePainter.Create(120, 132, "sandbox-tile")
            .SoftShadow(new Rect(8, 14, 104, 110), 18, 10, new Color(0, 0, 0, 0.5f))
            .LinearGradient(new Rect(6, 4, 108, 112), new Color(1f, 0.99f, 0.93f), new Color(0.9f, 0.86f, 0.76f), 90, 18)
            .Circle(new Vector2(60, 60), 26, Warm).Done();
        var sprite = new Sprite(tile, pixelsPerUnit: 100);
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject("Tile " + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.Position = new Vector3(-3.1f + i * 1.24f, -5.8f, 0);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
    }

    /// <summary>Opens the link under a tap on its label.</summary>
    private sealed class LinkOpenerOnClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
            var label = GetComponent<Label>();
            var id = label?.FindLinkIdAt(eventData.Position);
            if (id is not null) LinkOpener.Open(id);
        }
    }
}
#endif
