using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The addressable template "DailyGift Objects": the daily gift's scene objects in their two camera layers. On the
/// parcels' layer (the base camera) a sky and three parcels on striped parachutes, with their cords; on the clouds'
/// layer (the overlay camera's canvas) the cloud cover, whose controller holds it parted in a band along the top until
/// it is told to exit. Sizes are world units, a reference pixel each.
/// </summary>
public static class DailyGiftObjectsTemplate
{
    public const string Address = "DailyGift Objects";

    /// <summary>The cloud cover's trigger that takes the parted clouds away, and the state it holds them in meanwhile.</summary>
    public const string ExitTrigger = "Exit", PartedState = "Parted";

    /// <summary>The cloud canvas's order among the overlay camera's canvases (the gift's screen draws above it).</summary>
    public const int CloudsSortingOrder = 0;

    /// <summary>Where the parcels hang once fallen, from the rig's centre.</summary>
    public static readonly Vector3[] RestPositions = [new(-320f, 0f, 0f), new(0f, 120f, 0f), new(320f, 0f, 0f)];

    /// <summary>The box's centre and the canopy's rim below a parcel's root.</summary>
    public static readonly Vector2 BoxCentre = new(0f, -200f), CanopyCentre = new(0f, 200f);

    public static readonly Template<DailyGiftAddressablesObjects> Template = new(Address, Build);

    /// <summary>The parachutes' stripe colours: the danger red with white, the accent with white, reward gold with red.</summary>
    public static readonly ParachuteColourBlock[] ColourOptions =
    [
        new(UiPalette.Danger, UiPalette.SurfaceRaised),
        new(UiPalette.Accent, UiPalette.SurfaceRaised),
        new(UiPalette.RewardGold, UiPalette.Danger),
    ];

    private static readonly object Gate = new();
    private static Sprite? sky, white, boxFace, lid;

    static DailyGiftObjectsTemplate() => StaticState.Register(() =>
    {
        lock (Gate) sky = white = boxFace = lid = null;
    });

    /// <summary>Puts the template at its address.</summary>
    public static void Register(AddressRegistry registry) => registry.RegisterTemplate(Template, Address);

    private static GameObject Build(Transform? parent)
    {
        var root = new GameObject(Address, parent);
        var objects = root.AddComponent<DailyGiftAddressablesObjects>();

        // The overlay camera's layer: the cloud cover on a canvas of its own.
        var canvas = Ui.Canvas("Clouds", CloudsSortingOrder, mode: RenderMode.ScreenSpaceCamera);
        canvas.Transform.SetParent(root.Transform, false);
        var clouds = canvas.GameObject.AddComponent<CloudTransitionView>();
        clouds.Build(canvas.Transform);
        clouds.Animator!.Controller = CloudController();
        // Laid out so that the parted cover (a remapped amount about 0.22) leaves a band of clouds along the top edge.
        clouds.Falloff = 0.3f;
        clouds.MinPos = 0f;
        clouds.MaxPos = 1.1f;
        canvas.GameObject.SetLayerRecursively(DailyGiftCameraContainer.CloudsLayer);
        objects.CloudsCanvas = canvas;
        objects.CloudTransitionView = clouds;

        // The base camera's layer: the sky and the parcels.
        var rig = new GameObject("Parcels", root.Transform);
        var controller = rig.AddComponent<ParcelsController>();
        var skyObject = new GameObject("Sky", rig.Transform);
        skyObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var skyRenderer = skyObject.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = Sky();
        skyRenderer.Color = Color.White.WithAlpha(0f);
        skyRenderer.SortingOrder = -10;
        controller.Sky = skyRenderer;
        for (var i = 0; i < RestPositions.Length; i++) controller.Parcels.Add(Parcel(rig.Transform, i));
        rig.SetLayerRecursively(DailyGiftCameraContainer.ParcelsLayer);
        objects.ParcelsController = controller;
        return root;
    }

