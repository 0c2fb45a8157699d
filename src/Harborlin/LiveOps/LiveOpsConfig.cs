namespace Harborlin.LiveOps;

/// <summary>
/// The client's server configuration, the built-in resource "HRLLiveOpsConfig": the environment of the build and
/// the server address of each. The integer preference "HRL_LiveOps_EnvironmentOverride" chooses another environment.
/// </summary>
public sealed class LiveOpsConfig
{
    public const string ResourceName = "HRLLiveOpsConfig";
    public const string LiveOpsEnvironmentPrefsKey = "HRL_LiveOps_EnvironmentOverride";

    public enum LiveOpsEnvironment
    {
        Production = 0,
        Staging = 1,
        Development = 2,
    }

    public LiveOpsEnvironment environment;
    public LiveOpsEnvironmentSettings productionSettings = new();
    public LiveOpsEnvironmentSettings stagingSettings = new();
    public LiveOpsEnvironmentSettings developmentSettings = new();

    /// <summary>The override preference when the store has it, else the configured environment.</summary>
    public LiveOpsEnvironment Environment =>
        Platform.Storage.PlayerPrefs.HasKey(LiveOpsEnvironmentPrefsKey)
            ? (LiveOpsEnvironment)Platform.Storage.PlayerPrefs.GetInt(LiveOpsEnvironmentPrefsKey)
            : environment;

    /// <summary>The server address of <see cref="Environment"/>; null for an unknown environment or an empty address.</summary>
    public string? LiveOpsUrl
    {
        get
        {
            var url = Environment switch
            {
                LiveOpsEnvironment.Production => productionSettings?.ServerUrl,
                LiveOpsEnvironment.Staging => stagingSettings?.ServerUrl,
                LiveOpsEnvironment.Development => developmentSettings?.ServerUrl,
                _ => null,
            };
            return string.IsNullOrWhiteSpace(url) ? null : url.Trim();
        }
    }

    /// <summary>The built-in configuration; an empty one (no server) when the resource is missing or unreadable.</summary>
    public static LiveOpsConfig Load() => Platform.Assets.Resources.Load<LiveOpsConfig>(ResourceName) ?? new LiveOpsConfig();
}
