using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public sealed class SettingScreenState : UIState<SettingsScreenStates>
{
}

/// <summary>
/// The settings pop-up: the sound, music and vibration switches and the version everywhere; on the home screen the
/// language picker, the invitation, the tutorial again and the support, terms and privacy links; in a game replay and
/// the way home (each behind its flow's interstitial placement). The game is paused with "Settings" while it shows.
/// One tap on a button that leaves the pop-up wins: the controls block holds "settings_external_action_button_clicked"
/// until the next settings screen loads. Ten taps on the version (one in the game server's debug mode) open the
/// developers' debug screen. Every text follows the current language.
/// </summary>
public sealed class SettingsScreen : UIScreen<SettingsIntent>
{
    public const string SettingsExternalActionClickedReason = "settings_external_action_button_clicked";
    public const string PauseReason = "Settings";
    public const string ScreenName = "Settings";
    public const int ClicksCountToOpenDebug = 10;

    public static readonly Template<SettingsScreen> Template = new("SettingsScreen", Build);

    private GameProcess? gameProcess;
    private IGameModel? gameModel;
    private GamePause? gamePause;
    private Blocks? blocks;
    private ITileGameHapticFeedback? haptics;
    private IInterstitialAds? ads;
    private TileGameSoundManager? sound;
    private SagaPlayLevelHandler? playLevelHandler;
    private Func<bool> debugMode = () => SDK.GameServer is Harborlin.GameServer.GameServer { DebugMode: true };
    private int versionClicks;

    public SettingScreenState UiState { get; } = new();

    public Label? Version { get; private set; }

    public Label? HapticLabel { get; private set; }

    public Label? SoundLabel { get; private set; }

    public Label? MusicLabel { get; private set; }

    /// <summary>Taps on the version since the screen loaded (starts at the threshold in debug mode).</summary>
    public int VersionClicks => versionClicks;

    public CommonBlock? ControlsBlock => blocks?.SettingsPopupControlsBlock;

    [Inject]
    public void Inject(Blocks gates, GameProcess? process = null, IGameModel? model = null, GamePause? pause = null,
        ITileGameHapticFeedback? hapticFeedback = null, IInterstitialAds? interstitials = null, TileGameSoundManager? soundManager = null,
        SagaPlayLevelHandler? sagaPlayLevelHandler = null)
    {
        sound = soundManager;
        blocks = gates;
        gameProcess = process;
        gameModel = model;
        gamePause = pause;
        haptics = hapticFeedback;
        ads = interstitials;
        playLevelHandler = sagaPlayLevelHandler;
    }

