/*
 * Builds a pop-up that tells the player the level needs a newer game, from the badge and label
 * helpers the map's pop-ups share. It has no state or logic of its own: Build makes the whole
 * screen, and the OK button calls Close directly.
 */
using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>A level this version cannot play: the message to update the game, closed like any pop-up.</summary>
public sealed class IncompatibleLevelScreen : UIScreen<EmptyIntent>
{
    /// <summary>
    /// Both terms are paired in Build with English text, which the label shows when the current
    /// language has no translation.
    /// </summary>
    public const string TermTitle = "incompatible_level/title";
    public const string TermMessage = "incompatible_level/message";

    public static readonly Template<IncompatibleLevelScreen> Template = new("IncompatibleLevelScreen", Build);

    /// <summary>
    /// Adds the screen component before the content, because the OK button needs its Close method
    /// as the handler.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("IncompatibleLevelScreen", parent);
        var screen = root.AddComponent<IncompatibleLevelScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(880, 800)).Transform;
        MapFlowPopups.Badge(body, UiIcon.Info, UiPalette.Warning);
        MapFlowPopups.LocalizedText(body, "Title", TermTitle, "Update needed", UiType.Heading).OneLine(UiType.Body.Size).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(760, 100));
        MapFlowPopups.LocalizedText(body, "Message", TermMessage, "This level needs a newer version of the game. Update it to play on.", UiType.Body).Rect()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(760, 300));
        UiKit.Button(body, "OkButton", "OK", UiButtonKind.Primary, screen.Close).Localize("button/ok", "OK").Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(460, 150));
        return root;
    }
}
