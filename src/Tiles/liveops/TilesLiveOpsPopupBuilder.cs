using System.Numerics;
using Harborlin.LiveOps;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Creatives' pop-ups in the game's look: the art on top, the texts, the countdown, the link button and the close button.</summary>
public sealed class TilesLiveOpsPopupBuilder : ILiveOpsPopupBuilder
{
    public const float MaxArtHeight = 420f;

    private static bool IsTitle(LiveOpsTemplateElement element) => element.Style == "title" || (element.Style is null && element.InternalName == "title");

    public GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent)
    {
        var root = Ui.Node(document.Name, parent!);
        root.Stretch();
        root.GameObject.AddComponent<LiveOpsPopupComponent>().Type = document.Type;
        var size = LiveOpsCreativeScreen.PanelSize;
        // Placed by their top edges (the anchor is the pivot); buttons by their bottom edges.
        var y = -40f;
        if (art is not null)
        {
            // Narrow enough to keep clear of the close button in the corner.
            var artWidth = size.X - 300f;
            var artHeight = MathF.Min(MaxArtHeight, artWidth * art.Height / MathF.Max(1f, art.Width));
            var image = Ui.Image("Art", root, Color.White, Sprite.Create(art));
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            image.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(artWidth, artHeight));
            y -= artHeight + 24;
        }
        else
        {
            y -= 100;
        }
        var buttons = 0;
        foreach (var element in document.Elements)
        {
            var node = Ui.Node(element.InternalName, root);
            switch (element.Type)
            {
                case LiveOpsTemplateElement.CloseKind:
                    node.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(120, 120));
                    break;
                case "text":
                {
                    var height = IsTitle(element) ? 110f : 180f;
                    node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(size.X - 100, height));
                    y -= height + 12;
                    break;
                }
                case "timer":
                    node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(380, 90));
                    y -= 110;
                    break;
                case "app_link_button":
                case "button":
                case "offer_container":
                    node.Place(new Vector2(0.5f, 0f), new Vector2(0, 60 + 170 * buttons), new Vector2(560, 140));
                    buttons++;
                    break;
                default:
                    node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(size.X - 100, 100));
                    y -= 110;
                    break;
            }
            PlainLiveOpsPopupBuilder.Attach(node.GameObject, element, () => Label(node, element, document), () => Button(node, element, document));
        }
        return root.GameObject;
    }

    private static Label Label(RectTransform node, LiveOpsTemplateElement element, LiveOpsPopupDocument document)
    {
        if (element.Type == "timer")
        {
            var pill = Ui.Image("Pill", node, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
            pill.Type = ImageType.Sliced;
            pill.RaycastTarget = false;
            pill.Rect().Stretch();
            var time = UiKit.Text(node, "Text", string.Empty, UiType.Number.WithColor(UiPalette.AccentDark));
            time.Rect().Stretch(20, 0, 20, 0);
            time.WordWrapping = false;
            time.AutoSize = true;
            time.FontSizeMin = UiType.Caption.Size;
            time.FontSizeMax = UiType.Number.Size;
            return time;
        }
        var title = IsTitle(element);
        var style = title ? UiType.Heading : UiType.Body;
        var color = title ? document.TitleColor : document.BodyColor;
        // Light template colours are meant for art behind the text; on the light panel the shared text colour reads.
        if (color is { } c && c.R + c.G + c.B < 2.4f) style = style.WithColor(c);
        var label = UiKit.Text(node, "Text", string.Empty, style);
        label.Rect().Stretch();
        label.WordWrapping = true;
        label.AutoSize = true;
        label.FontSizeMin = UiType.Caption.Size;
        label.FontSizeMax = style.Size;
        return label;
    }

    private static Button Button(RectTransform node, LiveOpsTemplateElement element, LiveOpsPopupDocument document)
    {
        if (element.Type == LiveOpsTemplateElement.CloseKind)
        {
            var close = UiKit.CloseButton(node);
            close.Rect().Stretch();
            return close;
        }
        var text = element.Type == "app_link_button" ? "Open" : element.Type == "offer_container" ? "Get" : "OK";
        var button = UiKit.Button(node, "Button", text, element.Type == "app_link_button" ? UiButtonKind.Positive : UiButtonKind.Primary);
        button.Rect().Stretch();
        return button;
    }
}
