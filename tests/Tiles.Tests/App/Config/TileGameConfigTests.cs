/*
 * Checks how TileGameConfig combines its sources: code defaults, built-in remote defaults, server
 * settings, stored debug switches and the current experiment variant. Configure installs the
 * built-in values and makes the first update, ServerSends then delivers new settings, and
 * VariantWith makes one variant current; the order of these calls is often the very thing tested.
 * Single values are read on every access, while sections are parsed at each update and fall back
 * to defaults when unreadable or invalid. The configuration, the SDK and the preferences are
 * static, so the class resets them around each test.
 */
using Harborlin;
using Harborlin.Rewards;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the static state
/// used here requires.
/// </summary>
[Collection("Global")]
public sealed class TileGameConfigTests : IDisposable
{
    private readonly TestHost host;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one. The reset
    /// comes first, so the host starts from clean statics.
    /// </summary>
    public TileGameConfigTests()
    {
        StaticState.ResetAll();
        host = new TestHost();
    }

    /// <summary>
    /// The reverse order of the constructor: the host goes first, then the statics it may have
    /// touched are reset for the next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    private CapturingLogSink Log => host.Log;

    // The built-in defaults, then the facade's first update.
    private static void Configure(string defaults)
    {
        // The remote configuration must be in place before Init, whose first update reads the
        // sections from it.
        SDK.RemoteConfig = new RemoteConfig(() => defaults);
        TileGameConfig.Init();
    }

    // Server settings arriving with an init call: they update the remote configuration, which re-reads the sections.
    private static void ServerSends(string settings) =>
        SDK.RemoteConfig.NewValuesFetched(Harborlin.JSON.Deserialize<Dictionary<string, object?>>(settings));

    // A first start inside a one-variant experiment, so that variant is current.
    private static ClientExperimentVariantSelector VariantWith(ClientExperimentVariantSettings settings)
    {
        // The window runs from a hundred years ago to the end of time and the only variant has
        // probability 100, so the choice depends on neither the clock nor chance. It must be
        // stored before the selector's Init, which loads it.
        SimpleStorage.Instance.Save(ClientExperimentVariantSelector.ClientVariantIndexKey, new ClientExperimentConfig
        {
            Name = "Exp",
            AllocationStart = DateTime.UtcNow.AddYears(-100),
            AllocationEnd = DateTime.MaxValue,
            AllocationDurationHours = 1000,
            Variants = [new ClientExperimentVariant { Name = "only", Probability = 100, Settings = settings }],
        });
        SDK.Stats.Init();
        var selector = ClientExperimentVariantSelector.Instance;
        selector.Init(true);
        // Guards the tests that follow: without a current variant, their expectations about
        // defaults could pass for the wrong reason.
        Assert.NotNull(selector.Variant);
        return selector;
    }

    [Fact]
    public void ScalarKeysFallBackToTheirCodeDefaultsSilently()
    {
        // Three wrong shapes: an object for a number gives the code default 30, the string "3" is
        // converted to 3, and an array for a flag gives the default true. The two values checked
        // after them are absent from the settings.
        Configure("{\"min_levels_downloaded\":{\"not\":\"a number\"},\"power_up_for_ad_count\":\"3\",\"increase_tiles_size\":[1]}");
        Assert.Equal(30, TileGameConfig.MinLevelNeeded);
        Assert.Equal(3, TileGameConfig.PowerUpForAdCount);
        Assert.True(TileGameConfig.ShouldIncreaseTileSizeSmallGrids);
        Assert.Equal(0, TileGameConfig.EmptyHandCountToCountAsFailure);
        Assert.Null(TileGameConfig.FlowAfterFirstSplashScreen);
        // Single values fall back without an error, in contrast to whole sections, which log one
        // when they cannot be read.
        Assert.Empty(Log.Errors);

        // Read on every access: the server's value counts at once.
        ServerSends("{\"min_levels_downloaded\":12,\"flow_after_splash_screen\":\"saga_map\"}");
        Assert.Equal(12, TileGameConfig.MinLevelNeeded);
        // The interface view on the instance must agree with the static property.
        Assert.Equal(12, ((ITileGameConfig)TileGameConfig.Instance).MinLevelNeeded);
        Assert.Equal("saga_map", TileGameConfig.FlowAfterFirstSplashScreen);
    }

