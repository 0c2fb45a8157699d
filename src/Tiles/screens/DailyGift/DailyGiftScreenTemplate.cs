using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The daily-gift screen in the shared look: a sky, the cloud cover, three parcels on parachutes, the gift's icons and the claim button.</summary>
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

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DailyGiftScreen", parent);
        var screen = root.AddComponent<DailyGiftScreen>();
        screen.Transparent = true;
        UiKit.FullScreenAnimator(root);
        var dimmer = Ui.Image("Sky", root.Transform, UiPalette.Accent.WithAlpha(0.55f));
        dimmer.Rect().Stretch();
        dimmer.GameObject.AddComponent<ScreenFill>();

        var panel = Ui.Node("Panel", root.Transform);
        panel.Stretch();
        var title = UiKit.Text(panel, "Title", "A gift for you!", UiType.Title.WithColor(UiPalette.TextOnStrong));
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 760f), new Vector2(900f, 140f));
        var hint = UiKit.Text(panel, "Hint", "Pick a parcel", UiType.Heading.WithColor(UiPalette.TextOnStrong));
        hint.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 640f), new Vector2(900f, 100f));

        // The clouds sit behind the parcels and part as they fall.
        screen.CloudsTop = Clouds(panel, "CloudsTop", new Vector2(0f, 260f), top: true);
        screen.CloudsBottom = Clouds(panel, "CloudsBottom", new Vector2(0f, -300f), top: false);
        float[] xs = [-330f, 0f, 330f];
        float[] ys = [40f, 180f, 40f];
        for (var i = 0; i < 3; i++) screen.Parcels.Add(Parcel(panel, screen, i, new Vector2(xs[i], ys[i])));

        var row = Ui.Node("Rewards", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(960f, 320f));
        string[] ids = [PowerUpConstants.Undo, PowerUpConstants.MagicMatch, PowerUpConstants.Shuffle];
        for (var i = 0; i < ids.Length; i++) RewardsScreenTemplate.RewardView(row, ids[i], new Vector2((i - 1) * 310f, 0f));
        screen.RewardContainerView = row.GameObject.AddComponent<PowerUpRewardContainerView>();

        var claim = UiKit.Button(panel, "ClaimButton", "Claim", UiButtonKind.Positive, screen.ClaimButtonPressed);
        claim.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -560f), new Vector2(560f, 170f));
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
        connector.BoxCornerOffset = new Vector2(80f, 20f);
        connector.ParachuteCentre = new Vector2(0f, 120f);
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

        var box = Ui.Node("Box", node).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(200f, 180f));
        var shadow = Ui.Image("Shadow", box, UiPalette.Shadow, UiShapes.Shadow(UiShapes.RadiusSmall));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Rect().Stretch(-20, -30, -20, -10);
        var face = UiKit.Panel(box, "Face", UiPalette.RewardGold, UiShapes.RadiusSmall);
        face.Rect().Stretch();
        var ribbonV = Ui.Image("RibbonV", face.Transform, UiPalette.Danger);
        ribbonV.RaycastTarget = false;
        ribbonV.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 180f));
        var ribbonH = Ui.Image("RibbonH", face.Transform, UiPalette.Danger);
        ribbonH.RaycastTarget = false;
        ribbonH.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 30f));
        UiIcons.Create(face.Transform, UiIcon.Gift, UiPalette.TextOnStrong, 90f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        view.Box = box;
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => screen.OpenBox(index));
        view.Button = button;
        return view;
    }

    private static RectTransform Clouds(RectTransform panel, string name, Vector2 at, bool top)
    {
        var band = Ui.Node(name, panel).Place(new Vector2(0.5f, top ? 1f : 0f), at, new Vector2(1500f, 900f));
        var body = Ui.Image("Body", band, Color.White);
        body.RaycastTarget = false;
        body.Rect().Place(new Vector2(0.5f, top ? 1f : 0f), Vector2.Zero, new Vector2(1500f, 560f));
        var rng = new Random(top ? 7 : 11);
        for (var i = 0; i < 9; i++)
        {
            var r = 150 + rng.Next(110);
            var puff = Ui.Image("Puff", band, i % 2 == 0 ? Color.White : new Color(0.94f, 0.96f, 1f, 1f), UiShapes.Circle(64));
            puff.RaycastTarget = false;
            var y = top ? -560f + rng.Next(80) : 560f - rng.Next(80);
            puff.Rect().Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(-720f + i * 180f, y), new Vector2(r * 2f, r * 2f));
        }

        return band;
    }
}

/// <summary>The stack the daily gift shows on: its own canvas above the project's screens, which the gift blocks.</summary>
public sealed class DailyGiftFrontNavigation : TileGameNavigation
{
    public const int CanvasSortingOrder = TileGameFrontNavigation.CanvasSortingOrder + 100;

    public static DailyGiftFrontNavigation Create()
    {
        var canvas = Ui.Canvas("DailyGiftCanvas", CanvasSortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var node = Ui.Node("DailyGiftNavigation", canvas.Transform);
        node.Stretch();
        var navigation = node.GameObject.AddComponent<DailyGiftFrontNavigation>();
        navigation.UseSortingOverrides = true;
        navigation.StartingSortingOrder = CanvasSortingOrder;
        return navigation;
    }
}

/// <summary>Pushes the daily-gift screen on its own stack (made on first use) and completes when it has closed.</summary>
public sealed class DailyGiftScreenOpener(Container container) : IDailyGiftScreenOpener
{
    private DailyGiftFrontNavigation? navigation;

    /// <summary>The screen shown last (for the debug probe and tests).</summary>
    public DailyGiftScreen? Screen { get; private set; }

    public async Task ShowAndWaitForClose(DailyGiftScreenIntent intent)
    {
        if (navigation is null || !navigation.Exists)
        {
            navigation = DailyGiftFrontNavigation.Create();
            container.Inject(navigation);
        }

        var screen = Screen = navigation.Push<DailyGiftScreen, DailyGiftScreenIntent>(intent);
        await Task.WhenAny(screen.CloseTask, screen.Finished);
    }
}
