using System.Numerics;
using Harborlin.LiveOps;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public sealed class LiveOpsScreenIntent
{
    public Creative? Creative { get; set; }
}

/// <summary>The "survey" screen events of the creatives' pop-ups.</summary>
public sealed class LiveOpsAnalytics(IContainerSceneLoader sceneLoader, IGameModel gameModel)
{
    public const string SurveyScreenName = "survey";
    public const string ConfigRefKey = "config_ref";

    public void LogShowSurveyPopup(string? configRef)
    {
        var (gameType, subGame) = GameTypeAndSubGame();
        TileGameAnalytics.LogScreenShown(SurveyScreenName, null, null, gameType, subGame, new Dictionary<string, string?> { [ConfigRefKey] = configRef });
    }

    public void LogSurveyClick(string action, string? configRef)
    {
        var (gameType, subGame) = GameTypeAndSubGame();
        TileGameAnalytics.LogScreenInteraction(SurveyScreenName, "screen_element", action, gameType, subGame, new Dictionary<string, string?> { [ConfigRefKey] = configRef });
    }

    /// <summary>None outside the game scene; there, "Daily_Challenge" or none for a map game, and the level type unless classic.</summary>
    public (string? GameType, string? SubGame) GameTypeAndSubGame()
    {
        if (sceneLoader.ActiveSceneName != TileGameScenes.GameScene) return (null, null);
        var levelType = gameModel.Level?.Type;
        var subGame = levelType is null or LevelType.Classic ? null : levelType;
        switch (gameModel.TypeHelper?.GameType)
        {
            case GameType.SagaMap: return (null, subGame);
            case GameType.DailyChallenge: return (GameType.DailyChallenge, subGame);
            case var other:
                Log.Error("Unsupported game type for logging. GameType == " + other);
                return (null, null);
        }
    }
}

/// <summary>
/// The screen a creative shows on: the pop-up frame holds the creative's filled pop-up. A pop-up that cannot show
/// closes its creative (it leaves the container) and the screen, logged once.
/// </summary>
public sealed class LiveOpsCreativeScreen : UIScreen<LiveOpsScreenIntent>
{
    public const string CloseAction = "close";
    public const string ClickAction = "click";

    public static readonly Vector2 PanelSize = new(920, 1240);

    public static readonly Template<LiveOpsCreativeScreen> Template = new("LiveOpsCreativeScreen", Build);

    private LiveOpsAnalytics? liveOpsAnalytics;
    private bool closing;

    public RectTransform? ContainerTransform { get; private set; }

    public LiveOpsPopupComponent? Popup { get; private set; }

    /// <summary>Completes once the pop-up was shown (true) or could not be (false).</summary>
    public Task<bool> PopupShown => popupShown.Task;

    private readonly TaskCompletionSource<bool> popupShown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    [Inject]
    public void Inject(LiveOpsAnalytics analytics) => liveOpsAnalytics = analytics;

    public override Task LoadScreenAsync() => ShowCreative();

    private async Task ShowCreative()
    {
        var creative = Intent?.Creative;
        if (creative is null)
        {
            popupShown.TrySetResult(false);
            return;
        }
        var popup = await creative.ShowPopupAsync();
        if (popup is null || !Exists || ContainerTransform is null)
        {
            if (popup is not null) GameObject.Destroy(popup.GameObject);
            // Already logged by the creative; closing it takes it out of the container and closes this screen.
            popupShown.TrySetResult(false);
            creative.Close();
            CloseOnce();
            return;
        }
        popup.Transform.SetParent(ContainerTransform, false);
        Popup = popup;
        popupShown.TrySetResult(true);
        liveOpsAnalytics?.LogShowSurveyPopup(creative.ConfigRef);
    }

    /// <summary>Logs the interaction and closes the screen (bindable in a template).</summary>
    public void CreativeClosed(bool appLinkActivated)
    {
        LogButtonInteraction(appLinkActivated);
        CloseOnce();
    }

    public void LogButtonInteraction(bool appLinkUsed) =>
        liveOpsAnalytics?.LogSurveyClick(appLinkUsed ? ClickAction : CloseAction, Intent?.Creative?.ConfigRef);