    // switch stored, remote value, flag read
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void DebugSwitchesOnlyForceTheirFlagOn(bool switchOn, bool remote, bool expected)
    {
        // The flag is held as a delegate, so it is evaluated only after the preferences and the
        // remote values below are in place.
        var keys = new (string Pref, string Remote, Func<bool> Flag)[]
        {
            ("EnableDebugPlayOverride", "enable_debug_play", () => TileGameConfig.EnableDebugPlay),
            ("EnableDebugAdsOverride", "enable_debug_ads", () => TileGameConfig.EnableDebugAds),
            ("EnablePlayEveryLevelOverride", "enable_play_every_level", () => TileGameConfig.EnablePlayEveryLevel),
            ("EnableFreePowerUps", "enable_free_power_ups", () => TileGameConfig.EnableFreePowerUps),
            ("DisableMagicMatchCooldown", "disable_magic_match_cooldown", () => TileGameConfig.DisableMagicMatchCooldown),
        };
        foreach (var key in keys) PlayerPrefs.SetInt(key.Pref, switchOn ? 1 : 0);
        Configure("{" + string.Join(",", keys.Select(k => "\"" + k.Remote + "\":" + (remote ? "true" : "false"))) + "}");
        // The result is "switch or remote": a switch that is off does not suppress a remote true,
        // as the third row shows.
        Assert.All(keys, key => Assert.Equal(expected, key.Flag()));
    }

    /// <summary>
    /// The switch is changed after Init without another update. The static flag, the interface view
    /// and the stored preference must all show it at once.
    /// </summary>
    [Fact]
    public void ASwitchToggledAtRunTimeIsStoredAtOnce()
    {
        Configure("{}");
        Assert.False(TileGameConfig.EnableDebugAds);
        TileGameConfig.EnableDebugAdsOverride.Value = true;
        Assert.True(TileGameConfig.EnableDebugAds);
        Assert.True(((ITileGameConfig)TileGameConfig.Instance).EnableDebugAds);
        Assert.Equal(1, PlayerPrefs.GetInt("EnableDebugAdsOverride"));
    }