    /// <summary>
    /// The cover's animator contract with a held parting: Off → Cover → Idle (covered) → Uncover → Parted, held until
    /// "Exit" takes it Off. While parted the clouds stay on screen, laid out from the cover amount the gift's screen remaps.
    /// </summary>
    public static AnimatorController CloudController()
    {
        var c = new AnimatorController("DailyGiftClouds");
        c.AddTrigger(TransitionViewBase.ShowTrigger).AddBool(TransitionViewBase.StopOnIdleBool).AddTrigger(ExitTrigger);
        var layer = c.BaseLayer;
        const string factor = TransitionViewBase.FactorProperty;
        var off = layer.AddState(TransitionViewBase.OffStateName, 1f, loop: true, clip: new AnimationClip("GiftCloudsOff").Float(factor, AnimationCurve.Constant(0f, 1f, 0f)));
        var cover = layer.AddState(TransitionViewBase.CoverStateName, CloudTransitionView.CoverSeconds,
            clip: new AnimationClip("GiftCloudsCover").Float(factor, AnimationCurve.EaseInOut(0f, 0f, CloudTransitionView.CoverSeconds, 1f)));
        var idle = layer.AddState(TransitionViewBase.IdleStateName, 1f, loop: true, clip: new AnimationClip("GiftCloudsIdle").Float(factor, AnimationCurve.Constant(0f, 1f, 1f)));
        var uncover = layer.AddState(TransitionViewBase.UncoverStateName, 1f,
            clip: new AnimationClip("GiftCloudsUncover").Float(factor, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f)));
        var parted = layer.AddState(PartedState, 1f, loop: true, clip: new AnimationClip("GiftCloudsParted").Float(factor, AnimationCurve.Constant(0f, 1f, 0f)));
        layer.DefaultState = off;
        off.AddBehaviour<TransitionStateCounter>();
        idle.AddBehaviour<TransitionStateCounter>();
        off.AddTransition(cover).OnTrigger(TransitionViewBase.ShowTrigger);
        cover.AddTransition(idle).AfterExitTime();
        idle.AddTransition(uncover).WhenBool(TransitionViewBase.StopOnIdleBool, false);
        uncover.AddTransition(parted).AfterExitTime();
        parted.AddTransition(off).OnTrigger(ExitTrigger);
        uncover.AddTransition(off).OnTrigger(ExitTrigger);
        return c;
    }

    private static ParcelView Parcel(Transform rig, int index)
    {
        var root = new GameObject("Parcel" + index, rig);
        root.Transform.LocalPosition = RestPositions[index];
        var view = root.AddComponent<ParcelView>();
        view.RestPosition = RestPositions[index];

        var cords = new GameObject("Cords", root.Transform);
        var line = cords.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 3f;
        line.StartColor = line.EndColor = ParcelLineConnector.CordColour;
        line.SortingOrder = 0;
        var connector = cords.AddComponent<ParcelLineConnector>();
        connector.Line = line;
        view.Cords = connector;

        var canopyObject = new GameObject("Canopy", root.Transform);
        canopyObject.Transform.LocalPosition = new Vector3(CanopyCentre, 0f);
        var canopy = canopyObject.AddComponent<SpriteRenderer>();
        canopy.SortingOrder = 1;
        canopy.FlipY = true; // painted from the rim up
        var chute = canopyObject.AddComponent<ParachuteColourSetter>();
        chute.Canopy = canopy;
        chute.ColourOptions.AddRange(ColourOptions);
        chute.SetColourToUse(0);
        view.Parachute = chute;

        var box = new GameObject("Box", root.Transform);
        box.Transform.LocalPosition = new Vector3(BoxCentre, 0f);
        Piece(box.Transform, "Face", BoxFace(), Vector2.Zero, Vector2.One, UiPalette.RewardGold, 2);
        Piece(box.Transform, "Shade", White(), new Vector2(0f, -62f), new Vector2(176f, 40f), UiPalette.RewardGoldDark.WithAlpha(0.35f), 2);
        Piece(box.Transform, "RibbonV", White(), Vector2.Zero, new Vector2(34f, 170f), UiPalette.Danger, 3);
        Piece(box.Transform, "Lid", Lid(), new Vector2(0f, 92f), Vector2.One, UiPalette.RewardGoldDark, 4);
        Piece(box.Transform, "LidRibbon", White(), new Vector2(0f, 92f), new Vector2(38f, 52f), UiPalette.DangerDark, 5);
        var gift = UiIcons.SpriteOf(UiIcon.Gift);
        var iconSize = MathF.Max(gift.WorldSize.X, 1e-3f);
        Piece(box.Transform, "Icon", gift, new Vector2(0f, -14f), new Vector2(80f / iconSize), UiPalette.TextOnStrong, 6);
        view.Box = box.Transform;

        // The cords hang from the box's top corners to the canopy's rim, a quarter of the rim to each corner.
        connector.BoxRoot = box.Transform;
        connector.BoxCornerOffset = new Vector2(84f, 85f);
        connector.ParachuteRoot = canopyObject.Transform;
        connector.ParachuteOffset = new Vector2(0f, -72f);
        connector.Radius = 150f;
        connector.StartAngle = 82;
        connector.LineStartOffset = 0;
        view.CollectSprites();
        return view;
    }

    private static void Piece(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 scale, Color colour, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = colour;
        renderer.SortingOrder = order;
    }

    private static Sprite White()
    {
        lock (Gate) return white ??= new Sprite(Texture.White, null, new Vector2(0.5f, 0.5f), Texture.White.Width, name: "daily-gift-white");
    }

    /// <summary>The box's face: a rounded square, one world unit a pixel (tint it).</summary>
    private static Sprite BoxFace()
    {
        lock (Gate)
        {
            return boxFace ??= new Sprite(TexturePainter.Create(200, 170, "daily-gift-box").RoundedRect(new Rect(0, 0, 200, 170), 22f, Color.White).Done(),
                null, new Vector2(0.5f, 0.5f), 1f, name: "daily-gift-box");
        }
    }

    private static Sprite Lid()
    {
        lock (Gate)
        {
            return lid ??= new Sprite(TexturePainter.Create(224, 52, "daily-gift-lid").RoundedRect(new Rect(0, 0, 224, 52), 14f, Color.White).Done(),
                null, new Vector2(0.5f, 0.5f), 1f, name: "daily-gift-lid");
        }
    }

    /// <summary>The sky's gradient, painted once (stretched over the base camera's view).</summary>
    private static Sprite Sky()
    {
        lock (Gate)
        {
            return sky ??= new Sprite(TexturePainter.Create(8, 256, "daily-gift-sky")
                .LinearGradient(new Rect(0, 0, 8, 256), ThemePalette.Seaside.SkyBottom, ThemePalette.Seaside.SkyTop).Done(), null, new Vector2(0.5f, 0.5f), 1f, name: "daily-gift-sky");
        }
    }
}
