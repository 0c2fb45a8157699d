/*
 * Gives the rest of the game static access to remote settings. Init subscribes the single instance
 * to the remote configuration's update event and runs UpdateConfig, which fills the shared
 * Sections object; each later update event runs it again. Scalar properties bypass that object and
 * ask the remote configuration directly, so they need no Init of this class. The explicit
 * ITileGameConfig members at the end forward to the same static properties, so injected and static
 * readers see the same values.
 */
using Harborlin;
using Harborlin.Rewards;
using Platform;

namespace Tiles;

/// <summary>
/// The game's one door to remote configuration (the built-in defaults with the server's settings laid over them):
/// scalar keys read on every access, JSON sections converted at <see cref="Init"/> and after every configuration
/// update (a missing or unreadable section gives its class defaults, never null), and five debug switches in
/// preferences that can only force their flag on. A current client experiment variant takes precedence for the flow
/// after the splash screen (on each read) and the power-up tutorial section (at each update).
/// </summary>
public sealed class TileGameConfig : ITileGameConfig
{
    public const string MinLevelNeededKey = "min_levels_downloaded";
    public const string FlowAfterSplashScreenKey = "flow_after_splash_screen";
    public const string EnableDebugPlayKey = "enable_debug_play";
    public const string EnableDebugAdsKey = "enable_debug_ads";
    public const string EnablePlayEveryLevelKey = "enable_play_every_level";
    public const string EnableFreePowerUpsKey = "enable_free_power_ups";
    public const string DisableMagicMatchCooldownKey = "disable_magic_match_cooldown";
    public const string PowerUpForAdCountKey = "power_up_for_ad_count";
    public const string EmptyHandCountToCountAsFailureKey = "unused_hand_space_to_count_restart_as_failure";
    public const string IncreaseTilesSizeKey = "increase_tiles_size";

    /// <summary>
    /// Created on first use and kept, because unsubscribing works only with a delegate bound to the
    /// same object that subscribed.
    /// </summary>
    private static TileGameConfig? instance;
    private static DebugOverrides? overrides;
    /// <summary>
    /// The configuration object whose update event currently holds our handler, or null before
    /// Init. It lets Init avoid a second subscription and lets the reset detach from the right
    /// object.
    /// </summary>
    private static RemoteConfig? subscribedTo;
    /// <summary>
    /// Never null: it starts with class defaults, and a reset swaps in a fresh object, so section
    /// properties can be read before Init.
    /// </summary>
    private static Sections sections = new();

    /// <summary>
    /// Registers a callback that returns the static fields to their starting state. It runs once,
    /// when the class is first used.
    /// </summary>
    static TileGameConfig() => StaticState.Register(() =>
    {
        // Detaches before the fields are cleared, since both are needed to remove the handler. It
        // tests the field and not the Instance property, which would create an object just to
        // discard it.
        if (subscribedTo is not null && instance is not null) subscribedTo.Updated -= instance.UpdateConfig;
        subscribedTo = null;
        instance = null;
        overrides = null;
        sections = new Sections();
    });

    private TileGameConfig()
    {
    }

    public static TileGameConfig Instance => instance ??= new TileGameConfig();

    // Debug switches, read from preferences when first used.
    public static PlayerPrefsValueBool EnableDebugPlayOverride => Overrides.DebugPlay;
    public static PlayerPrefsValueBool EnableDebugAdsOverride => Overrides.DebugAds;
    public static PlayerPrefsValueBool EnablePlayEveryLevelOverride => Overrides.PlayEveryLevel;
    public static PlayerPrefsValueBool EnableFreePowerUpsOverride => Overrides.FreePowerUps;
    public static PlayerPrefsValueBool DisableMagicMatchCooldownOverride => Overrides.NoMagicMatchCooldown;

    // Scalar keys, read on every access.
    public static int MinLevelNeeded => Remote.GetIntWithExplicitDefaultValue(MinLevelNeededKey, 30);

    /// <summary>
    /// With a current variant its value is final, even when null; the remote key is read only when
    /// there is no variant.
    /// </summary>
    public static string? FlowAfterFirstSplashScreen =>
        ClientExperimentVariantSelector.CurrentSettings is { } variant
            ? variant.FlowAfterSplashScreen
            : Remote.GetStringWithExplicitDefaultValue(FlowAfterSplashScreenKey, null);

    /// <summary>
    /// The stored switch is tested first, and the remote key is read only when it is off. With the
    /// switch off and the remote key true, the result is still true. The other four debug flags
    /// work the same way.
    /// </summary>
    public static bool EnableDebugPlay => EnableDebugPlayOverride.Value || Remote.GetBoolWithExplicitDefaultValue(EnableDebugPlayKey, false);

    public static bool EnableDebugAds => EnableDebugAdsOverride.Value || Remote.GetBoolWithExplicitDefaultValue(EnableDebugAdsKey, false);

    public static bool EnablePlayEveryLevel =>
        EnablePlayEveryLevelOverride.Value || Remote.GetBoolWithExplicitDefaultValue(EnablePlayEveryLevelKey, false);