    /// <summary>
    /// Gives sections values of the wrong type and leaves the rest out. Either way each section
    /// must be a usable object with its defaults, never null, so callers need no check of their
    /// own.
    /// </summary>
    [Fact]
    public void MissingOrUnreadableSectionsGiveTheirDefaults()
    {
        Configure("{\"map\":\"oops\",\"cta\":5,\"haptic\":[],\"one_signal_tags\":{\"key\":1}}");
        Assert.True(Log.Contains(LogLevel.Error, "[HRLSDK][RemoteConfig] Failed to deserialize json object for key \"map\""));
        Assert.True(Log.Contains(LogLevel.Error, "key \"cta\""));

        Assert.Equal((2, "saga_map", "new_game", false), (TileGameConfig.MapConfig.ThemesToDownloadAhead, TileGameConfig.MapConfig.RewardFlow,
            TileGameConfig.MapConfig.AfterFirstLevelFlow, TileGameConfig.MapConfig.ShouldShowProgressToNextReward));
        var cta = TileGameConfig.PowerUpCtaConfig;
        // GameProgress is the percentage as a fraction: 50 gives 0.5.
        Assert.Equal((false, 3, 50, 5, 0.5f, false, 10, 5), (cta.MagicMatch!.Enabled, cta.MagicMatch.NoInputDuration, cta.MagicMatch.GameProgressPercent,
            cta.MagicMatch.MinTilesInHand, cta.MagicMatch.GameProgress, cta.Shuffle!.Enabled, cta.Shuffle.NoInputDuration, cta.Cooldown));
        Assert.Equal((1, 1), (TileGameConfig.Tutorial2Config.LevelNumber, TileGameConfig.Tutorial2Config.Seed));
        Assert.True(TileGameConfig.TutorialServerConfig.Enabled);
        // The pairs are unlock level and number of free power-ups; the second belongs to shuffle,
        // as the variant test further down shows.
        Assert.Equal([(2, 2), (3, 2), (4, 2)], TileGameConfig.PowerUpUnlockers.Unlockers.Select(u => (u!.Level, u.FreePowerUpCount)));
        Assert.False(TileGameConfig.PowerUpTutorialConfig.TutorialEnabled);
        var daily = TileGameConfig.DailyChallengeConfig;
        Assert.Equal((false, 80, 1, 1, false), (daily.Enabled, daily.UnlockLevel, daily.SegmentsCountFree, daily.SegmentsCountRewarded, daily.PowerUpsDisabled));
        Assert.Equal("DC_Push_StartingNow_Title", daily.NewChallengeUnlockedNotification!.TitleLocalizationKeyFallback);
        Assert.Null(TileGameConfig.LocalizationsConfig.DefaultLanguage);
        Assert.Equal((2, 3), (TileGameConfig.SplashScreenConfig.DurationMin, TileGameConfig.SplashScreenConfig.DurationMax));
        Assert.False(TileGameConfig.TileAdConfig.EnableBannersMetaScreens);
        Assert.False(TileGameConfig.PolaroidsJournalConfig.Enabled);
        Assert.Null(TileGameConfig.CategorySetConfig.Url);
        Assert.Equal(("pp_tc_popup/header", "pp_tc_popup/description", "pp_tc_popup/accept_button"), (TileGameConfig.PrivacyPolicyConfig.TitleTranslationKey,
            TileGameConfig.PrivacyPolicyConfig.BodyTranslationKey, TileGameConfig.PrivacyPolicyConfig.ButtonTranslationKey));
        Assert.Empty(TileGameConfig.OneSignalTags);
        Assert.Equal(RewardExtensions.ChestType, TileGameConfig.DefaultReward.RewardType);
        // A haptic section whose members are all absent: no placement gives feedback.
        Assert.All(new[] { "tile_tap", "tile_match", "undo", "shuffle", "magic_match", "other" },
            p => Assert.Equal(-1, TileGameConfig.HapticFeedbackConfig.GetFeedbackTypeForPlacement(p)));
    }

