/*
 * Tests how the game picks, lists and switches its language, by selector calls and by drawn
 * gestures, and that the start-up bindings resolve. LanguageRig builds a localisation with chosen
 * languages, installs it in the static LocalizationManager and config, and puts a selector over it
 * that records changes and analytics events. The gesture tests send pointer strokes through the
 * host to the detector, whose recognised symbols make the switcher step the selector. All of this
 * rests on static state, so the rig resets it before and after use and the test classes share one
 * collection.
 */
using System.Numerics;
using Harborlin;
using Harborlin.GameServer;
using Platform;
using Platform.Localization;
using Platform.Scene;
using Platform.Testing;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>Init-call handlers the test completes by hand.</summary>
internal sealed class ManualInitCalls : IInitCallHandlers
{
    private readonly List<Action<InitCallResponse>> handlers = new();

    public void RegisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Add(handler);

    public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Remove(handler);

    /// <summary>
    /// Stands for one finished init call and can be called repeatedly, since handlers stay
    /// registered.
    /// </summary>
    public void Complete()
    {
        // Walks a copy, because a handler that unregisters itself would otherwise change the list
        // during the loop and make it throw.
        foreach (var handler in handlers.ToArray()) handler(new InitCallResponse());
    }
}

/// <summary>A localisation whose languages pass the support test exactly as listed, and a selector over it.</summary>
internal sealed class LanguageRig : IDisposable
{
    private readonly UiTestHost ui;

    /// <summary>
    /// Languages in withoutFlag get their terms but no flag asset, which makes them fail the
    /// support test. The device code serves both the localisation context and the selector.
    /// </summary>
    public LanguageRig(string[] languages, string current = "en", bool firstStart = true, string device = "en-US",
        string? defaultLanguage = null, List<string>? inPopup = null, string[]? withoutFlag = null)
    {
        StaticState.ResetAll();
        ui = new UiTestHost();
        Analytics.Init();
        SDK.Analytics = Analytics;
        var terms = new LanguageSource("languages");
        foreach (var code in languages.Concat(withoutFlag ?? []))
        {
            terms.AddLanguage(code, code);
            terms.Set(LanguageSelector.NameTerm, code, "name " + code).Set(LanguageSelector.FlagTerm, code, "flag_" + code);
            terms.Set("greeting", code, "hello " + code);
        }
        Context = new LocalizationContext { SystemLanguage = () => device };
        Context.AddSource(terms);
        // Registers flags for the supported languages only; this is the one difference from those
        // in withoutFlag.
        foreach (var code in languages) Context.ResourceManager.RegisterAsset("flag_" + code, new object());
        LocalizationManager.Use(Context);
        // Set before the selector exists and is subscribed to, so the starting language never
        // shows up in Changes.
        Context.CurrentLanguageCode = current;
        TileGameConfig.LocalizationsConfig = new LocalizationsConfig { DefaultLanguage = defaultLanguage, LanguagesInPopup = inPopup };
        FirstStart = firstStart;
        // The first-start flag is passed as a function, so a test can flip FirstStart later and
        // the selector sees it.
        Selector = new LanguageSelector(InitCalls, () => FirstStart, () => device);
        Selector.LanguageChanged += code => Changes.Add(code);
    }

    public TestHost Host => ui.Host;

    public LocalizationContext Context { get; }

    public LanguageSelector Selector { get; }

