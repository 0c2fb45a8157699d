using System.Globalization;
using System.Text;
using Harborlin;
using Harborlin.GameServer;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The process-wide client-side experiment selector. On the app's first start an install inside the allocation
/// window draws one variant; its index is kept in the preference "Client_Variant" and the configuration as first
/// loaded in the lifetime store, so later starts keep the variant until the duration after install has passed. A
/// variant marked to yield to the game server is dropped at the first successful init call.
/// </summary>
public sealed class ClientExperimentVariantSelector : IClientExperimentVariantSelector
{
    public const string ClientVariantIndexKey = "Client_Variant";
    public const string ClientExperimentFilename = "ClientExperimentConfig.json";

    private static ClientExperimentVariantSelector? instance;

    private readonly TaskCompletionSource<bool> initCallProcessed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private GameServer? subscribedServer;

    static ClientExperimentVariantSelector() => StaticState.Register(() =>
    {
        instance?.Unsubscribe();
        instance = null;
    });

    private ClientExperimentVariantSelector()
    {
        try
        {
            if (SDK.GameServer is GameServer server)
            {
                server.InitCallCompleted += OnInitCallCompleted;
                subscribedServer = server;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "The experiment selector could not listen to the game server");
        }
    }

    /// <summary>The selector, created on first use (it then listens to the game server's init calls).</summary>
    public static ClientExperimentVariantSelector Instance => instance ??= new ClientExperimentVariantSelector();

    /// <summary>The current variant's settings, or none; reading it never creates the selector.</summary>
    public static ClientExperimentVariantSettings? CurrentSettings => instance?.Variant?.Settings;

    /// <summary>Raised at the end of <see cref="Init"/>, whether or not a variant is current.</summary>
    public event Action? VariantSelectorLoaded;

    public ClientExperimentVariant? Variant { get; private set; }

    public ClientExperimentConfig? Config { get; private set; }

    public string? ExperimentName => Config?.Name;

    public IReadOnlyList<string?>? AllVariants => Config?.Variants?.Select(v => v.Name).ToList();

    public int CurrentVariantIndex { get; set; }

    /// <summary>Completes (with true) once the first successful init call after creation has been handled.</summary>
    public Task<bool> InitCallProcessed => initCallProcessed.Task;

    Task IClientExperimentVariantSelector.InitCallProcessed => initCallProcessed.Task;

    string? IClientExperimentVariantSelector.CurrentVariant => Variant is null ? null : Variant.Name ?? string.Empty;

    string? IClientExperimentVariantSelector.CurrentVariantConfigName => Variant?.Settings.ConfigName;

    /// <summary>Loads the kept variant, or draws one on the first start; then raises <see cref="VariantSelectorLoaded"/>.</summary>
    public void Init(bool shouldLoadVariant)
    {
        if (shouldLoadVariant)
        {
            if (PlayerPrefs.HasKey(ClientVariantIndexKey)) LoadStoredVariant();
            else if (SDK.Stats.FirstStartup) DrawVariant();
        }
        VariantSelectorLoaded?.Invoke();
    }

    /// <summary>The kept configuration, else the built-in one (kept from now on); none when neither exists.</summary>
    public ClientExperimentConfig? LoadClientExperimentConfig()
    {
        if (SimpleStorage.Instance.Load<ClientExperimentConfig>(ClientVariantIndexKey, null) is { } kept) return kept;
        var resource = Path.GetFileNameWithoutExtension(ClientExperimentFilename);
        if (!Platform.Assets.Resources.Exists(resource)) return null;
        var text = Platform.Assets.Resources.LoadText(resource);
        if (text is null) return null;
        ClientExperimentConfig? config;
        try
        {
            config = JSON.Deserialize<ClientExperimentConfig>(text);
        }
        catch (Exception e)
        {
            Log.InvalidData("The built-in experiment configuration does not read: " + e.Message);
            return null;
        }
        if (config is null) return null;
        SimpleStorage.Instance.Save(ClientVariantIndexKey, config);
        return config;
    }

    /// <summary>The install lies strictly inside the allocation window and the duration after install has not passed.</summary>
    public static bool IsExperimentAvailable(ClientExperimentConfig? config)
    {
        if (config is null) return false;
        var installDate = SDK.Stats.InstallDate;
        if (!(installDate.Ticks > config.AllocationStart.Ticks && installDate.Ticks < config.AllocationEnd.Ticks)) return false;
        return Clock.UtcNow < EndOfDuration(installDate, config.AllocationDurationHours);
    }

    /// <summary>A drawn variant index, or -1 when the shares do not sum to 100.</summary>
    public static int GetRandomVariantWithValidation(ClientExperimentConfig config)
    {
        if (!ValidateVariantProbabilities(config.Variants)) return -1;
        return GetRandomVariant(config, new SeededRandom(unchecked((int)Clock.UtcNow.Ticks)));
    }

