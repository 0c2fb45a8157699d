using System.Globalization;
using System.Numerics;
using Harborlin;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The scene that plays one level on the board until the game's own start-up and game scene are built: the board
/// camera and background, the scene root with the tile views, the hand bar, and a small bar of level, state and
/// debug buttons. Opened by "--play-level N" (level N of the built-in chapter set), "--level-file PATH", or
/// "--scene BoardScene" (the sample record of each level type in turn).
/// </summary>
internal static class BoardScene
{
    public const string Name = "BoardScene";

    /// <summary>The largest level file read.</summary>
    public const int MaxLevelFileBytes = 1 << 20;

    private static string? levelFileRecord;

    static BoardScene() => StaticState.Register(() => levelFileRecord = null);

    /// <summary>The record of "--level-file", read and checked with the command line, so the file is not read again.</summary>
    public static string? LevelFileRecord
    {
        get => levelFileRecord;
        set => levelFileRecord = value;
    }

    public static void Register(SceneManager scenes, Func<IInterstitialAds>? ads = null, Func<IReadOnlyList<string>>? args = null,
        Func<IRewardedVideoAds>? rewardedAds = null, IPowerUpSettings? powerUpSettings = null) =>
        scenes.Register(new SceneDefinition(Name, scene => Build(scene, args?.Invoke() ?? Environment.GetCommandLineArgs()),
            [new BoardPlayInstaller(ads ?? StartAds, rewardedAds ?? (() => (IRewardedVideoAds)StartAds()), powerUpSettings ?? new TileGamePowerUpSettings()),
                new BoardViewInstaller(), new PowerUpsInstaller(), new GameSoundsInstaller()]));

    /// <summary>
    /// The level a command line asks for: a level file, else level N of the built-in chapter set for "--play-level
    /// N", else the first sample record.
    /// </summary>
    public static (string Record, int LevelNumber) ChooseLevel(IReadOnlyList<string> args, ITileGameChapterLevelManager? levels = null)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--level-file")
            {
                if (LevelFileRecord is { } checkedRecord) return (checkedRecord, 1);
                if (ReadLevelFile(args[i + 1], out var text) is { } problem) Log.Error("--level-file: " + problem + "; playing the built-in level 1.");
                else return (text!, 1);
            }

            if (args[i] == "--play-level" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                if (levels?.Record(n) is { } record) return (record, n);
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"There is no built-in level {n}; playing a sample level."));
                return (BuiltInRecord(n), n);
            }
        }

        return (BuiltInRecord(1), 1);
    }

    /// <summary>The sample record of the level types in turn: classic, match-four, goals, teleporting.</summary>
    public static string BuiltInRecord(int levelNumber)
    {
        var records = new BuiltInLevelConfigs();
        var type = LevelType.AllTypes[(levelNumber - 1) % LevelType.AllTypes.Count];
        return records.GetLevelConfig(type)!;
    }

    /// <summary>
    /// Reads a level file named from outside: only a regular file of at most <see cref="MaxLevelFileBytes"/> is read
    /// (a device, a named pipe or a folder is refused at once, without blocking), and its record must be a level that
    /// can be played (<see cref="LevelRecordCheck"/>). Answers null with the record, or the sentence that says why the
    /// file cannot be used (without the record).
    /// </summary>
    public static string? ReadLevelFile(string path, out string? record)
    {
        record = null;
        string text;
        try
        {
            text = Platform.Storage.DataFiles.DecodeUtf8(Platform.Storage.RegularFile.Read(path, MaxLevelFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            var reason = e is System.Text.DecoderFallbackException ? "it is not UTF-8 text" : e.Message;
            return $"the file '{path}' cannot be used: {reason}";
        }

        if (LevelRecordCheck.Problem(text) is { } problem) return $"the level in '{path}' cannot be played: {problem}";
        record = text;
        return null;
    }

    private static IInterstitialAds StartAds()
    {
        if (TileGameAdManager.Instance is { } running) return running;
        var manager = new TileGameAdManager();
        manager.InjectConfig(new BoardSceneConfig());
        SDK.Ads = manager;
        OfflineSdk.InitIfNeeded();
        return manager;
    }

    private static void Build(LoadedScene scene, IReadOnlyList<string> args)
    {
        var (hud, mainGame) = BuildWorld();
        BuildSound();
        var driver = hud.GameObject.AddComponent<BoardSceneDriver>();
        var levels = args.Contains("--play-level") ? BuiltInChapterLevels.Open() : null;
        // The built-in levels wear their chapter's theme picture; the samples keep the board's own.
        if (levels is not null)
        {
            var backgrounds = new GameBackgroundSpriteProviderMap(levels, new AssetBundlesThemeAssetsProvider(BuiltInThemes.Container, levels, null));
            var hardLevels = new HardLevelVisualsHelper(levels);
            driver.LevelDealt = n =>
            {
                mainGame.SetBackGroundSprite(backgrounds.GetGameBackgroundSprite(n) ?? TileArt.Background);
                mainGame.IsHardLevel = () => hardLevels.GetIsHardLevelVisuals(n);
                mainGame.ShowVines();
            };
        }

        driver.Build(hud, ChooseLevel(args, levels), levels);
    }

    /// <summary>The scene's own sound (the game has them for the whole process): the manager, the players and the music.</summary>
    private static void BuildSound()
    {
        var sound = new GameObject("Sound");
        var manager = sound.AddComponent<TileGameSoundManager>();
        sound.AddComponent<SoundsContainer>().Build(manager.SoundEffectsGroup);
        GameMusic.Create(sound.Transform, manager.MusicGroup);
    }

    /// <summary>The board's world (camera, background, scene root with the tiles, hand bar) and its HUD canvas.</summary>
    internal static (Canvas Hud, MainGame MainGame) BuildWorld(float handY = -655f)
    {
        var cameraObject = new GameObject("BoardCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BoardPalette.BackgroundBottom;
        cameraObject.AddComponent<WorldRaycaster>();

        var hud = Ui.Canvas("GameHud", 10);
        var cameraController = cameraObject.AddComponent<CameraController>();
        cameraController.Camera = camera;
        cameraController.CanvasTransform = hud.RectTransform;

        var root = new GameObject("MainGame");
        var mainGame = root.AddComponent<MainGame>();
        mainGame.TilesParent = new GameObject("Tiles", root.Transform).Transform;
        mainGame.TileLayerController = root.AddComponent<TileLayerController>();
        mainGame.BuildOpenAndClose(BoardPalette.BackgroundBottom, 0.2f, 0.2f);

        var background = new GameObject("Background", root.Transform);
        background.Transform.Position = new Vector3(0f, 0f, 2000f);
        var backgroundRenderer = background.AddComponent<SpriteRenderer>();
        backgroundRenderer.SortingOrder = -100;
        var backgroundView = background.AddComponent<GameBackgroundView>();
        backgroundView.SpriteRenderer = backgroundRenderer;
        backgroundView.GameCamera = cameraController;
        mainGame.GameBackgroundView = backgroundView;
        mainGame.SetBackGroundSprite(TileArt.Background);

        mainGame.Vines = VinesAnimator.Create(root.Transform, camera);

        var hand = HandViewUI.Create(root.Transform);
        hand.Transform.Position = new Vector3(0f, handY, 0f);
        mainGame.SetHandView(hand);
        return (hud, mainGame);
    }
}