    public static bool EnableFreePowerUps => EnableFreePowerUpsOverride.Value || Remote.GetBoolWithExplicitDefaultValue(EnableFreePowerUpsKey, false);

    public static bool DisableMagicMatchCooldown =>
        DisableMagicMatchCooldownOverride.Value || Remote.GetBoolWithExplicitDefaultValue(DisableMagicMatchCooldownKey, false);

    public static int PowerUpForAdCount => Remote.GetIntWithExplicitDefaultValue(PowerUpForAdCountKey, 0);

    public static int EmptyHandCountToCountAsFailure => Remote.GetIntWithExplicitDefaultValue(EmptyHandCountToCountAsFailureKey, 0);

    /// <summary>
    /// Unlike the other boolean keys here, this one counts as on when the key is absent.
    /// </summary>
    public static bool ShouldIncreaseTileSizeSmallGrids => Remote.GetBoolWithExplicitDefaultValue(IncreaseTilesSizeKey, true);

    // Sections, replaced at every update; only UpdateConfig writes them.
    public static Reward DefaultReward { get => sections.DefaultReward; set => sections.DefaultReward = value; }
    /// <summary>
    /// A value assigned through any of these setters lasts only until the next UpdateConfig, which
    /// replaces every section.
    /// </summary>
    public static Tutorial2Config Tutorial2Config { get => sections.Tutorial2; set => sections.Tutorial2 = value; }
    public static TutorialServerConfig TutorialServerConfig { get => sections.TutorialServer; set => sections.TutorialServer = value; }
    public static PowerUpUnlockersConfig PowerUpUnlockers { get => sections.Unlockers; set => sections.Unlockers = value; }
    public static PowerUpCtaConfig PowerUpCtaConfig { get => sections.Cta; set => sections.Cta = value; }
    public static PowerUpTutorialConfig PowerUpTutorialConfig { get => sections.PowerUpTutorial; set => sections.PowerUpTutorial = value; }
    public static DailyChallengeConfig DailyChallengeConfig { get => sections.DailyChallenge; set => sections.DailyChallenge = value; }
    public static LocalizationsConfig LocalizationsConfig { get => sections.Localizations; set => sections.Localizations = value; }
    public static HapticFeedbackConfig HapticFeedbackConfig { get => sections.Haptic; set => sections.Haptic = value; }
    public static MapConfig MapConfig { get => sections.Map; set => sections.Map = value; }
    public static SplashScreenConfig SplashScreenConfig { get => sections.Splash; set => sections.Splash = value; }
    public static TileAdConfig TileAdConfig { get => sections.Ads; set => sections.Ads = value; }
    public static PolaroidsJournalConfig PolaroidsJournalConfig { get => sections.Journal; set => sections.Journal = value; }
    public static CategorySetConfig CategorySetConfig { get => sections.CategorySet; set => sections.CategorySet = value; }
    public static PrivacyPolicyConfig PrivacyPolicyConfig { get => sections.PrivacyPolicy; set => sections.PrivacyPolicy = value; }
    public static List<OneSignalTag> OneSignalTags { get => sections.OneSignalTags; set => sections.OneSignalTags = value; }

    /// <summary>
    /// Looked up on each access and not cached, so scalar reads follow the SDK if it supplies
    /// another object. The event subscription doesn't move by itself; Init has to run again for
    /// that.
    /// </summary>
    private static RemoteConfig Remote => SDK.RemoteConfig;

    /// <summary>
    /// Built on first use, so the preference values are not created merely by touching this class.
    /// </summary>
    private static DebugOverrides Overrides => overrides ??= new DebugOverrides();

    /// <summary>Listens to the remote configuration's updates, then reads every section once. Called once at start-up.</summary>
    public static void Init()
    {
        var remote = Remote;
        // A repeated Init with the same object skips this block, so one update event doesn't run
        // UpdateConfig twice. With a different object, the handler moves from the old one to the
        // new one.
        if (!ReferenceEquals(subscribedTo, remote))
        {
            if (subscribedTo is not null) subscribedTo.Updated -= Instance.UpdateConfig;
            remote.Updated += Instance.UpdateConfig;
            subscribedTo = remote;
        }
        // Runs on every call, even without a new subscription, because the sections must be filled
        // without waiting for an update event.
        Instance.UpdateConfig();
    }

    /// <summary>The section under <paramref name="key"/>, or a new object with its defaults when missing or unreadable.</summary>
    public static T GetObject<T>(string key) where T : class, new() => Remote.GetObject<T>(key) ?? new T();