    public ManualInitCalls InitCalls { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public List<string> Changes { get; } = new();

    public bool FirstStart { get; set; }

    /// <summary>
    /// Flattens each settings event to a line such as "language=de from en on Language_Menu". It is
    /// evaluated anew on each read, so it includes events logged since the last one.
    /// </summary>
    public IEnumerable<string> SettingsEvents => Analytics.Named("Settings_Change")
        .Select(e => $"{e.ArgumentType}={e.ArgumentValue} from {e.PayloadString!["original_value"]} on {e.ScreenName}");

    public void Dispose()
    {
        // Drops the static context before the host goes, so that no later test finds this rig's
        // languages.
        LocalizationManager.Use(null);
        ui.Dispose();
        StaticState.ResetAll();
    }
}

[Collection("Global")]
public sealed class LanguageSelectorTests
{
    /// <summary>
    /// Columns are device, configured default, supported languages and expected result. With no
    /// default the device decides: pt-PT is not supported but shares the root pt with pt-BR, while
    /// de-AT finds no German and ends at en. "system" stands for the device language and "current"
    /// for the one already set, so es with "current" stays en.
    /// </summary>
    public static TheoryData<string, string?, string[], string> FirstStartCases => new()
    {
        { "pt-PT", null, ["en", "pt-BR"], "pt-BR" },
        { "de-AT", null, ["en", "fr"], "en" },
        { "zh-TW", null, ["en", "zh-Hans"], "zh-Hans" },
        { "en-GB", null, ["en", "de"], "en" },
        { "fr-CA", "system", ["en", "fr"], "fr" },
        { "fr-CA", "de", ["en", "de", "fr"], "de" },
        { "es", "current", ["en", "es"], "en" },
    };

    [Theory]
    [MemberData(nameof(FirstStartCases))]
    public void The_first_start_picks_the_configured_or_device_language_falling_back_by_root_then_to_english(
        string device, string? defaultLanguage, string[] supported, string expected)
    {
        using var rig = new LanguageRig(supported, device: device, defaultLanguage: defaultLanguage);
        rig.Selector.Init();
        Assert.Equal(expected, LocalizationManager.CurrentLanguageCode);
        // The rig starts in en, so the rows that expect en show that the change is raised even
        // when the language stays the same.
        Assert.Equal([expected], rig.Changes);
    }

    [Fact]
    public void On_the_first_start_setting_the_same_language_still_raises_the_change_later_starts_only_log_it()
    {
        using var rig = new LanguageRig(["en", "de"]);
        rig.Selector.SetCurrentLanguageCode("en");
        rig.FirstStart = false;
        // No longer the first start: this call adds a settings event but no change, hence three
        // events against two changes.
        rig.Selector.SetCurrentLanguageCode("en");
        rig.Selector.SetCurrentLanguageCode("de");
        Assert.Equal(["en", "de"], rig.Changes);
        Assert.Equal(["language=en from en on Language_Menu", "language=en from en on Language_Menu", "language=de from en on Language_Menu"], rig.SettingsEvents);
    }

    [Fact]
    public void A_stored_old_simplified_chinese_code_becomes_the_new_one_at_init()
    {
        // zh-CN is supported here too, so the switch comes from the code being replaced and not
        // from a failed support test.
        using var rig = new LanguageRig(["en", "zh-CN", "zh-Hans"], current: "zh-CN", firstStart: false);
        rig.Selector.Init();
        Assert.Equal("zh-Hans", LocalizationManager.CurrentLanguageCode);
        Assert.Equal(["language=zh-Hans from zh-CN on Language_Menu"], rig.SettingsEvents);
        Assert.Equal(["zh-Hans"], rig.Changes);
    }

