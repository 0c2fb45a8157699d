/*
 * Builds the settings pop-up and runs its buttons. The static Build creates the nodes, hands the
 * screen's own methods to the buttons and registers which node belongs to which state; Inject
 * supplies the services the handlers work on. OnScreenLoading then selects the state from the
 * intent, fills in the texts, lifts the controls block and pauses the game, and OnClose or
 * OnDestroy releases that pause. The toggles go through Switch and the replay and leave buttons
 * through TakeExternalAction, and both consult the same controls block.
 */
using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public enum SettingsScreenStates
{
    /// <summary>
    /// Zero, so an intent whose State was not set opens the home layout.
    /// </summary>
    Home = 0,
    Game = 1,
    DailyChallengeGame = 2,
}

public sealed class SettingsIntent
{
    public SettingsScreenStates State { get; set; }
}

public sealed class SettingScreenState : UIState<SettingsScreenStates>
{
}

/// <summary>
/// The settings pop-up: the sound, music and vibration switches and the version everywhere; in a game also replay and the way home
/// (each behind its flow's interstitial placement). The game is paused with "Settings" while it shows. One tap on a
/// button that leaves the pop-up wins: the controls block holds "settings_external_action_button_clicked" until the
/// next settings screen loads.
/// </summary>
public sealed class SettingsScreen : UIScreen<SettingsIntent>
{
    public const string SettingsExternalActionClickedReason = "settings_external_action_button_clicked";
    /// <summary>
    /// Pausing and releasing pass this same reason, so both calls refer to one pause.
    /// </summary>
    public const string PauseReason = "Settings";
    public const string ScreenName = "Settings";

    public static readonly Template<SettingsScreen> Template = new("SettingsScreen", Build);

    private GameProcess? gameProcess;
    private IGameModel? gameModel;
    private GamePause? gamePause;
    private Blocks? blocks;
    private ITileGameHapticFeedback? haptics;
    private IInterstitialAds? ads;
    private TileGameSoundManager? sound;

    public SettingScreenState UiState { get; } = new();

    public Label? Version { get; private set; }

    public Label? HapticLabel { get; private set; }

    public Label? SoundLabel { get; private set; }

    public Label? MusicLabel { get; private set; }

    /// <summary>
    /// Null until Inject has run. TakeExternalAction refuses without a block, while Switch reads a
    /// missing one as not blocked.
    /// </summary>
    public CommonBlock? ControlsBlock => blocks?.SettingsPopupControlsBlock;

    /// <summary>
    /// Only the gates are required. Without haptics or sound the matching toggles ignore taps,
    /// without ads leaving skips the interstitial, and without a pause object the game is not
    /// paused from here.
    /// </summary>
    [Inject]
    public void Inject(Blocks gates, GameProcess? process = null, IGameModel? model = null, GamePause? pause = null,
        ITileGameHapticFeedback? hapticFeedback = null, IInterstitialAds? interstitials = null, TileGameSoundManager? soundManager = null)
    {
        sound = soundManager;
        blocks = gates;
        gameProcess = process;
        gameModel = model;
        gamePause = pause;
        haptics = hapticFeedback;
        ads = interstitials;
    }