    /// <summary>The back key closes the creative too, as its close button would.</summary>
    public override void OnAndroidBackPressed()
    {
        if (Intent?.Creative is { IsClosed: false } creative && Popup is not null) creative.Close();
        else CloseOnce();
    }

    public void CloseOnce()
    {
        if (closing || !Exists) return;
        closing = true;
        Close();
    }

    protected override void OnDestroy()
    {
        popupShown.TrySetResult(false);
        base.OnDestroy();
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("LiveOpsCreativeScreen", parent);
        var screen = root.AddComponent<LiveOpsCreativeScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, PanelSize).Transform;
        screen.ContainerTransform = Ui.Node("Container", body);
        screen.ContainerTransform.Stretch();
        return root;
    }
}

/// <summary>
/// Shows waiting creatives one at a time at the game's moments: the first creative of the client's list on its
/// screen, until that screen closes. An app link of the pop-up opens its web page (absolute http/https only) and
/// closes the creative.
/// </summary>
public sealed class LiveOpsCreativesQueue : ILiveOpsCreativesQueue
{
    private readonly LiveOps liveOps;
    private readonly Func<INavigation?>? frontNavigation;
    private Creative? currentCreative;
    private LiveOpsCreativeScreen? currentScreen;
    private bool applinkActivated;

    public LiveOpsCreativesQueue(LiveOps liveOps, Func<INavigation?>? frontNavigation = null)
    {
        this.liveOps = liveOps;
        this.frontNavigation = frontNavigation;
        liveOps.AppLinkInvoked += OnAppLinkInvoked;
        LiveOpsPopupBuilders.Current = new TilesLiveOpsPopupBuilder();
    }

    public Creative? CurrentCreative => currentCreative;

    public LiveOpsCreativeScreen? CurrentScreen => currentScreen;

    /// <summary>How long a call waits for a campaigns answer or creatives still downloading (the engine's real time).</summary>
    public static readonly TimeSpan DownloadWait = TimeSpan.FromSeconds(3);

