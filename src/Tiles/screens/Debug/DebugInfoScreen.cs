/*
 * Builds a tabbed panel of developer controls that read and write live game state. Inject stores
 * the services and makes the helper, and it has to run before OnScreenLoading, which asks
 * BuildTabs for the element models and binds them to the list view. A model takes its starting
 * value while the tabs are built and writes changes back through its handler, so a value changed
 * elsewhere shows after the next build. Build creates the scene objects and fills the public view
 * fields. Update only counts down the short input block that starts with each load.
 */
using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Harborlin.UI.DebugElements;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using DebugButton = Harborlin.UI.DebugElements.Button;
using DebugDropdown = Harborlin.UI.DebugElements.Dropdown;
using DebugInput = Harborlin.UI.DebugElements.InputField;
using DebugLabel = Harborlin.UI.DebugElements.Label;
using DebugToggle = Harborlin.UI.DebugElements.Toggle;

namespace Tiles;

/// <summary>
/// The developers' screen, from ten taps on the settings' version: tabs of debug controls (identifiers, log switches,
/// cheats, configuration overrides, power-up counts, ad tools, the current level). Outside the game server's debug
/// mode only "General", "Ad" and, in a game, "Level" show. The server token is shown masked and never copied or
/// logged.
/// </summary>
public sealed class DebugInfoScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<DebugInfoScreen> Template = new("DebugInfoScreen", Build);

    private Cheats? cheats;
    private DebugHelper? helper;
    private IGameModel? gameModel;
    private GestureLanguageSwitcher? gestures;
    private INavigation? frontNavigation;
    private IRecords? records;
    private ITileGameChapterLevelManager? chapterManager;
    private DdaHelper? ddaHelper;
    private LevelUsageJournal? usageJournal;
    private LevelUsageJournalProvider? journalProvider;
    private UsageDdaStrategy? usageStrategy;
    private LiveOpsManager? liveOps;
    /// <summary>
    /// A delegate and not a stored flag, so BuildTabs reads the mode afresh each time. The pattern
    /// gives false when there is no game server or it is of another type.
    /// </summary>
    private Func<bool> debugMode = () => SDK.GameServer is Harborlin.GameServer.GameServer { DebugMode: true };
    /// <summary>
    /// Seconds left of the opening block; at zero or below Update has nothing to do.
    /// </summary>
    private float blockLeft;

    public DebugListViewWithTabs? listView;
    public DebugListScroller? scroller;
    public GameObject? blockPanel;
    /// <summary>
    /// Read at each load, so a change takes effect the next time the screen opens. Zero or a
    /// negative value opens the screen without a block.
    /// </summary>
    public float openScreenBlockDuration = 1f;

    /// <summary>
    /// The optional services stay null when they are not supplied. The tabs test for them and leave
    /// out the controls that need them, while the four required ones are used later without a test.
    /// </summary>
    [Inject]
    public void Inject(Cheats cheatsOfGame, IRecords records, Inventory inventory, IGameModel model, ITileGameChapterLevelManager? chapters = null,
        GestureLanguageSwitcher? gestureSwitcher = null, INavigation? navigation = null, UnlockerUndo? undo = null, UnlockerShuffle? shuffle = null,
        UnlockerMagicMatch? magicMatch = null, DdaHelper? dda = null, LevelUsageJournal? journal = null, LevelUsageJournalProvider? journals = null,
        UsageDdaStrategy? usage = null, LiveOpsManager? liveOpsManager = null, DailyChallengeModel? dailyChallenge = null, TileGameCategorySetManager? categorySets = null)
    {
        cheats = cheatsOfGame;
        gameModel = model;
        gestures = gestureSwitcher;
        frontNavigation = navigation;
        this.records = records;
        chapterManager = chapters;
        ddaHelper = dda;
        usageJournal = journal;
        journalProvider = journals;
        usageStrategy = usage;
        liveOps = liveOpsManager;
        var unlockers = new List<BasePowerUpUnlocker>();
        // Only the unlockers that were supplied enter the list, so the helper gets no null
        // entries.
        foreach (var u in (BasePowerUpUnlocker?[])[undo, shuffle, magicMatch])
            if (u is not null) unlockers.Add(u);
        helper = new DebugHelper(records, inventory, model, chapters, unlockers, categorySets) { DailyChallenge = dailyChallenge };
    }

    /// <summary>Replaces the game server's debug-mode reading (tests).</summary>
    public void UseDebugMode(Func<bool> isDebugMode) => debugMode = isDebugMode;

    public DebugHelper? Helper => helper;

    /// <summary>
    /// Restarts the block and hides the banner even without a list view; only the tabs need one.
    /// </summary>
    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        blockLeft = openScreenBlockDuration;
        blockPanel?.SetActive(blockLeft > 0f);
        TileGameAdManager.Instance?.HideBanner();
        if (listView is null) return;
        // The models are made anew at each load, so the previous set is cleared before the new one
        // is bound.
        listView.Clear();
        listView.BindModelsToTab(BuildTabs());
    }

    protected override void Update()
    {
        // Returns early once the block is over, so the panel is switched off once and not on every
        // frame.
        if (blockLeft <= 0f) return;
        // Unscaled time keeps the countdown independent of the game's time scale.
        blockLeft -= Platform.Time.UnscaledDeltaTime;
        if (blockLeft <= 0f) blockPanel?.SetActive(false);
    }

    /// <summary>The tabs and their controls for the current state.</summary>
    public OrderedDictionary<string, List<IElementModel>> BuildTabs()
    {
        // Read once, so all tabs of this build agree on the mode.
        var debug = debugMode();
        var levelLoaded = gameModel?.Game is not null;
        // Insertion order is the tab order: General, Game Flow, Edit DDA, DDA, Ad, Level, less
        // those whose conditions fail.
        var tabs = new OrderedDictionary<string, List<IElementModel>>(StringComparer.Ordinal) { ["General"] = GeneralTab(debug) };
        if (debug)
        {
            var gameFlow = GameFlowTab();
            // The power-up rows share the "Game Flow" tab; their list begins with an empty row
            // that sets them apart.
            gameFlow.AddRange(PowerUpsTab());
            tabs["Game Flow"] = gameFlow;
            var flow = gameModel?.TypeFlowHelper?.GameTypeFlow;
            // A null flow passes; only SagaRandom rules the tab out. A journal can only have come
            // from Inject, which also set the model and the records, so the null-forgiving marks
            // below rest on this test.
            if (usageJournal is not null && (flow is null || flow != GameTypeFlow.SagaRandom))
                tabs["Edit DDA"] = new DebugEditDdaModel(Navigation ?? frontNavigation, usageJournal, chapterManager, gameModel!, records!).TabList;
            // A loaded level implies a game model. A null game type counts as "not the daily
            // challenge" and passes.
            if (levelLoaded && gameModel!.TypeHelper?.GameType != DailyChallengeGameType && ddaHelper is not null && usageStrategy is not null)
                tabs["DDA"] = new DebugDdaModel(ddaHelper, chapterManager, journalProvider?.GetJournal(flow), usageStrategy, records!, gameModel, helper!).TabList;
        }
        tabs["Ad"] = AdTab(debug);
        // Needs a running game, as its rows are counted from the board and the level.
        if (levelLoaded) tabs["Level"] = LevelTab();
        return tabs;
    }

    /// <summary>
    /// Compared with the current game type in BuildTabs: it withholds the "DDA" tab, while "Edit
    /// DDA" does not look at it.
    /// </summary>
    public const string DailyChallengeGameType = "Daily_Challenge";

    /// <summary>Every character of the token but the last four replaced by "*".</summary>
    public static string MaskToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return string.Empty;
        // The minimum keeps the star count from going below zero, which the string constructor
        // rejects. A ten-character token "abcdefghij" keeps 4 and becomes "******ghij".
        var keep = Math.Min(4, token.Length);
        return new string('*', token.Length - keep) + token[^keep..];
    }

    /// <summary>
    /// Rows up to the experiment statistics are for both modes, apart from the preference reset,
    /// which has its own test; the variant choice and the counters follow only in debug mode.
    /// </summary>
    private List<IElementModel> GeneralTab(bool debug)
    {
        var token = SDK.GameServer is Harborlin.GameServer.GameServer server ? server.Token : string.Empty;
        // The token label puts its text straight into the format string, so braces are doubled:
        // "a{0}" becomes "a{{0}}" and is not taken for a placeholder. A chapter set ID of -1 means
        // that there is no helper.
        var list = new List<IElementModel>
        {
            Copyable("IDFA:\n{0}", IDFAHelper.Get()),
            Copyable("IDFA status:\n{0}", IDFAPlugin.AuthorizationStatus.ToString()),
            Copyable("IDFV:\n{0}", DeviceInfo.Current.DeviceUniqueIdentifier),
            new DebugButton { LabelText = "Request IDFA", OnClick = () => IDFAPlugin.RequestAuthorization(_ => { }) },
            new DebugButton { LabelText = "Show PP/TC popup", OnClick = () => (frontNavigation ?? Navigation)?.Push<PPTCScreen>(animated: true) },
            Copyable("OneSignal UserId:\n{0}", SDK.PushNotifications.UserId ?? string.Empty),
            // Shown masked; nothing of it is copied.
            new DebugLabel { LabelTextFormat = "Token:\n" + MaskToken(token).Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal) },
            Copyable("Chapter set ID: {0}", (helper?.ChapterSetId ?? -1).ToString(CultureInfo.InvariantCulture)),
            new DebugToggle
            {
                LabelText = "Debug Logs", IsOn = TileGameApplication.EnableDebugLogs,
                OnValueChangedHandler = on => TileGameApplication.EnableDebugLogs = on,
            },
        };
        // The handler captures this manager, so it needs no null test of its own.
        if (liveOps is { } manager) list.Add(Switch("LiveOps Logs", manager.LiveOpsLogsEnabled, on => manager.LiveOpsLogsEnabled = on));
        list.Add(new DebugButton { LabelText = "Throw Test Exception", OnClick = () => helper?.ThrowTestException() });
        // A staging server offers the reset even when its debug mode is off.
        if (debug || IsStaging())
        {
            list.Add(new DebugButton
            {
                LabelText = "Clear Player Prefs (might need restart)",
                OnClick = () =>
                {
                    // Removes every stored preference, not only those of this screen; Save then
                    // writes the removal out.
                    PlayerPrefs.DeleteAll();
                    PlayerPrefs.Save();
                },
            });
        }

        // Created before the button so that the handler can capture it, but added after it, so the
        // result appears beneath. The empty format keeps the row blank until the first press.
        var stats = new DebugLabel { LabelTextFormat = string.Empty, TextToCopy = string.Empty };
        list.Add(new DebugButton
        {
            LabelText = "Random Variant x1000",
            OnClick = () =>
            {
                var text = ClientExperimentVariantSelector.GetRandomisationStats(Experiments.Config, 1000) ?? "ClientExperiment not found";
                // The result goes in as the argument and not as the format, so braces inside it
                // are harmless to the formatting.
                stats.LabelTextFormat = "{0}";
                stats.TextToCopy = text;
                listView?.RefreshCurrentTabItems();
                // The scroller collects its rows again when the tab or the row count changes. A
                // new text changes neither, so it is told here, after the refresh.
                scroller?.Refit();
            },
        });
        list.Add(stats);
        if (!debug) return list;

        // With a single variant there is nothing to choose, so the dropdown is left out.
        if (Experiments.Config?.Variants is { Count: > 1 } variants)
        {
            // Keeps the order of the variants, so an index into the names is also an index into
            // them. IndexOf gives -1 for a current variant that is not in the list, and Math.Max
            // turns that into 0, the first entry.
            var names = variants.Select(v => v.Name ?? string.Empty).ToList();
            list.Add(new DebugDropdown
            {
                LabelText = "Variant id", Options = names,
                CurrentIndex = Math.Max(0, Experiments.Variant is { } current ? variants.IndexOf(current) : 0),
                OnValueChanged = OnVariantSelected,
            });
        }
        var popups = Harborlin.Popups.PopupManager.Instance;
        // These fields start at 0 and not at the current count, and pass on the number typed.
        list.Add(Counter("Change app start count", popups.DebugChangeAppStart));
        list.Add(Counter("Change IDFA app start count", popups.DebugChangeIdfaAppStart));
        list.Add(Counter("Change game start count", popups.DebugChangeGameStartCounter));
        return list;
    }

    private static ClientExperimentVariantSelector Experiments => ClientExperimentVariantSelector.Instance;

    /// <summary>
    /// False as well when the game server is absent or of another type.
    /// </summary>
    private static bool IsStaging() =>
        SDK.GameServer is Harborlin.GameServer.GameServer { Config.environment: Harborlin.GameServer.ServerEnvironment.Staging };

    /// <summary>Another variant of the experiment: every preference goes, the variant becomes current and the game quits.</summary>
    public void OnVariantSelected(int index, string optionName)
    {
        // The order matters: deleting after SetVariant would also wipe anything it had put in the
        // preferences. Save comes last so that it covers both steps, and the quit request follows
        // it.
        PlayerPrefs.DeleteAll();
        Experiments.SetVariant(optionName);
        PlayerPrefs.Save();
        Platform.Runtime.Engine.Current?.RequestQuit();
    }

    /// <summary>An integer input starting at 0 that hands a parsed value on (other text is ignored).</summary>
    private static DebugInput Counter(string label, Action<int> set) => new()
    {
        LabelText = label, ContentType = ContentType.IntegerNumber, Text = "0",
        OnEndEditHandler = text =>
        {
            // Text such as "1.5", an empty field or "3000000000", which overflows an int, fails to
            // parse and leaves the count alone. " -3 " parses as -3, since the style allows spaces
            // and a sign.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) set(value);
        },
    };

    private List<IElementModel> GameFlowTab()
    {
        // Relies on Inject having set the cheats; BuildTabs calls this method only in debug mode.
        var finish = cheats!.FinishGameCheats;
        var list = new List<IElementModel>
        {
            new DebugButton { LabelText = "Win Game", OnClick = finish.ForceWinGame },
            new DebugButton { LabelText = "Lose Game", OnClick = finish.ForceLoseGame },
            Switch("Show cheats in GameScreen", finish.EnableGameScreenWinLoseButtons, on => finish.EnableGameScreenWinLoseButtons = on),
            Switch("Show trueWinRate in GameScreen", cheats.DdaCheats.EnableGameScreenTrueWinRate.Value, on => cheats.DdaCheats.EnableGameScreenTrueWinRate.Value = on),
            Switch("Enable completing goals", cheats.GoalsCheats.EnableCompletingGoals, on => cheats.GoalsCheats.EnableCompletingGoals = on),
            Switch("Enable teleporting cheat", cheats.TeleportingCheats.IsEnabled, on => cheats.TeleportingCheats.IsEnabled = on),
        };
        if (gestures is { } g) list.Add(Switch("Enable Gestures Detection", g.ShouldSwitchLanguages, on => g.ShouldSwitchLanguages = on));
        list.Add(Switch("Enable Debug Play", TileGameConfig.EnableDebugPlayOverride.Value, on => TileGameConfig.EnableDebugPlayOverride.Value = on));
        list.Add(Switch("Enable Play Every Level", TileGameConfig.EnablePlayEveryLevelOverride.Value, on => TileGameConfig.EnablePlayEveryLevelOverride.Value = on));
        list.Add(DebugHelper.Empty());
        // The text is passed on as typed, unlike in Counter, so reading the number is left to the
        // helper.
        list.Add(new DebugInput
        {
            LabelText = "Set Max. Level Won (needs restart, increment only)",
            ContentType = ContentType.IntegerNumber,
            Text = RecordsMaxWon().ToString(CultureInfo.InvariantCulture),
            OnEndEditHandler = text => helper?.UnlockLevel(text),
        });
        // Tested while the tab is built; the handler below then uses the helper without a further
        // test.
        if (helper?.DailyChallenge is not null)
        {
            list.Add(DebugHelper.Empty());
            list.Add(new DebugInput
            {
                LabelText = "Set DC segments Won",
                ContentType = ContentType.IntegerNumber,
                Text = helper.GetPassedDcSegmentsNumber().ToString(CultureInfo.InvariantCulture),
                OnEndEditHandler = text => helper.SetDcSegmentsWon(text),
            });
        }
        return list;
    }

    private List<IElementModel> PowerUpsTab()
    {
        var list = new List<IElementModel>
        {
            DebugHelper.Empty(),
            new DebugLabel { LabelTextFormat = "Power Ups" },
            Switch("Enable Free PowerUps", TileGameConfig.EnableFreePowerUpsOverride.Value, on => TileGameConfig.EnableFreePowerUpsOverride.Value = on),
            Switch("Disable Magic Match Cooldown", TileGameConfig.DisableMagicMatchCooldownOverride.Value, on => TileGameConfig.DisableMagicMatchCooldownOverride.Value = on),
            new DebugButton { LabelText = "Unlock All Power Ups", OnClick = () => helper?.UnlockAllPowerUps() },
        };
        // One input per power-up; the constant identifies it to the helper and the second string
        // is only the caption.
        foreach (var (id, label) in (ReadOnlySpan<(string, string)>)[(PowerUpConstants.Undo, "Undo"), (PowerUpConstants.MagicMatch, "Magic Match"), (PowerUpConstants.Shuffle, "Shuffle")])
        {
            // Captured by the handler, so each field changes the count of its own power-up.
            var powerUp = id;
            list.Add(new DebugInput
            {
                LabelText = label,
                ContentType = ContentType.IntegerNumber,
                Text = (helper?.PowerUpCount(powerUp) ?? 0).ToString(CultureInfo.InvariantCulture),
                OnEndEditHandler = text => helper?.OnEndEditInputFieldPowerUp(powerUp, text),
            });
        }
        return list;
    }

    /// <summary>
    /// Null when the SDK's ads object is absent or of another type; the ad controls are still
    /// listed then, but do nothing.
    /// </summary>
    private static Harborlin.Ads.AdManager? Ads => SDK.Ads as Harborlin.Ads.AdManager;

    /// <summary>
    /// Handlers look the ad manager up at each press, so one set after the tab was built is still
    /// reached. Only the switch's starting position is fixed at build time.
    /// </summary>
    private static List<IElementModel> AdTab(bool debug)
    {
        var list = new List<IElementModel>
        {
            new DebugButton { LabelText = "Show Max Mediation Debugger", OnClick = () => Ads?.ShowMediationDebugger() },
            Switch("Ad Mediation Logs", Ads?.DebugLogsEnabled ?? false, on =>
            {
                if (Ads is { } ads) ads.DebugLogsEnabled = on;
            }),
            new DebugButton { LabelText = "Show Interstitial", OnClick = () => Ads?.ShowInterstitial("debug_always_show") },
        };
        if (debug) list.Add(Switch("Enable Debug Ads", TileGameConfig.EnableDebugAdsOverride.Value, on => TileGameConfig.EnableDebugAdsOverride.Value = on));
        return list;
    }

    /// <summary>
    /// Counts are a snapshot from when the tabs were built and do not follow the game as it is
    /// played.
    /// </summary>
    private List<IElementModel> LevelTab()
    {
        var list = new List<IElementModel>();
        if (gameModel?.Game is not { } game) return list;
        var level = gameModel.Level;
        var icons = DebugHelper.BoardIcons(gameModel);
        if (level is not null) list.Add(Copyable("Level hash: {0}", level.Hash ?? string.Empty));
        list.Add(Copyable("Total tiles: {0}", (level?.CountNonEmptyCells() ?? 0).ToString(CultureInfo.InvariantCulture)));
        list.Add(Copyable("Total tile icons: {0}", icons.Count.ToString(CultureInfo.InvariantCulture)));
        // The helper is non-null here because Inject sets it together with the model tested above.
        list.AddRange(helper!.GetTileIconsBreakdown(icons));
        // Without a level the tile total reads 0, the icon rows stay and the tile types are left
        // out.
        if (level is null) return list;
        list.Add(DebugHelper.Empty());
        list.Add(new DebugLabel { LabelTextFormat = "Tile types:" });
        foreach (var type in TileType.AllTypes)
        {
            if (type == TileType.Empty) continue;
            var count = level.CountCellsOfType(type);
            // Types that do not occur on this level get no row.
            if (count <= 0) continue;
            // The line is formatted first and passed as the text, so the whole of it, such as
            // "type: X, count 12" for a type X, is what gets copied.
            list.Add(Copyable("{0}", string.Format(CultureInfo.InvariantCulture, "type: {0}, count {1}\n", type, count)));
        }
        return list;
    }

    private int RecordsMaxWon() => helper?.MaxLevelNumberWon ?? 0;

    /// <summary>
    /// The format is for display and the text both fills its placeholder and is copied: "Chapter
    /// set ID: {0}" with "7" shows the caption, but copies only "7".
    /// </summary>
    private static DebugLabel Copyable(string format, string text) => new() { LabelTextFormat = format, TextToCopy = text };

    /// <summary>
    /// The caller reads the current state once, for the starting position; later flips go through
    /// the setter.
    /// </summary>
    private static DebugToggle Switch(string label, bool isOn, Action<bool> set) => new() { LabelText = label, IsOn = isOn, OnValueChangedHandler = set };

    /// <summary>
    /// Siblings created later lie above earlier ones, so the order of the steps decides what covers
    /// what and which element gets a tap.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DebugInfoScreen", parent);
        var screen = root.AddComponent<DebugInfoScreen>();
        var background = Ui.Image("Background", root.Transform, UiPalette.Surface);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        var title = UiKit.Text(root.Transform, "Title", "Debug", UiType.Title);
        // Anchored across the full width, so the -320 makes the title 320 units narrower than the
        // screen, 160 at each side.
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-320, 120));
        UiKit.CloseButton(root.Transform, () => screen.Close(), 100f).Rect().Place(new Vector2(1f, 1f), new Vector2(-90f, -95f), new Vector2(100f, 100f));
        var area = Ui.Node("Panel", root.Transform);
        area.Stretch(40, 40, 40, 210);
        screen.listView = DebugPanelTemplates.Panel(area);
        // The list scrolls inside a clipped viewport below the tab row.
        var list = screen.listView.listView.content!;
        var viewport = Ui.Node("Viewport", area);
        viewport.Stretch(0, 0, 0, 120);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Invisible, but it gives drags and the wheel something to hit between the rows. It is
        // made before the list is moved into the viewport, so the rows lie above it and keep their
        // own taps.
        var hit = Ui.Image("Hit", viewport, new Color(0f, 0f, 0f, 0f));
        hit.Rect().Stretch();
        list.SetParent(viewport, false);
        // Anchored at the top; its height follows its rows (see DebugListScroller), so rows keep their size.
        list.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        screen.scroller = viewport.GameObject.AddComponent<DebugListScroller>();
        screen.scroller.content = list;
        // Lets the scroller notice a change of tab and go back to the top.
        screen.scroller.tabs = screen.listView;
        // Created last, so it lies over everything, the close button included. Though transparent
        // it catches taps while active, so further taps just after opening do not set off a
        // control.
        var blocker = Ui.Image("BlockPanel", root.Transform, new Color(0f, 0f, 0f, 0f));
        blocker.Rect().Stretch();
        screen.blockPanel = blocker.GameObject;
        return root;
    }
}
