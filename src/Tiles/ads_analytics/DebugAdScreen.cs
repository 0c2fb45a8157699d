using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The screen that stands in for every ad while debug ads are on: a full-screen panel reading "Placement: " and the
/// placement. Without a template it builds its own panel (on a canvas above the game's) when it starts.
/// </summary>
public class DebugAdScreen : UIScreen<DebugAdIntent>
{
    /// <summary>The sorting order of the panel it builds for itself: above the game's screens.</summary>
    public const int CanvasSortingOrder = 31000;

    /// <summary>The text element showing the placement.</summary>
    public Label? placementText;

    public bool IsClosed => CloseTask.IsCompleted;

    /// <summary>Runs after the screen has loaded: shows the intent's placement.</summary>
    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        closeTaskResult = true;
        placementText ??= BuildPanel();
        placementText.Text = "Placement: " + Intent?.Placement;
    }

    /// <summary>Pops itself from its navigation; a screen put up without one completes and removes itself.</summary>
    public override void Close()
    {
        if (Navigation is not null)
        {
            base.Close();
            return;
        }
        if (IsClosed) return;
        CompleteCloseTask();
        GameObject.Destroy(GameObject);
    }

    private Label BuildPanel()
    {
        var canvas = Ui.Canvas("DebugAdCanvas", CanvasSortingOrder, Transform);
        var backdrop = Ui.Image("Backdrop", canvas.Transform, new Color(0.1f, 0.1f, 0.12f, 0.94f));
        backdrop.Rect().Stretch();
        var title = Ui.Label("Title", canvas.Transform, "Debug ad", 90f, new Color(1f, 0.85f, 0.3f));
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 130));
        title.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        var text = Ui.Label("PlacementText", canvas.Transform, string.Empty, 54f, Color.White);
        text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(960, 110));
        text.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
        return text;
    }
}
