using Platform.UI;

namespace Tiles;

/// <summary>A season's pop-up colours on the announcement: the scrapbook page in its main colour, the photo in its accent.</summary>
public static class DcPopupLook
{
    public static void Apply(DailyChallengeLook? look, Image? page, Image? photo)
    {
        if (look is null) return;
        if (page is not null) page.Color = look.MainColor;
        if (photo is null) return;
        photo.Color = look.AccentColor;
        // The photo's play mark in the page's colour, so it stays visible on a light accent.
        foreach (var icon in photo.GetComponentsInChildren<Image>(true))
            if (icon != photo) icon.Color = look.MainColor;
    }
}
