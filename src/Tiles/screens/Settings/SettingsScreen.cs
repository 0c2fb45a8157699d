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

    private RectTransform? card;

    /// <summary>The ad marks of the way to the map, the replay and the way to the scrapbook.</summary>
    public AdVisuals? MapButtonVisuals { get; private set; }

    public AdVisuals? ReplayButtonVisuals { get; private set; }

    public AdVisuals? DailyChallengeButtonVisuals { get; private set; }

    /// <summary>Whether an ad placement is configured (the ads configuration holds it); replaced in tests.</summary>
    public Func<string, bool> IsAdVisuals { get; set; } = AdVisualsHelper.GetIsAdVisuals;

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

    // The card's sizes: the home state's rows, and the shorter game states.
    private const float PanelWidth = 860f;
    private const float RowWidth = 760f;
    private const float HomePanelHeight = 1300f;
    private const float GamePanelHeight = 1080f;

    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("SettingsScreen", parent);
        var screen = root.AddComponent<SettingsScreen>();
        // A pop-up: the game stays in sight under its dimmer.
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(PanelWidth, HomePanelHeight));
        screen.card = panel.Transform.Parent!.Parent!.GetComponent<RectTransform>();
        var title = UiKit.Text(panel.Transform, "Title", "Settings", UiType.Title).Localize("settings/title", "Settings");
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(540f, 120f));
        // Longer translations shrink to one line clear of the close button (one size for every language).
        title.WordWrapping = false;
        title.AutoSize = true;
        title.FontSizeMin = UiType.Heading.Size * 0.8f;
        title.FontSizeMax = UiType.Title.Size;
        UiKit.CloseButton(panel.Transform, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));

        // The switches, a row each: "on" and "off" in every language read at one size.
        screen.SoundLabel = Toggle(panel.Transform, "SoundToggle", "Sound: on", screen.OnSoundToggleClicked, new Vector2(0f, -240f), RowWidth);
        screen.MusicLabel = Toggle(panel.Transform, "MusicToggle", "Music: on", screen.OnMusicToggleClicked, new Vector2(0f, -365f), RowWidth);
        screen.HapticLabel = Toggle(panel.Transform, "HapticToggle", "Vibration: on", screen.OnHapticToggleClicked, new Vector2(0f, -490f), RowWidth);
        Row(panel.Transform.GameObject, screen.SoundLabel, screen.MusicLabel, screen.HapticLabel);

        var game = Ui.Node("GameButtons", panel.Transform);
        game.Stretch();
        var replay = UiKit.Button(game, "ReplayButton", "Replay", UiButtonKind.Primary, screen.OnClickReplay).Localize("settings/replay", "Replay");
        replay.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(RowWidth, 140f));
        screen.ReplayButtonVisuals = AdBadge(replay);
        var leave = UiKit.Button(game, "HomeButton", "Leave level", UiButtonKind.Danger, screen.OnClickHomeButton).Localize("settings/leave", "Leave level");
        leave.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -800f), new Vector2(RowWidth, 140f));
        screen.MapButtonVisuals = AdBadge(leave);
        var scrapbook = UiKit.Button(game, "ScrapbookButton", "Back to scrapbook", UiButtonKind.Danger, screen.OnClickDcButton)
            .Localize("settings/to_scrapbook", "Back to scrapbook");
        scrapbook.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -800f), new Vector2(RowWidth, 140f));
        screen.DailyChallengeButtonVisuals = AdBadge(scrapbook);
        Row(game.GameObject, Label(replay), Label(leave), Label(scrapbook));

        var home = Ui.Node("HomeButtons", panel.Transform);
        home.Stretch();
        var language = UiKit.Button(home, "LanguageButton", "Language", UiButtonKind.Secondary, screen.OnClickLanguage).Localize("settings/language", "Language");
        language.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -635f), new Vector2(RowWidth, 110f));
        var invite = UiKit.Button(home, "InviteButton", "Invite friends", UiButtonKind.Secondary, screen.OnClickInviteFriends).Localize("settings/invite", "Invite friends");
        invite.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(RowWidth, 110f));
        var tutorial = UiKit.Button(home, "TutorialButton", "How to play", UiButtonKind.Primary, screen.OnClickTutorial).Localize("settings/tutorial", "How to play");
        tutorial.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -895f), new Vector2(RowWidth, 130f));
        Row(home.GameObject, Label(language), Label(invite), Label(tutorial));

        // The small links share one row, one size: the size the longest word of every language fits at.
        var third = (RowWidth - 30f) / 3f;
        var support = UiKit.Button(home, "ContactUsButton", "Support", UiButtonKind.Secondary, screen.OnClickContactUsButton).Localize("settings/support", "Support");
        support.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-(third + 15f), -1055f), new Vector2(third, 110f));
        var terms = UiKit.Button(home, "TermsButton", "Terms", UiButtonKind.Secondary, screen.OnClickTermsButton).Localize("settings/terms", "Terms");
        terms.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -1055f), new Vector2(third, 110f));
        var privacy = UiKit.Button(home, "PrivacyButton", "Privacy", UiButtonKind.Secondary, screen.OnClickPrivacyButton).Localize("settings/privacy", "Privacy");
        privacy.Rect().Place(new Vector2(0.5f, 1f), new Vector2(third + 15f, -1055f), new Vector2(third, 110f));
        var links = Ui.Node("Links", home);
        links.Stretch();
        var small = new[] { Label(support), Label(terms), Label(privacy) };
        foreach (var label in small)
        {
            label.Rect().Stretch(8, 8, 8, 8);
            label.FontSizeMin = UiType.Caption.Size * 0.6f;
            label.FontSizeMax = UiType.Body.Size;
        }
        Row(links.GameObject, small);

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
            .Add(SettingsScreenStates.Game, game.GameObject, leave.GameObject)
            .Add(SettingsScreenStates.DailyChallengeGame, game.GameObject, scrapbook.GameObject);
        return root;
    }

    private static Label Label(Button button) => button.GetComponentInChildren<Label>(true)!;

    /// <summary>Labels drawn at one size, on one line each: the size every one of them fits at in every language.</summary>
    private static void Row(GameObject holder, params Label[] labels)
    {
        var row = holder.AddComponent<SharedFontSize>();
        foreach (var label in labels)
        {
            label.WordWrapping = false;
            label.AutoSize = true;
            row.labels.Add(label);
        }
    }

    private const float AdBadgeSize = 86f;
    private const float AdBadgeInset = 14f;

    /// <summary>The ad mark on a button's corner: shown when the button's way out passes an interstitial.</summary>
    private static AdVisuals AdBadge(Button button)
    {
        var badge = Ui.Image("AdBadge", button.Transform, UiPalette.RewardGold, UiShapes.Circle(48));
        badge.RaycastTarget = false;
        badge.Rect().Place(new Vector2(1f, 1f), new Vector2(-AdBadgeInset, -10f), new Vector2(AdBadgeSize, AdBadgeSize));
        // The text keeps clear of the mark as it keeps clear of the button's edges, on both sides so it stays centred.
        var side = AdBadgeInset + AdBadgeSize + UiKit.ButtonTextPadding;
        Label(button).Rect().Stretch(side, 8, side, 8);
        UiIcons.Create(badge.Transform, UiIcon.Video, UiPalette.TextOnStrong, 50f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        var visuals = button.GameObject.AddComponent<AdVisuals>();
        visuals.UiState.Add(AdVisualsUIStates.Disabled).Add(AdVisualsUIStates.Enabled, badge.GameObject);
        visuals.SetState(AdVisualsUIStates.Disabled);
        return visuals;
    }

    private static Label Toggle(Transform parent, string name, string text, Action onClick, Vector2 position, float width)
    {
        var button = UiKit.Button(parent, name, text, UiButtonKind.Secondary, onClick);
        button.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(width, 110f));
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
        if (card is not null) card.SizeDelta = new Vector2(card.SizeDelta.X, state == SettingsScreenStates.Home ? HomePanelHeight : GamePanelHeight);
        UpdateButtonAdVisuals(state);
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

    /// <summary>
    /// The ad marks of a game's ways out: the map and replay buttons for the flow's settings placements ("random_"
    /// ones in random levels), the scrapbook and replay buttons in a daily-challenge game; the home state has none.
    /// </summary>
    public void UpdateButtonAdVisuals(SettingsScreenStates state)
    {
        switch (state)
        {
            case SettingsScreenStates.Game:
                var random = gameModel?.TypeFlowHelper?.GameTypeFlow == GameTypeFlow.SagaRandom;
                Mark(MapButtonVisuals, random ? "random_settings_to_saga" : "settings_to_saga");
                Mark(ReplayButtonVisuals, random ? "random_settings_to_replay" : "settings_to_replay");
                break;
            case SettingsScreenStates.DailyChallengeGame:
                Mark(DailyChallengeButtonVisuals, "dc_settings_to_scrap");
                Mark(ReplayButtonVisuals, "dc_settings_to_replay");
                break;
        }

        void Mark(AdVisuals? visuals, string placement) =>
            visuals?.SetState(IsAdVisuals(placement) ? AdVisualsUIStates.Enabled : AdVisualsUIStates.Disabled);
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
        var support = SupportConfig.Instance;
        if (support?.SendEmailToSupport(null) != true) LinkFailedMessage.ShowMail(Navigation, support?.SupportEmail);
    }

    public void OnClickTermsButton()
    {
        if (IsBlocked) return;
        var support = SupportConfig.Instance;
        if (support?.OpenTermsAndConditionsUrl() != true) LinkFailedMessage.ShowPage(Navigation, support?.TermsAndConditionsUrl);
    }

    public void OnClickPrivacyButton()
    {
        if (IsBlocked) return;
        var support = SupportConfig.Instance;
        if (support?.OpenPrivacyPolicyUrl() != true) LinkFailedMessage.ShowPage(Navigation, support?.PrivacyPolicyUrl);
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
        localized.AlsoSizedFor = [term + "_on", term + "_off"];
        localized.Fallback = english + (on ? ": on" : ": off");
        localized.Term = term + (on ? "_on" : "_off");
    }
}