    public async Task TryShowCreative(INavigation navigation)
    {
        if (currentScreen is not null || FrontCovers()) return;
        var end = Platform.Time.RealtimeSinceStartupAsDouble + DownloadWait.TotalSeconds;
        while (FirstWaiting() is null && liveOps.CreativesDownloading && Platform.Time.RealtimeSinceStartupAsDouble < end) await Wait.NextFrame();
        var creative = FirstWaiting();
        if (creative is null || currentScreen is not null) return;
        LiveOpsCreativeScreen screen;
        try
        {
            screen = navigation.Push<LiveOpsCreativeScreen, LiveOpsScreenIntent>(new LiveOpsScreenIntent { Creative = creative }, true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The live-operations creative screen could not open");
            return;
        }
        currentCreative = creative;
        currentScreen = screen;
        creative.Closed += OnCreativeClosed;
        try
        {
            await screen.CloseTask;
        }
        finally
        {
            creative.Closed -= OnCreativeClosed;
            currentCreative = null;
            currentScreen = null;
            applinkActivated = false;
        }
    }

    /// <summary>The splash or another front screen covers the scene's screens: a creative waits for a later call.</summary>
    private bool FrontCovers()
    {
        try
        {
            return frontNavigation?.Invoke() is { Stack.Count: > 0 };
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private Creative? FirstWaiting() => liveOps.Creatives.FirstOrDefault(c => !c.IsClosed);

    private void OnCreativeClosed(Creative creative)
    {
        if (currentScreen is not { Exists: true } screen) return;
        screen.LogButtonInteraction(applinkActivated);
        screen.CloseOnce();
    }

    private void OnAppLinkInvoked(object sender, string link)
    {
        var parser = new LinkParser(link);
        if (parser.Action == LinkAction.OpenUrl)
        {
            if (parser.Payload is { } payload && payload.TryGetValue(LinkParser.UrlParameter, out var address) && ContentLinks.OpenInBrowser(address))
                applinkActivated = true;
        }
        else
        {
            Log.Warning("A creative's app link is not one the game opens; it is ignored.");
        }
        currentCreative?.Close();
    }
}

/// <summary>Creatives' pop-ups in the game's look: the art on top, the texts, the countdown, the link button and the close button.</summary>
public sealed class TilesLiveOpsPopupBuilder : ILiveOpsPopupBuilder
{
    public const float MaxArtHeight = 420f;

    private static bool IsTitle(LiveOpsTemplateElement element) => element.Style == "title" || (element.Style is null && element.InternalName == "title");

    public GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent)
    {
        var root = Ui.Node(document.Name, parent!);
        root.Stretch();
        root.GameObject.AddComponent<LiveOpsPopupComponent>().Type = document.Type;
        var size = LiveOpsCreativeScreen.PanelSize;
        // Placed by their top edges (the anchor is the pivot); buttons by their bottom edges.
        var y = -40f;
        if (art is not null)
        {
            // Narrow enough to keep clear of the close button in the corner.
            var artWidth = size.X - 300f;
            var artHeight = MathF.Min(MaxArtHeight, artWidth * art.Height / MathF.Max(1f, art.Width));
            var image = Ui.Image("Art", root, Color.White, Sprite.Create(art));
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            image.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(artWidth, artHeight));
            y -= artHeight + 24;
        }
        else
        {
            y -= 100;
        }
        var buttons = 0;
        foreach (var element in document.Elements)
        {
            var node = Ui.Node(element.InternalName, root);
            switch (element.Type)
            {
                case LiveOpsTemplateElement.CloseKind:
                    node.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(120, 120));
                    break;
                case "text":
                {
                    var height = IsTitle(element) ? 110f : 180f;
                    node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(size.X - 100, height));
                    y -= height + 12;
                    break;
                }
                case "timer":
                    node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(380, 90));
                    y -= 110;
                    break;
                case "app_link_button":
                case "button":
                case "offer_container":
                    node.Place(new Vector2(0.5f, 0f), new Vector2(0, 60 + 170 * buttons), new Vector2(560, 140));
                    buttons++;
                    break;
                default:
                    node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(size.X - 100, 100));
                    y -= 110;
                    break;
            }
            PlainLiveOpsPopupBuilder.Attach(node.GameObject, element, () => Label(node, element, document), () => Button(node, element, document));
        }
        return root.GameObject;
    }

    private static Label Label(RectTransform node, LiveOpsTemplateElement element, LiveOpsPopupDocument document)
    {
        if (element.Type == "timer")
        {
            var pill = Ui.Image("Pill", node, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
            pill.Type = ImageType.Sliced;
            pill.RaycastTarget = false;
            pill.Rect().Stretch();
            var time = UiKit.Text(node, "Text", string.Empty, UiType.Number.WithColor(UiPalette.AccentDark));
            time.Rect().Stretch(20, 0, 20, 0);
            time.WordWrapping = false;
            time.AutoSize = true;
            time.FontSizeMin = UiType.Caption.Size;
            time.FontSizeMax = UiType.Number.Size;
            return time;
        }
        var title = IsTitle(element);
        var style = title ? UiType.Heading : UiType.Body;
        var color = title ? document.TitleColor : document.BodyColor;
        // Light template colours are meant for art behind the text; on the light panel the shared text colour reads.
        if (color is { } c && c.R + c.G + c.B < 2.4f) style = style.WithColor(c);
        var label = UiKit.Text(node, "Text", string.Empty, style);
        label.Rect().Stretch();
        label.WordWrapping = true;
        label.AutoSize = true;
        label.FontSizeMin = UiType.Caption.Size;
        label.FontSizeMax = style.Size;
        return label;
    }

    private static Button Button(RectTransform node, LiveOpsTemplateElement element, LiveOpsPopupDocument document)
    {
        if (element.Type == LiveOpsTemplateElement.CloseKind)
        {
            var close = UiKit.CloseButton(node);
            close.Rect().Stretch();
            return close;
        }
        var text = element.Type == "app_link_button" ? "Open" : element.Type == "offer_container" ? "Get" : "OK";
        var button = UiKit.Button(node, "Button", text, element.Type == "app_link_button" ? UiButtonKind.Positive : UiButtonKind.Primary);
        button.Rect().Stretch();
        return button;
    }
}