    /// <summary>Replaces the game server's debug-mode reading (tests).</summary>
    public void UseDebugMode(Func<bool> isDebugMode) => debugMode = isDebugMode;

    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("SettingsScreen", parent);
        var screen = root.AddComponent<SettingsScreen>();
        // A pop-up: the game stays in sight under its dimmer.
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(860f, 1100f));
        var title = UiKit.Text(panel.Transform, "Title", "Settings", UiType.Title).Localize("settings/title", "Settings");
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(520f, 120f));
        // Longer translations shrink to one line clear of the close button.
        title.AutoSize = true;
        title.FontSizeMin = UiType.Heading.Size * 0.8f;
        title.FontSizeMax = UiType.Title.Size;
        UiKit.CloseButton(panel.Transform, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));

        screen.SoundLabel = Toggle(panel.Transform, "SoundToggle", "Sound: on", screen.OnSoundToggleClicked, new Vector2(-175f, -250f), 330f);
        screen.MusicLabel = Toggle(panel.Transform, "MusicToggle", "Music: on", screen.OnMusicToggleClicked, new Vector2(175f, -250f), 330f);
        screen.HapticLabel = Toggle(panel.Transform, "HapticToggle", "Vibration: on", screen.OnHapticToggleClicked, new Vector2(0f, -390f), 680f);

        var game = Ui.Node("GameButtons", panel.Transform);
        game.Stretch();
        UiKit.Button(game, "ReplayButton", "Replay", UiButtonKind.Primary, screen.OnClickReplay).Localize("settings/replay", "Replay").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -570f), new Vector2(680f, 140f));
        UiKit.Button(game, "HomeButton", "Leave level", UiButtonKind.Danger, screen.OnClickHomeButton).Localize("settings/leave", "Leave level").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(680f, 140f));

        var home = Ui.Node("HomeButtons", panel.Transform);
        home.Stretch();
        UiKit.Button(home, "LanguageButton", "Language", UiButtonKind.Secondary, screen.OnClickLanguage).Localize("settings/language", "Language").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(-175f, -540f), new Vector2(330f, 120f));
        UiKit.Button(home, "InviteButton", "Invite friends", UiButtonKind.Secondary, screen.OnClickInviteFriends).Localize("settings/invite", "Invite friends").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(175f, -540f), new Vector2(330f, 120f));
        UiKit.Button(home, "TutorialButton", "How to play", UiButtonKind.Primary, screen.OnClickTutorial).Localize("settings/tutorial", "How to play").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -690f), new Vector2(680f, 130f));
        UiKit.Button(home, "ContactUsButton", "Support", UiButtonKind.Secondary, screen.OnClickContactUsButton).Localize("settings/support", "Support").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(-230f, -850f), new Vector2(220f, 110f));
        UiKit.Button(home, "TermsButton", "Terms", UiButtonKind.Secondary, screen.OnClickTermsButton).Localize("settings/terms", "Terms").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(220f, 110f));
        UiKit.Button(home, "PrivacyButton", "Privacy", UiButtonKind.Secondary, screen.OnClickPrivacyButton).Localize("settings/privacy", "Privacy").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(230f, -850f), new Vector2(220f, 110f));

        var row = home.GameObject.AddComponent<SharedFontSize>();
        foreach (var small in (string[])["ContactUsButton", "TermsButton", "PrivacyButton"])
            if (home.Find(small)?.GetComponentInChildren<Label>(true) is { } label)
            {
                row.labels.Add(label);
                label.Rect().Stretch(6, 8, 6, 8);
                // One line that shrinks to fit, so a long word ("Datenschutz") never breaks inside the button.
                label.WordWrapping = false;
                label.AutoSize = true;
                label.FontSizeMin = UiType.Caption.Size * 0.6f;
            }

        screen.Version = UiKit.Text(panel.Transform, "Version", string.Empty, UiType.Caption.WithColor(UiPalette.TextMuted));
        screen.Version.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(700f, 60f));
        // The version is a tap target (the developers' way in), without a button's look.
        screen.Version.RaycastTarget = true;
        var versionButton = screen.Version.GameObject.AddComponent<Button>();
        versionButton.Transition = Transition.None;
        versionButton.OnClick.AddListener(screen.OnClickVersion);
        screen.Version.GameObject.AddComponent<LocalizedLabel>().Fallback = "Version";
        screen.UiState
            .Add(SettingsScreenStates.Home, home.GameObject)
            .Add(SettingsScreenStates.Game, game.GameObject)
            .Add(SettingsScreenStates.DailyChallengeGame, game.GameObject);
        return root;
    }

    private static Label Toggle(Transform parent, string name, string text, Action onClick, Vector2 position, float width)
    {
        var button = UiKit.Button(parent, name, text, UiButtonKind.Secondary, onClick);
        button.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(width, 120f));
        var label = button.GetComponentInChildren<Label>(true)!;
        label.Localize(string.Empty, text);
        return label;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        var state = Intent?.State ?? SettingsScreenStates.Home;
        var source = state switch
        {
            SettingsScreenStates.Home => "Map",
            SettingsScreenStates.Game => GameProcess.GameScreenName,
            SettingsScreenStates.DailyChallengeGame => GameType.DailyChallenge,
            _ => throw new ArgumentOutOfRangeException(nameof(Intent), state, "Unknown settings state"),
        };
        UiState.SetState(state);
        if (Version?.GetComponent<LocalizedLabel>() is { } version)
        {
            version.Parameters = new Dictionary<string, object?>
            {
                ["VERSION"] = string.Create(CultureInfo.InvariantCulture, $"{AppInfo.Version} ({BuildNumber.GetBuildNumber()})"),
            };
            version.Fallback = string.Create(CultureInfo.InvariantCulture, $"Version {AppInfo.Version} ({BuildNumber.GetBuildNumber()})");
            version.Term = "settings/version";
        }
        RefreshToggles();
        TileGameAnalytics.LogScreenShown(ScreenName, null, null, source, null);
        versionClicks = debugMode() ? ClicksCountToOpenDebug : 0;
        ControlsBlock?.Unblock(SettingsExternalActionClickedReason);
        gamePause?.SetPause(true, PauseReason);
    }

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
        gameProcess.ReplayGame(ScreenName, gameModel?.TypeFlowHelper?.AdPlacements.SettingsToReplay);
    }

    public void OnClickHomeButton()
    {
        if (!TakeExternalAction() || gameProcess is null) return;
        var process = gameProcess;
        void Leave() => process.ExitGame(ScreenName).Forget("leaving the game from the settings");
        if (ads is null) Leave();
        else ads.ShowInterstitial(gameModel?.TypeFlowHelper?.AdPlacements.SettingsToHome, Leave);
    }

    /// <summary>The scrapbook button of a daily-challenge game leaves the same way as the home button.</summary>
    public void OnClickDcButton() => OnClickHomeButton();

    public void OnHapticToggleClicked()
    {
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

    public void OnClickContactUsButton()
    {
        if (IsBlocked) return;
        SupportConfig.Instance?.SendEmailToSupport(null);
    }

    public void OnClickTermsButton()
    {
        if (IsBlocked) return;
        SupportConfig.Instance?.OpenTermsAndConditionsUrl();
    }

    public void OnClickPrivacyButton()
    {
        if (IsBlocked) return;
        SupportConfig.Instance?.OpenPrivacyPolicyUrl();
    }

    public void OnClickInviteFriends()
    {
        if (IsBlocked) return;
        Navigation?.Push<InviteFriendsScreen>(animated: true);
    }

    public void OnClickLanguage()
    {
        if (IsBlocked) return;
        TileGameAnalytics.LogLanguageButtonPressed();
        Navigation?.Push<LanguageScreen>(animated: true);
    }

    public void OnClickTutorial()
    {
        if (!TakeExternalAction()) return;
        playLevelHandler?.ReplayTutorial(ScreenName);
    }

    /// <summary>Counts the taps; from the threshold on every tap opens the debug screen (the count is not reset).</summary>
    public void OnClickVersion()
    {
        if (IsBlocked) return;
        versionClicks++;
        if (versionClicks >= ClicksCountToOpenDebug) Navigation?.Push<DebugInfoScreen>(animated: true);
    }

    private bool IsBlocked => ControlsBlock is { IsBlocked: true };

    /// <summary>Flips one switch (not while the controls are blocked), logs the change and shows the new state.</summary>
    private void Switch(string setting, bool old, Action<bool> set)
    {
        if (IsBlocked) return;
        set(!old);
        TileGameAnalytics.LogSettingsChangedBool(setting, !old, old);
        RefreshToggles();
    }

    private bool TakeExternalAction()
    {
        if (ControlsBlock is not { } block || block.IsBlocked) return false;
        block.Block(SettingsExternalActionClickedReason);
        return true;
    }

    private void RefreshToggles()
    {
        SetSwitchText(HapticLabel, "settings/vibration", haptics is not { HapticFeedbackEnabled: false }, "Vibration");
        SetSwitchText(SoundLabel, "settings/sound", sound is not { SoundEnabled: false }, "Sound");
        SetSwitchText(MusicLabel, "settings/music", sound is not { MusicEnabled: false }, "Music");
    }

    private static void SetSwitchText(Label? label, string term, bool on, string english)
    {
        if (label?.GetComponent<LocalizedLabel>() is not { } localized) return;
        localized.Fallback = english + (on ? ": on" : ": off");
        localized.Term = term + (on ? "_on" : "_off");
    }
}
