using System.Numerics;
using Platform;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The pop-ups of the map's level flow, in the look of every pop-up.</summary>
public static class MapFlowPopups
{
    /// <summary>The pop-ups served from the game's own template table (the others come from addressable packages).</summary>
    public static IReadOnlyList<Template> Templates { get; } = [LevelDownloadingScreen.Template, IncompatibleLevelScreen.Template];

    /// <summary>A translated label: the term's text in the current language, the fallback when it has none.</summary>
    internal static Label LocalizedText(Transform parent, string name, string term, string fallback, TextStyle style)
    {
        var label = UiKit.Text(parent, name, fallback, style);
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Fallback = fallback;
        localized.Term = term;
        return label;
    }

    /// <summary>A round badge with an icon on top of a pop-up's panel.</summary>
    internal static void Badge(Transform panel, UiIcon icon, Color color)
    {
        var holder = Ui.Node("Badge", panel).Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(220, 220));
        var disc = Ui.Image("Disc", holder, color);
        disc.Sprite = UiShapes.Circle(110);
        disc.RaycastTarget = false;
        disc.Rect().Stretch();
        var glyph = UiIcons.Create(holder, icon, UiPalette.TextOnStrong, 120);
        glyph.RaycastTarget = false;
    }
}