    /// <summary>
    /// Columns are supported, device, current, popup list, languages without a flag, and expected
    /// list. In the first row "system" gives de, while fr and "current" are the same language and
    /// appear once. A current language missing from the result goes to the front, as es does in the
    /// third row; in the second, "FR" does not match fr, so fr is put first. With a null or empty
    /// popup list the supported languages are used, the device's one leading.
    /// </summary>
    public static TheoryData<string[], string, string, List<string>?, string[]?, string[]> ListCases => new()
    {
        { ["de", "fr"], "de", "fr", ["system", "fr", "current"], null, ["de", "fr"] },
        { ["en", "fr"], "de-AT", "fr", ["en", "system", "FR"], null, ["fr", "en"] },
        { ["en", "fr", "es"], "en-US", "es", ["en", "fr"], null, ["es", "en", "fr"] },
        { ["en", "fr"], "en-US", "en", ["en", "fr", "it"], ["it"], ["en", "fr"] },
        { ["pt-BR", "en", "de"], "en-US", "en", null, ["fr"], ["en", "de", "pt-BR"] },
        { ["en", "de"], "de", "en", [], null, ["de", "en"] },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void The_language_list_converts_dedupes_and_keeps_only_supported_languages(
        string[] supported, string device, string current, List<string>? inPopup, string[]? withoutFlag, string[] expected)
    {
        using var rig = new LanguageRig(supported, current: current, firstStart: false, device: device, inPopup: inPopup, withoutFlag: withoutFlag);
        rig.Selector.Init();
        Assert.Equal(expected, rig.Selector.Languages);
    }

    [Fact]
    public void Every_completed_init_call_recomputes_the_list()
    {
        using var rig = new LanguageRig(["en", "de", "fr"], firstStart: false, inPopup: ["en", "de"]);
        rig.Selector.Init();
        Assert.Equal(["en", "de"], rig.Selector.Languages);
        TileGameConfig.LocalizationsConfig = new LocalizationsConfig { LanguagesInPopup = ["fr", "en"] };
        // The handler reads the config when the call completes, so the new one must be set first.
        // The result keeps the popup list's order, fr before en.
        rig.InitCalls.Complete();
        Assert.Equal(["fr", "en"], rig.Selector.Languages);
    }

    /// <summary>
    /// Columns are list, current, offset and expected. From en at index 0, offset -1 wraps to fr at
    /// index 2; from fr, offset 1 wraps to en. In the fourth row fr is not in the list, so the
    /// first entry is taken.
    /// </summary>
    public static TheoryData<string[], string, int, string> SwitchCases => new()
    {
        { ["en", "de", "fr"], "en", -1, "fr" },
        { ["en", "de", "fr"], "fr", 1, "en" },
        { ["en", "de", "fr"], "de", 1, "fr" },
        { ["en", "de"], "fr", 1, "en" },
        { ["de"], "de", 1, "de" },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Switching_walks_the_list_around_and_an_unlisted_language_goes_to_the_first(string[] list, string current, int offset, string expected)
    {
        // All three languages are supported whatever the row's list holds, so the current one can
        // be missing from it.
        using var rig = new LanguageRig(["en", "de", "fr"], current: current, firstStart: false);
        // Set directly and without Init, which would compute the list from the config.
        rig.Selector.Languages = [.. list];
        rig.Selector.SwitchBetweenLanguages(offset);
        Assert.Equal(expected, LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void Switching_with_an_empty_list_does_nothing_but_warn()
    {
        using var rig = new LanguageRig(["en"], firstStart: false);
        rig.Selector.Languages = [];
        rig.Selector.SwitchToNextLanguage();
        Assert.Equal("en", LocalizationManager.CurrentLanguageCode);
        // Even setting the same language logs an event, so an empty log shows that no language was
        // set at all.
        Assert.Empty(rig.SettingsEvents);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "language list is empty"));
    }

    [Fact]
    public void The_game_s_own_languages_all_pass_the_support_test()
    {
        // This rig only supplies the host, the selector and the clean-up; its own localisation is
        // replaced by the default one on the next line.
        using var rig = new LanguageRig([], firstStart: false);
        LocalizationManager.Use(LocalizationContext.CreateDefault());
        TileGameTerms.EnsureAdded();
        TileGameConfig.LocalizationsConfig = new LocalizationsConfig();
        rig.Selector.Init();
        // The sort key puts en first and the others in ordinal order, so the check does not depend
        // on the order of the list.
        Assert.Equal(["en", "de", "es", "fr", "pt-BR"], rig.Selector.Languages.OrderBy(c => c == "en" ? "" : c, StringComparer.Ordinal));
        Assert.Equal("Accept", TileGameLocalization.GetTranslationWithFallbackKey("missing/key", "pp_tc_popup/accept_button"));
        Assert.Equal("pp_tc_popup/header", TileGameLocalization.GetRelevantKey("pp_tc_popup/header", "x"));
        Assert.Equal("x", TileGameLocalization.GetRelevantKey("missing/key", "x"));
    }

    [Fact]
    public void Applying_the_texts_again_cleans_the_resource_cache()
    {
        using var rig = new LanguageRig(["en", "de"], firstStart: false);
        var disposer = new LocalizationResourcesDisposer();
        disposer.Initialize();
        var before = rig.Context.ResourceManager.CleanCount;
        // Changing the language applies the texts again, which cleans the cache once.
        rig.Context.CurrentLanguageCode = "de";
        Assert.Equal(before + 1, rig.Context.ResourceManager.CleanCount);
        disposer.Dispose();
        // After Dispose the same trigger must leave the count alone, which shows that the disposer
        // has let go of the event.
        rig.Context.LocalizeAll();
        Assert.Equal(before + 1, rig.Context.ResourceManager.CleanCount);
    }
}

[Collection("Global")]
public sealed class GestureLanguageSwitchTests
{
    // Screen pixels, y up, on the 540 × 960 test window (threshold 540 / 5 = 108 pixels).
    private static readonly Vector2[] Zed = [new(100, 800), new(400, 800), new(100, 500), new(400, 500)];
    /// <summary>
    /// The Z mirrored left to right: it starts at the top right and its diagonal runs down to the
    /// right.
    /// </summary>
    private static readonly Vector2[] AntiZed = [new(400, 800), new(100, 800), new(400, 500), new(100, 500)];

    /// <summary>
    /// The step count sets the speed: a 300 pixel bar takes 75 pixels per move with 4 steps and 2
    /// pixels with 150.
    /// </summary>
    private static void Stroke(TestHost host, Vector2[] points, int stepsPerSegment)
    {
        host.PointerDown(points[0]);
        // Each segment starts at step 1, because its first point has been sent already, and ends
        // exactly on the corner.
        for (var s = 1; s < points.Length; s++)
            for (var i = 1; i <= stepsPerSegment; i++)
                host.PointerMove(Vector2.Lerp(points[s - 1], points[s], i / (float)stepsPerSegment));
        host.PointerUp(points[^1]);
    }

    /// <summary>
    /// The caller owns the returned rig and switcher and disposes both. The stored switch is
    /// written before the switcher is created.
    /// </summary>
    private static (LanguageRig Rig, GestureLanguageSwitcher Switcher) Start(bool switchOn = true)
    {
        var rig = new LanguageRig(["en", "de", "fr"], firstStart: false);
        Platform.Storage.PlayerPrefs.SetInt(GestureLanguageSwitcher.ShouldSwitchLanguagesKey, switchOn ? 1 : 0);
        rig.Selector.Languages = ["en", "de", "fr"];
        var switcher = new GestureLanguageSwitcher(rig.Selector);
        switcher.Initialize();
        rig.Host.Frames(2);
        return (rig, switcher);
    }

    [Fact]
    public void A_z_moves_to_the_next_language_and_a_mirrored_z_back()
    {
        var (rig, switcher) = Start();
        using (rig)
        {
            Assert.Equal(108f, DebugGesturesDetector.Instance!.GestureThreshold);
            Stroke(rig.Host, Zed, 4);
            Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
            Stroke(rig.Host, AntiZed, 4);
            // The first mirrored Z goes from de back to en and this one wraps round to fr. Two
            // forward steps from de would have ended at en.
            Stroke(rig.Host, AntiZed, 4);
            Assert.Equal("fr", LocalizationManager.CurrentLanguageCode);
            switcher.Dispose();
        }
    }

    [Fact]
    public void A_slow_z_records_nothing_and_a_bent_diagonal_matches_no_symbol()
    {
        var (rig, switcher) = Start();
        using (rig)
        {
            Stroke(rig.Host, Zed, 150);
            Assert.Equal("en", LocalizationManager.CurrentLanguageCode);
            // Starts and ends at the Z's corners, but the middle turns up and to the left, and the
            // last stroke falls about 27 degrees below the horizontal, which makes it down-right
            // instead of right.
            Stroke(rig.Host, [new(100, 800), new(400, 800), new(250, 500), new(100, 650), new(400, 500)], 4);
            Assert.Equal("en", LocalizationManager.CurrentLanguageCode);
            switcher.Dispose();
        }
    }

    [Fact]
    public void Directions_own_sectors_of_45_degrees_centred_on_them()
    {
        var (rig, switcher) = Start();
        using (rig)
        {
            var detector = DebugGesturesDetector.Instance!;
            // Each sector reaches 22.5 degrees to either side of its direction. (1, -0.4) lies at
            // about -21.8 degrees and is still Right, while (1, 0.5) at about 26.6 degrees is
            // already UpRight.
            Assert.Equal(
                [GestureDirection.Right, GestureDirection.Right, GestureDirection.UpRight, GestureDirection.Up, GestureDirection.Left, GestureDirection.DownLeft, GestureDirection.DownRight],
                new Vector2[] { new(1, 0), new(1, -0.4f), new(1, 0.5f), new(0.1f, 1), new(-1, 0.1f), new(-1, -1), new(1, -1) }.Select(detector.DirectionOf));
            switcher.Dispose();
        }
    }

    [Fact]
    public void With_the_switch_off_or_the_scene_s_switcher_disposed_a_z_changes_nothing_and_two_scenes_step_once()
    {
        var (rig, first) = Start(switchOn: false);
        using (rig)
        {
            Stroke(rig.Host, Zed, 4);
            Assert.Equal("en", LocalizationManager.CurrentLanguageCode);

            first.ShouldSwitchLanguages = true;
            Assert.Equal(1, Platform.Storage.PlayerPrefs.GetInt(GestureLanguageSwitcher.ShouldSwitchLanguagesKey, 0));
            // The detector outlives the switcher, so Dispose has to take the switcher's symbols
            // out of it. If the first one still listened, the next Z would step twice, to fr.
            first.Dispose();
            var second = new GestureLanguageSwitcher(rig.Selector);
            second.Initialize();
            Stroke(rig.Host, Zed, 4);
            Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
            // The Z and its mirror image, registered by the second switcher alone.
            Assert.Equal(2, DebugGesturesDetector.Instance!.Symbols.Count);
            second.Dispose();
            Stroke(rig.Host, Zed, 4);
            Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
        }
    }

    [Fact]
    public void A_second_persistent_detector_removes_itself_and_the_next_after_the_first_is_gone_takes_over()
    {
        using var ui = new UiTestHost();
        var first = new GameObject("First").AddComponent<DebugGesturesDetector>();
        var second = new GameObject("Second").AddComponent<DebugGesturesDetector>();
        // The surplus detector's object is gone only after a frame has run.
        ui.Host.Frames(1);
        Assert.Same(first, DebugGesturesDetector.Instance);
        Assert.False(second.GameObject.Exists);
        GameObject.Destroy(first.GameObject);
        ui.Host.Frames(1);
        Assert.Null(DebugGesturesDetector.Instance);
        var third = new GameObject("Third").AddComponent<DebugGesturesDetector>();
        // No frame runs in between: a new detector takes the free place as soon as it is added.
        Assert.Same(third, DebugGesturesDetector.Instance);
    }
}

[Collection("Global")]
public sealed class StartupServicesInstallerTests
{
    [Fact]
    public void The_project_and_scene_bindings_resolve_and_start_without_errors()
    {
        StaticState.ResetAll();
        try
        {
            // Declared inside the try so that the host is disposed before the finally block resets
            // the static state.
            using var ui = new UiTestHost();
            var initCalls = new ManualInitCalls();
            var project = Platform.DI.Container.CreateProject(c =>
            {
                // The installer is given these two from outside; the scene container below gets
                // its navigation screen the same way.
                c.BindInstance<IInitCallHandlers>(initCalls);
                c.BindInstance(new AppEvents());
                StartupServicesInstaller.InstallProject(c);
            });
            project.CreateNonLazy();
            project.Initialize();
            Assert.Empty(project.CheckWiring());

            var navigation = Platform.UI.Ui.Canvas("Canvas").GameObject.AddComponent<Harborlin.UI.NavigationScreen>();
            var scene = project.CreateChild("scene", c =>
            {
                c.BindInstance<Harborlin.UI.INavigation>(navigation);
                StartupServicesInstaller.InstallScene(c);
            });
            scene.CreateNonLazy();
            scene.Initialize();
            Assert.Empty(scene.CheckWiring());
            // The detector is created by the scene's start-up, not by a test helper.
            Assert.NotNull(DebugGesturesDetector.Instance);
            Assert.IsType<TileGamePopupManagerHelper>(project.Resolve<IPopupManagerHelper>());
            // The child container goes before its parent, and the log is read after both, so
            // errors raised during disposal fail the test too.
            scene.Dispose();
            project.Dispose();
            Assert.Empty(ui.Host.Log.Errors);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}