    /// <summary>
    /// The component is added before any button because the click handlers are methods of that
    /// instance. Texts that depend on services or state get placeholders here, and OnScreenLoading
    /// replaces them.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("SettingsScreen", parent);
        var screen = root.AddComponent<SettingsScreen>();
        // A pop-up: the game stays in sight under its dimmer.
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(840f, 1100f));
        UiKit.Text(panel.Transform, "Title", "Settings", UiType.Title).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(640f, 120f));
        UiKit.CloseButton(panel.Transform, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));

        // Two toggles 310 wide at x -165 and 165 leave a gap of 20 and span 640, the width of the
        // vibration button below them.
        var soundToggle = UiKit.Button(panel.Transform, "SoundToggle", "Sound: on", UiButtonKind.Secondary, screen.OnSoundToggleClicked);
        soundToggle.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-165f, -260f), new Vector2(310f, 120f));
        screen.SoundLabel = soundToggle.GetComponentInChildren<Label>(true);
        var musicToggle = UiKit.Button(panel.Transform, "MusicToggle", "Music: on", UiButtonKind.Secondary, screen.OnMusicToggleClicked);
        musicToggle.Rect().Place(new Vector2(0.5f, 1f), new Vector2(165f, -260f), new Vector2(310f, 120f));
        screen.MusicLabel = musicToggle.GetComponentInChildren<Label>(true);
        var haptic = UiKit.Button(panel.Transform, "HapticToggle", "Vibration: on", UiButtonKind.Secondary, screen.OnHapticToggleClicked);
        haptic.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(640f, 120f));
        screen.HapticLabel = haptic.GetComponentInChildren<Label>(true);

        var game = Ui.Node("GameButtons", panel.Transform);
        game.Stretch();
        UiKit.Button(game, "ReplayButton", "Replay", UiButtonKind.Primary, screen.OnClickReplay).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -570f), new Vector2(640f, 140f));
        UiKit.Button(game, "HomeButton", "Leave level", UiButtonKind.Danger, screen.OnClickHomeButton).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(640f, 140f));
        var home = Ui.Node("HomeNote", panel.Transform);
        home.Stretch();
        UiKit.Text(home, "Note", "Tap tiles to move them into the hand. Three alike match.", UiType.Body.WithColor(UiPalette.TextMuted)).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(700f, 200f));

        screen.Version = UiKit.Text(panel.Transform, "Version", string.Empty, UiType.Caption);
        screen.Version.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 60f));
        // Both game states register the same node, so they offer the same buttons and differ here
        // only in the source that is logged.
        screen.UiState
            .Add(SettingsScreenStates.Home, home.GameObject)
            .Add(SettingsScreenStates.Game, game.GameObject)
            .Add(SettingsScreenStates.DailyChallengeGame, game.GameObject);
        return root;
    }

    /// <summary>
    /// A missing intent counts as Home. The state is set first, then the texts are written from the
    /// current service values, since a toggle may have changed since Build wrote its "on"
    /// placeholders.
    /// </summary>
    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        var state = Intent?.State ?? SettingsScreenStates.Home;
        UiState.SetState(state);
        if (Version is not null)
            Version.Text = string.Create(CultureInfo.InvariantCulture, $"Version {AppInfo.Version} ({BuildNumber.GetBuildNumber()})");
        RefreshToggles();
        // Home and any value not listed are logged with "Map" as the source.
        TileGameAnalytics.LogScreenShown(ScreenName, null, null, state switch
        {
            SettingsScreenStates.Game => GameProcess.GameScreenName,
            SettingsScreenStates.DailyChallengeGame => GameType.DailyChallenge,
            _ => "Map",
        }, null);
        // The block belongs to the injected Blocks and not to this screen, so one taken by an
        // earlier settings screen is still held until it is lifted here.
        ControlsBlock?.Unblock(SettingsExternalActionClickedReason);
        gamePause?.SetPause(true, PauseReason);
    }

    /// <summary>
    /// OnDestroy sends the same release again after an ordinary close, so releasing twice must stay
    /// harmless.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        gamePause?.SetPause(false, PauseReason);
    }

    protected override void OnDestroy()
    {
        // A screen destroyed without its close (the scene went away) gives the pause back too.
        gamePause?.SetPause(false, PauseReason);
        base.OnDestroy();
    }

    public void OnClickReplay()
    {
        if (!TakeExternalAction() || gameProcess is null) return;
        // The placement is null when there is no model or no flow helper.
        gameProcess.ReplayGame(ScreenName, gameModel?.TypeFlowHelper?.AdPlacements.SettingsToReplay);
    }

    public void OnClickHomeButton()
    {
        if (!TakeExternalAction() || gameProcess is null) return;
        // The local keeps the process that was just checked for null, because Leave may run later
        // as the interstitial's callback.
        var process = gameProcess;
        void Leave() => process.ExitGame(ScreenName).Forget("leaving the game from the settings");
        // With ads the exit waits until ShowInterstitial calls Leave; without them it starts at
        // once.
        if (ads is null) Leave();
        else ads.ShowInterstitial(gameModel?.TypeFlowHelper?.AdPlacements.SettingsToHome, Leave);
    }

    public void OnHapticToggleClicked()
    {
        // Switch gets the current value and a setter, so one method serves three properties on two
        // services.
        if (haptics is { } h) Switch("haptic", h.HapticFeedbackEnabled, v => h.HapticFeedbackEnabled = v);
    }

    public void OnSoundToggleClicked()
    {
        if (sound is { } m) Switch("sound", m.SoundEnabled, v => m.SoundEnabled = v);
    }

    public void OnMusicToggleClicked()
    {
        if (sound is { } m) Switch("music", m.MusicEnabled, v => m.MusicEnabled = v);
    }

    /// <summary>Flips one switch (not while the controls are blocked), logs the change and shows the new state.</summary>
    private void Switch(string setting, bool old, Action<bool> set)
    {
        if (ControlsBlock is { IsBlocked: true }) return;
        set(!old);
        // The new value goes before the old one: turning sound off logs "sound", false, true.
        TileGameAnalytics.LogSettingsChangedBool(setting, !old, old);
        RefreshToggles();
    }

    /// <summary>
    /// Returns true to the tap that takes the block; a second tap finds it held and gets false.
    /// Call it only when about to leave, since nothing in this class lifts the block before the
    /// next OnScreenLoading.
    /// </summary>
    private bool TakeExternalAction()
    {
        if (ControlsBlock is not { } block || block.IsBlocked) return false;
        block.Block(SettingsExternalActionClickedReason);
        return true;
    }

    /// <summary>
    /// The pattern matches only an existing service whose switch is off, so a missing service reads
    /// as "on".
    /// </summary>
    private void RefreshToggles()
    {
        if (HapticLabel is not null) HapticLabel.Text = haptics is { HapticFeedbackEnabled: false } ? "Vibration: off" : "Vibration: on";
        if (SoundLabel is not null) SoundLabel.Text = sound is { SoundEnabled: false } ? "Sound: off" : "Sound: on";
        if (MusicLabel is not null) MusicLabel.Text = sound is { MusicEnabled: false } ? "Music: off" : "Music: on";
    }
}
