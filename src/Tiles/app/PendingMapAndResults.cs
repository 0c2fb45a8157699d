using Harborlin.Analytics;
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The map scene's way home until the home screen with its map exists: the stand-in home screen, then the map's
/// pop-ups (the update pop-up and the rewards after an update). The home screen's own helper replaces it.
/// </summary>
public sealed class PendingNavigationHelper(
    INavigation navigation,
    Blocks blocks,
    AppEvents appEvents,
    ITransitionsView transitions,
    ShowUpdatePopupFlow updatePopup,
    RewardsAfterUpdateFlow rewardsAfterUpdate,
    IDailyGiftFlowState dailyGift) : INavigationHelper
{
    public const string ReasonMapAnimation = "block_reason_map_animation";

    public event Action? MapShown;

    public async Task ShowMap(string? screenSource, int levelNumber)
    {
        var buttons = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        buttons.Block(ReasonMapAnimation);
        try
        {
            navigation.PopToRoot(animated: true);
            if (navigation.Stack.Count == 0 || navigation.Stack[^1] is not PendingHomeScreen)
                await navigation.NavigateTo<PendingHomeScreen>(pushWithOpenAnimation: true, popWithCloseAnimation: true);
            appEvents.TryInvokeFirstScreenRendered();
            await transitions.WaitForEndPoint();
            // The scene's handlers hand the flows this scene's screen stack when its container has initialised.
            await Wait.NextFrame();
            if (dailyGift.IsFlowInProgress) await dailyGift.FlowFinishedTask;
            await updatePopup.ShowUpdatePopup();
            await rewardsAfterUpdate.ShowRewardsAfterUpdateFlow();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the map failed");
            return;
        }
        finally
        {
            buttons.Unblock(ReasonMapAnimation);
        }

        MapShown?.Invoke();
    }

    public Task ShowDailyChallengesScreen(int scrapbookId) => Task.CompletedTask;
}

/// <summary>The home screen until the map exists: the game's name, the next level and its play button.</summary>
public sealed class PendingHomeScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<PendingHomeScreen> Template = new("PendingHomeScreen", Build);

    private MapGame? mapGame;
    private IRecords? records;
    private Blocks? blocks;
    private Label? levelLabel;

    [Inject]
    public void Inject(MapGame game, IRecords playerRecords, Blocks gates)
    {
        mapGame = game;
        records = playerRecords;
        blocks = gates;
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("PendingHomeScreen", parent);
        var screen = root.AddComponent<PendingHomeScreen>();
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        var theme = UiPalette.ThemeOfChapter(0);
        var background = Ui.Image("Background", root.Transform, theme.Secondary);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        UiKit.Text(root.Transform, "Title", "Tiles", UiType.Title with { Size = 130f }).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(900, 180));
        UiKit.Text(root.Transform, "Caption", "Match three alike. Keep the hand from filling up.", UiType.Caption).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(900, 80));
        var card = UiKit.Panel(root.Transform, "Card", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        card.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 620));
        screen.levelLabel = UiKit.Text(card.Transform, "Level", "Level 1", UiType.Title.WithColor(theme.Main));
        screen.levelLabel.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(700, 140));
        var play = UiKit.Button(card.Transform, "PlayButton", "Play", UiButtonKind.Positive, () => screen.OnPlay());
        play.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 170));
        UiKit.Text(root.Transform, "MapNote", "The chapter map comes here.", UiType.Caption).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(900, 70));
        return root;
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        Refresh();
    }

    public override void OnResume()
    {
        base.OnResume();
        Refresh();
    }

    private void Refresh()
    {
        if (levelLabel is not null && records is not null)
            levelLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Level {records.MaxMapLevelUnlocked}");
    }

    private void OnPlay()
    {
        if (mapGame is null || (blocks?.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked ?? true)) return;
        mapGame.PlayNextNewLevel(MapGame.SourceMap, mapGame.FlowAdPlacements.HomeToGame);
    }
}

/// <summary>Leaves a game for the map scene.</summary>
public sealed class PendingHomeScreenTransition(ISceneLoader sceneLoader) : IHomeScreenTransition
{
    public Task ShowHomeScreen(string? screenSource, int levelNumber) =>
        sceneLoader.LoadScene(TileGameScenes.MetaScene, true, new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta });
}

/// <summary>The board's painted background for every level.</summary>
public sealed class PendingBackgroundSpriteProvider : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) => TileArt.Background;
}
