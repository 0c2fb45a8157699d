/*
 * Shows the figures a debug play runs with in a small pop-up. Build makes the frame, an empty
 * label and the OK button, and Inject supplies the two sources. OnScreenLoading then writes the
 * result of Text into the label, once per load, so later changes to the sources do not show while
 * it is open.
 */
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform.DI;
using Platform.Scene;
using Platform.UI;
using Label = Platform.UI.Label;

namespace Tiles;

/// <summary>Shown as a debug play starts: the win rate it plays with and the icon kinds before and after the adjustment.</summary>
public sealed class DebugPlayInfoScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<DebugPlayInfoScreen> Template = new("DebugPlayInfoScreen", Build);

    private IDifficultyAdjustment? difficulty;
    private IRecordsProvider? records;

    public Label? textLabel;

    [Inject]
    public void Inject(IDifficultyAdjustment adjustment, IRecordsProvider recordsProvider)
    {
        difficulty = adjustment;
        records = recordsProvider;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (textLabel is not null) textLabel.Text = Text(records, difficulty);
    }

    /// <summary>
    /// Works from its arguments alone, and a null source prints as 0. A win rate of 42.5 with 6
    /// adjusted and 8 default icons gives "WR: 42.5%", "Icons: 6" and "Default Icons: 8" on three
    /// lines, with a decimal point in any locale.
    /// </summary>
    public static string Text(IRecordsProvider? records, IDifficultyAdjustment? difficulty) =>
        string.Format(CultureInfo.InvariantCulture, "WR: {0}%\n", records?.WinRatePercent ?? 0f)
        + string.Format(CultureInfo.InvariantCulture, "Icons: {0}\n", difficulty?.TileIconsCountAdjusted ?? 0)
        + string.Format(CultureInfo.InvariantCulture, "Default Icons: {0}", difficulty?.TileIconsCountDefault ?? 0);

    private static GameObject Build(Transform? parent)
    {
        var (root, screen, body) = DebugPlayScreen.Popup<DebugPlayInfoScreen>("DebugPlayInfoScreen", parent, new Vector2(820, 680));
        screen.textLabel = UiKit.Text(body, "Text", string.Empty, UiType.Body);
        screen.textLabel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(700, 200));
        UiKit.Button(body, "OkButton", "OK", UiButtonKind.Primary, screen.Close).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(400, 140));
        return root;
    }
}
