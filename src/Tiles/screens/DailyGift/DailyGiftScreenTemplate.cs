using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily-gift screen in the shared look: a sky over the screen below, a cloud cover that parts into a band along
/// the top (the bottom clouds fade away), a ribbon with the title, three parcels on striped parachutes, the gift's
/// icons on a turning sunburst and the claim button. Sizes are reference pixels of the 1080 × 1920 canvas.
/// </summary>
public static class DailyGiftScreenTemplate
{
    public static readonly Template<DailyGiftScreen> Template = new("DailyGiftScreen", Build);

    /// <summary>The parachutes' stripe colours: reward gold with white, the accent with white, the danger red with gold.</summary>
    public static readonly ParachuteColourBlock[] ColourOptions =
    [
        new(UiPalette.Danger, UiPalette.SurfaceRaised),
        new(UiPalette.Accent, UiPalette.SurfaceRaised),
        new(UiPalette.RewardGold, UiPalette.Danger),
    ];

    /// <summary>The height of a cloud band; its fluffy edge is the last <see cref="CloudFringe"/> of it.</summary>
    public const float CloudBandHeight = 1300f;
    public const float CloudFringe = 160f;

    private static readonly object Gate = new();
    private static Sprite? sky;
    private static Sprite? sunburst;

    static DailyGiftScreenTemplate() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            sky = null;
            sunburst = null;
        }
    });

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DailyGiftScreen", parent);
        var screen = root.AddComponent<DailyGiftScreen>();
        screen.Transparent = true;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        var skyImage = Ui.Image("Sky", root.Transform, Color.White.WithAlpha(0.9f), Sky());
        skyImage.Rect().Stretch();
        skyImage.GameObject.AddComponent<ScreenFill>();

        var panel = Ui.Node("Panel", root.Transform);
        panel.Stretch();
        screen.Group = panel.GameObject.AddComponent<CanvasGroup>();

        // Behind the parcels: the clouds, which cover the screen as it opens.
        screen.CloudsTop = Clouds(panel, "CloudsTop", top: true);
        screen.CloudsBottom = Clouds(panel, "CloudsBottom", top: false);
        screen.CloudsBottomGroup = screen.CloudsBottom.GameObject.AddComponent<CanvasGroup>();

        var glow = Ui.Image("Sunburst", panel, UiPalette.RewardGold.WithAlpha(0.85f), Sunburst());
        glow.RaycastTarget = false;
        glow.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 900f));
        glow.GameObject.SetActive(false);
        screen.Sunburst = glow.Rect();

        float[] xs = [-320f, 0f, 320f];
        float[] ys = [0f, 120f, 0f];
        for (var i = 0; i < 3; i++) screen.Parcels.Add(Parcel(panel, screen, i, new Vector2(xs[i], ys[i])));

        var row = Ui.Node("Rewards", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(960f, 320f));
        string[] ids = [PowerUpConstants.Undo, PowerUpConstants.MagicMatch, PowerUpConstants.Shuffle];
        for (var i = 0; i < ids.Length; i++) RewardsScreenTemplate.RewardView(row, ids[i], new Vector2((i - 1) * 310f, 0f));
        // The counts stand on the light sky: dark text.
        foreach (var view in row.GameObject.GetComponentsInChildren<PowerUpRewardView>(true))
        {
            if (view.TextCount is { } count) count.Color = UiPalette.Text;
        }

        screen.RewardContainerView = row.GameObject.AddComponent<PowerUpRewardContainerView>();

        var ribbon = Ui.Node("Ribbon", panel).Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(840f, 160f));
        var ribbonFace = UiKit.Panel(ribbon, "Face", UiPalette.Danger, UiShapes.RadiusMedium);
        ribbonFace.RaycastTarget = false;
        var title = UiKit.Text(ribbonFace.Transform, "Title", "A gift for you!", UiType.Title.WithColor(UiPalette.TextOnStrong)).Localize("daily_gift/title", "A gift for you!");
        title.Rect().Stretch(24, 10, 24, 10);
        title.AutoSize = true;
        title.WordWrapping = false;
        title.FontSizeMin = UiType.Heading.Size * 0.8f;
        title.FontSizeMax = UiType.Title.Size;
        screen.Ribbon = ribbon;
        var hint = UiKit.Text(panel, "Hint", "Pick a parcel", UiType.Heading.WithColor(UiPalette.Text)).Localize("daily_gift/hint", "Pick a parcel");
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(900f, 100f));
        screen.Hint = hint;

        var claim = UiKit.Button(panel, "ClaimButton", "Claim", UiButtonKind.Positive, screen.ClaimButtonPressed).Localize("daily_gift/claim", "Claim");
        claim.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(560f, 170f));
        claim.GameObject.SetActive(false);
        screen.ClaimButton = claim;
        return root;
    }

    private static ParcelView Parcel(RectTransform panel, DailyGiftScreen screen, int index, Vector2 position)
    {
        var node = Ui.Node("Parcel" + index, panel).Place(new Vector2(0.5f, 0.5f), position, new Vector2(320f, 560f));
        var view = node.GameObject.AddComponent<ParcelView>();
        view.Group = node.GameObject.AddComponent<CanvasGroup>();
        var cords = Ui.Node("Cords", node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 560f));
        var connector = cords.GameObject.AddComponent<ParcelLineConnector>();
        connector.BoxCentre = new Vector2(0f, -150f);
        connector.BoxCornerOffset = new Vector2(84f, 40f);
        connector.ParachuteCentre = new Vector2(0f, 128f);
        connector.Radius = 150f;
        connector.StartAngle = 15;
        connector.LineStartOffset = index;
        connector.Draw();

        var canopy = Ui.Image("Canopy", node, Color.White);
        canopy.RaycastTarget = false;
        canopy.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(320f, 170f));
        var chute = node.GameObject.AddComponent<ParachuteColourSetter>();
        chute.Canopy = canopy;
        chute.ColourOptions.AddRange(ColourOptions);
        chute.SetColourToUse(0);
        view.Parachute = chute;

        var box = Ui.Node("Box", node).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(200f, 170f));
        var face = UiKit.Panel(box, "Face", UiPalette.RewardGold, UiShapes.RadiusSmall);
        face.Rect().Stretch();
        var ribbonV = Ui.Image("RibbonV", face.Transform, UiPalette.Danger);
        ribbonV.RaycastTarget = false;
        ribbonV.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 170f));
        var lid = Ui.Image("Lid", box, UiPalette.RewardGoldDark, UiShapes.Flat(UiShapes.RadiusSmall));
        lid.Type = ImageType.Sliced;
        lid.RaycastTarget = false;
        lid.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(224f, 52f));
        var lidRibbon = Ui.Image("LidRibbon", lid.Transform, UiPalette.DangerDark);
        lidRibbon.RaycastTarget = false;
        lidRibbon.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 52f));
        UiIcons.Create(face.Transform, UiIcon.Gift, UiPalette.TextOnStrong, 80f).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(80f, 80f));
        view.Box = box;
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => screen.OpenBox(index));
        view.Button = button;
        return view;
    }

    /// <summary>
    /// A band of clouds along the top or bottom edge: a solid body towards the edge of the screen and two rows of
    /// puffy clouds along its inner, fluffy edge. It starts at its covering place (see <see cref="DailyGiftScreen"/>).
    /// </summary>
    private static RectTransform Clouds(RectTransform panel, string name, bool top)
    {
        var edge = top ? 0f : 1f; // the band's inner edge, in its own anchors
        var band = Ui.Node(name, panel).Place(new Vector2(0.5f, top ? 1f : 0f),
            top ? DailyGiftScreen.CloudsTopCover : DailyGiftScreen.CloudsBottomCover, new Vector2(1700f, CloudBandHeight));
        var body = Ui.Image("Body", band, Color.White);
        body.RaycastTarget = false;
        body.Rect().Place(new Vector2(0.5f, 1f - edge), Vector2.Zero, new Vector2(1700f, CloudBandHeight - CloudFringe));
        var rng = new Random(top ? 7 : 11);
        var back = new Color(0.9f, 0.93f, 0.98f, 1f);
        for (var row = 0; row < 2; row++)
        {
            var count = row == 0 ? 8 : 7;
            for (var i = 0; i < count; i++)
            {
                var w = 470f + rng.Next(120);
                var x = -840f + i * 240f + (row == 0 ? 0f : 120f) + rng.Next(40);
                var y = (row == 0 ? CloudFringe : 20f) + rng.Next(36);
                var cloud = Ui.Image("Cloud", band, row == 0 ? back : Color.White, CloudArt.Cloud);
                cloud.RaycastTarget = false;
                cloud.Rect().Place(new Vector2(0.5f, edge), new Vector2(x, top ? y - CloudFringe : CloudFringe - y), new Vector2(w, w * 0.625f));
            }
        }

        return band;
    }

    /// <summary>The sky's gradient, painted once.</summary>
    private static Sprite Sky()
    {
        lock (Gate)
        {
            return sky ??= new Sprite(TexturePainter.Create(8, 256, "daily-gift-sky")
                .LinearGradient(new Rect(0, 0, 8, 256), ThemePalette.Seaside.SkyBottom, ThemePalette.Seaside.SkyTop).Done(), name: "daily-gift-sky");
        }
    }

    /// <summary>Sixteen soft rays fading out from the middle (tint it).</summary>
    private static Sprite Sunburst()
    {
        lock (Gate)
        {
            if (sunburst is not null) return sunburst;
            const int size = 256;
            var painter = TexturePainter.Create(size, size, "daily-gift-sunburst");
            painter.Paint(new Rect(0, 0, size, size), (x, y) =>
            {
                var d = new Vector2(x - size / 2f, y - size / 2f);
                var r = d.Length() / (size / 2f);
                if (r >= 1f) return Color.Clear;
                var a = MathF.Atan2(d.Y, d.X);
                var ray = 0.5f + 0.5f * MathF.Cos(a * 16f);
                var core = MathF.Max(0f, 1f - r * 2.2f);
                var alpha = MathF.Min(1f, (ray * 0.75f + core) * (1f - r) * (1f - r));
                return Color.White.WithAlpha(alpha);
            });
            return sunburst = new Sprite(painter.Done(), name: "daily-gift-sunburst");
        }
    }
}
