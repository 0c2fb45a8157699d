using Platform.Scene;

namespace Tiles;

/// <summary>
/// The objects of the project tree (persistent for the whole process): the application component, the front
/// navigation with the splash, the transition cover, the daily gift's cameras, the sound manager and the screen factory. Built by
/// <see cref="Build"/> after the project container exists; the project installer hands them out lazily.
/// </summary>
public sealed class ProjectTree
{
    public TileGameApplication? Application { get; private set; }

    public TileGameFrontNavigation? FrontNavigation { get; private set; }

    public CloudTransitionView? Transitions { get; private set; }

    public TileGameSoundManager? SoundManager { get; private set; }

    public SoundsContainer? Sounds { get; private set; }

    public GameMusic? Music { get; private set; }

    /// <summary>The daily gift's two cameras, off until a gift shows.</summary>
    public DailyGiftCameraContainer? DailyGiftCameras { get; private set; }

    /// <summary>Every screen template of the game, in look-up order.</summary>
    public static Template[] ScreenTemplates() =>
        [SplashScreen.Template, HomeScreen.Template, ChapterCompletedScreen.Template, GameScreen.Template, SettingsScreen.Template, LiveOpsCreativeScreen.Template,
            LanguageScreen.Template, InviteFriendsScreen.Template, DebugInfoScreen.Template, DebugPlayScreen.Template, DebugPlayInfoScreen.Template, DailyGiftScreenTemplate.Template,
            JournalScreen.Template, JournalCategoryScreen.Template, PolaroidScreen.Template, .. DailyChallengeScreens.Templates, .. AppUpdateScreens.Templates, .. MapFlowPopups.Templates,
            ScrapbookScreenTemplate.Template,
            .. UiScreenTemplates.All, .. TutorialsInstaller.ScreenTemplates];

    public void Build(LoadedScene persistent)
    {
        var factory = UiScreenTemplates.CreateFactory(ScreenTemplates());
        AddressableScreens.Register(Platform.Assets.Addressables.Registry);
        DailyGiftObjectsTemplate.Register(Platform.Assets.Addressables.Registry);
        GameObject.DontDestroyOnLoad(factory.GameObject);
        FrontNavigation = TileGameFrontNavigation.Create();
        Transitions = CloudTransitionView.Create();
        DailyGiftCameras = DailyGiftCameraContainer.Create();
        var app = new GameObject("TileGameApplication");
        GameObject.DontDestroyOnLoad(app);
        SoundManager = app.AddComponent<TileGameSoundManager>();
        var sounds = new GameObject("Sounds", app.Transform);
        Sounds = sounds.AddComponent<SoundsContainer>();
        Sounds.Build(SoundManager.SoundEffectsGroup);
        Music = GameMusic.Create(app.Transform, SoundManager.MusicGroup);
        Application = app.AddComponent<TileGameApplication>();
    }

    internal T Require<T>(T? value) where T : class =>
        value ?? throw new InvalidOperationException($"The project tree has no {typeof(T).Name}; it is built after the project container.");
}