    /// <summary>
    /// The flag tells whether the server's reward is used. Rejected are a quantity of 0, a blank
    /// type, a chest with missing or empty content and a value that is no object; a chest counts as
    /// valid once it holds a reward.
    /// </summary>
    public static TheoryData<string, bool> Rewards() => new()
    {
        { "{\"reward_type\":\"power_up_undo\",\"quantity\":0}", false },
        { "{\"reward_type\":\" \",\"quantity\":3}", false },
        { "{\"reward_type\":\"chest\",\"quantity\":1}", false },
        { "{\"reward_type\":\"chest\",\"quantity\":1,\"content\":[]}", false },
        { "\"not a reward\"", false },
        { "{\"reward_type\":\"power_up_undo\",\"quantity\":2}", true },
        { "{\"reward_type\":\"chest\",\"quantity\":1,\"content\":[{\"reward_type\":\"power_up_undo\",\"quantity\":9}]}", true },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void AnInvalidDefaultRewardGivesTheClientDefault(string reward, bool taken)
    {
        Configure("{\"default_reward\":" + reward + "}");
        var result = TileGameConfig.DefaultReward;
        if (taken)
        {
            // Tells the server's reward from the client default by the number of inner rewards:
            // the default chest has 3, the plain undo reward counts as 0 and the chest sample has
            // 1. A new sample with exactly three inner rewards would fail here though it was
            // taken.
            Assert.NotEqual(RewardExtensions.ClientDefaultReward.Rewards!.Count, result.Rewards?.Count ?? 0);
            return;
        }
        // The client default is one chest holding five of each power-up.
        Assert.Equal(("chest", 1L), (result.RewardType, result.Quantity));
        Assert.Equal([("power_up_match", 5L), ("power_up_shuffle", 5L), ("power_up_undo", 5L)], result.Rewards!.Select(r => (r.RewardType!, r.Quantity)));
    }

    /// <summary>
    /// Each row pairs settings with the exact messages expected, in order. A bad unlocker yields
    /// its range message twice, around the line naming the power-up, while a null one yields only
    /// that line. Unlockers are reported in a fixed order, not that of the JSON: shuffle comes
    /// before magicmatch although the row lists them the other way round. A disabled daily
    /// challenge is not validated, so its row expects no message.
    /// </summary>
    public static TheoryData<string, string[]> Validations() => new()
    {
        { "{\"map\":{\"themes_to_download_ahead\":0}}", ["'MapConfig.ThemesToDownloadAhead' does not belong to [1 - 100] range."] },
        { "{\"map\":{\"themes_to_download_ahead\":101,\"reward_flow\":\"elsewhere\",\"ftue_after_level_one_flow\":null}}",
            ["'MapConfig.ThemesToDownloadAhead' does not belong to [1 - 100] range.", "Invalid reward_flow elsewhere", "Invalid ftue_after_level_one_flow "] },
        { "{\"power_up_unlock_configs\":{\"powerup_undo\":{\"level\":0,\"free_power_up_count\":5}}}",
            ["'PowerUpUnlockerConfig.Level' does not belong to [1 - 2147483647] range.", "powerup_undo unlocker data is invalid!",
             "'PowerUpUnlockerConfig.Level' does not belong to [1 - 2147483647] range."] },
        { "{\"power_up_unlock_configs\":{\"powerup_magicmatch\":null,\"powerup_shuffle\":{\"level\":3,\"free_power_up_count\":-1}}}",
            ["'PowerUpUnlockerConfig.FreePowerUpCount' does not belong to [0 - 2147483647] range.", "powerup_shuffle unlocker data is invalid!",
             "'PowerUpUnlockerConfig.FreePowerUpCount' does not belong to [0 - 2147483647] range.", "powerup_magicmatch unlocker data is invalid!"] },
        { "{\"cta\":{\"powerup_magicmatch\":null,\"powerup_shuffle\":null,\"cooldown\":7}}", ["PowerUpCtaConfig.MagicMatch is null.", "PowerUpCtaConfig.Shuffle is null."] },
        { "{\"daily_challenge_settings\":{\"enabled\":false,\"unlock_level\":-4,\"free_segments\":0,\"rewarded_segments\":0}}", [] },
        { "{\"daily_challenge_settings\":{\"enabled\":true,\"unlock_level\":0,\"free_segments\":0,\"rewarded_segments\":0,\"new_dc_level_notification\":null}}",
            ["DailyChallengeConfig.NewChallengeUnlockedNotification is null.", "'DailyChallengeConfig.UnlockLevel' does not belong to [0 - 2147483647] range.",
             "Exception in DailyChallengeData validation: It's not possible to have free and rewarded segments amount equal to 0. The sum must be greater or equal to 1."] },
        { "{\"splash_screen\":{\"duration_min\":4,\"duration_max\":1}}", ["Maximum splash screen duration can't be shorter than minimum duration"] },
    };

    [Theory]
    [MemberData(nameof(Validations))]
    public void ValidatedSectionsLogEachMessageAndReset(string settings, string[] messages)
    {
        Configure(settings);
        // Compares the whole sequence, so an extra, missing or reordered message fails; the next
        // line rules out errors of other levels, such as failures to parse.
        Assert.Equal(messages, Log.Entries.Where(e => e.Level == LogLevel.InvalidData).Select(e => e.Message));
        Assert.DoesNotContain(Log.Errors, e => e.Level != LogLevel.InvalidData);

        // These checks run for every row. They hold both for a section that was invalid and reset
        // and for one the row does not mention, since both end at the defaults.
        Assert.Equal(2, TileGameConfig.MapConfig.ThemesToDownloadAhead);
        Assert.Equal("saga_map", TileGameConfig.MapConfig.RewardFlow);
        Assert.Equal("new_game", TileGameConfig.MapConfig.AfterFirstLevelFlow);
        Assert.Equal([(2, 2), (3, 2), (4, 2)], TileGameConfig.PowerUpUnlockers.Unlockers.Select(u => (u!.Level, u.FreePowerUpCount)));
        // The row with null entries must end with both call-to-action entries filled in again.
        Assert.NotNull(TileGameConfig.PowerUpCtaConfig.MagicMatch);
        Assert.Equal(10, TileGameConfig.PowerUpCtaConfig.Shuffle!.NoInputDuration);
        Assert.Equal((2, 3), (TileGameConfig.SplashScreenConfig.DurationMin, TileGameConfig.SplashScreenConfig.DurationMax));
        var daily = TileGameConfig.DailyChallengeConfig;
        // An enabled daily challenge must have its numbers reset to 80, 1 and 1. The disabled one,
        // recognised by its -4, keeps the values as sent because validation skips it. Rows where
        // neither applies have nothing to compare.
        if (daily.Enabled) Assert.Equal((80, 1, 1), (daily.UnlockLevel, daily.SegmentsCountFree, daily.SegmentsCountRewarded));
        else if (settings.Contains("-4", StringComparison.Ordinal)) Assert.Equal((-4, 0, 0), (daily.UnlockLevel, daily.SegmentsCountFree, daily.SegmentsCountRewarded));
    }

    [Fact]
    public void EveryUpdateReplacesTheSections()
    {
        Configure("{\"map\":{\"themes_to_download_ahead\":5},\"haptic\":{\"tile_tap\":\"ImpactHeavy\"}}");
        // Keeps the old section object, to show that an update puts a new object in its place:
        // this one still says 5 after the server has sent 7. Code that holds on to a section
        // therefore does not see later updates.
        var before = TileGameConfig.MapConfig;
        // The names map to numbers: "ImpactHeavy" gives 2, and "Success" gives 3 after the update.
        Assert.Equal(2, TileGameConfig.HapticFeedbackConfig.GetFeedbackTypeForPlacement("tile_tap"));
        ServerSends("{\"map\":{\"themes_to_download_ahead\":7},\"haptic\":{\"tile_tap\":\"Success\"}}");
        Assert.Equal(5, before.ThemesToDownloadAhead);
        Assert.Equal(7, TileGameConfig.MapConfig.ThemesToDownloadAhead);
        Assert.Equal(3, TileGameConfig.HapticFeedbackConfig.GetFeedbackTypeForPlacement("tile_tap"));
        // A key the newest settings no longer carry returns to its built-in value.
        ServerSends("{}");
        // The value returns to the 5 given to Configure, not to the code default of 2.
        Assert.Equal(5, TileGameConfig.MapConfig.ThemesToDownloadAhead);
    }

    /// <summary>
    /// A current variant decides the flow alone: its missing value wins over the remote "tutorial".
    /// No update follows the variant's loading, so the property consults the variant on access.
    /// </summary>
    [Fact]
    public void AVariantWithoutAFlowMakesTheFlowNullWhateverTheRemoteSays()
    {
        Configure("{\"flow_after_splash_screen\":\"tutorial\"}");
        VariantWith(new ClientExperimentVariantSettings());
        Assert.Null(TileGameConfig.FlowAfterFirstSplashScreen);
    }

    [Fact]
    public void TheVariantsPowerUpTutorialAppliesFromTheUpdateAfterItLoaded()
    {
        // Start-up order: the facade's first update comes before the selector has loaded its variant.
        Configure("{}");
        var selector = VariantWith(new ClientExperimentVariantSettings { PowerUpTutorialConfig = new PowerUpTutorialConfig { TutorialEnabled = true } });
        // The variant is loaded, but the section still dates from the first update, so its setting
        // does not show yet.
        Assert.False(TileGameConfig.PowerUpTutorialConfig.TutorialEnabled);

        // The server says false and the variant true; the update makes the variant's value win.
        ServerSends("{\"power_up_tutorial\":{\"enabled\":false}}");
        Assert.True(TileGameConfig.PowerUpTutorialConfig.TutorialEnabled);

        // The init call's completion then drops nothing here (the variant does not yield), and a variant without the
        // setting leaves the section in force.
        selector.OnInitCallCompleted(new Harborlin.GameServer.InitCallResponse());
        // Takes the setting out of the variant that is already current. The next update then finds
        // nothing to prefer and uses the server's false.
        selector.Variant!.Settings.PowerUpTutorialConfig = null;
        ServerSends("{\"power_up_tutorial\":{\"enabled\":false}}");
        Assert.False(TileGameConfig.PowerUpTutorialConfig.TutorialEnabled);
    }

    /// <summary>
    /// The variant is loaded after Configure and no update follows, so these sections must look at
    /// the variant when they are read. This differs from the power-up tutorial above, which changes
    /// only with an update.
    /// </summary>
    [Fact]
    public void VariantEntriesTakePrecedenceInTheSectionsThatReadThem()
    {
        Configure("{\"tutorial_ft\":{\"enable\":true},\"map\":{\"ftue_after_level_one_flow\":\"new_game\",\"enable_reward_progress_win_popup\":true}}");
        VariantWith(new ClientExperimentVariantSettings
        {
            PowerUpShuffle = new PowerUpUnlockerConfig(9, 1),
            TutorialFtEnabled = false,
            FtueAfterLevelOneFlow = "saga_map",
            EnableRewardProgressWinPopup = false,
        });
        var unlockers = TileGameConfig.PowerUpUnlockers;
        // Only shuffle is replaced, by level 9 with 1 free; its neighbours keep their defaults.
        Assert.Equal([(2, 2), (9, 1), (4, 2)], unlockers.Unlockers.Select(u => (u!.Level, u.FreePowerUpCount)));
        Assert.Same(unlockers.ShuffleUnlockerConfig, unlockers.GetUnlocker("powerup_shuffle"));
        // The field with the small initial still holds the section's own level 3. The variant's
        // entry is laid over it by the property and by GetUnlocker and does not overwrite it.
        Assert.Equal(3, unlockers.shuffleUnlockerConfig!.Level);
        Assert.False(TileGameConfig.TutorialServerConfig.Enabled);
        // The variant's "saga_map" replaces the remote "new_game", which is what turns this flag
        // on.
        Assert.True(TileGameConfig.MapConfig.ShouldGoToMapAfterFirstLevel);
        Assert.False(TileGameConfig.MapConfig.ShouldShowProgressToNextReward);
        // An unknown type throws instead of giving null, so a wrong key is noticed at the call.
        var error = Assert.Throws<ArgumentException>(() => unlockers.GetUnlocker("powerup_revive"));
        Assert.StartsWith("Can't get powerup unlocker of type powerup_revive", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Uses the configuration shipped with the game instead of texts written in the test. An edit
    /// to those defaults that breaks a section or changes one of the values below fails here.
    /// </summary>
    [Fact]
    public void TheBuiltInConfigurationIsCompleteAndValid()
    {
        // Registered before the configuration is created, so that the resources inside the game's
        // assembly can be found; no defaults are passed to the constructor here.
        Platform.Assets.Resources.AddAssembly(typeof(TileGameConfig).Assembly);
        SDK.RemoteConfig = new RemoteConfig();
        TileGameConfig.Init();
        // An empty error log means that no section failed to parse or to validate.
        Assert.Empty(Log.Errors);
        Assert.Equal(30, TileGameConfig.MinLevelNeeded);
        Assert.Equal("tutorial", TileGameConfig.FlowAfterFirstSplashScreen);
        Assert.Equal(1, TileGameConfig.PowerUpForAdCount);
        // Differs from the code default, which is off, and so shows that the section came from the
        // shipped settings; the tutorial flag on the next line does too.
        Assert.True(TileGameConfig.PowerUpCtaConfig.MagicMatch!.Enabled);
        Assert.True(TileGameConfig.PowerUpTutorialConfig.TutorialEnabled);
        Assert.Equal(["system", "en", "de", "fr", "es", "pt-BR"], TileGameConfig.LocalizationsConfig.LanguagesInPopup!);
        // The numbers follow the order of the placements listed, so undo gives 0 and magic_match
        // 2. None is -1, the result for a placement without feedback.
        Assert.Equal([0, 1, 0, 1, 2], new[] { "tile_tap", "tile_match", "undo", "shuffle", "magic_match" }
            .Select(TileGameConfig.HapticFeedbackConfig.GetFeedbackTypeForPlacement));
        Assert.True(TileGameConfig.DefaultReward.IsValid());
        // Checks only that a value is present, not what it is.
        Assert.False(string.IsNullOrEmpty(SDK.RemoteConfig.GetString("ads_amazon_android_sdk_key")));
    }
}