    /// <summary>Rereads every section in order, validating those that validate themselves.</summary>
    public void UpdateConfig()
    {
        // Read without GetObject's fallback to an empty object, since the fallback here is the
        // client's default reward. That also replaces a reward that was received but fails
        // IsValid.
        var reward = Remote.GetObject<Reward>("default_reward");
        DefaultReward = reward.IsValid() ? reward! : RewardExtensions.ClientDefaultReward;
        Tutorial2Config = GetObject<Tutorial2Config>("tutorial2");
        TutorialServerConfig = GetObject<TutorialServerConfig>("tutorial_ft");
        PowerUpUnlockers = GetObject<PowerUpUnlockersConfig>("power_up_unlock_configs");
        // Must follow the assignment: validation works on the stored object and may replace its
        // entries with defaults. The false means this is no dry run, so problems are logged.
        PowerUpUnlockers.Validate(false);
        PowerUpCtaConfig = GetObject<PowerUpCtaConfig>("cta");
        PowerUpCtaConfig.Validate(false);
        // The variant is consulted here and not in the property, so a variant that changes later
        // takes effect only at the next update. A variant without this section falls through to
        // the remote one.
        PowerUpTutorialConfig = ClientExperimentVariantSelector.CurrentSettings?.PowerUpTutorialConfig
            ?? GetObject<PowerUpTutorialConfig>("power_up_tutorial");
        DailyChallengeConfig = GetObject<DailyChallengeConfig>("daily_challenge_settings");
        DailyChallengeConfig.Validate();
        LocalizationsConfig = GetObject<LocalizationsConfig>("localizations_config");
        HapticFeedbackConfig = GetObject<HapticFeedbackConfig>("haptic");
        MapConfig = GetObject<MapConfig>("map");
        MapConfig.Validate(false);
        SplashScreenConfig = GetObject<SplashScreenConfig>("splash_screen");
        SplashScreenConfig.Validate(false);
        TileAdConfig = GetObject<TileAdConfig>("mg_ad_config");
        PolaroidsJournalConfig = GetObject<PolaroidsJournalConfig>("journal");
        CategorySetConfig = GetObject<CategorySetConfig>("category_set");
        PrivacyPolicyConfig = GetObject<PrivacyPolicyConfig>("privacy_policy_popup");
        // A missing list becomes empty and null entries are dropped, so readers can loop without
        // null checks: a list of tag, null, tag ends up with two elements in their original order.
        OneSignalTags = (Remote.GetObject<List<OneSignalTag?>>("one_signal_tags") ?? new List<OneSignalTag?>())
            .Where(tag => tag is not null).Select(tag => tag!).ToList();
    }

    // The core reads the facade through its contract.
    bool ITileGameConfig.EnableDebugPlay => EnableDebugPlay;
    /// <summary>
    /// Explicit implementations are needed because the public properties of the same names are
    /// static and can't satisfy an interface.
    /// </summary>
    bool ITileGameConfig.ShouldIncreaseTileSizeSmallGrids => ShouldIncreaseTileSizeSmallGrids;
    Tutorial2Config ITileGameConfig.Tutorial2Config => Tutorial2Config;
    bool ITileGameConfig.EnablePlayEveryLevel => EnablePlayEveryLevel;
    int ITileGameConfig.MinLevelNeeded => MinLevelNeeded;
    bool ITileGameConfig.EnableDebugAds => EnableDebugAds;
    TileAdConfig ITileGameConfig.TileAdConfig => TileAdConfig;

    private sealed class DebugOverrides
    {
        /// <summary>
        /// The strings are the preference keys under which the switches are stored, so changing one
        /// would lose its saved state.
        /// </summary>
        public readonly PlayerPrefsValueBool DebugPlay = new("EnableDebugPlayOverride", false, false);
        public readonly PlayerPrefsValueBool DebugAds = new("EnableDebugAdsOverride", false, false);
        public readonly PlayerPrefsValueBool PlayEveryLevel = new("EnablePlayEveryLevelOverride", false, false);
        /// <summary>
        /// This key and the next lack the Override ending that the other three have; keep each
        /// string exactly as it is.
        /// </summary>
        public readonly PlayerPrefsValueBool FreePowerUps = new("EnableFreePowerUps", false, false);
        public readonly PlayerPrefsValueBool NoMagicMatchCooldown = new("DisableMagicMatchCooldown", false, false);
    }

    // Before the first update every section holds its class defaults, so no reader meets a null.
    private sealed class Sections
    {
        /// <summary>
        /// Starts with the same client default that UpdateConfig falls back to, so the reward is
        /// usable before the first update.
        /// </summary>
        public Reward DefaultReward = RewardExtensions.ClientDefaultReward;
        public Tutorial2Config Tutorial2 = new();
        public TutorialServerConfig TutorialServer = new();
        public PowerUpUnlockersConfig Unlockers = new();
        public PowerUpCtaConfig Cta = new();
        public PowerUpTutorialConfig PowerUpTutorial = new();
        public DailyChallengeConfig DailyChallenge = new();
        public LocalizationsConfig Localizations = new();
        public HapticFeedbackConfig Haptic = new();
        public MapConfig Map = new();
        public SplashScreenConfig Splash = new();
        public TileAdConfig Ads = new();
        public PolaroidsJournalConfig Journal = new();
        public CategorySetConfig CategorySet = new();
        public PrivacyPolicyConfig PrivacyPolicy = new();
        public List<OneSignalTag> OneSignalTags = new();
    }
}
