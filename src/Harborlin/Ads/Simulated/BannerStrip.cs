using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// One banner strip of the ad screen: its image, its text and its badge, made once and kept hidden while no banner
/// shows in it, then given a banner's creative (its texture and text) when one does. A banner arriving so builds
/// nothing: it sets what the strip shows and lets it be drawn.
/// </summary>
internal sealed class BannerStrip
{
    private readonly Image strip;
    private readonly Label text;
    private readonly Label badge;
    private SimulatedBanner? banner;

    // The frame from which a strip drawn once below the screen, to make what its drawing keeps, is hidden.
    private int warmUntil;

    /// <summary>
    /// A strip under <paramref name="parent"/>, at sibling <paramref name="index"/>, drawn below the screen's bottom edge
    /// (where it shows nothing) until a frame has drawn it, then hidden: what its image and texts keep of their drawing
    /// is made then, not on the frame a banner first shows in it.
    /// </summary>
    public BannerStrip(Transform parent, int index)
    {
        strip = Ui.Image("BannerStrip", parent, Color.White);
        strip.Transform.SetSiblingIndex(index);
        PlaceAt(top: false);
        var button = strip.GameObject.AddComponent<Button>();
        button.TargetGraphic = strip;
        button.OnClick.AddListener(Click);
        text = Ui.Label("Text", strip.Transform, string.Empty, 40f, Color.White);
        text.WordWrapping = false;
        // A longer line in another language takes a smaller size rather than running under the badge.
        text.AutoSize = true;
        text.FontSizeMin = 26f;
        text.FontSizeMax = 40f;
        text.Rect().Stretch(40, 0, 260, 0);
        text.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        badge = Ui.Label("AdBadge", strip.Transform, string.Empty, 40f, new Color(1f, 1f, 1f, 0.85f));
        badge.WordWrapping = false;
        badge.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(200, 70));
        badge.Rect().Pivot = new Vector2(1f, 0.5f);
        badge.SetAlignment(HorizontalAlignment.Right, VerticalAlignment.Middle);
        strip.Rect().AnchoredPosition = new Vector2(0, -2 * Height);
        // Made in any part of a frame, it is drawn by the next frame's end at the latest.
        warmUntil = Time.FrameCount + 2;
    }

    private const float Height = 170f;

    public GameObject GameObject => strip.GameObject;

    /// <summary>Lays <paramref name="line"/> out on the strip's text, so showing it later grows nothing (the last is drawn below the screen).</summary>
    public void LayOut(string line, string badgeText)
    {
        text.Text = line;
        badge.Text = badgeText;
        _ = text.Layout;
        _ = badge.Layout;
    }

    /// <summary>Hides a strip drawn below the screen once a frame has drawn it, unless a banner shows in it by then.</summary>
    public void Settle()
    {
        if (warmUntil == 0 || Time.FrameCount < warmUntil) return;
        warmUntil = 0;
        if (banner is null) strip.GameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="shown"/>'s creative at its edge.</summary>
    public void Show(SimulatedBanner shown, Sprite sprite, string line, string badgeText)
    {
        banner = shown;
        warmUntil = 0;
        strip.GameObject.Name = shown.AtTop ? "BannerTop" : "BannerBottom";
        strip.Sprite = sprite;
        PlaceAt(shown.AtTop);
        text.Text = line;
        badge.Text = badgeText;
        strip.GameObject.SetActive(true);
    }

    // Across the screen's width at its top or bottom edge.
    private void PlaceAt(bool top)
    {
        var anchor = top ? 1f : 0f;
        strip.Rect().Set(new Vector2(0f, anchor), new Vector2(1f, anchor), new Vector2(0.5f, anchor), Vector2.Zero, new Vector2(0, Height));
    }

    /// <summary>Hides the strip; it keeps nothing of the banner it showed.</summary>
    public void Hide()
    {
        banner = null;
        // One not drawn yet is hidden once it has been.
        if (warmUntil == 0) strip.GameObject.SetActive(false);
    }

    private void Click() => banner?.Click();
}