    public static bool ValidateVariantProbabilities(IReadOnlyList<ClientExperimentVariant>? variants)
    {
        long sum = 0;
        if (variants is not null)
            foreach (var variant in variants) sum += variant.Probability;
        if (sum == 100) return true;
        Log.Error("Seems that your variants in sum are not equal to 100%");
        return false;
    }

    /// <summary>
    /// r = ⌊draw × 100⌋ in 0..99 goes to the first variant whose half-open interval [s, s + p) holds it, s the
    /// running sum of the earlier shares; -1 when none does.
    /// </summary>
    public static int GetRandomVariant(ClientExperimentConfig config, IRandom random)
    {
        var r = (int)(random.NextDouble() * 100);
        var variants = config.Variants;
        if (variants is null) return -1;
        long start = 0;
        for (var i = 0; i < variants.Count; i++)
        {
            var share = variants[i].Probability;
            if (start <= r && r < start + share) return i;
            start += share;
        }
        return -1;
    }

    /// <summary>The game server's init-call completion: drops a variant that yields to the server, once.</summary>
    public void OnInitCallCompleted(InitCallResponse response)
    {
        if (Variant is { OverrideByGs: true }) ClearCurrentVariant();
        Unsubscribe();
        initCallProcessed.TrySetResult(true);
    }

    /// <summary>Forgets the variant for good: the kept configuration and the stored index go; the index property stays.</summary>
    public void ClearCurrentVariant()
    {
        Variant = null;
        SimpleStorage.Instance.Delete(ClientVariantIndexKey);
        PlayerPrefs.DeleteKey(ClientVariantIndexKey);
        PlayerPrefs.Save();
    }

    /// <summary>Developer switch: every variant of that name becomes current in turn (so the last one wins) and is stored.</summary>
    public void SetVariant(string optionName)
    {
        var variants = Config?.Variants;
        if (variants is null) return;
        for (var i = 0; i < variants.Count; i++)
        {
            if (!string.Equals(variants[i].Name, optionName, StringComparison.Ordinal)) continue;
            Variant = variants[i];
            PlayerPrefs.SetInt(ClientVariantIndexKey, i);
            PlayerPrefs.Save();
        }
    }

    /// <summary>"name = share% " for each variant after that many draws (each 0% when the shares are invalid); none without a configuration.</summary>
    public static string? GetRandomisationStats(ClientExperimentConfig? config, int iterationsCount) =>
        config is null ? null : GetRandomisationStats(config, iterationsCount, new SeededRandom(unchecked((int)Clock.UtcNow.Ticks)));

    public static string GetRandomisationStats(ClientExperimentConfig config, int iterationsCount, IRandom random)
    {
        var variants = config.Variants ?? new List<ClientExperimentVariant>();
        var counts = new int[variants.Count];
        if (ValidateVariantProbabilities(variants))
        {
            for (var i = 0; i < iterationsCount; i++)
            {
                var index = GetRandomVariant(config, random);
                if (index >= 0) counts[index]++;
            }
        }
        var text = new StringBuilder();
        for (var i = 0; i < counts.Length; i++)
        {
            var percent = iterationsCount > 0 ? (int)(counts[i] / (float)iterationsCount * 100f) : 0;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} = {1}% ", variants[i].Name, percent));
        }
        return text.ToString();
    }

    private void LoadStoredVariant()
    {
        Config = LoadClientExperimentConfig();
        if (Config is null)
        {
            ClearCurrentVariant();
            return;
        }
        var stored = PlayerPrefs.GetInt(ClientVariantIndexKey, 0);
        if (!IsExperimentAvailable(Config))
        {
            LogIndexNotFound(stored);
            ClearCurrentVariant();
            return;
        }
        CurrentVariantIndex = stored;
        if (Config.Variants is { } variants && stored >= 0 && stored < variants.Count) Variant = variants[stored];
        else LogIndexNotFound(stored);
    }

    private void DrawVariant()
    {
        Config = LoadClientExperimentConfig();
        if (Config is null || !IsExperimentAvailable(Config)) return;
        var index = GetRandomVariantWithValidation(Config);
        CurrentVariantIndex = index;
        PlayerPrefs.SetInt(ClientVariantIndexKey, index);
        PlayerPrefs.Save();
        if (Config.Variants is not { } variants || index < 0 || index >= variants.Count) return;
        Variant = variants[index];
        ClientSideExperimentAnalytics.LogTestAssignment(Config, Variant);
    }

    private static void LogIndexNotFound(int index) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Variant index({0}) not found", index));

    private static DateTime EndOfDuration(DateTime installDate, long hours)
    {
        var limitHours = (DateTime.MaxValue - installDate).TotalHours;
        return hours >= limitHours ? DateTime.MaxValue : installDate.AddHours(hours);
    }

    private void Unsubscribe()
    {
        if (subscribedServer is null) return;
        subscribedServer.InitCallCompleted -= OnInitCallCompleted;
        subscribedServer = null;
    }
}
