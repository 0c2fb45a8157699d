using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily-challenge button's looks: the default one in the shared look, and a season's, painted from its art
/// bundle's button look (its picture as the face, its colours for the lip and the text). The scrapbook variant is the
/// one the season shows while a daily-challenge screen or pop-up is open.
/// </summary>
public static class DcEntryButton
{
    public const string Term = "daily_challenge/play_button";
    public const string Text = "Play";

    public static readonly Template<DcEntryButtonView> Default = new("DailyChallengeButton", parent => Build(parent, null));

    /// <summary>A template of the season's look (made for each call: looks come and go with the seasons).</summary>
    public static Template<DcEntryButtonView> FromLook(DailyChallengeLook look, bool scrapbookVariant) =>
        new(scrapbookVariant ? "DailyChallengeScrapbookButton" : "DailyChallengeSeasonButton", parent => Build(parent, look));

    private static GameObject Build(Transform? parent, DailyChallengeLook? look)
    {
        var root = GameObject.Create<RectTransform>("DailyChallengeEntry", parent);
        var rect = (RectTransform)root.Transform;
        rect.Stretch();
        var view = root.AddComponent<DcEntryButtonView>();
        var inner = look is null
            ? UiKit.Button<HarborlinButton>(rect, "DailyChallengeButton", Text, UiButtonKind.Positive)
            : UiKit.Button<HarborlinButton>(rect, "DailyChallengeButton", Text, UiButtonKind.Primary);
        inner.Rect().Stretch();
        view.Button = inner;
        var face = (Image)inner.TargetGraphic!;
        var label = inner.GetComponentInChildren<Label>(true)!;
        label.Localize(Term, Text);
        label.Rect().Stretch(110, 8, 24, 8);
        root.AddComponent<DailyChallengeButtonLocalizeHolder>().Localize = label.GetComponent<Platform.Localization.LocalizedLabel>();
        var icon = UiIcons.Create(face.Transform, UiIcon.Star, UiPalette.TextOnStrong, 64f);
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(60, 4), new Vector2(64, 64));
        if (look is not null) Paint(inner, look);
        return root;
    }

    /// <summary>
    /// Paints a button of the shared look in a season's button colours: the face in its main colour, the lip in its
    /// accent and the text and icons in its text colour (the face keeps the shared shape, so every button reads alike).
    /// </summary>
    public static void Paint(Button button, DailyChallengeLook look)
    {
        if (button.TargetGraphic is not Image face) return;
        face.Color = look.MainColor;
        if (button.Transform.Find("Lip")?.GetComponent<Image>() is { } lip) lip.Color = look.AccentColor;
        foreach (var label in face.GetComponentsInChildren<Label>(true)) label.Color = look.TextColor;
        // The icons made by UiIcons are named after them ("IconStar").
        foreach (var image in face.GetComponentsInChildren<Image>(true))
            if (image.GameObject.Name.StartsWith("Icon", StringComparison.Ordinal)) image.Color = look.TextColor;
    }
}
