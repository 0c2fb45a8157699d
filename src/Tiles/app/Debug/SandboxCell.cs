#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>One row of the sandbox list.</summary>
internal sealed class SandboxCell : ListViewCell<string>
{
    public Label? text;
    public Label? index;

    public static readonly Template<SandboxCell> Template = new("SandboxCell", parent =>
    {
        var row = Ui.Node("Cell", parent!);
        row.SizeDelta = new Vector2(860, 120);
        var face = UiKit.Panel(row, "Row", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        var cell = row.GameObject.AddComponent<SandboxCell>();
        var badge = Ui.Image("Badge", face.Transform, UiPalette.Accent, UiShapes.Circle(40));
        badge.Rect().Place(new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        cell.index = UiKit.Text(badge.Transform, "Index", "", UiType.Caption.WithColor(UiPalette.TextOnStrong));
        cell.index.Rect().Stretch();
        cell.text = UiKit.Text(face.Transform, "Text", "", UiType.Body);
        cell.text.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        cell.text.Rect().Stretch(160, 0, 110, 0);
        var star = UiIcons.Create(face.Transform, UiIcon.Star, UiPalette.RewardGold, 64);
        star.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(64, 64));
        return row.GameObject;
    });

    protected override void ModelUpdated()
    {
        if (text is not null) text.Text = Model ?? "";
        if (index is not null) index.Text = (Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
#endif
